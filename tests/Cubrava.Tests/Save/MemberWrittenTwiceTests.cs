/*
 * Checks how loading treats JSON that gives a member more than once, in the game document, the
 * preference file and the encrypted record store. Each test plants a text with a repeat, or a
 * clean one as a control, loads it through the game's own entry points, then checks the value
 * read, the warnings and any copy put aside. The text has to be in place before the load. Where
 * there is a repeat, the copy is compared after a later save as well, since that save replaces the
 * planted text.
 */
using System.Text;
using Cubrava.Engine;
using Cubrava.Tests.Fuzz;

namespace Cubrava.Tests.Save;

/// <summary>
/// A member written twice, at any depth of the saved document, of a preference entry or of a
/// record-store entry: the later one is read, as a key written twice at the top always was, a
/// warning names it, and the stored text is kept aside with both before anything replaces it.
/// </summary>
public class MemberWrittenTwiceTests : IDisposable
{
    /// <summary>
    /// The tests work through statics such as LocalData.GameData and SecurityDataStore, so values
    /// left by one test could reach the next. xUnit builds a new instance for each test case, so
    /// this runs before each theory row too.
    /// </summary>
    public MemberWrittenTwiceTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>A document as the game writes it: a classic game in progress with a left piece.</summary>
    private static string Written()
    {
        // The object filled here is the shared LocalData.GameData, so a caller that wants to prove
        // a load must replace it first; otherwise these values could be found without any loading.
        var data = LocalData.GameData;
        data.TutorialPlayed = true;
        data.ClassicPlayCount = 7;
        data.Classic.BestScore = 91234;
        data.Classic.Playing = true;
        data.Classic.Score = 300;
        data.Classic.Initialize();
        data.Classic.LeftBlock = TemplateManager.Instance.GetTemplate(3).Duplicate();
        data.Classic.LeftColor = EBlockColor.Green;
        data.TimeAttack.BestScore = 777;
        return data.WriteDocument();
    }

    /// <summary>
    /// Each row holds the member as written, the repeat, the path the warning must name and the
    /// value expected. In the first three rows the repeat follows the original, so 91234 and then 5
    /// reads 5. In the last row a small TimeAttack object goes in front, so the original is the
    /// later one and its 777 wins over 9.
    /// </summary>
    public static TheoryData<string, string, string, string> Twice => new()
    {
        { "\"TutorialPlayed\": true,", "\"TutorialPlayed\": false,", "TutorialPlayed", "False" },
        { "\"BestScore\": 91234,", "\"BestScore\": 5,", "Classic.BestScore", "5" },
        { "\"Color\": 3,", "\"Color\": 6,", "Classic.Left.Color", "Purple" },
        { "\"TimeAttack\": {", "\"TimeAttack\": { \"BestScore\": 9, \"Playing\": false, \"PlayTime\": 1 },\n  \"TimeAttack\": {", "TimeAttack", "777" },
    };

    /// <summary>
    /// The last arm serves the path "TimeAttack", whose row repeats a whole object: its BestScore
    /// tells which of the two was read. An unknown path lands there as well, so a row for another
    /// member needs its own arm.
    /// </summary>
    private static string ValueAt(GameData data, string path) => path switch
    {
        "TutorialPlayed" => data.TutorialPlayed.ToString(),
        "Classic.BestScore" => data.Classic.BestScore.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "Classic.Left.Color" => data.Classic.LeftColor.ToString(),
        _ => data.TimeAttack.BestScore.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Theory]
    [MemberData(nameof(Twice))]
    public void InTheSavedDocumentTheLaterIsReadNamedAndTheTextKept(string member, string second, string path, string read)
    {
        using var f = new ScreenPartsFixture();
        var good = Written();
        // Replace changes nothing when the text is not found, so a change in the writer's spacing
        // would leave a document without a repeat; this stops the test at the cause.
        Assert.Contains(member, good);
        // A repeat with a brace already ends in the opening of the original object, so it takes
        // the member's place; a plain one goes on the line after it.
        var text = good.Replace(member, second.Contains('{', StringComparison.Ordinal) ? second : member + "\n" + second, StringComparison.Ordinal);
        Prefs.SetString(PreferenceKeys.GameData, text);
        // A fresh GameData drops the values Written set in memory, so what is read below has to
        // come from the stored text.
        LocalData.GameData = new GameData();
        f.Host.Logs.Clear();

        f.Data.LoadGameData();

        Assert.Equal(read, ValueAt(f.Data, path));
        var warning = Assert.Single(f.Host.Logs.Lines(LogLevel.Warning), l => l.Contains("written twice", StringComparison.Ordinal));
        Assert.Equal("GameData: the member \"" + path + "\" is written twice in the stored game data; the later one is read", warning);
        Assert.Equal(text, File.ReadAllText(GameData.BackupPath!));
        Assert.Empty(f.Host.Logs.Lines(LogLevel.Error));

        // The next save writes each member once; the copy still holds both.
        f.Data.SaveGameData();
        f.Host.Logs.Clear();
        LocalData.GameData = new GameData();
        LocalData.GameData.LoadGameData();
        Assert.Empty(f.Host.Logs.Lines(LogLevel.Warning));
        Assert.Equal(text, File.ReadAllText(GameData.BackupPath!));
    }

