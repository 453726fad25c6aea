/*
 * Drives a real Board inside a BoardScene and reads the result back as text pictures, effect names
 * and cell states. The usual path is to make a piece, Hold it over a cell, call CheckBlockSet for
 * the preview, ReleaseBlockSet to place it and ProcessCompleteLines to clear full lines. Fill sets
 * cells directly where a test needs a prepared board. Each test gets its own scene, since xUnit
 * makes a new instance of the class per test and disposes it afterwards.
 */
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.Tests;

/// <summary>The board on a headless game screen: set-up, snapping, preview, drop and line clearing.</summary>
public class BoardTests : IDisposable
{
    /// <summary>
    /// Not readonly: tests that need another board height dispose this scene and store a new one
    /// here, and Dispose then closes whichever is current.
    /// </summary>
    private BoardScene scene_ = new();

    public void Dispose()
    {
        scene_.Dispose();
    }

    private Board Board => scene_.Board;

    [Fact]
    public void TheBoardTakesItsCellsAndEffectsFromThePoolsAndStartsEmpty()
    {
        var root = Board.SceneObject;
        Assert.Equal(new[] { "Blocks", "Drops", "Guides", "Removes", "Remains" }, root.Children.Select(c => c.Name).ToArray());
        // One cell per square, 8 x 8 = 64. Drops and remains exist per square and colour, 64 x 7 =
        // 448; guides and removes per line and colour, (8 + 8) x 7 = 112.
        Assert.Equal(64, root.Find("Blocks")!.ChildCount);
        Assert.Equal(448, root.Find("Drops")!.ChildCount);
        Assert.Equal(112, root.Find("Guides")!.ChildCount);
        Assert.Equal(112, root.Find("Removes")!.ChildCount);
        Assert.Equal(448, root.Find("Remains")!.ChildCount);
        // A parent whose own parent is the root picks out the pooled cells and effects and leaves
        // out the five groups above them, which are not part of this check.
        Assert.All(root.Descendants().Where(d => d.Parent?.Parent == root), d => Assert.False(d.ActiveSelf));
        Assert.Equal(0, Board.GetBlockCount());

        var cell = scene_.Cell(2, 5);
        Assert.Equal("Block [2, 5]", cell.SceneObject.Name);
        Assert.Equal("Game", cell.SceneObject.Tag);
        // For (2, 5) the centre is x = (10 - 7) x 0.6 = 1.8 and y = (7 - 4) x 0.6 = 1.8.
        Assert.Equal(scene_.CellCenter(2, 5), cell.SceneObject.Position);
        Assert.InRange((int)cell.Color, 0, 6);

        var drop = scene_.Effect("Drops", "Drop 2x5 Sky");
        Assert.Equal(scene_.CellCenter(2, 5), drop.Position);
        Assert.Equal("FX1", drop.Tag);
        Assert.NotNull(drop.GetComponent<ParticleAutoDeactivateComponent>());

        var rowGuide = scene_.Effect("Guides", "Guide Row2 Blue");
        // A row guide is centred on the board, so only its Y follows the row; a column guide
        // follows X instead and is turned by 90 degrees.
        Assert.Equal(new Vector3(0f, scene_.CellCenter(2, 5).Y, 0f), rowGuide.Position);
        Assert.Equal(new Vector3(0.72f, 0.65f, 1f), rowGuide.LocalScale);
        // Guides do not switch themselves off as the drop, removal and remain effects do. They
        // stay lit until the preview changes or ClearGuideEffects is called.
        Assert.Null(rowGuide.GetComponent<ParticleAutoDeactivateComponent>());
        var columnGuide = scene_.Effect("Guides", "Guide Col5 Blue");
        Assert.Equal(new Vector3(scene_.CellCenter(2, 5).X, 0f, 0f), columnGuide.Position);
        Assert.Equal(90f, columnGuide.LocalRotation);

        var removal = scene_.Effect("Removes", "Remove Col0 Red");
        Assert.Equal(new Vector3(0.72f, 0.72f, 1f), removal.LocalScale);
        Assert.NotNull(removal.GetComponent<ParticleAutoDeactivateComponent>());
        Assert.NotNull(scene_.Effect("Remains", "Remain 7x7 Purple").GetComponent<ParticleAutoDeactivateComponent>());
    }

