/*
 * Damages one part of a stored game document at a time and checks what the load makes of it. Most
 * tests start from GoodDocument, spoil a member or cut the text, and pass it to Load, which stores
 * it in the preferences and runs the real load. The outcome is then read in three places: the
 * fields of the game data, the error lines from Errors, and the copy put aside, from Kept. Tests
 * that provoke an error line name its beginning with Expect before they load.
 */
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava.Tests.Save;

/// <summary>
/// Stored documents that cannot be read, wholly or in part: each bad part is a log line and a sound
/// value, what can be read is kept (best scores above all), and the stored text is put aside.
/// </summary>
public class DamagedDocumentTests
{
    /// <summary>A document as the saver writes it, with a classic game in progress and three best scores.</summary>
    private static JsonObject GoodDocument()
    {
        // The 64 cells are the 8 by 8 board row by row, so a cell's index is row * 8 + column.
        // With -1 as empty, only index 63, row 7 and column 7, holds a block, of colour 2.
        var cells = new JsonArray();
        for (int i = 0; i < 64; i++)
        {
            cells.Add(i == 63 ? 2 : -1);
        }

        return new JsonObject
        {
            ["NextMonday"] = "0001-01-01T00:00:00",
            ["TutorialPlayed"] = true,
            ["TimeAttackPlayed"] = true,
            ["WeeklyChallengePlayed"] = false,
            ["ClassicPlayCount"] = 9,
            ["TimeAttackPlayCount"] = 2,
            ["WeeklyChallengePlayCount"] = 0,
            ["Classic"] = new JsonObject
            {
                ["BestScore"] = 1234,
                ["Playing"] = true,
                ["PlayTime"] = 61.5f,
                ["Score"] = 300,
                ["Blocks"] = cells,
                ["Left"] = Piece(2, 2, 3, 1, 1, 1, 1),
                ["ComboCount"] = 1,
                ["ComboHeart"] = 2,
                ["ShowRevive"] = true,
                ["ShowAd"] = false,
            },
            ["TimeAttack"] = new JsonObject { ["BestScore"] = 777, ["Playing"] = false, ["PlayTime"] = 60f },
            ["WeeklyChallenge"] = new JsonObject
            {
                ["BestScore"] = 42, ["Playing"] = false, ["PlayTime"] = 0, ["Indice"] = new JsonArray(), ["Colors"] = new JsonArray(),
            },
        };
    }

    /// <summary>
    /// The number of cells is not checked against rows times columns, so a test can build a piece
    /// that contradicts itself.
    /// </summary>
    private static JsonObject Piece(int rows, int columns, int color, params int[] cells)
    {
        var infos = new JsonArray();
        foreach (var c in cells)
        {
            infos.Add(c);
        }

        return new JsonObject { ["RowCount"] = rows, ["ColumnCount"] = columns, ["Color"] = color, ["BlockInfos"] = infos };
    }

    /// <summary>
    /// Clears the log just before the load, so that Errors sees only what this load wrote, and
    /// returns the text so that a test can compare it with the copy kept aside.
    /// </summary>
    private static string Load(ScreenPartsFixture f, string text)
    {
        Prefs.SetString(PreferenceKeys.GameData, text);
        f.Host.Logs.Clear();
        f.Data.LoadGameData();
        return text;
    }

