/*
 * Plays moves with the pointer on a headless game screen and checks what follows from them:
 * points, combo and hearts, the score count-up, vibrations, effect texts, saves and the touch
 * areas of the tray. A test starts play, sets a known board and tray, then drops a piece or drags
 * and releases it by hand. Score, combo and stored document are read straight after the move,
 * while the shown score and the texts need further frames, because they run behind the real score.
 * Saves are counted from the log as a difference from before the move.
 */
using System.Globalization;
using Cubrava.Engine;

namespace Cubrava.Tests.Game;

/// <summary>Moves played with the pointer on the real game screen: points, count-ups, vibrations, combo, texts, saves.</summary>
public class MoveTests
{
    /// <summary>One move of the table: a board, a piece dropped with its first cell at (Row, Column), and what follows.</summary>
    public sealed record MoveCase(
        string Name, string[] Board, string[] Piece, int Row, int Column, int ComboBefore,
        int Added, int ComboAfter, float CountUp, string Vibration, string[] Texts)
    {
        /// <summary>
        /// A record's own ToString would print all its members; the name alone keeps the test list
        /// readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Added is one point per cell plus the points for lines, times the combo: the square gives 4 +
    /// 20 * 2 = 44, the straight three 3 + 60 = 63, the 3 by 3 square 9 + 1800 = 1809. In each
    /// clearing case a lone R lies outside the cleared lines, so the board is not emptied and no
    /// all-clear bonus mixes into the sum.
    /// </summary>
    public static TheoryData<MoveCase> Moves => new()
    {
        // ComboBefore -1: no chain running.
        new MoveCase(
            "nothing cleared",
            new[] { "........", "........", "........", "........", "........", "........", "........", "R......." },
            new[] { "##" }, 0, 0, -1, 2, 0, 0.2f, "Light", Array.Empty<string>()),
        new MoveCase(
            "first clear of a chain",
            new[] { "R.......", "........", "........", "........", "........", "........", "........", "GGGGGG.." },
            new[] { "##" }, 7, 6, -1, 12, 0, 1.0f, "Medium", new[] { "TMP_Typo_Score 10" }),
        new MoveCase(
            "a square clearing two lines as the second clear of a chain",
            new[] { ".......R", "........", "........", "........", "........", "........", "..BBBBBB", "..BBBBBB" },
            new[] { "##", "##" }, 6, 0, 0, 44, 1, 2.0f, "Medium", new[] { "TMP_Typo_Plus +40", "TMP_Typo_Good" }),
        new MoveCase(
            "a straight three clearing three rows as the first clear of a chain",
            new[] { "R.......", "........", "........", "........", "........", "GGGGGGG.", "BBBBBBB.", "YYYYYYY." },
            new[] { "#", "#", "#" }, 5, 7, -1, 63, 0, 1.0f, "Medium", new[] { "TMP_Typo_Score 60", "TMP_Typo_Great" }),
        new MoveCase(
            "a 3 by 3 square clearing three rows and three columns at combo 5",
            new[] { "...YYYYY", "...YYYYY", "...YYYYY", "YYY.....", "YYY.....", "YYY.....", "YYY.....", "YYY....R" },
            new[] { "###", "###", "###" }, 0, 0, 4, 1809, 5, 2.0f, "Heavy", new[] { "TMP_Typo_Plus +1800", "TMP_Typo_Incredible" }),
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AMoveAddsItsPointsWithTheCountUpVibrationAndTextsOfItsKind(MoveCase m)
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.SetBoard(m.Board);
        var shape = BoardText.Shape(m.Piece);
        // The spare piece in the middle keeps the tray from running empty. Without it a new tray
        // would be dealt and the left slot would be shown again.
        f.Offer(shape, BoardText.Shape("#"), null);
        if (m.ComboBefore >= 0)
        {
            // Puts a chain in progress with three hearts, the number a clear leaves; the clear in
            // this move then raises the combo by one.
            f.Scene.Combo!.SetForce(m.ComboBefore, 3);
        }

        int before = f.Score;
        int saves = f.Count("GameData: SaveGameData");
        f.Drop(f.Scene.Left!, m.Row, m.Column);

        Assert.False(f.Scene.Left!.SceneObject.ActiveSelf, m.Name);
        Assert.Equal(before + m.Added, f.Score);
        Assert.Equal(m.ComboAfter, f.Scene.Combo!.GetComboCount());
        Assert.Equal("Haptic " + m.Vibration, f.Host.Logs.Lines().Last(l => l.StartsWith("Haptic")));
        Assert.Equal(saves + 1, f.Count("GameData: SaveGameData"));
        // The stored score is already the final one, although the display is still counting up.
        Assert.Equal(before + m.Added, (int)f.StoredClassic["Score"]!);

        // Frame by frame for 2.3 s: when the display reaches the new score, and which texts show.
        float reached = -1f;
        // The window outlasts the longest count-up in the table, 2.0 s, by 0.3 s.
        float t = 0f;
        var seen = new HashSet<string>();
        while (t < 2.3f)
        {
            f.Host.Step();
            t += HeadlessHost.FrameTime;
            // Only the first match is kept. If the display never gets there, reached stays -1 and
            // the range check below fails.
            if (reached < 0 && f.ShownScore == (before + m.Added).ToString(CultureInfo.InvariantCulture))
            {
                reached = t;
            }

            foreach (var key in new[] { "TMP_Typo_Score", "TMP_Typo_Plus", "TMP_Typo_Good", "TMP_Typo_Great", "TMP_Typo_Incredible" })
            {
                foreach (var text in f.ShownTexts(key))
                {
                    // Kept both with and without its text, so a case can ask for exact points, as
                    // in "TMP_Typo_Plus +40", or just for the kind, as in "TMP_Typo_Good".
                    seen.Add(key + " " + text);
                    seen.Add(key);
                }
            }
        }

        // The margin is a little over two frames of 1/60 s.
        Assert.InRange(reached, m.CountUp - 0.04f, m.CountUp + 0.04f);
        foreach (var text in m.Texts)
        {
            Assert.Contains(text, seen);
        }

        // A move that clears nothing must show none of these texts; the other cases accept further
        // texts beside the expected ones.
        if (m.Texts.Length == 0)
        {
            Assert.Empty(seen);
        }

        Assert.Empty(f.Errors());
    }

    [Fact]
    public void AScriptedGameKeepsScoreComboAndSavedDocumentInStep()
    {
        using var f = new GameFixture();
        f.StartPlay();
        // Rows 4 and 5 lack their last cell and rows 6 and 7 their last two, ready for the upright
        // pair and later the square.
        f.SetBoard(
            "........",
            "........",
            "........",
            "........",
            "RRRRRRR.",
            "OOOOOOO.",
            "YYYYYY..",
            "GGGGGG..");
        var bar = BoardText.Shape("#", "#");
        var single = BoardText.Shape("#");
        var pair = BoardText.Shape("##");
        f.Offer(single, bar, pair, EBlockColor.Purple);

        // 1. A single cell in the corner clears nothing: 1 point, the chain stays off.
        f.Drop(f.Scene.Left!, 0, 0);
        Assert.Equal(1, f.Score);
        Assert.Equal(0, f.Scene.Combo!.GetComboCount());
        Assert.Equal(0, f.Scene.Combo.GetComboHeart());
        var doc = f.StoredClassic;
        Assert.True((bool)doc["Playing"]!);
        Assert.Equal(1, (int)doc["Score"]!);
        // Cells are stored as colour numbers, and index 0 is the corner just filled.
        Assert.Equal((int)EBlockColor.Purple, (int)doc["Blocks"]![0]!);
        // A used slot is left out of the document, while pieces still waiting are kept in it.
        Assert.False(doc.ContainsKey("Left"));
        Assert.True(doc.ContainsKey("Middle"));

        // 2. The upright pair completes rows 4 and 5: 20 points, the chain starts (combo 0).
        f.Drop(f.Scene.Middle!, 4, 7);
        Assert.Contains("Line Clear (2)", f.Host.Logs.Lines());
        Assert.Equal(1 + 2 + 20, f.Score);
        Assert.Equal(0, f.Scene.Combo.GetComboCount());
        Assert.Equal(3, f.Scene.Combo.GetComboHeart());
        Assert.Equal("........", f.Row(4));
        Assert.Equal(23, (int)f.StoredClassic["Score"]!);
        Assert.Equal(0, (int)f.StoredClassic["ComboCount"]!);
        Assert.Equal(3, (int)f.StoredClassic["ComboHeart"]!);

        // 3. The last piece clears nothing: a heart goes, and a new tray is dealt and stored.
        f.Drop(f.Scene.Right!, 0, 3);
        Assert.Equal(25, f.Score);
        Assert.Equal(2, f.Scene.Combo.GetComboHeart());
        // The rate is the filled part of the board after the move: the corner cell, 12 cells in
        // rows 6 and 7, and the 2 just placed make 15 of 64.
        Assert.Contains("_RefillClassicBlocks() Score = 25, Rate = 0.234375 (15/64)", f.Host.Logs.Lines());
        Assert.All(f.Slots, s => Assert.True(s.SceneObject.ActiveSelf));
        // The document is read again after the move, as the one held in doc shows the state after
        // the first piece.
        doc = f.StoredClassic;
        Assert.True(doc.ContainsKey("Left") && doc.ContainsKey("Middle") && doc.ContainsKey("Right"));
        Assert.Equal(2, (int)doc["ComboHeart"]!);

        // 4. Completing rows 6 and 7 is the second clear of the chain: combo 1 doubles the points.
        f.Offer(BoardText.Shape("##", "##"), null, null, EBlockColor.Blue);
        f.Drop(f.Scene.Left!, 6, 6);
        Assert.Equal(1, f.Scene.Combo.GetComboCount());
        // Four cells, plus 20 for two lines doubled by combo 1. Three cells in row 0 remain, so no
        // all-clear bonus is added.
        Assert.Equal(25 + 4 + 40, f.Score);
        Assert.Equal(69, (int)f.StoredClassic["Score"]!);
        Assert.Equal(1, (int)f.StoredClassic["ComboCount"]!);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void AReleaseOffTheBoardPutsThePieceBackAndStillSaves()
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.Offer(BoardText.Shape("#"), BoardText.Shape("##"), null);
        var left = f.Scene.Left!;
        var home = left.SceneObject.Position;
        int saves = f.Count("GameData: SaveGameData");

        // Held just below its slot, the cell stays under the board.
        var pressed = f.Press(left);
        var below = pressed + new System.Numerics.Vector3(0f, -0.5f, 0f);
        f.Host.PointerMove(below);
        f.Host.Step();
        f.Host.PointerUp(below);
        f.Host.Step();

        Assert.False(f.Manager.IsTouching);
        Assert.True(left.SceneObject.ActiveSelf);
        // The piece is back exactly where it was, at the half size it has in the tray.
        Assert.Equal(home, left.SceneObject.Position);
        Assert.Equal(0.5f, left.SceneObject.LocalScale.X, 3);
        // This release saves although nothing was placed; letting go over the interface, tested
        // next, does not.
        Assert.Equal(saves + 1, f.Count("GameData: SaveGameData"));
    }

    [Fact]
    public void AReleaseOverTheInterfaceReturnsThePieceWithoutAMoveAndShowsAllPiecesNormal()
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.Offer(BoardText.Shape("##"), BoardText.Shape("###"), BoardText.Shape("#"));
        f.Scene.Right!.SetBlockEffect(EBlockEffect.GRAYSCALE);
        int saves = f.Count("GameData: SaveGameData");

        // Drag over the board (a preview shows), then let go over the menu button.
        var left = f.Scene.Left!;
        var pressed = f.Press(left);
        f.DragTo(left, pressed, 3, 3);
        Assert.Contains('o', f.Picture());
        var menu = f.Scene.ButtonMenu!.GetComponent<RectTransform>()!.WorldCorners();
        // The centre of the button, so that the release surely falls on the interface and not on
        // the board.
        var over = (menu.Min + menu.Max) * 0.5f;
        f.Host.PointerMove(over);
        f.Host.Step();
        f.Host.PointerUp(over);
        f.Host.Step();

        Assert.False(f.Manager.IsTouching);
        Assert.True(left.SceneObject.ActiveSelf);
        Assert.Equal(saves, f.Count("GameData: SaveGameData"));
        Assert.Equal(EBlockEffect.NORMAL, f.Scene.Right.Blocks[0].Effect);
        Assert.DoesNotContain('o', f.Picture());
        // The board began empty, so a filled cell would mean that the piece had been placed.
        Assert.DoesNotContain('#', f.Picture());
    }

