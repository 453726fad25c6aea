/*
 * Plays a classic game in one GameFixture, disposes it and opens a second on the same data folder,
 * so that the second has to start from what the first left on disk. The seeds differ, so an equal
 * tray cannot be put down to an equal deal. One test compares the restored board, pieces, score
 * and combo with those noted before quitting; the other alters the saved file between the two runs
 * and expects a new tray.
 */
using Cubrava.Tests.Game;

namespace Cubrava.Tests.Save;

/// <summary>A classic game left by quitting comes back on the real game screen after a relaunch.</summary>
public class RelaunchTests : IDisposable
{
    private readonly string dataDir_ = Path.Combine(Path.GetTempPath(), "cubrava-relaunch-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has disposed its fixtures. DirectoryNotFoundException is an
    /// IOException, so a folder that was never made is passed over too.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir_, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Turns the three slots, in order, into value tuples that Assert.Equal can compare. Rows are
    /// joined by a slash, so a piece two cells high and one wide reads #/#. A used slot gets a
    /// fixed entry, which keeps data left in it out of the comparison.
    /// </summary>
    private static (string Shape, EBlockColor Color, bool Shown)[] Pieces(GameFixture f)
    {
        var pieces = new (string, EBlockColor, bool)[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = f.Slots[i];
            if (!slot.SceneObject.ActiveSelf)
            {
                pieces[i] = ("", EBlockColor.Max, false);
                continue;
            }

            var data = slot.Data;
            var rows = new List<string>();
            for (int r = 0; r < data.RowCount; r++)
            {
                var chars = new char[data.ColumnCount];
                for (int c = 0; c < data.ColumnCount; c++)
                {
                    chars[c] = data.BlockInfos[r, c] > 0 ? '#' : '.';
                }

                rows.Add(new string(chars));
            }

            pieces[i] = (string.Join("/", rows), slot.Color, true);
        }

        return pieces;
    }

    [Fact]
    public void BoardPiecesScoreAndComboComeBackAfterARelaunch()
    {
        string picture;
        (string, EBlockColor, bool)[] pieces;
        int score;
        (int, int) combo;

        using (var first = new GameFixture(seed: 3, dataDirectory: dataDir_))
        {
            first.StartPlay();
            first.SetBoard(
                "........",
                "........",
                "..RR....",
                "........",
                "........",
                "........",
                "OOOOOOO.",
                "GGGGGGG.");
            // The left piece is two cells high: dropped at row 6, column 7, it fills the one gap
            // in each of the two lowest rows, and only the pair in row 2 is left.
            first.Offer(BoardText.Shape("#", "#"), BoardText.Shape("###"), BoardText.Shape("#"), EBlockColor.Blue);

            // Completes rows 6 and 7: the chain starts and the release saves the game.
            first.Drop(first.Scene.Left!, 6, 7);
            Assert.Equal(2, first.Slots.Count(s => s.SceneObject.ActiveSelf));

            picture = first.Picture();
            pieces = Pieces(first);
            score = first.Score;
            combo = (first.Scene.Combo!.GetComboCount(), first.Scene.Combo.GetComboHeart());
            first.Host.Step();
        }

        using var again = new GameFixture(seed: 4, dataDirectory: dataDir_);
        again.StartPlay();

        Assert.Equal(picture, again.Picture());
        // Two equal pictures could both be wrong, so the literal proves that the full rows were
        // gone before the relaunch.
        Assert.Equal("........\n........\n..##....\n........\n........\n........\n........\n........", picture);
        Assert.Equal(pieces, Pieces(again));
        Assert.Equal(score, again.Score);
        Assert.Equal(combo, (again.Scene.Combo!.GetComboCount(), again.Scene.Combo.GetComboHeart()));
        Assert.True(again.Data.Classic.Playing);
    }

    [Fact]
    public void ASavedPieceOfAShapeTheGameNeverDealsIsKeptAsideAndTheTrayIsDealtAgain()
    {
        using (var first = new GameFixture(seed: 3, dataDirectory: dataDir_))
        {
            first.StartPlay();
            first.Offer(BoardText.Shape("#"), BoardText.Shape("###"), BoardText.Shape("#"), EBlockColor.Blue);
            first.Host.Step();
            first.Data.SaveGameData(true);
            first.Host.Step();
        }

        // The middle piece changed on disk into a shape that no template has.
        var prefs = Path.Combine(dataDir_, "prefs.json");
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!;
        var middle = file["GameData"]!["json"]!["Classic"]!["Middle"]!;
        Assert.Equal(3, (int)middle["ColumnCount"]!);
        // BlockInfos is a flat list, so index 1 of this 1 x 3 piece is its middle cell: ###
        // becomes #.#.
        middle["BlockInfos"]![1] = 0;
        var changed = file.ToJsonString();
        File.WriteAllText(prefs, changed);

        // The message has to be expected before the load that logs it, hence the callback and not
        // a call on the finished fixture.
        using var again = new GameFixture(seed: 4, dataDirectory: dataDir_, beforeLoad: f => f.Logs.Expect("GameData: Classic.Middle is a 1 x 3 shape that no piece of the game has; the tray is dealt again"));
        again.StartPlay();

        Assert.True(again.Data.Classic.Playing);
        Assert.Equal(3, Pieces(again).Count(p => p.Shown));
        Assert.DoesNotContain(Pieces(again), p => p.Shape == "#.#");
        Assert.True(File.Exists(GameData.BackupPath!));
        Assert.Contains("\"BlockInfos\"", File.ReadAllText(GameData.BackupPath!));
    }
}