    [Fact]
    public void DestroyingTheBoardGivesEveryObjectBack()
    {
        var blocks = scene_.Pools.GetPool("Block")!;
        var drops = scene_.Pools.GetPool("FX_BlockDrop_Red")!;
        var guides = scene_.Pools.GetPool("FX_Guide_Red_01")!;
        // The board holds 64 of the 664 blocks, 64 of the 300 red drops (one per cell) and all 16
        // red guides (one per line), which leaves no guide free.
        Assert.Equal(664 - 64, blocks.FreeCount);
        Assert.Equal(300 - 64, drops.FreeCount);
        Assert.Equal(0, guides.FreeCount);

        // One cell is shown first, so an object in use has to go back to its pool like the hidden
        // ones.
        scene_.Fill(4, 4);
        SceneObject.Destroy(Board.SceneObject);
        scene_.Host.Step();

        Assert.Equal(664, blocks.FreeCount);
        Assert.Equal(300, drops.FreeCount);
        Assert.Equal(16, guides.FreeCount);
        Assert.Equal(16, scene_.Pools.GetPool("FX_Removal_Purple_01")!.FreeCount);
        Assert.Equal(64, scene_.Pools.GetPool("FX_RemainingRemoval_Sky")!.FreeCount);
        Assert.DoesNotContain(scene_.Host.Logs.Lines(), l => l.Contains("Get:"));
    }

