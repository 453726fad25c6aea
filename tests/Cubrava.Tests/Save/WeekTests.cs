using Cubrava.Engine;

namespace Cubrava.Tests.Save;

/// <summary>The week kept in the document: next Monday, its seed, its piece sequence, and the dates written with an offset.</summary>
public class WeekTests
{
    [Theory]
    [InlineData(2026, 12, 30, 12, 2027, 1, 4, 4012027)] // Wednesday
    [InlineData(2027, 1, 3, 23, 2027, 1, 4, 4012027)] // Sunday, an hour before midnight
    [InlineData(2027, 1, 4, 0, 2027, 1, 11, 11012027)] // Monday from 00:00 on
    [InlineData(2026, 12, 22, 8, 2026, 12, 28, 28122026)] // Tuesday
    public void NextMondayAndItsSeed(int y, int m, int d, int h, int my, int mm, int md, int seed)
    {
        using var f = new ScreenPartsFixture(utcNow: new DateTime(y, m, d, h, 0, 0, DateTimeKind.Utc));
        f.Data.UpdateData();

        Assert.Equal(new DateTime(my, mm, md), f.Data.NextMonday);
        Assert.Equal(seed, f.Data.RandomSeed);
        Assert.Equal(new DateTime(my, mm, md) - new DateTime(y, m, d, h, 0, 0), f.Data.RemainedWeeklyChallengeTime);
    }

    [Fact]
    public void NewWeekClearsThePlayedFlagAndBuildsItsOwnSequence()
    {
        using var f = new ScreenPartsFixture(utcNow: new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc));
        f.Data.UpdateData();
        var firstWeek = f.Data.WeeklyChallenge.Indice.ToList();
        f.Data.WeeklyChallengePlayed = true;

        // The same week keeps everything.
        f.Data.UpdateData();
        Assert.True(f.Data.WeeklyChallengePlayed);
        Assert.Equal(firstWeek, f.Data.WeeklyChallenge.Indice);