    [Fact]
    public void ADocumentWrittenByTheGameLoadsWithoutAWordOrACopy()
    {
        var dir = NewFolder();
        try
        {
            string prefsText;
            using (var first = GameStatics.NewHost(dataDirectory: dir))
            {
                LocalData.GameData.SaveGameData();
                var written = Written();
                Prefs.SetJson(PreferenceKeys.GameData, written);
                first.Step();
                prefsText = File.ReadAllText(first.Engine.Preferences.FilePath!);
            }

            // The player's next start on the folder.
            using var host = GameStatics.NewHost(dataDirectory: dir);
            LocalData.GameData.LoadGameData();

            Assert.Equal(91234, LocalData.GameData.Classic.BestScore);
            Assert.Equal(EBlockColor.Green, LocalData.GameData.Classic.LeftColor);
            Assert.Empty(host.Logs.Lines(LogLevel.Warning));
            Assert.Empty(Directory.EnumerateFiles(dir, "*corrupt*"));
            Assert.Equal(prefsText, File.ReadAllText(host.Engine.Preferences.FilePath!));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The GUID keeps the folders of different tests apart. The caller deletes the folder in a
    /// finally block, which runs after the host declared inside the try has been disposed.
    /// </summary>
    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cubrava-twice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// The first row repeats int itself, and 2 wins over 1. The second repeats no name: entry a
    /// holds a json value and then an int, and the later of the two, 5, is read while the warning
    /// names a.int. Entry b is whole in both rows and must still read 3.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": {\"int\": 1, \"int\": 2}, \"b\": {\"int\": 3}}", "a", "a.int", 2)]
    [InlineData("{\"b\": {\"int\": 3}, \"a\": {\"json\": {\"BestScore\": 91234}, \"int\": 5}}", "a", "a.int", 5)]
    public void InAPreferenceEntryTheValueReadAsBeforeIsReadNamedAndTheFileKept(string content, string key, string named, int read)
    {
        var dir = NewFolder();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, content);
        try
        {
            using var host = GameStatics.NewHost(dataDirectory: dir);
            Assert.Equal(read, Prefs.GetInt(key));
            Assert.Equal(3, Prefs.GetInt("b"));
            var warning = Assert.Single(host.Logs.Lines(LogLevel.Warning));
            Assert.Contains("(" + named + ")", warning);
            Assert.Equal(content, File.ReadAllText(path + ".corrupt"));

            Prefs.SetInt("b", 4);
            host.Step();
            Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void InTheSavedDocumentOfThePreferenceFileTheCopyIsKeptAtLaunch()
    {
        var dir = NewFolder();
        try
        {
            string document;
            using (GameStatics.NewHost())
            {
                document = Written().Replace("\"BestScore\": 91234,", "\"BestScore\": 91234,\n    \"BestScore\": 5,", StringComparison.Ordinal);
            }

            // The document is pasted in as raw JSON, so the repeat lies inside the preference file
            // itself. The backup must later equal this document exactly, line breaks and both
            // scores included, which a copy parsed and written anew could not give.
            var file = "{\n  \"GameData\": {\n    \"json\": " + document + "\n  }\n}";
            File.WriteAllText(Path.Combine(dir, "prefs.json"), file);
            using var host = GameStatics.NewHost(dataDirectory: dir);
            LocalData.GameData.LoadGameData();
            LocalData.GameData.SaveGameData();
            host.Step();

            Assert.Equal(5, LocalData.GameData.Classic.BestScore);
            Assert.Contains(host.Logs.Lines(LogLevel.Warning), l => l.Contains("\"Classic.BestScore\" is written twice", StringComparison.Ordinal));
            Assert.Equal(document, File.ReadAllText(GameData.BackupPath!));
            Assert.DoesNotContain("91234", File.ReadAllText(Path.Combine(dir, "prefs.json")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Row one repeats a whole entry with another between, so the warning names the key; row two
    /// repeats the value inside one entry, so the name goes one level deeper, to .float.
    /// </summary>
    [Theory]
    [InlineData("{\"record_classic_best_score\":{\"float\":\"91234\"},\"record_login_day_count\":{\"int\":2},\"record_classic_best_score\":{\"float\":\"5\"}}", "record_classic_best_score")]
    [InlineData("{\"record_classic_best_score\":{\"float\":\"91234\",\"float\":\"5\"},\"record_login_day_count\":{\"int\":2}}", "record_classic_best_score.float")]
    public void InARecordStoreEntryTheLaterIsReadNamedAndTheFileKept(string plain, string named)
    {
        using var host = GameStatics.NewHost();
        var name = SecurityDataStore.RecordFileName("Cubrava");
        var path = Path.Combine(host.DataDirectory, name);
        var key = EncryptedFileStore.ResolveKey(null, host.DataDirectory);
        // Sealed with the key resolved for this data directory and under the store's own file
        // name, so that Initialize can open the file as one of its own.
        var sealedBytes = LoaderFuzz.Seal(Encoding.UTF8.GetBytes(plain), key, name);
        File.WriteAllBytes(path, sealedBytes);

        SecurityDataStore.Initialize("Cubrava");

        Assert.Equal(5f, SecurityDataStore.GetFloat("record_classic_best_score", 0));
        Assert.Equal(2, SecurityDataStore.GetInt("record_login_day_count", 0));
        Assert.False(host.Logs.Contains("[SecurityDataStore] OnIntegrityNotice"));
        var warning = Assert.Single(host.Logs.Lines(LogLevel.Warning), l => l.StartsWith("Encrypted store: ", StringComparison.Ordinal));
        Assert.Contains("(" + named + ")", warning);
        // The copy is compared as sealed bytes, so it must hold the file as it was found, not its
        // decrypted text.
        Assert.Equal(sealedBytes, File.ReadAllBytes(path + ".corrupt"));

        SecurityDataStore.SetInt("record_login_day_count", 3);
        SecurityDataStore.ForceSave();
        Assert.Equal(sealedBytes, File.ReadAllBytes(path + ".corrupt"));
    }

    [Fact]
    public void ARecordWrittenAsTheStoreWritesItLoadsWithoutAWordOrACopy()
    {
        using var host = GameStatics.NewHost();
        var name = SecurityDataStore.RecordFileName("Cubrava");
        var path = Path.Combine(host.DataDirectory, name);
        var key = EncryptedFileStore.ResolveKey(null, host.DataDirectory);
        // One entry for each of the value types string, int, float, bool and date, so a false
        // alarm over any of them shows. Floats are held as text.
        const string Plain = "{\"record_install_date\":{\"string\":\"2026-12-30\"},\"record_login_day_count\":{\"int\":4}," +
            "\"record_classic_best_score\":{\"float\":\"91234\"},\"flag\":{\"bool\":true},\"record_last_login_date\":{\"date\":\"2026-12-30T12:00:00.0000000Z\"}}";
        File.WriteAllBytes(path, LoaderFuzz.Seal(Encoding.UTF8.GetBytes(Plain), key, name));

        SecurityDataStore.Initialize("Cubrava");

        Assert.Equal("2026-12-30", SecurityDataStore.GetString("record_install_date", ""));
        Assert.Equal(4, SecurityDataStore.GetInt("record_login_day_count", 0));
        Assert.Equal(91234f, SecurityDataStore.GetFloat("record_classic_best_score", 0));
        Assert.True(SecurityDataStore.GetBool("flag", false));
        Assert.Equal(new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc), SecurityDataStore.GetDateTime("record_last_login_date"));
        Assert.Empty(host.Logs.Lines(LogLevel.Warning));
        Assert.False(File.Exists(path + ".corrupt"));
    }
}