    /// <summary>
    /// Each group is one slot's x in hundredths of a unit, then how far its area reaches left and
    /// right of that point. The shown pieces share a width of 990: with the right one missing, the
    /// middle area grows to 165 + 495 = 660. Areas of empty slots keep a width of 330 and wait at
    /// 750 or 1080, outside the tray.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "-330,165,165 0,165,165 330,165,165")]
    [InlineData(true, true, false, "-330,165,165 0,165,495 1080,165,165")]
    [InlineData(true, false, true, "-330,165,330 750,165,165 330,330,165")]
    [InlineData(false, true, false, "750,165,165 0,495,495 1080,165,165")]
    [InlineData(false, false, true, "750,165,165 1080,165,165 330,825,165")]
    public void TheTouchAreasShareTheTrayBetweenTheShownPieces(bool left, bool middle, bool right, string areas)
    {
        using var f = new GameFixture();
        f.StartPlay();
        var one = BoardText.Shape("#");
        f.Offer(left ? one : null, middle ? one : null, right ? one : null);
        f.Host.Step();

        var rects = new[] { f.Scene.RectLeft!, f.Scene.RectMiddle!, f.Scene.RectRight! };
        var expected = areas.Split(' ');
        for (int i = 0; i < 3; i++)
        {
            var v = expected[i].Split(',').Select(int.Parse).ToArray();
            Assert.Equal(v[0] * 0.01f, rects[i].SceneObject.Position.X, 3);
            Assert.Equal(v[1] + v[2], rects[i].Size.X, 1);
            Assert.Equal(330f, rects[i].Size.Y, 1);
            // The pivot stays at the piece while the area grows to one side: 165 / 660 = 0.25 for
            // a middle piece that takes over the right slot.
            Assert.Equal(v[1] / (float)(v[1] + v[2]), rects[i].Pivot.X, 4);
        }
    }

