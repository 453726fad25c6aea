/*
 * Pins the text that SaveGameData stores and what LoadGameData and LoadBoard make of it. Tests set
 * up the parts of a screen through ScreenPartsFixture, save, and read f.Stored as exact text or as
 * a JSON tree. SaveGameData(true) captures the game in progress, SaveGameData(false) ends it, and
 * the call without a value stores the data as it stands. A restore takes two steps in order:
 * LoadGameData fills the data from the stored text, then LoadBoard puts the game on the screen. In
 * the stored board, a cell's index is its row times 8 plus its column, and -1 means empty.
 */
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava.Tests.Save;

/// <summary>The saved game document: its exact text, what each mode captures, and the restore into the screen.</summary>
public class SaveDocumentTests
{
    /// <summary>
    /// Writes one value per line with no comma after the last, as the document lays out its arrays;
    /// indent is the number of spaces before each.
    /// </summary>
    private static string Cells(int indent, int[] values) =>
        string.Join(",\n", values.Select(v => new string(' ', indent) + v));

    /// <summary>
    /// Score, combo, time, cells and pieces go onto the screen parts and not into the data, so they
    /// reach the document only if the save captures them. The middle slot is given no piece, which
    /// makes it the absent one in the tests that use this game.
    /// </summary>
    private static void KnownClassicGame(ScreenPartsFixture f)
    {
        f.Data.NextMonday = new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Local);
        f.Data.TutorialPlayed = true;
        f.Data.ClassicPlayCount = 3;
        f.Data.WeeklyChallengePlayCount = 1;
        f.Data.TimeAttack.BestScore = 450;
        f.Data.WeeklyChallenge.BestScore = 7;

        // The screen made the week's sequence when it opened; this document holds none.
        f.Data.WeeklyChallenge.Indice.Clear();
        f.Data.WeeklyChallenge.Colors.Clear();

        f.Scene.Score!.SetScore(120);
        f.Scene.BestScore!.SetBestScore(900, true);
        f.Scene.Combo!.SetForce(2, 3);
        f.Manager.PlayTime = 12.5f;