    /// <summary>The newest copy kept of a damaged text, or null when none was kept.</summary>
    private static string? Kept()
    {
        var path = GameData.BackupPath!;
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>
    /// Counts only error lines that begin with the game data's prefix; its information lines, such
    /// as the one that announces the load, are left out.
    /// </summary>
    private static List<string> Errors(ScreenPartsFixture f) =>
        f.Host.Logs.Lines(LogLevel.Error).Where(l => l.StartsWith("GameData: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void FirstRunWithoutADocumentKeepsTheDefaults()
    {
        using var f = new ScreenPartsFixture();
        // Calls the load directly, because the Load helper would store a document first.
        f.Data.LoadGameData();

        Assert.Equal(DateTime.MinValue, f.Data.NextMonday);
        Assert.Equal(EGameMode.CLASSIC, f.Data.NextGameMode);
        Assert.Equal(0, f.Data.RandomSeed);
        Assert.Empty(Errors(f));
        Assert.Null(Kept());
        Assert.True(f.Host.Logs.Contains("GameData: LoadGameData"));
    }

    /// <summary>
    /// The first text is not JSON; the other two are valid JSON whose root is an array or a string,
    /// and these must be refused just the same.
    /// </summary>
    [Theory]
    [InlineData("{not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"GameData\"")]
    public void TextThatIsNoDocumentChangesNothingAndIsKeptAside(string text)
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: the stored game data is not a JSON object");
        // Set in memory only, so the 50 found after the load shows that a refused document leaves
        // the fields as they were and does not reset them.
        f.Data.Classic.BestScore = 50;

        Load(f, text);

        Assert.Equal(50, f.Data.Classic.BestScore);
        Assert.Equal(DateTime.MinValue, f.Data.NextMonday);
        Assert.Single(Errors(f));
        Assert.Equal(text, Kept());

        // The next save writes a sound document; the unreadable text stays where it was put.
        f.Data.SaveGameData();
        Assert.NotNull(JsonNode.Parse(f.Stored));
        Assert.Equal(text, Kept());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void ACopysPlaceThatIsNotAFileIsMovedAsideAndTheTextIsKeptInTheCopies(int age, bool link)
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: the stored game data is not a JSON object");
        var aside = GameData.BackupPath!;
        // Fills the places of the newer copies with ordinary files, so that the obstacle sits at
        // the given age. With age 2, places 0 and 1 are files and place 2 is the directory or
        // link; with age 0 the loop writes nothing.
        for (int older = 0; older < age; older++)
        {
            File.WriteAllText(BackupFiles.PathOf(aside, older), "{earlier " + older);
        }

        var place = BackupFiles.PathOf(aside, age);
        // Target of the symbolic link. It must still be empty at the end, which shows that no copy
        // was written through the link into another directory.
        var elsewhere = Path.Combine(f.Host.DataDirectory, "documents");
        Directory.CreateDirectory(elsewhere);
        if (link)
        {
            Directory.CreateSymbolicLink(place, elsewhere);
        }
        else
        {
            Directory.CreateDirectory(place);
        }

        Load(f, "{not json at all");

        Assert.Equal("{not json at all", Kept());
        // The text must be in the backup file alone, not in the preferences under the backup key.
        Assert.False(Prefs.HasKey(GameData.BackupKey));
        // Path.Exists is needed here because File.Exists is false for a directory, and what was
        // moved aside is a directory or a link to one.
        Assert.True(Path.Exists(place + FileGuard.AsideSuffix));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    public void CellOfAnUnknownColourIsLeftEmptyAndTheGameGoesOn()
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: Classic.Blocks: ");
        var doc = GoodDocument();
        // Index 10 is row 1, column 2, since 10 = 1 * 8 + 2; that is the cell read back below.
        doc["Classic"]!["Blocks"]![10] = 9;
        var text = Load(f, doc.ToJsonString());

        var classic = f.Data.Classic;
        Assert.True(classic.Playing);
        Assert.Equal(-1, classic.Blocks[1, 2]);
        Assert.Equal(2, classic.Blocks[7, 7]);
        Assert.NotNull(classic.LeftBlock);
        Assert.Contains(Errors(f), l => l.Contains("colour 9", StringComparison.Ordinal));
        Assert.Equal(text, Kept());

        // Carries the loaded record over to the scene, where the emptied cell must be hidden and
        // the sound one at row 7, column 7 shown.
        classic.LoadBoard();
        Assert.False(f.Board.Blocks[1, 2]!.SceneObject.ActiveSelf);
        Assert.True(f.Board.Blocks[7, 7]!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The rows cover a shape that is too large, a shape without rows, and colours on either side
    /// of the valid range.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 1)]
    [InlineData(0, 3, 1)]
    [InlineData(2, 2, 7)]
    [InlineData(2, 2, -1)]
    public void PieceWithAShapeAboveFiveByFiveOrABadColourLeavesItsSlotEmpty(int rows, int columns, int color)
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: Classic.Left");
        var doc = GoodDocument();
        // The number of cells agrees with the shape, even for 0 by 3 where the list is empty, so
        // the shape or the colour is the only thing wrong.
        doc["Classic"]!["Left"] = Piece(rows, columns, color, Enumerable.Repeat(1, rows * columns).ToArray());
        // A sound piece in another slot shows that one bad piece costs neither its neighbour nor
        // the game in progress.
        doc["Classic"]!["Right"] = Piece(1, 2, 5, 1, 1);
        Load(f, doc.ToJsonString());

        var classic = f.Data.Classic;
        Assert.True(classic.Playing);
        Assert.Null(classic.LeftBlock);
        Assert.NotNull(classic.RightBlock);
        Assert.Equal(EBlockColor.Blue, classic.RightColor);
        Assert.Contains(Errors(f), l => l.Contains("Classic.Left", StringComparison.Ordinal));

        // Switched on beforehand, so that finding it off afterwards is the work of LoadBoard and
        // not the state it started in.
        f.Scene.Left!.SceneObject.SetActive(true);
        classic.LoadBoard();
        Assert.False(f.Scene.Left.SceneObject.ActiveSelf);
        Assert.True(f.Scene.Right!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PieceWhoseCellsDoNotMatchItsShapeLeavesItsSlotEmpty()
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: Classic.Left.BlockInfos ");
        var doc = GoodDocument();
        // A shape of 2 by 3 needs six cells and gets three, while shape, colour and cell values
        // are each acceptable.
        doc["Classic"]!["Left"] = Piece(2, 3, 1, 1, 1, 1);
        Load(f, doc.ToJsonString());

        Assert.Null(f.Data.Classic.LeftBlock);
        Assert.True(f.Data.Classic.Playing);
    }

    /// <summary>
    /// Identifier 44 is one above the highest that the rebuilt sequence may hold, -1 is below the
    /// lowest, and colour 7 is one above the highest colour, 6.
    /// </summary>
    [Theory]
    [InlineData(44, 3)]
    [InlineData(-1, 3)]
    [InlineData(5, 7)]
    public void WeeklySequenceWithAnUnknownTemplateOrColourIsMadeAgain(int id, int color)
    {
        using var f = new ScreenPartsFixture(EGameMode.WEEKLYCHALLENGE);
        f.Host.Logs.Expect("GameData: WeeklyChallenge.");
        var doc = GoodDocument();
        var indice = new JsonArray();
        var colors = new JsonArray();
        // Both lists have the full 999 entries and differ from a sound sequence only at entry 500,
        // so the length check cannot be what rejects them.
        for (int i = 0; i < 999; i++)
        {
            indice.Add(i == 500 ? id : 5);
            colors.Add(i == 500 ? color : 3);
        }

        var cells = new JsonArray();
        for (int i = 0; i < 64; i++)
        {
            cells.Add(-1);
        }

        doc["WeeklyChallenge"] = new JsonObject
        {
            ["BestScore"] = 42, ["Playing"] = true, ["PlayTime"] = 10, ["Score"] = 12, ["Blocks"] = cells,
            ["Left"] = Piece(1, 1, 2, 1), ["Indice"] = indice, ["Colors"] = colors,
        };
        Load(f, doc.ToJsonString());

        var weekly = f.Data.WeeklyChallenge;
        Assert.Contains(Errors(f), l => l.Contains("entry 500", StringComparison.Ordinal));
        // Only the sequence is replaced: the game in progress, its score and the best score come
        // through from the document.
        Assert.True(weekly.Playing);
        Assert.Equal(12, weekly.Score);
        Assert.Equal(42, weekly.BestScore);

        // The week check that ends the load builds the week's own sequence in its place.
        Assert.Equal(999, weekly.Indice.Count);
        Assert.All(weekly.Indice, i => Assert.InRange(i, 1, 43));
        Assert.All(weekly.Colors, c => Assert.InRange((int)c, 0, 6));
    }

    [Fact]
    public void WeeklySequenceOfTheWrongLengthIsMadeAgain()
    {
        using var f = new ScreenPartsFixture(EGameMode.WEEKLYCHALLENGE);
        f.Host.Logs.Expect("GameData: WeeklyChallenge: ");
        var doc = GoodDocument();
        var cells = new JsonArray();
        for (int i = 0; i < 64; i++)
        {
            cells.Add(-1);
        }

        // The three entries are acceptable one by one, so the length is the only fault, and a
        // single error line is expected.
        doc["WeeklyChallenge"] = new JsonObject
        {
            ["BestScore"] = 1, ["Playing"] = true, ["PlayTime"] = 1, ["Score"] = 1, ["Blocks"] = cells,
            ["Indice"] = new JsonArray(1, 2, 3), ["Colors"] = new JsonArray(0, 1, 2),
        };
        Load(f, doc.ToJsonString());

        Assert.Equal(999, f.Data.WeeklyChallenge.Indice.Count);
        Assert.Single(Errors(f));
    }

    [Fact]
    public void CutOffDocumentKeepsEverythingBeforeTheCutAndItsBestScores()
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: ");
        var full = GameDataJson.Write(GoodDocument());

        // Cut inside the classic board: everything before it stays, the game in progress goes.
        int cut = full.IndexOf("\"Blocks\"", StringComparison.Ordinal) + 40;
        var text = Load(f, full.Substring(0, cut));

        Assert.True(f.Data.TutorialPlayed);
        Assert.Equal(9, f.Data.ClassicPlayCount);
        Assert.Equal(1234, f.Data.Classic.BestScore);
        // Playing was stored as true ahead of the cut, but a game without its whole board cannot
        // go on, so it reads as false while the best score stays.
        Assert.False(f.Data.Classic.Playing);
        Assert.Null(f.Data.Classic.LeftBlock);
        Assert.NotEmpty(Errors(f));
        Assert.Equal(text, Kept());
    }

    [Fact]
    public void BestScoresOfRecordsThatCanStillBeReadSurviveAWhollyBadRecord()
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: ");
        var doc = GoodDocument();
        // Damages a record in three ways: members of the wrong type inside Classic, a number in
        // place of the whole TimeAttack record, and text where WeeklyChallenge has its play time.
        doc["Classic"]!["Blocks"] = "lost";
        doc["Classic"]!["Score"] = "a lot";
        doc["TimeAttack"] = 12;
        doc["WeeklyChallenge"]!["PlayTime"] = "soon";
        // With no record to read, TimeAttack has to keep this value from memory; the 777 of the
        // document was overwritten above.
        f.Data.TimeAttack.BestScore = 5;
        Load(f, doc.ToJsonString());

        Assert.Equal(1234, f.Data.Classic.BestScore);
        Assert.False(f.Data.Classic.Playing);
        Assert.Equal(0, f.Data.Classic.Score);
        Assert.Equal(5, f.Data.TimeAttack.BestScore);
        Assert.Equal(42, f.Data.WeeklyChallenge.BestScore);
        Assert.Equal(0f, f.Data.WeeklyChallenge.PlayTime);
        // Four members are damaged, but the load is expected to write three lines.
        Assert.Equal(3, Errors(f).Count);
    }

    [Fact]
    public void CutInTheMiddleOfANumberDoesNotTakeTheShorterNumber()
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: ");
        var full = GameDataJson.Write(GoodDocument());
        // Leaves the text ending in 12. That is a valid number by itself, so a lenient reader
        // would take 12 as the best score; the load must treat the member as missing, which leaves
        // 0.
        int cut = full.IndexOf("1234", StringComparison.Ordinal) + 2;
        Load(f, full.Substring(0, cut));

        Assert.Equal(0, f.Data.Classic.BestScore);
        // The play count stands before Classic in the document, so the cut does not touch it.
        Assert.Equal(9, f.Data.ClassicPlayCount);
    }

    /// <summary>
    /// The cases are a high surrogate alone in a value, a low surrogate alone in a member name, and
    /// a high surrogate followed by the escape of an ordinary letter, which does not complete the
    /// pair.
    /// </summary>
    [Theory]
    [InlineData("\"NextMonday\": \"0001-01-01T00:00:00\"", "\"NextMonday\": \"\\uD800\"")]
    [InlineData("\"TutorialPlayed\"", "\"Tutorial\\uDFFFPlayed\"")]
    [InlineData("\"ShowAd\"", "\"Show\\uD83D\\u0041d\"")]
    public void ALoneSurrogateEscapeReadsAsMissingAndTheRestIsRead(string member, string damaged)
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: ");
        var good = GameDataJson.Write(GoodDocument());
        // Replace does nothing when the text is not found, so without this check a change in the
        // layout would leave the document undamaged.
        Assert.Contains(member, good);
        var text = Load(f, good.Replace(member, damaged, StringComparison.Ordinal));

        Assert.Contains(Errors(f), l => l.Contains("lone surrogate", StringComparison.Ordinal));
        Assert.Equal(text, Kept());
        Assert.Equal(1234, f.Data.Classic.BestScore);
        Assert.Equal(777, f.Data.TimeAttack.BestScore);
        Assert.Equal(9, f.Data.ClassicPlayCount);
        Assert.True(f.Data.Classic.Playing);
    }

