using Xunit.Abstractions;

namespace Cubrava.Tests.Fuzz;

/// <summary>
/// Seeded damage for every loader, a few thousand cases each: no exception leaves a loader, no
/// best score is lost without a copy of the damaged input, nothing out of range is taken, what the
/// game writes afterwards reads back cleanly, and a table with CRLF line ends is the same table.
/// The deep run is the bench's "fuzz" command.
/// </summary>
public class LoaderFuzzTests : IDisposable
{
    private const int Seed = 20261230;
    private readonly ITestOutputHelper output_;

    public LoaderFuzzTests(ITestOutputHelper output)
    {
        output_ = output;
        GameStatics.Reset();
    }

    public void Dispose() => GameStatics.Reset();

    public static TheoryData<string, int> Loaders => new()
    {
        { "saved document", 1500 },
        { "preference file", 1500 },
        { "encrypted store", 3000 },
        { "tables", 3000 },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void DamagedInputNeverEscapesLosesABestScoreOrIsTakenOutOfRange(string loader, int cases)
    {
        var result = loader switch
        {
            "saved document" => LoaderFuzz.SavedDocument(Seed, cases),
            "preference file" => LoaderFuzz.PreferenceFile(Seed, cases),
            "encrypted store" => LoaderFuzz.RecordStore(Seed, cases),
            _ => LoaderFuzz.Tables(Seed, cases),
        };

        output_.WriteLine(result.ToString());
        Assert.Equal(cases, result.Cases);
        Assert.True(result.Escaped == 0, result.ToString());
        Assert.True(result.LostBest == 0, result.ToString());
        Assert.True(result.BadValues == 0, result.ToString());
        Assert.True(result.Unreadable == 0, result.ToString());
        Assert.True(result.LineEndDiffers == 0, result.ToString());
    }
}