        f.Fill(7, 0, EBlockColor.Red);
        f.Fill(7, 1, EBlockColor.Blue);
        f.Fill(2, 5, EBlockColor.Green);
        f.Offer(f.Scene.Left, EBlockColor.Orange, "###", "#..");
        f.Offer(f.Scene.Right, EBlockColor.Sky, "#");
    }

    [Fact]
    public void ClassicGameInProgressIsWrittenInTheExactShape()
    {
        // The fixed offset of nine hours makes the stored date end in +09:00 whatever the
        // machine's own time zone.
        using var f = new ScreenPartsFixture(localOffset: TimeSpan.FromHours(9));
        KnownClassicGame(f);

        f.Data.SaveGameData(true);

        // Row 7 with columns 0 and 1 gives 7 * 8 = 56 and 57; row 2 with column 5 gives 21. The
        // values are the colour numbers: Red 0, Blue 5, Green 3.
        var cells = Enumerable.Repeat(-1, 64).ToArray();
        cells[56] = 0;
        cells[57] = 5;
        cells[21] = 3;
        // Order, indent and number form all count, since the whole text is compared. The piece ###
        // over #.. is stored row by row as 1, 1, 1, 1, 0, 0. The empty middle slot has no member
        // at all, and the modes not being played have no Score or Blocks.
        var expected = string.Join("\n",
            "{",
            "  \"NextMonday\": \"2027-01-04T00:00:00+09:00\",",
            "  \"TutorialPlayed\": true,",
            "  \"TimeAttackPlayed\": false,",
            "  \"WeeklyChallengePlayed\": false,",
            "  \"ClassicPlayCount\": 3,",
            "  \"TimeAttackPlayCount\": 0,",
            "  \"WeeklyChallengePlayCount\": 1,",
            "  \"Classic\": {",
            "    \"BestScore\": 900,",
            "    \"Playing\": true,",
            "    \"PlayTime\": 12.5,",
            "    \"Score\": 120,",
            "    \"Blocks\": [",
            Cells(6, cells),
            "    ],",
            "    \"Left\": {",
            "      \"RowCount\": 2,",
            "      \"ColumnCount\": 3,",
            "      \"Color\": 1,",
            "      \"BlockInfos\": [",
            Cells(8, new[] { 1, 1, 1, 1, 0, 0 }),
            "      ]",
            "    },",
            "    \"Right\": {",
            "      \"RowCount\": 1,",
            "      \"ColumnCount\": 1,",
            "      \"Color\": 4,",
            "      \"BlockInfos\": [",
            "        1",
            "      ]",
            "    },",
            "    \"ComboCount\": 2,",
            "    \"ComboHeart\": 3,",
            "    \"ShowRevive\": false,",
            "    \"ShowAd\": false",
            "  },",
            "  \"TimeAttack\": {",
            "    \"BestScore\": 450,",
            "    \"Playing\": false,",
            "    \"PlayTime\": 0",
            "  },",
            "  \"WeeklyChallenge\": {",
            "    \"BestScore\": 7,",
            "    \"Playing\": false,",
            "    \"PlayTime\": 0,",
            "    \"Indice\": [],",
            "    \"Colors\": []",
            "  }",
            "}");

        Assert.Equal(expected, f.Stored);
        Assert.True(f.Host.Logs.Contains("GameData: SaveGameData"));
    }

    [Fact]
    public void SavedClassicGameComesBackOnAClearedScreen()
    {
        using var f = new ScreenPartsFixture(localOffset: TimeSpan.FromHours(9));
        KnownClassicGame(f);
        f.Data.SaveGameData(true);

        // A new run: fresh game data and an emptied screen.
        LocalData.ClearData();
        f.Board.ClearBoard();
        // Each slot is put in the state opposite to the one expected after the restore, so
        // LoadBoard has to switch left and right on and middle off.
        f.Scene.Left!.SceneObject.SetActive(false);
        f.Scene.Middle!.SceneObject.SetActive(true);
        f.Scene.Right!.SceneObject.SetActive(false);
        f.Data.LoadGameData();

        var classic = f.Data.Classic;
        Assert.True(classic.Playing);
        Assert.Equal(120, classic.Score);
        Assert.Equal(900, classic.BestScore);
        Assert.Equal(12.5f, classic.PlayTime);
        Assert.Equal((2, 3), (classic.ComboCount, classic.ComboHeart));
        Assert.Equal(new DateTime(2027, 1, 4), f.Data.NextMonday);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, f.Data.NextMonday.Kind);

        classic.LoadBoard();
        Assert.Equal(
            "........\n........\n.....G..\n........\n........\n........\n........\nRB......",
            f.Picture());
        Assert.True(f.Scene.Left.SceneObject.ActiveSelf);
        Assert.True(f.Scene.AppearLeft!.ActiveSelf);
        Assert.Equal(EBlockColor.Orange, f.Scene.Left.Color);
        Assert.Equal(4, f.Scene.Left.Blocks.Count);
        Assert.False(f.Scene.Middle.SceneObject.ActiveSelf);
        Assert.True(f.Scene.Right.SceneObject.ActiveSelf);
        Assert.Equal(EBlockColor.Sky, f.Scene.Right.Color);

        // The restored game saves to the same record.
        var first = JsonNode.Parse(f.Stored)!["Classic"]!.ToJsonString();
        f.Data.SaveGameData(true);
        Assert.Equal(first, JsonNode.Parse(f.Stored)!["Classic"]!.ToJsonString());
    }

    /// <summary>
    /// A save from a screen without a chain writes 0 hearts, while a record that was reset holds
    /// -1, as the replay and reset tests show. The two values must be kept apart.
    /// </summary>
    [Fact]
    public void GameWithoutAChainStoresZeroCountAndZeroHearts()
    {
        using var f = new ScreenPartsFixture();
        f.Scene.Combo!.ClearCombo(false);
        f.Data.SaveGameData(true);

        var classic = JsonNode.Parse(f.Stored)!["Classic"]!;
        Assert.Equal(0, (int)classic["ComboCount"]!);
        Assert.Equal(0, (int)classic["ComboHeart"]!);
    }

    /// <summary>
    /// The first save leaves no key at all in tutorial mode, which has to be checked before the
    /// second creates it. The second, without a value, writes the document, yet the red cell is not
    /// in it: Playing is false and Blocks is missing.
    /// </summary>
    [Fact]
    public void TutorialWritesNothingAndASaveWithoutValueCapturesNothing()
    {
        using var f = new ScreenPartsFixture(EGameMode.TUTORIAL);
        f.Fill(0, 0, EBlockColor.Red);
        f.Data.SaveGameData(true);
        Assert.False(Prefs.HasKey(PreferenceKeys.GameData));

        f.Data.SaveGameData();
        var classic = JsonNode.Parse(f.Stored)!["Classic"]!.AsObject();
        Assert.False((bool)classic["Playing"]!);
        Assert.False(classic.ContainsKey("Blocks"));
    }

    /// <summary>
    /// Even with true passed, the record holds just its best score and time. The score, cell and
    /// piece set up here must leave no trace and Playing stays false, so there is nothing to
    /// resume.
    /// </summary>
    [Fact]
    public void TimeAttackIsNeverStoredAsAGameInProgress()
    {
        using var f = new ScreenPartsFixture(EGameMode.TIMEATTACK);
        f.Scene.BestScore!.SetBestScore(300, true);
        f.Scene.Score!.SetScore(40);
        f.Manager.PlayTime = 20f;
        f.Fill(3, 3, EBlockColor.Red);
        f.Offer(f.Scene.Left, EBlockColor.Red, "##");

        f.Data.SaveGameData(true);

        var record = JsonNode.Parse(f.Stored)!["TimeAttack"]!.AsObject();
        Assert.Equal(new[] { "BestScore", "Playing", "PlayTime" }, record.Select(m => m.Key));
        Assert.Equal(300, (int)record["BestScore"]!);
        Assert.False((bool)record["Playing"]!);
        Assert.Equal(20f, (float)record["PlayTime"]!);
    }

    [Fact]
    public void WeeklyGameKeepsOnlyItsLeftPieceAndItsSequence()
    {
        using var f = new ScreenPartsFixture(EGameMode.WEEKLYCHALLENGE);
        // The lists are emptied first so that the 999 known entries are the whole sequence. Pieces
        // then go into all three slots, to show that Left alone is written.
        f.Data.WeeklyChallenge.Indice.Clear();
        f.Data.WeeklyChallenge.Colors.Clear();
        f.Data.WeeklyChallenge.Indice.AddRange(Enumerable.Repeat(5, 999));
        f.Data.WeeklyChallenge.Colors.AddRange(Enumerable.Repeat(EBlockColor.Blue, 999));
        f.Offer(f.Scene.Left, EBlockColor.Blue, "###");
        f.Offer(f.Scene.Middle, EBlockColor.Red, "#");
        f.Offer(f.Scene.Right, EBlockColor.Red, "#");
        f.Scene.Score!.SetScore(17);

        f.Data.SaveGameData(true);

        var record = JsonNode.Parse(f.Stored)!["WeeklyChallenge"]!.AsObject();
        Assert.Equal(new[] { "BestScore", "Playing", "PlayTime", "Score", "Blocks", "Left", "Indice", "Colors" },
            record.Select(m => m.Key));
        Assert.Equal(999, record["Indice"]!.AsArray().Count);
        Assert.Equal(5, (int)record["Colors"]![0]!);

        // The restore sets the left slot without its appear effect and leaves the others alone.
        LocalData.ClearData();
        f.Data.LoadGameData();
        f.Scene.Left!.SceneObject.SetActive(false);
        f.Data.WeeklyChallenge.LoadBoard();
        Assert.True(f.Scene.Left.SceneObject.ActiveSelf);
        Assert.False(f.Scene.AppearLeft!.ActiveSelf);
        Assert.True(f.Scene.Middle!.SceneObject.ActiveSelf);
        Assert.Equal(17, f.Data.WeeklyChallenge.Score);
    }

    [Fact]
    public void DocumentIsLaidOutAsItsTreeAndFollowsAChangedSequenceThroughThePreferenceFile()
    {
        using var f = new ScreenPartsFixture(EGameMode.WEEKLYCHALLENGE);
        var weekly = f.Data.WeeklyChallenge;
        weekly.Indice.Clear();
        weekly.Colors.Clear();
        // The values cycle through 40 indices and 7 colours, so an entry written in the wrong
        // place shows. Entry 500 starts as 500 % 40 = 20 and colour 998 as 998 % 7 = 4; they are
        // then changed to 39 and Red.
        for (int i = 0; i < 999; i++)
        {
            weekly.Indice.Add(i % 40);
            weekly.Colors.Add((EBlockColor)(i % 7));
        }

        f.Data.NextMonday = new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Local);
        f.Offer(f.Scene.Left, EBlockColor.Blue, "##", ".#");
        f.Manager.PlayTime = 0.1f;
        f.Data.SaveGameData(true);
        var first = f.Stored;

        // A change in the middle of the sequence is written, not the text of the earlier save.
        weekly.Indice[500] = 39;
        weekly.Colors[998] = EBlockColor.Red;
        f.Data.SaveGameData(true);
        var second = f.Stored;

        foreach (var text in new[] { first, second })
        {
            // Parsing a saved text and writing its tree with GameDataJson.Write must give back the
            // same text, so the layout of a save and that of the tree writer cannot drift apart.
            Assert.Equal(GameDataJson.Write(JsonNode.Parse(text)!.AsObject()), text);
        }

        var record = JsonNode.Parse(second)!["WeeklyChallenge"]!;
        Assert.Equal(39, (int)record["Indice"]![500]!);
        Assert.Equal((int)EBlockColor.Red, (int)record["Colors"]![998]!);
        Assert.Equal(500 % 40, (int)JsonNode.Parse(first)!["WeeklyChallenge"]!["Indice"]![500]!);

        // Quotes, line breaks and "+" of the document survive the preference file.
        f.Host.Engine.Preferences.Save();
        // A second Preferences object on the same path has to read the disk, so a value still in
        // the first one's memory cannot hide a loss. The Save above must come first.
        var reread = new Preferences(f.Host.Engine.Preferences.FilePath);
        Assert.Equal(second, reread.GetString(PreferenceKeys.GameData));
    }

    /// <summary>
    /// A piece goes into the middle slot alone, so the other two count as used. The purple cell
    /// checks the index, 2 * 8 + 5 = 21, and is stored as 6.
    /// </summary>
    [Fact]
    public void UsedSlotIsSavedAsAbsentAndCellTwentyOneIsRowTwoColumnFive()
    {
        using var f = new ScreenPartsFixture();
        f.Offer(f.Scene.Middle, EBlockColor.Green, "#", "#");
        f.Fill(2, 5, EBlockColor.Purple);

        f.Data.SaveGameData(true);

        var classic = JsonNode.Parse(f.Stored)!["Classic"]!.AsObject();
        Assert.False(classic.ContainsKey("Left"));
        Assert.True(classic.ContainsKey("Middle"));
        Assert.False(classic.ContainsKey("Right"));
        Assert.Equal(6, (int)classic["Blocks"]![21]!);
    }

    [Fact]
    public void PreviewCellsLeftByAPausedDragAreNotSavedAsFilled()
    {
        using var f = new ScreenPartsFixture();
        f.Fill(0, 0, EBlockColor.Red);
        // This cell has a colour and an active object, just like a filled one; the ghost flag is
        // what sets it apart. The save must write -1 for it, while the red cell beside it gives 0,
        // which is a colour and not an empty cell.
        var ghost = f.Board.Blocks[0, 1]!;
        ghost.SetColor(EBlockColor.Blue);
        ghost.SetGhost(true);
        ghost.SceneObject.SetActive(true);

        f.Data.SaveGameData(true);

        var blocks = JsonNode.Parse(f.Stored)!["Classic"]!["Blocks"]!.AsArray();
        Assert.Equal(0, (int)blocks[0]!);
        Assert.Equal(-1, (int)blocks[1]!);
    }

    [Fact]
    public void FinalSaveStoresTheGameAsFinishedAndReportsItsEnd()
    {
        using var f = new ScreenPartsFixture();
        var ended = new List<PlayEndInfo>();
        void OnEnd(PlayEndInfo info) => ended.Add(info);
        // PlayEnded is static, so a handler left on it would outlive the test; the finally block
        // removes it even when an assert fails.
        GameData.PlayEnded += OnEnd;
        try
        {
            f.Scene.Score!.SetScore(250);
            f.Manager.PlayTime = 33.9f;
            f.Fill(4, 4, EBlockColor.Red);
            f.Data.SaveGameData(true);

            // The sweep adds points after the last save of the game in progress.
            f.Scene.Score.SetScore(260);
            f.Data.Classic.ShowAd = true;
            f.Manager.PlayTime = 40.2f;
            f.Data.SaveGameData(false);

            var classic = JsonNode.Parse(f.Stored)!["Classic"]!.AsObject();
            Assert.False((bool)classic["Playing"]!);
            Assert.False(classic.ContainsKey("Score"));
            // The reported score is 250, from the last save with true, not the 260 on the screen.
            // The time does come from the final save: 40.2 is reported as 40, where 33.9 would
            // have given another number.
            Assert.Equal(new PlayEndInfo("Classic", 250, 1, 40), Assert.Single(ended));

            // A save without a controller raises nothing.
            GameManager.Instance = null;
            f.Data.SaveGameData(false);
            Assert.Single(ended);
        }
        finally
        {
            GameData.PlayEnded -= OnEnd;
        }
    }

    /// <summary>
    /// The save before Replay stores the game in progress, so the false read from the store at the
    /// end shows that Replay also saves the record it has reset. That record has -1 hearts and -1
    /// in each cell.
    /// </summary>
    [Fact]
    public void ReplayResetsTheRunningModeAndKeepsItsBestScore()
    {
        using var f = new ScreenPartsFixture();
        f.Scene.BestScore!.SetBestScore(500, true);
        f.Scene.Score!.SetScore(80);
        f.Data.Classic.ShowRevive = true;
        f.Data.SaveGameData(true);

        f.Data.Replay();

        var classic = f.Data.Classic;
        Assert.Equal(500, classic.BestScore);
        Assert.False(classic.Playing);
        Assert.Equal(0, classic.Score);
        Assert.False(classic.ShowRevive);
        Assert.Equal((0, -1), (classic.ComboCount, classic.ComboHeart));
        Assert.All(classic.Blocks.Cast<int>(), v => Assert.Equal(-1, v));
        Assert.False((bool)JsonNode.Parse(f.Stored)!["Classic"]!["Playing"]!);
    }

    /// <summary>
    /// The document has a combo count of 2 but no ComboHeart. The missing member loads as -1, the
    /// value of a reset record, and the load goes on without an error: ShowRevive, which comes
    /// after it, is still read.
    /// </summary>
    [Fact]
    public void AGameInProgressStoredWithoutItsHeartsLoadsWithNoneLeft()
    {
        using var f = new ScreenPartsFixture();
        Prefs.SetString(PreferenceKeys.GameData,
            "{\"Classic\": {\"BestScore\": 10, \"Playing\": true, \"PlayTime\": 1, \"Score\": 5, \"Blocks\": ["
            + string.Join(", ", Enumerable.Repeat("-1", 64)) + "], \"ComboCount\": 2, \"ShowRevive\": true, \"ShowAd\": false}}");

        f.Data.LoadGameData();

        var classic = f.Data.Classic;
        Assert.Equal((2, -1), (classic.ComboCount, classic.ComboHeart));
        Assert.True(classic.ShowRevive);
        Assert.Empty(f.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void ResetDataForgetsThePlayerButNotTheWeek()
    {
        // The clock stands on Tuesday 5 January 2027, so the next Monday is 11 January; the seed
        // expected further down, 11012027, has the digits of that day, month and year.
        using var f = new ScreenPartsFixture(utcNow: new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Utc));
        var data = f.Data;
        data.UpdateData();
        var monday = data.NextMonday;
        // Flags, play counts and scores are first moved off their reset values, since a reset that
        // skipped one of them would otherwise pass unnoticed.
        data.TutorialPlayed = data.TimeAttackPlayed = data.WeeklyChallengePlayed = true;
        data.NextGameMode = EGameMode.TIMEATTACK;
        data.ClassicPlayCount = data.TimeAttackPlayCount = data.WeeklyChallengePlayCount = 3;
        f.Scene.BestScore!.SetBestScore(700, true);
        f.Scene.Score!.SetScore(120);
        f.Scene.Combo!.Do(default);
        data.Classic.ShowRevive = data.Classic.ShowAd = true;
        data.SaveGameData(true);
        data.WeeklyChallenge.BestScore = 40;
        data.TimeAttack.PlayTime = 12;

        data.ResetData();

        Assert.False(data.TutorialPlayed || data.TimeAttackPlayed || data.WeeklyChallengePlayed);
        Assert.Equal(EGameMode.CLASSIC, data.NextGameMode);
        Assert.Equal(0, data.TotalPlayCount);
        var classic = data.Classic;
        Assert.Equal((0, false, 0f, 0), (classic.BestScore, classic.Playing, classic.PlayTime, classic.Score));
        Assert.Equal((0, -1, false, false), (classic.ComboCount, classic.ComboHeart, classic.ShowRevive, classic.ShowAd));
        Assert.All(classic.Blocks.Cast<int>(), v => Assert.Equal(-1, v));
        Assert.Null(classic.LeftBlock);
        Assert.Equal((0, 0f), (data.TimeAttack.BestScore, data.TimeAttack.PlayTime));
        Assert.Equal(0, data.WeeklyChallenge.BestScore);

        // The week stays, and its sequence, emptied by the reset, is built again by the week check.
        Assert.Equal(monday, data.NextMonday);
        Assert.Equal(11012027, data.RandomSeed);
        Assert.Equal(999, data.WeeklyChallenge.Indice.Count);

        // The store is read without another save in between, and the last one held a best score of
        // 700, so ResetData has to write its result itself.
        var stored = JsonNode.Parse(f.Stored)!;
        Assert.False((bool)stored["TutorialPlayed"]!);
        Assert.Equal(0, (int)stored["Classic"]!["BestScore"]!);
        Assert.Equal(-1, (int)stored["Classic"]!["ComboHeart"]!);
    }
}