    /// <summary>
    /// Each row changes one member and reads one field back. The fallback is not 0 everywhere:
    /// ComboHeart and a board cell return to -1, and a bad cell in a piece removes the whole piece.
    /// The play time 2147483648 is exactly 2^31, the first value past the range.
    /// </summary>
    public static TheoryData<string, string, string, Func<GameData, object>, object> OutOfRange => new()
    {
        // member (under "Classic" unless it has a dot), stored value, what the line says, the field, its value after
        { "BestScore", "-5", "Classic.BestScore -5 is below 0", d => d.Classic.BestScore, 0 },
        { "TimeAttack.BestScore", "-1", "TimeAttack.BestScore -1 is below 0", d => d.TimeAttack.BestScore, 0 },
        { "ComboCount", "-3", "Classic.ComboCount -3 is not from 0", d => d.Classic.ComboCount, 0 },
        { "ComboHeart", "9", "Classic.ComboHeart 9 is not from -1 to 3", d => d.Classic.ComboHeart, -1 },
        { "PlayTime", "2147483648", "Classic.PlayTime 2.1474836E+09 is not from 0 to 2^31 seconds", d => d.Classic.PlayTime, 0f },
        { "PlayTime", "-0.5", "Classic.PlayTime -0.5 is not from 0 to 2^31 seconds", d => d.Classic.PlayTime, 0f },
        { "Blocks.5", "-4", "entry 5 holds -4", d => d.Classic.Blocks[0, 5], -1 },
        { "Left.BlockInfos.0", "2", "Classic.Left.BlockInfos entry 0 is neither 0 nor 1", d => d.Classic.LeftBlock is null, true },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueOutOfRangeIsReportedAndReadAsItsDefault(string member, string value, string line, Func<GameData, object> field, object expected)
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: ");
        var doc = GoodDocument();
        // The member is a path to walk. "Left.BlockInfos.0" goes from Classic to Left to
        // BlockInfos and sets index 0, while "TimeAttack.BestScore" uses its first part to choose
        // the record and then drops it.
        var parts = member.Split('.');
        JsonNode parent = parts.Length > 1 && parts[0] == "TimeAttack" ? doc["TimeAttack"]! : doc["Classic"]!;
        var path = parts.Length > 1 && parts[0] == "TimeAttack" ? parts[1..] : parts;
        for (int i = 0; i < path.Length - 1; i++)
        {
            // A part that parses as a number is an array index; any other part is a member name.
            parent = int.TryParse(path[i], out int at) ? parent[at]! : parent[path[i]]!;
        }

        var leaf = path[^1];
        // Parsing the text keeps the value a JSON number even when it does not fit an int, as
        // 2147483648 does not.
        var number = JsonNode.Parse(value);
        if (int.TryParse(leaf, out int index))
        {
            parent[index] = number;
        }
        else
        {
            parent[leaf] = number;
        }

        var text = Load(f, doc.ToJsonString());

        Assert.Contains(Errors(f), l => l.Contains(line, StringComparison.Ordinal));
        Assert.Equal(expected, field(f.Data));
        Assert.Equal(text, Kept());
        Assert.Equal(9, f.Data.ClassicPlayCount);
    }