    /// <summary>
    /// These cases follow column = floor((x + 4.8) / 1.2) and row = floor((4.8 - (y - board y)) /
    /// 1.2), with rows counted downwards. For x 1.2, y 1.2 that gives 6 / 1.2 = 5 and 3.6 / 1.2 =
    /// 3. A point on a border belongs to the cell to its right or below. Results are not clamped:
    /// points off the board give -1, 8 or further out.
    /// </summary>
    public static TheoryData<float, float, float, int, int> Snaps => new()
    {
        // board y, world x, world y -> column, row
        { 0f, 0f, 0f, 4, 4 },
        { 0f, -4.2f, 4.2f, 0, 0 },
        { 0f, 4.2f, -4.2f, 7, 7 },
        { 0f, 1.8f, 1.8f, 5, 2 },
        { 0f, 1.2f, 1.2f, 5, 3 },
        { 0f, -1.2f, -1.2f, 3, 5 },
        { 0f, 2.4f, -2.4f, 6, 6 },
        { 0f, 0.59f, 0.61f, 4, 3 },
        { 0f, -0.01f, -0.01f, 3, 4 },
        { 0f, -4.8f, 4.8f, 0, 0 },
        { 0f, -4.81f, 4.81f, -1, -1 },
        { 0f, 4.8f, -4.8f, 8, 8 },
        { 0f, -7.5f, 9f, -3, -4 },
        { -1.5f, 0f, -1.5f, 4, 4 },
        { -1.5f, 0.6f, -0.9f, 4, 3 },
        { 2f, -3f, -2.8f, 1, 8 },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void WorldPointsSnapToCells(float boardY, float x, float y, int column, int row)
    {
        if (boardY != 0f)
        {
            // The old scene goes first, because each new one sets up its own host and replaces
            // GameManager.Instance.
            scene_.Dispose();
            scene_ = new BoardScene(boardY);
        }

        // The result is column first, then row, the reverse of Cell(row, column). The z of 5 must
        // have no influence.
        Assert.Equal((column, row), Board._GetBoardCoordinate(new Vector3(x, y, 5f)));
    }

    [Fact]
    public void EveryCellCentreSnapsToItsOwnCell()
    {
        scene_.Dispose();
        // A height of -1.3 is no multiple of the cell size, so the snapping has to take the
        // board's own position into account.
        scene_ = new BoardScene(-1.3f);
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                Assert.Equal((j, i), Board._GetBoardCoordinate(scene_.Cell(i, j).SceneObject.Position));
            }
        }
    }

    [Fact]
    public void ThePreviewShowsGhostsGuidesAndOverrideColours()
    {
        for (int j = 0; j < 8; j++)
        {
            // Fills columns 0, 1, 5, 6 and 7, leaving a gap exactly as wide as the three-cell
            // piece.
            if (j < 2 || j > 4)
            {
                scene_.Fill(3, j, EBlockColor.Green);
            }
        }

        var piece = scene_.Piece(EBlockColor.Blue, "###");
        // The offset stays under half a cell (0.6), so the piece still snaps to columns 2 to 4 of
        // row 3.
        scene_.Hold(piece, 3, 2, 0.3f, -0.2f);
        Board.CheckBlockSet(piece);

        Assert.Equal(
            "........\n........\n........\n##ooo###\n........\n........\n........\n........",
            scene_.Picture());
        var ghost = scene_.Cell(3, 3);
        Assert.True(ghost.IsGhost);
        Assert.Equal(EBlockColor.Blue, ghost.Color);
        // A ghost already carries the piece's colour; its 0.3 alpha sets it apart from a placed
        // block.
        Assert.Equal(0.3f, ghost.Renderer!.Color.A, 3);

        // The whole completing row shows the piece's colour; the filled cells keep their own.
        var filled = scene_.Cell(3, 7);
        var blueSprite = filled.BlockImages[(int)EBlockColor.Blue];
        Assert.All(Enumerable.Range(0, 8), j => Assert.Same(blueSprite, scene_.Cell(3, j).Renderer!.Sprite));
        // Only the drawn sprite is overridden. Color keeps the cell's own value, from which the
        // look is restored once the line no longer completes.
        Assert.Equal(EBlockColor.Green, filled.Color);
        Assert.Equal(new[] { "Guide Row3 Blue" }, scene_.ActiveEffects("Guides"));

        // Moved a row down, nothing completes: the old preview and its guide go.
        scene_.Hold(piece, 4, 2);
        Board.CheckBlockSet(piece);
        Assert.Equal(
            "........\n........\n........\n##...###\n..ooo...\n........\n........\n........",
            scene_.Picture());
        Assert.Empty(scene_.ActiveEffects("Guides"));
        Assert.Same(filled.BlockImages[(int)EBlockColor.Green], filled.Renderer!.Sprite);
    }

    [Fact]
    public void AColumnGuideLightsInThePiecesColourOnly()
    {
        // Rows 2 to 7 are filled, so the two-high piece held at row 0 completes column 6.
        for (int i = 2; i < 8; i++)
        {
            scene_.Fill(i, 6);
        }

        var piece = scene_.Piece(EBlockColor.Orange, "#", "#");
        scene_.Hold(piece, 0, 6);
        Board.CheckBlockSet(piece);
        Assert.Equal(new[] { "Guide Col6 Orange" }, scene_.ActiveEffects("Guides"));
        Assert.All(Enumerable.Range(0, 8), i =>
            Assert.Same(scene_.Cell(i, 6).BlockImages[(int)EBlockColor.Orange], scene_.Cell(i, 6).Renderer!.Sprite));

        Board.ClearGuideEffects();
        Assert.Empty(scene_.ActiveEffects("Guides"));
    }

    [Fact]
    public void HoldingStillWritesNothingAndTheOwnPreviewDoesNotBlock()
    {
        var piece = scene_.Piece(EBlockColor.Red, "##", "#.");
        scene_.Hold(piece, 1, 1);
        Board.CheckBlockSet(piece);
        Assert.Equal(3, CountGhosts());

        // A changed cell would be put back by a rebuild; with the same snapped cells it stays changed.
        scene_.Cell(1, 1).SceneObject.SetActive(false);
        // 0.4 is less than half a cell, so the piece snaps to the same three cells and
        // CheckBlockSet leaves the board alone.
        scene_.Hold(piece, 1, 1, 0.4f, 0.4f);
        Board.CheckBlockSet(piece);
        Assert.False(scene_.Cell(1, 1).SceneObject.ActiveSelf);
        // Shown again by hand, so the next move starts from a complete preview.
        scene_.Cell(1, 1).SceneObject.SetActive(true);

        // One cell to the right overlaps the old preview, which does not count as occupied.
        scene_.Hold(piece, 1, 2);
        Board.CheckBlockSet(piece);
        Assert.Equal(
            "........\n..oo....\n..o.....\n........\n........\n........\n........\n........",
            scene_.Picture());
    }

    [Fact]
    public void APieceThatDoesNotFitShowsNothingAndIsRefused()
    {
        var piece = scene_.Piece(EBlockColor.Yellow, "###");
        scene_.Hold(piece, 2, 0);
        Board.CheckBlockSet(piece);
        Assert.Equal(3, CountGhosts());

        // One cell off the right edge.
        scene_.Hold(piece, 2, 6);
        // Columns 6 and 7 are free, but the third cell would be column 8. One bad cell rejects the
        // whole piece and also removes the earlier preview.
        Board.CheckBlockSet(piece);
        Assert.Equal(0, CountGhosts());
        Assert.Empty(scene_.ActiveEffects("Guides"));
        Assert.False(Board.ReleaseBlockSet(piece));
        Assert.Equal(0, Board.GetBlockCount());

        // Onto an occupied cell.
        scene_.Fill(5, 3);
        // The piece covers columns 1 to 3 and meets the filled cell (5, 3) with its last block.
        scene_.Hold(piece, 5, 1);
        Board.CheckBlockSet(piece);
        Assert.Equal(0, CountGhosts());
        Assert.False(Board.ReleaseBlockSet(piece));
        // The one block counted is the cell filled above; the refused piece added none.
        Assert.Equal(1, Board.GetBlockCount());
        Assert.Empty(scene_.ActiveEffects("Drops"));
    }

    [Fact]
    public void ADropPlacesThePieceAndPlaysItsDropEffects()
    {
        var piece = scene_.Piece(EBlockColor.Purple, ".#", "##");
        // Hold places the piece's first block, not the corner of its shape. That block is the
        // upper right one here, so it lands on (6, 6) and the others on (7, 5) and (7, 6).
        scene_.Hold(piece, 6, 6);
        Board.CheckBlockSet(piece);

        Assert.True(Board.ReleaseBlockSet(piece));
        Assert.Equal(
            "........\n........\n........\n........\n........\n........\n......#.\n.....##.",
            scene_.Picture());
        Assert.All(new[] { (6, 6), (7, 5), (7, 6) }, rc => Assert.Equal(EBlockColor.Purple, scene_.Cell(rc.Item1, rc.Item2).Color));
        Assert.Equal(
            new[] { "Drop 6x6 Purple", "Drop 7x5 Purple", "Drop 7x6 Purple" },
            scene_.ActiveEffects("Drops"));
        Assert.Equal(0, Board.ProcessCompleteLines(EBlockColor.Purple));
        Assert.Empty(scene_.ActiveEffects("Removes"));
    }

    [Fact]
    public void ADropCompletingARowAndAColumnClearsBothOnce()
    {
        // Builds a cross of row 3 and column 5 that lacks only their shared cell (3, 5): 7 + 7 =
        // 14 cells.
        for (int k = 0; k < 8; k++)
        {
            if (k != 5)
            {
                scene_.Fill(3, k, EBlockColor.Red);
            }

            if (k != 3)
            {
                scene_.Fill(k, 5, EBlockColor.Blue);
            }
        }

        // A block outside both lines, which has to survive the clearing.
        scene_.Fill(0, 0);
        scene_.Cell(3, 7).SetBonusTime(true);
        var piece = scene_.Piece(EBlockColor.Sky, "#");
        scene_.Hold(piece, 3, 5);
        Board.CheckBlockSet(piece);
        // Sorted so that the order of the group's children does not matter; descending puts "Row"
        // before "Col".
        Assert.Equal(new[] { "Guide Row3 Sky", "Guide Col5 Sky" }, scene_.ActiveEffects("Guides").OrderByDescending(n => n).ToArray());

        Board.ClearGuideEffects();
        Assert.True(Board.ReleaseBlockSet(piece));
        // 14 cells of the cross, the block at (0, 0) and the piece's own cell.
        Assert.Equal(16, Board.GetBlockCount());

        // Two lines are counted although they share a cell; 15 cells go and one stays.
        Assert.Equal(2, Board.ProcessCompleteLines(EBlockColor.Sky));
        Assert.Equal(
            "#.......\n........\n........\n........\n........\n........\n........\n........",
            scene_.Picture());
        Assert.Equal(new[] { "Remove Row3 Sky", "Remove Col5 Sky" }, scene_.ActiveEffects("Removes"));
        Assert.Empty(scene_.ActiveEffects("Drops"));
        Assert.False(scene_.Cell(3, 7).IsBonusTime);

        // Cleared cells keep their colour.
        Assert.Equal(EBlockColor.Sky, scene_.Cell(3, 5).Color);
        Assert.Equal(EBlockColor.Red, scene_.Cell(3, 0).Color);
        // The method returns the count and also stores it for RemainedBlockCount.
        Assert.Equal(1, Board.SetRemainedBlockCount());
        Assert.Equal(1, Board.RemainedBlockCount);
    }

    /// <summary>
    /// The row and column are those of the piece's first block, one column right of its shape's
    /// corner. Phase 0 accepts only (4, 3) and phase 1 only (2, 2) among these cases, though the
    /// refused spots are just as empty. Phases 2 and 3 take the piece at other places.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 3, true)]
    [InlineData(0, 4, 4, false)]
    [InlineData(0, 2, 2, false)]
    [InlineData(1, 2, 2, true)]
    [InlineData(1, 4, 3, false)]
    [InlineData(2, 6, 1, true)]
    [InlineData(3, 1, 6, true)]
    public void TheTutorialDemandsItsCellForTheFirstTwoBoards(int phase, int row, int column, bool placed)
    {
        scene_.Manager.GameMode = EGameMode.TUTORIAL;
        scene_.Manager.TutorialPhase = phase;
        var piece = scene_.Piece(EBlockColor.Green, ".#", "##");
        scene_.Hold(piece, row, column);

        // Released without a CheckBlockSet before it, so the drop has to find its cells without a
        // preview.
        Assert.Equal(placed, Board.ReleaseBlockSet(piece));
        Assert.Equal(placed ? 3 : 0, Board.GetBlockCount());
    }

    [Fact]
    public void FitAnywhereCountsGhostsAsFreeAndFindsTheLastHole()
    {
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                // Leaves a 3 x 3 hole in rows 5 to 7 and columns 5 to 7, the only free cells.
                if (i < 5 || j < 5)
                {
                    scene_.Fill(i, j);
                }
            }
        }

        var square = BoardText.Shape("###", "###", "###");
        Assert.True(Board.CheckBlockSetAnywhere(square));
        Assert.False(Board.CheckBlockSetAnywhere(BoardText.Shape("####")));
        Assert.False(Board.CheckBlockSetAnywhere(BoardText.Shape("#", "#", "#", "#")));
        Assert.True(Board.CheckBlockSetAnywhere(BoardText.Shape("#..", "###")));

        // Filling the middle of the hole shuts out the square, but the diagonal pair still fits on
        // (5, 6) and (6, 5).
        scene_.Fill(6, 6);
        Assert.False(Board.CheckBlockSetAnywhere(square));
        Assert.True(Board.CheckBlockSetAnywhere(BoardText.Shape(".#", "#.")));
        // The middle stays shown but is now a ghost, so it counts as free and the square fits
        // again.
        scene_.Cell(6, 6).SetGhost(true);
        Assert.True(Board.CheckBlockSetAnywhere(square));

        // Nine cells are wider than the board, which has to give false, not an index error.
        Assert.False(Board.CheckBlockSetAnywhere(BoardText.Shape("#########")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FitAnywhereFollowsEveryChangeOfTheCells(int seed)
    {
        // Cells shown, hidden, made ghosts and back, the board hidden and changed meanwhile, and
        // shapes set anew: after each change every template's answer matches a plain look at the cells.
        var random = new Random(seed);
        var catalogue = TemplateManager.Instance;
        var shapes = Enumerable.Range(0, catalogue.TemplateCount).Select(i => (BlockSetData)catalogue.GetTemplate(i)).ToList();
        // Its BlockInfos are replaced during the run while the object stays the same, so an answer
        // remembered for the object alone would be found out.
        var turned = BoardText.Shape("#.", "#.");
        shapes.Add(turned);
        var blocksRoot = Board.SceneObject.Find("Blocks")!;
        for (int step = 0; step < 400; step++)
        {
            var cell = scene_.Cell(random.Next(8), random.Next(8));
            switch (random.Next(8))
            {
                case 0 or 1 or 2:
                    cell.SceneObject.SetActive(true);
                    break;
                case 3 or 4:
                    cell.SceneObject.SetActive(false);
                    break;
                case 5:
                    cell.SetGhost(!cell.IsGhost);
                    break;
                case 6:
                    // Hiding the root does not touch the cells' own ActiveSelf, which is what the
                    // reference looks at, so the answers must stay the same while the board is
                    // hidden.
                    blocksRoot.SetActive(!blocksRoot.ActiveSelf);
                    break;
                default:
                    turned.BlockInfos = random.Next(2) == 0 ? new[,] { { 1, 1 }, { 0, 1 } } : new[,] { { 1, 0 }, { 1, 1 } };
                    break;
            }

            foreach (var shape in shapes)
            {
                // Every shape is asked after every step, so a stale answer shows up at the change
                // that caused it.
                Assert.Equal(FitsSomewhere(shape), Board.CheckBlockSetAnywhere(shape));
            }
        }
    }

    /// <summary>
    /// The plain reference for CheckBlockSetAnywhere: it tries each corner and keeps nothing
    /// between calls. The loop bounds keep the shape on the board, so three rows start at row 5 at
    /// the latest, and a shape larger than the board is never tried and gives false.
    /// </summary>
    private bool FitsSomewhere(BlockSetData shape)
    {
        for (int r = 0; r + shape.RowCount <= 8; r++)
        {
            for (int c = 0; c + shape.ColumnCount <= 8; c++)
            {
                bool free = true;
                for (int i = 0; i < shape.RowCount && free; i++)
                {
                    for (int j = 0; j < shape.ColumnCount && free; j++)
                    {
                        var cell = scene_.Cell(r + i, c + j);
                        // A square is no obstacle when the shape has no block there, the cell is
                        // hidden or it holds a ghost. The first obstacle ends both inner loops
                        // through their conditions.
                        free = shape.BlockInfos[i, j] == 0 || !cell.SceneObject.ActiveSelf || cell.IsGhost;
                    }
                }

                if (free)
                {
                    return true;
                }
            }
        }

        return false;
    }

    [Fact]
    public void ClearingAndRowSwitchesActOnTheCells()
    {
        Board.SetActiveRow(2, true);
        Board.SetActiveRow(7, true);
        Assert.Equal(16, Board.GetBlockCount());
        Board.SetActiveRow(2, false);
        Assert.Equal(8, Board.GetBlockCount());

        // Leaves a preview on the board beside the full row 7, so ClearBoard has blocks, a ghost
        // and a bonus mark to remove.
        var piece = scene_.Piece(EBlockColor.Red, "#");
        scene_.Hold(piece, 0, 0);
        Board.CheckBlockSet(piece);
        scene_.Cell(7, 7).SetBonusTime(true);
        Board.ClearBoard();
        Assert.Equal(0, Board.GetBlockCount());
        Assert.Equal(0, CountGhosts());
        Assert.False(scene_.Cell(7, 7).IsBonusTime);
    }

    private int CountGhosts()
    {
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                var cell = scene_.Cell(i, j);
                // Both conditions are needed: a hidden cell shows no preview, whatever its ghost
                // flag says.
                if (cell.SceneObject.ActiveSelf && cell.IsGhost)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
