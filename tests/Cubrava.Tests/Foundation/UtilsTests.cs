/*
 * Checks the helpers in Utils and StringUtils, the list Shuffle extension and the clock routines
 * against fixed expected values. xUnit builds a new instance for each test case, so the
 * constructor and Dispose bracket every case with a fresh headless host and a fixed en-US culture.
 * The clock test steers its results through that host's clock.
 */
using System.Globalization;
using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

public class UtilsTests : IDisposable
{
    private readonly HeadlessHost host_;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to en-US.
    /// </summary>
    private readonly CultureInfo culture_ = CultureInfo.CurrentCulture;

    public UtilsTests()
    {
        host_ = GameStatics.NewHost();
        // Passing false ignores the user's own regional overrides, so number formats are the same
        // on every machine.
        CultureInfo.CurrentCulture = new CultureInfo("en-US", false);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture_;
        GameStatics.Close(host_);
    }

    /// <summary>
    /// Parts compare as numbers: 10 beats 9 in "1.10" against "1.9", where a text comparison would
    /// say the opposite.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.3.0", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.2", "1.2.1", false)]
    [InlineData("1.x.5", "1.6", true)]
    [InlineData("", "2.0", false)]
    [InlineData(null, "2.0", false)]
    [InlineData("2.0", "2.0", false)]
    public void UpdateVersionCheckComparesNumbersPartByPart(string? current, string update, bool newer) =>
        Assert.Equal(newer, Utils.UpdateVersionCheck(current, update));

    /// <summary>
    /// Amounts are passed as double because an attribute argument cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData("1.99 €", "€", 1.99, false)]
    [InlineData("USD 1.99", "D", 1.99, true)]
    [InlineData("$3.50", "$", 3.50, true)]
    [InlineData("free", "", 0, false)]
    [InlineData(null, "", 0, false)]
    public void SplitLocalizedPriceFindsTheSymbolAndTheAmount(string? price, string symbol, double amount, bool before)
    {
        // Neither start value is an expected result, so the "free" and null cases prove that both
        // ref arguments are overwritten.
        string s = "x";
        decimal a = 42;
        Assert.Equal(before, Utils.SplitLocalizedPrice(price, ref s, ref a));
        Assert.Equal(symbol, s);
        Assert.Equal((decimal)amount, a);
    }

    /// <summary>
    /// Seven letters become six plus two dots; exactly six stay whole.
    /// </summary>
    [Theory]
    [InlineData("Abcdefg", "Abcdef..")]
    [InlineData("Abcdef", "Abcdef")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void LongNickNamesAreCut(string? name, string? shown) => Assert.Equal(shown, Utils.GetShortNickName(name));

    [Theory]
    [InlineData(100, 3)]
    [InlineData(9, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void GetDigitsCountsDecimalDigits(long n, int digits) => Assert.Equal(digits, Utils.GetDigits(n));

    [Theory]
    [InlineData("TimeAttack", "Time attack")]
    [InlineData("WeeklyChallenge", "Weekly challenge")]
    [InlineData("classic", "classic")]
    [InlineData("", "")]
    public void CamelCaseBecomesWords(string text, string words) => Assert.Equal(words, StringUtils.DisplayCamelCaseString(text));

    [Fact]
    public void ShuffleLeavesOneElementAloneAndSwapsTwoAboutHalfTheTime()
    {
        var one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal(new[] { 7 }, one);

        Rng.Seed(3);
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var two = new List<int> { 1, 2 };
            two.Shuffle();
            swapped += two[0] == 2 ? 1 : 0;
        }

        // A fair swap gives about 1000 with a standard deviation near 22, so the band is over four
        // deviations wide each side.
        Assert.InRange(swapped, 900, 1100);
    }

    [Fact]
    public void TheClockRoutinesReadTheEnginesClock()
    {
        // The Utc kind matters: DateTimeOffset reads an unspecified kind as local time, which
        // would shift the expected seconds.
        host_.Clock.UtcNow = new DateTime(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);

        Assert.Equal(host_.Clock.UtcNow, Utils.GetUtcNow());
        Assert.Equal(new DateTimeOffset(host_.Clock.UtcNow).ToUnixTimeSeconds(), Utils.GetCurrentUTCTime());

        // 1 January 2026 is a Thursday (4); the 10th is nine days on: (4 + 9 - 1) / 7 + 1 = 2.
        Assert.Equal(2, Utils.GetWeekOfyear());
        Assert.True(Utils.IsInitDateTime(DateTime.MinValue));
        Assert.True(Utils.IsInitDateTime(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)));
        Assert.False(Utils.IsInitDateTime(host_.Clock.UtcNow));
    }
}