    [Fact]
    public void AMemberOfNoKnownNameIsReportedAndTheTextKept()
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: the member ");
        var good = GameDataJson.Write(GoodDocument());
        // One changed character turns a known record into an unknown member; the rest of the text
        // stays valid JSON.
        var text = Load(f, good.Replace("\"TimeAttack\": {", "\"TimeAtta9k\": {", StringComparison.Ordinal));

        Assert.Contains(Errors(f), l => l.Contains("\"TimeAtta9k\" is none of the game data's", StringComparison.Ordinal));
        Assert.Equal(text, Kept());
        Assert.Equal(1234, f.Data.Classic.BestScore);
    }

    [Fact]
    public void ASecondDamagedDocumentKeepsTheCopyOfTheFirst()
    {
        using var f = new ScreenPartsFixture();
        f.Host.Logs.Expect("GameData: the stored game data is not a JSON object");
        var first = Load(f, "{ first damage");
        // Puts a sound document in place between the two damaged ones, as play would; the first
        // copy must outlive this save too.
        f.Data.SaveGameData();
        var second = Load(f, "{ second damage");

        var copies = BackupFiles.List(GameData.BackupPath!);
        // The list runs from newest to oldest, so the second text comes first.
        Assert.Equal(new[] { second, first }, copies.Select(File.ReadAllText));
    }

    [Fact]
    public void TheCopyAnEarlierVersionKeptInThePreferencesMovesIntoTheBackupFile()
    {
        using var f = new ScreenPartsFixture();

        // As the earlier version left it: a damaged text of 10 MB kept beside the document, which
        // made every save of the preference file write it again.
        var old = "{ damaged " + new string('x', 10 * 1024 * 1024);
        Prefs.SetString(GameData.BackupKey, old);
        Prefs.SetString(PreferenceKeys.GameData, GameDataJson.Write(GoodDocument()));
        // The step gets the preferences written to disk; the size check after it makes sure that
        // the file really starts out large.
        f.Host.Step();
        Assert.True(new FileInfo(f.Host.Engine.Preferences.FilePath!).Length > 10 * 1024 * 1024);

        f.Data.LoadGameData();
        f.Host.Step();

        Assert.False(Prefs.HasKey(GameData.BackupKey));
        // Once the old copy has left the preferences, the file holds little more than the document
        // itself.
        Assert.True(new FileInfo(f.Host.Engine.Preferences.FilePath!).Length < 64 * 1024);
        Assert.StartsWith("{ damaged xxx", Kept());
        // The old text is longer than a backup may be, so it is cut to exactly the limit and keeps
        // its beginning.
        Assert.Equal(BackupFiles.MaxBytes, new FileInfo(GameData.BackupPath!).Length);
        Assert.Equal(1234, f.Data.Classic.BestScore);
    }

    [Fact]
    public void WellFormedDocumentLogsNothingAndPutsNothingAside()
    {
        using var f = new ScreenPartsFixture();
        // The counterpart of the other tests: since the undamaged document gives no error and no
        // copy, those seen elsewhere come from the damage.
        Load(f, GameDataJson.Write(GoodDocument()));

        Assert.Empty(Errors(f));
        Assert.Null(Kept());
        Assert.True(f.Data.Classic.Playing);
        Assert.Equal((1, 2), (f.Data.Classic.ComboCount, f.Data.Classic.ComboHeart));
        Assert.True(f.Data.Classic.ShowRevive);
    }
}