    [Fact]
    public void AnEmptiedBoardShowsTheAllClearAndAddsItsBonusASecondLater()
    {
        using var f = new GameFixture();
        f.StartPlay();
        f.SetBoard("........", "........", "........", "........", "........", "........", "........", "BBBBBBB.");
        f.Offer(BoardText.Shape("#"), BoardText.Shape("#"), null);
        f.Drop(f.Scene.Left!, 7, 7);

        // One point for the cell and 10 for the line; the bonus of 300 is not in yet and brings
        // the score to 311 a second later.
        Assert.Equal(11, f.Score);
        Assert.True(f.Scene.TypoAllClear!.ActiveSelf);
        Assert.Empty(f.ShownTexts("TMP_Typo_Score"));

        // The points text waits for the all-clear second; the bonus comes with it.
        f.Host.StepSeconds(1.05f);
        Assert.Equal(311, f.Score);
        Assert.Contains("10", f.ShownTexts("TMP_Typo_Score"));
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Scene.TypoAllClear.ActiveSelf);
        // The effect object has to be gone from the scene too, not merely hidden.
        Assert.DoesNotContain(f.Scene.AllClear!.Children, c => c.Name == "TextEffectAllClear");
    }

    /// <summary>
    /// The count runs evenly from 500 to 620 over one second and drops fractions: after 63 frames
    /// 120 * 63 / 64 = 118.125 gives 618. A display one frame behind would show 528 instead of 530
    /// after 16 frames, since 120 * 15 / 64 = 28.125.
    /// </summary>
    [Theory]
    [InlineData(16, "530")]
    [InlineData(32, "560")]
    [InlineData(48, "590")]
    [InlineData(63, "618")]
    [InlineData(64, "620")]
    public void TheShownScoreCountsUpWithThePlayTimeOfItsOwnFrame(int frames, string shown)
    {
        using var f = new GameFixture();
        f.StartPlay();

        // From 10 s of play, in frames of 1/64 s, so that every play time is exact.
        f.Manager.PlayTime = 10f;
        f.Scene.Score!.SetScore(500);
        f.Scene.Score.AddScore(120, 1.0f);
        f.Host.Step(frames, 1f / 64f);

        // Sixty-fourths add up without rounding in a float, so the play time can be compared
        // exactly.
        Assert.Equal(10f + frames / 64f, f.Manager.PlayTime);
        Assert.Equal(shown, f.ShownScore);
    }
}