        f.Host.Clock.Advance(TimeSpan.FromHours(12));
        f.Data.UpdateData();
        Assert.False(f.Data.WeeklyChallengePlayed);
        Assert.NotEqual(firstWeek, f.Data.WeeklyChallenge.Indice);
    }

    [Fact]
    public void SequenceFollowsTheSeedAndItsColourRule()
    {
        using var f = new ScreenPartsFixture();
        f.Data.RandomSeed = 4012027;
        f.Data.MakeWeeklyChallenge();
        var ids = f.Data.WeeklyChallenge.Indice.ToList();
        var colors = f.Data.WeeklyChallenge.Colors.ToList();

        f.Data.MakeWeeklyChallenge();
        Assert.Equal(ids, f.Data.WeeklyChallenge.Indice);
        Assert.Equal(colors, f.Data.WeeklyChallenge.Colors);
        Assert.Equal(999, ids.Count);
        Assert.DoesNotContain(0, ids);
        for (int i = 0; i < colors.Count; i++)
        {
            Assert.InRange((int)colors[i], 0, 6);
            if (i >= 1)
            {
                Assert.NotEqual(colors[i - 1], colors[i]);
            }

            if (i >= 2)
            {
                Assert.NotEqual(colors[i - 2], colors[i]);
            }
        }
    }

    [Fact]
    public void TheSequenceIsTheSeededDrawOfAGroupAMemberAndAColourUnlikeTheTwoBefore()
    {
        // Worked out here from the rule alone: groups 1 to 12 with their members as the catalogue
        // lists them, a group then a member drawn from one generator, then colours from 0 to 6
        // drawn again while equal to either of the two before.
        using var f = new ScreenPartsFixture();
        var templates = TemplateManager.Instance;
        var random = new Random(4012027);
        var expected = new List<(int, EBlockColor)>();
        int last = 7;
        int beforeLast = 7;
        for (int n = 0; n < Constants.WEEKLY_CHALLENGE_BLOCK_COUNT; n++)
        {
            int group = random.Next(1, 13);
            var members = templates.GroupMembers(group);
            int id = members[random.Next(0, members.Count)];
            int colour;
            do
            {
                colour = random.Next(0, 7);
            }
            while (colour == last || colour == beforeLast);

            expected.Add((id, (EBlockColor)colour));
            beforeLast = last;
            last = colour;
        }

        f.Data.RandomSeed = 4012027;
        f.Data.MakeWeeklyChallenge();
        var week = f.Data.WeeklyChallenge;
        Assert.Equal(expected, week.Indice.Zip(week.Colors).ToList());
    }

    [Fact]
    public void AnEmptySequenceIsBuiltAgainWithinTheSameWeek()
    {
        using var f = new ScreenPartsFixture(utcNow: new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Utc));
        f.Data.UpdateData();
        var built = f.Data.WeeklyChallenge.Indice.ToList();
        f.Data.WeeklyChallengePlayed = true;

        // A document that kept the week but lost its list.
        f.Data.WeeklyChallenge.Indice.Clear();
        f.Data.WeeklyChallenge.Colors.Clear();
        f.Host.Clock.Advance(TimeSpan.FromHours(1));
        f.Data.UpdateData();

        Assert.Equal(built, f.Data.WeeklyChallenge.Indice);
        Assert.Equal(999, f.Data.WeeklyChallenge.Colors.Count);
        Assert.True(f.Data.WeeklyChallengePlayed);
    }

    [Theory]
    [InlineData(999, 0, 0)]
    [InlineData(999, 998, 998)]
    [InlineData(999, 999, 0)]
    [InlineData(999, 1001, 2)]
    [InlineData(999, 1998, 0)]
    [InlineData(999, 2500, 502)]
    [InlineData(10, 998, 8)]
    [InlineData(10, 1003, 4)]
    [InlineData(0, 5, -1)]
    public void SequencePositionsWrapAndNeverRunPastTheList(int length, int position, int expected)
    {
        var weekly = new GameDataWeeklyChallenge();
        weekly.Indice.AddRange(Enumerable.Repeat(1, length));
        weekly.Colors.AddRange(Enumerable.Repeat(EBlockColor.Red, length));
        Assert.Equal(expected, weekly.GetSequenceIndex(position));
    }

    /// <summary>Saturday before a clock change, the Sunday after it, and the Monday's text with the offset it has.</summary>
    public static TheoryData<string, DateTime, DateTime, string> ClockChanges => new()
    {
        { "Europe/Berlin", new DateTime(2027, 3, 27, 12, 0, 0), new DateTime(2027, 3, 28, 12, 0, 0), "2027-03-29T00:00:00+02:00" },
        { "America/New_York", new DateTime(2027, 11, 6, 12, 0, 0), new DateTime(2027, 11, 7, 12, 0, 0), "2027-11-08T00:00:00-05:00" },
    };

    [Theory]
    [MemberData(nameof(ClockChanges))]
    public void InAWeekWithAClockChangeTheMondayKeepsItsOwnOffsetAndTheWeekIsNotBuiltAgainBeforeOrAfterIt(string zone, DateTime saturday, DateTime sunday, string stored)
    {
        using var f = new ScreenPartsFixture(utcNow: DateTime.SpecifyKind(saturday, DateTimeKind.Utc));
        f.Host.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById(zone);
        f.Data.UpdateData();
        var monday = f.Data.NextMonday;
        Assert.Equal(stored[..19], monday.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        f.Data.WeeklyChallengePlayed = true;
        f.Data.SaveGameData();
        Assert.Equal(stored, (string)System.Text.Json.Nodes.JsonNode.Parse(f.Stored)!["NextMonday"]!);

        // Before the change, when today's offset is not the Monday's: the text is read with its
        // own offset, so it is the same Monday and the week goes on as it was.
        Assert.True(GameDataJson.TryParseDate(stored, out var readOnSaturday));
        Assert.Equal(monday, readOnSaturday);
        f.Data.LoadGameData();
        Assert.Equal(monday, f.Data.NextMonday);
        Assert.True(f.Data.WeeklyChallengePlayed);

        // After the change, when the two offsets agree: the same.
        f.Host.Clock.UtcNow = DateTime.SpecifyKind(sunday, DateTimeKind.Utc);
        f.Data.LoadGameData();
        Assert.Equal(monday, f.Data.NextMonday);
        Assert.True(f.Data.WeeklyChallengePlayed);
        Assert.Empty(f.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void AMondayStoredWithTheOffsetOfTheDayItWasWrittenStillReads()
    {
        using var f = new ScreenPartsFixture(utcNow: new DateTime(2027, 3, 27, 12, 0, 0, DateTimeKind.Utc));
        f.Host.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

        // Outside a week with a clock change the two offsets are the same.
        Assert.True(GameDataJson.TryParseDate("2027-01-04T00:00:00+01:00", out var january));
        Assert.Equal(new DateTime(2027, 1, 4), january);

        // Earlier builds wrote the offset of the day of writing: that instant is an hour past
        // midnight in summer time. It still reads; the week is found once more and stored anew.
        Prefs.SetString(PreferenceKeys.GameData, "{\"NextMonday\": \"2027-03-29T00:00:00+01:00\", \"WeeklyChallengePlayed\": true}");
        f.Data.LoadGameData();
        Assert.Empty(f.Host.Logs.Lines(LogLevel.Error));
        Assert.Equal(new DateTime(2027, 3, 29), f.Data.NextMonday);
        Assert.Equal(999, f.Data.WeeklyChallenge.Indice.Count);
        f.Data.SaveGameData();
        Assert.Contains("\"NextMonday\": \"2027-03-29T00:00:00+02:00\"", f.Stored);
    }

    [Fact]
    public void DatesAreWrittenWithTheLocalOffsetAndReadBackInTheCurrentZone()
    {
        using var f = new ScreenPartsFixture(localOffset: TimeSpan.FromHours(9));
        var monday = new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Local);
        Assert.Equal("2027-01-04T00:00:00+09:00", GameDataJson.FormatDate(monday));
        Assert.Equal("0001-01-01T00:00:00", GameDataJson.FormatDate(DateTime.MinValue));

        Assert.True(GameDataJson.TryParseDate("2027-01-04T00:00:00+09:00", out var same));
        Assert.Equal(monday, same);
        Assert.Equal(DateTimeKind.Local, same.Kind);

        // The device moved to another zone since: the same instant, in local time there.
        f.Host.Clock.LocalOffset = TimeSpan.FromHours(-5);
        Assert.Equal("2027-01-04T00:00:00-05:00", GameDataJson.FormatDate(monday));
        Assert.True(GameDataJson.TryParseDate("2027-01-04T00:00:00+09:00", out var moved));
        Assert.Equal(new DateTime(2027, 1, 3, 10, 0, 0), moved);

        Assert.True(GameDataJson.TryParseDate("0001-01-01T00:00:00", out var min));
        Assert.Equal(DateTime.MinValue, min);
        Assert.False(GameDataJson.TryParseDate("next monday", out _));
    }
}
