/*
 * Puts the game manager into a chosen status, saves, and reads the stored text back to see which
 * game it describes. LostPosition supplies the stored game that a later save must either keep,
 * replace with a finished one, or replace with the revived one. The status decides which, together
 * with the ShowAd flag while a revive is on offer. The last test instead lets the manager run
 * through the start of a new game by itself.
 */
using System.Text.Json.Nodes;

namespace Cubrava.Tests.Save;

/// <summary>
/// Saves asked for while a game ends (the menu stays open during the ending): a board that is being
/// swept or is already swept must never come back as a game in progress.
/// </summary>
public class EndingSaveTests
{
    /// <summary>
    /// Parses the stored text afresh on each call, so a result is a snapshot and has to be fetched
    /// again after a save.
    /// </summary>
    private static JsonObject StoredClassic(ScreenPartsFixture f) => JsonNode.Parse(f.Stored)!["Classic"]!.AsObject();

    /// <summary>The last release stored a lost position: a full row and no piece that fits.</summary>
    private static void LostPosition(ScreenPartsFixture f)
    {
        for (int j = 0; j < 8; j++)
        {
            f.Fill(0, j, EBlockColor.Yellow);
        }

        f.Offer(f.Scene.Left, EBlockColor.Red, "#####");
        f.Scene.Score!.SetScore(400);
        f.Data.SaveGameData(true);
    }

    /// <summary>
    /// REVIVE is the one status here with both answers: the game may be stored only once the flag
    /// says the revive was taken. The statuses up to PLAY allow it, and the other statuses of the
    /// ending do not.
    /// </summary>
    [Theory]
    [InlineData(EStatus.INIT, false, true)]
    [InlineData(EStatus.START, false, true)]
    [InlineData(EStatus.PLAY, false, true)]
    [InlineData(EStatus.NOSPACE, false, false)]
    [InlineData(EStatus.TIMEISUP, false, false)]
    [InlineData(EStatus.REVIVE, false, false)]
    [InlineData(EStatus.REVIVE, true, true)]
    [InlineData(EStatus.GAMEOVER, false, false)]
    [InlineData(EStatus.BESTSCORE, false, false)]
    public void GameInProgressMayBeStoredOnlyOutsideTheEnding(EStatus status, bool reviveTaken, bool expected)
    {
        using var f = new ScreenPartsFixture();
        f.Manager.Status = status;
        f.Data.Classic.ShowAd = reviveTaken;
        Assert.Equal(expected, f.Data.CanSaveGameInProgress(f.Manager));
    }

    [Theory]
    [InlineData(EStatus.NOSPACE)]
    [InlineData(EStatus.REVIVE)]
    public void SaveDuringTheSweepKeepsTheGameAsLastStored(EStatus status)
    {
        using var f = new ScreenPartsFixture();
        LostPosition(f);
        // Kept as text, so that the later comparison covers all the cells, including the four that
        // the sweep hides.
        var before = StoredClassic(f)["Blocks"]!.ToJsonString();

        // The ending: the revive was offered, and the sweep has taken half the row and paid for it.
        f.Manager.Status = status;
        f.Data.Classic.ShowRevive = true;
        for (int j = 4; j < 8; j++)
        {
            f.Board.Blocks[0, j]!.SceneObject.SetActive(false);
        }

        f.Scene.Left!.SceneObject.SetActive(false);
        // Adds to the 400 already stored. A save that took the live score would not leave 400 in
        // the document.
        f.Scene.Score!.AddScore(40, 0.2f);
        f.Data.SaveGameData(true);

        var classic = StoredClassic(f);
        Assert.True((bool)classic["Playing"]!);
        Assert.Equal(400, (int)classic["Score"]!);
        Assert.Equal(before, classic["Blocks"]!.ToJsonString());
        Assert.True(classic.ContainsKey("Left"));
        // This flag was set after the first save, so it shows that the second save did write
        // something while it left board, score and piece alone.
        Assert.True((bool)classic["ShowRevive"]!);
    }

    [Fact]
    public void SaveFromTheResultScreenStoresAFinishedGameWithoutItsReviveFlags()
    {
        using var f = new ScreenPartsFixture();
        var ended = 0;
        void OnEnd(PlayEndInfo info) => ended++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block; otherwise it would stay subscribed when an assertion fails.
        GameData.PlayEnded += OnEnd;
        try
        {
            LostPosition(f);
            f.Data.Classic.ShowRevive = true;
            f.Data.Classic.ShowAd = true;
            f.Board.ClearBoard();
            f.Scene.Left!.SceneObject.SetActive(false);
            // The new best score is given only to the scene's counter, and the save has to bring
            // it into the stored record.
            f.Scene.BestScore!.SetBestScore(480, false);
            f.Manager.Status = EStatus.GAMEOVER;

            f.Data.SaveGameData(true);

            var classic = StoredClassic(f);
            Assert.False((bool)classic["Playing"]!);
            Assert.False(classic.ContainsKey("Blocks"));
            Assert.Equal(480, (int)classic["BestScore"]!);
            Assert.False((bool)classic["ShowRevive"]!);
            Assert.False((bool)classic["ShowAd"]!);
            // Storing the finished game must not itself announce the end of play.
            Assert.Equal(0, ended);
        }
        finally
        {
            GameData.PlayEnded -= OnEnd;
        }
    }

    [Fact]
    public void TakenReviveIsStoredWithItsNewPieces()
    {
        using var f = new ScreenPartsFixture();
        LostPosition(f);
        f.Manager.Status = EStatus.REVIVE;
        f.Data.Classic.ShowRevive = true;
        // With the status at REVIVE, this flag is what allows the game to be stored again.
        f.Data.Classic.ShowAd = true;
        f.Offer(f.Scene.Left, EBlockColor.Green, "#");
        f.Offer(f.Scene.Middle, EBlockColor.Blue, "##");
        f.Offer(f.Scene.Right, EBlockColor.Purple, "#", "#");

        f.Data.SaveGameData(true);

        var classic = StoredClassic(f);
        Assert.True((bool)classic["Playing"]!);
        // The stored position had a red piece on the left, so the green one's colour shows that
        // the new pieces were written.
        Assert.Equal(3, (int)classic["Left"]!["Color"]!);
        Assert.True(classic.ContainsKey("Middle"));
        Assert.True((bool)classic["ShowAd"]!);
    }

    [Fact]
    public void SaveDuringTheRowsOfANewGameStoresAnEmptyBoard()
    {
        using var f = new ScreenPartsFixture();
        f.Manager.Status = EStatus.INIT;
        f.Manager.Enabled = true;
        // Waits for a moment when the rows are running and blocks are already on the board; the
        // limit makes the test fail instead of waiting forever.
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.START && f.Manager.StartPhase == GameManager.START_ROWS && f.Board.GetBlockCount() > 0, 120));

        f.Data.SaveGameData(true);
        var blocks = StoredClassic(f)["Blocks"]!.AsArray();
        // The board on screen has blocks at this point, yet each stored cell is empty: the blocks
        // of the opening rows are not part of the game.
        Assert.All(blocks, b => Assert.Equal(-1, (int)b!));

        // The deal at the end of the rows stores the new game with its pieces.
        Assert.True(f.Host.StepUntil(() => f.Manager.Status == EStatus.PLAY, 300));
        // The test itself asks for no save after the rows, so this content comes from the save
        // that the manager makes.
        var classic = StoredClassic(f);
        Assert.True((bool)classic["Playing"]!);
        Assert.True(classic.ContainsKey("Left") && classic.ContainsKey("Middle") && classic.ContainsKey("Right"));
    }
}
