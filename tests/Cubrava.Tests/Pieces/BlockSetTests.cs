/*
 * Checks the piece the player drags: how a shape becomes cells and shadows, how it turns, how it
 * moves, and how it gives its blocks back to the pool. Each test gets its own pool scene and one
 * bare piece resting at Slot, then calls SetData before anything that needs cells. A turn is
 * animated over frames, so tests either step until IsRotating is false or interrupt the turn on
 * purpose and read the result at once. Shapes are written and compared as rows of '#' and '.', and
 * Snap tells which board cell a world position falls in.
 */
using System.Numerics;
using Cubrava.Engine;
using Cubrava.Tests.Pools;

namespace Cubrava.Tests.Pieces;

public class BlockSetTests : IDisposable
{
    /// <summary>
    /// The depth of 2 is not zero, so a move that replaced the depth instead of shifting it from
    /// the slot would be noticed.
    /// </summary>
    private static readonly Vector3 Slot = new(0f, -7f, 2f);

    private readonly PoolTestScene scene_ = new(initialize: true);
    private readonly BlockSet piece_;

    public BlockSetTests()
    {
        var obj = new SceneObject("Left") { Position = Slot, Tag = "Floating" };
        piece_ = obj.AddComponent<BlockSet>();
    }

    public void Dispose() => scene_.Dispose();

    /// <summary>
    /// Turns a grid back into the text form that BoardText.Shape takes, so shapes can be compared
    /// by eye. A positive entry counts as filled: a grid of 1 1 over 0 1 gives "##" and ".#".
    /// </summary>
    private static string[] Rows(BlockSetData data)
    {
        var rows = new string[data.RowCount];
        for (int i = 0; i < data.RowCount; i++)
        {
            var chars = new char[data.ColumnCount];
            for (int j = 0; j < data.ColumnCount; j++)
            {
                chars[j] = data.BlockInfos[i, j] > 0 ? '#' : '.';
            }

            rows[i] = new string(chars);
        }

        return rows;
    }

    /// <summary>
    /// Maps a world position to a column and row on a pitch of 1.2, with rows counted downwards.
    /// The point (0, 0) gives (4, 4), and (1.2, 1.2) gives (5, 3). Floor keeps positions left of or
    /// above the board in cells of their own, where a plain cast would round -0.5 to 0. Nothing is
    /// clamped, so a piece in its slot maps to rows past the board, which is enough to tell cells
    /// apart.
    /// </summary>
    private static (int Column, int Row) Snap(Vector3 world, float boardY = 0f) =>
        ((int)MathF.Floor(world.X / 1.2f + 4f), (int)MathF.Floor(4f - (world.Y - boardY) / 1.2f));

    /// <summary>
    /// Data and cells are only final once the animation is over, so the turn is run to its end; 30
    /// frames is the limit before the test fails.
    /// </summary>
    private void TurnAndSettle()
    {
        piece_.RotateRight();
        Assert.True(scene_.Host.StepUntil(() => !piece_.IsRotating, 30));
    }

    [Fact]
    public void CellsAreListedRowByRowAndCentredOnThePiece()
    {
        piece_.SetData(BoardText.Shape("###", "#.."), EBlockColor.Green);

        var cells = piece_.Blocks;
        Assert.Equal(4, cells.Count);
        Assert.Equal(
            new[] { "Block (0, 0)", "Block (0, 1)", "Block (0, 2)", "Block (1, 0)" },
            cells.Select(b => b.SceneObject.Name));
        // Three columns centred on the piece give x = -1.2, 0 and 1.2, and two rows give y = 0.6
        // and -0.6. The empty cells of the second row still count towards the centring.
        var expected = new[] { new Vector2(-1.2f, 0.6f), new Vector2(0, 0.6f), new Vector2(1.2f, 0.6f), new Vector2(-1.2f, -0.6f) };
        for (int k = 0; k < 4; k++)
        {
            var p = cells[k].SceneObject.LocalPosition;
            Assert.Equal(expected[k].X, p.X, 5);
            Assert.Equal(expected[k].Y, p.Y, 5);
            Assert.True(cells[k].SceneObject.ActiveInHierarchy);
            Assert.Equal(EBlockColor.Green, cells[k].Color);
        }

        Assert.Equal(4, piece_.Shadows.Count);
        var allCells = piece_.SceneObject.Find("Blocks")!.Children;
        // The root keeps 25 children whatever the shape; unused ones are only inactive. Blocks
        // lists just the 4 in use, so code that walks the children must skip inactive ones.
        Assert.Equal(25, allCells.Count);
        Assert.Equal(4, allCells.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void ASingleCellSitsAtTheCentre()
    {
        piece_.SetData(BoardText.Shape("#"), EBlockColor.Red);

        var cell = Assert.Single(piece_.Blocks);
        Assert.Equal(Slot.X, cell.SceneObject.Position.X, 5);
        Assert.Equal(Slot.Y, cell.SceneObject.Position.Y, 5);
    }

    [Fact]
    public void ShadowsSitBelowRightOnFloatingAtOrderMinusOne()
    {
        piece_.SetData(BoardText.Shape("##", "#."), EBlockColor.Sky);

        var shadowRoot = piece_.SceneObject.Find("Shadows")!;
        Assert.Equal(Slot.X + 0.17f, shadowRoot.Position.X, 5);
        Assert.Equal(Slot.Y - 0.19f, shadowRoot.Position.Y, 5);
        for (int k = 0; k < piece_.Blocks.Count; k++)
        {
            var block = piece_.Blocks[k].SceneObject;
            var shadow = piece_.Shadows[k].SceneObject;
            // Local positions are equal because the offset of (0.17, -0.19) is carried by the
            // shadow root alone.
            Assert.Equal(block.LocalPosition, shadow.LocalPosition);
            var bs = block.GetComponent<SpriteRenderer>()!;
            var ss = shadow.GetComponent<SpriteRenderer>()!;
            Assert.Equal(("Floating", 0), (bs.SortingLayerName, bs.SortingOrder));
            Assert.Equal(("Floating", -1), (ss.SortingLayerName, ss.SortingOrder));
            Assert.Equal(new Color(0, 0, 0, 0.5f), ss.Color);
            Assert.Equal("Floating", shadow.Tag);
        }
    }

    [Fact]
    public void EveryTemplateIsLaidOutOnTheCellPitch()
    {
        var catalogue = TemplateManager.Instance;
        for (int id = 0; id < catalogue.TemplateCount; id++)
        {
            var template = catalogue.GetTemplate(id);
            // The remainder runs through the colour values 0 to 6, so the cast stays in range for
            // any number of templates.
            piece_.SetData(template, (EBlockColor)(id % 7));

            Assert.Equal(template.BlockCount, piece_.Blocks.Count);
            Assert.Equal(template.BlockCount, piece_.Shadows.Count);
            // Counts filled cells only, in the row-by-row order of Blocks, so k and (i, j) stay in
            // step when an empty cell is skipped.
            int k = 0;
            for (int i = 0; i < template.RowCount; i++)
            {
                for (int j = 0; j < template.ColumnCount; j++)
                {
                    if (template.BlockInfos[i, j] == 0)
                    {
                        continue;
                    }

                    var p = piece_.Blocks[k++].SceneObject.LocalPosition;
                    // Centres sit at odd or even multiples of half the pitch: four columns give
                    // -1.8, -0.6, 0.6 and 1.8, three give -1.2, 0 and 1.2.
                    Assert.Equal((2 * j - template.ColumnCount + 1) * 0.6f, p.X, 4);
                    Assert.Equal((template.RowCount - 2 * i - 1) * 0.6f, p.Y, 4);
                }
            }

            // As many distinct board cells as blocks means that no two blocks of the template snap
            // to the same place.
            Assert.Equal(template.BlockCount, piece_.Blocks.Select(b => Snap(b.SceneObject.Position)).Distinct().Count());
        }
    }

    /// <summary>
    /// A clockwise quarter takes the cell at row i, column j to row j, column rows - 1 - i. In
    /// "###", "#.." the lone lower cell (1, 0) goes to (0, 0) and the top row becomes the
    /// right-hand column, which gives "##", ".#", ".#".
    /// </summary>
    [Theory]
    [InlineData(new[] { "###" }, new[] { "#", "#", "#" })]
    [InlineData(new[] { "###", "#.." }, new[] { "##", ".#", ".#" })]
    [InlineData(new[] { "##", ".#", ".#" }, new[] { "..#", "###" })]
    [InlineData(new[] { "#.", "##" }, new[] { "##", "#." })]
    public void RotateRightTurnsTheShapeAQuarterClockwise(string[] before, string[] after)
    {
        piece_.SetData(BoardText.Shape(before), EBlockColor.Blue);

        TurnAndSettle();

        Assert.Equal(after, Rows(piece_.Data));
        Assert.Equal(after.Sum(r => r.Count(c => c == '#')), piece_.Blocks.Count);
    }

    [Fact]
    public void FourTurnsGiveBackTheShapeAndTheTemplateIsNeverWritten()
    {
        var template = BoardText.Shape("###", "#..");
        // The array itself is kept, because equal contents would not show whether a turn had
        // swapped the template's grid for another.
        var grid = template.BlockInfos;
        piece_.SetData(template, EBlockColor.Orange);

        for (int n = 0; n < 4; n++)
        {
            TurnAndSettle();
        }

        Assert.Equal(new[] { "###", "#.." }, Rows(piece_.Data));
        Assert.Equal(new[] { "###", "#.." }, Rows(template));
        Assert.Same(grid, template.BlockInfos);

        // A fifth turn leaves the piece unlike its template, so the next SetData has real work to
        // do in going back.
        TurnAndSettle();
        piece_.SetData(template, EBlockColor.Orange);
        // After SetData the piece holds the template's very array, not a copy. A turn must
        // therefore build a new grid; writing in place would change the template for later pieces.
        Assert.Same(grid, piece_.Data.BlockInfos);
    }

    [Fact]
    public void TheTurnTakesTwoTimedHalvesAndEndsUpright()
    {
        piece_.SetData(BoardText.Shape("###"), EBlockColor.Purple);
        var root = piece_.SceneObject.Find("Blocks")!;
        var angles = new List<float>();

        piece_.RotateRight();
        for (int f = 0; f < 12; f++)
        {
            scene_.Host.Step();
            angles.Add(root.LocalRotation);
        }

        Assert.False(piece_.IsRotating);
        // The first half tilts the old shape from 0 towards -45 degrees. The second starts the
        // turned shape near +45 and brings it back to 0, which looks like one movement, since the
        // turned cells at +45 lie where the old ones did at -45. The extra 0.01 allows for
        // rounding.
        Assert.Contains(angles, a => a < -1f && a > -45.01f);
        Assert.Contains(angles, a => a > 1f && a < 45.01f);
        Assert.Equal(0f, root.LocalRotation);
        Assert.Equal(0f, piece_.SceneObject.Find("Shadows")!.LocalRotation);

        // 0.1 s of turning, with a frame between the halves: well within 9 frames at 60 per second.
        Assert.Equal(0f, angles[8]);
    }

    [Fact]
    public void PickingUpAPieceMidTurnSettlesTheTurnOnTheGrid()
    {
        piece_.SetData(BoardText.Shape("###", "#.."), EBlockColor.Yellow);
        piece_.KeepOrigin();
        piece_.RotateRight();
        // Three frames stop inside the turn, which the next assertion confirms; otherwise the test
        // would pick up a piece already at rest.
        scene_.Host.Step(3);
        Assert.True(piece_.IsRotating);

        // Held at this point with the cells still tilted by 45 degrees, two of them would snap
        // into the same board cell.
        piece_.StartMoving();
        // No frame is stepped between picking up and the checks below, so the turn has to be
        // finished by these calls and not by the animation.
        piece_.Move(new Vector3(0.1f, -0.5f, 0f));

        var snapped = piece_.Blocks.Select(b => Snap(b.SceneObject.Position)).ToList();
        Assert.Equal(4, snapped.Distinct().Count());
        Assert.False(piece_.IsRotating);
        Assert.Equal(new[] { "##", ".#", ".#" }, Rows(piece_.Data));
        Assert.Equal(0f, piece_.SceneObject.Find("Blocks")!.LocalRotation);

        // Nothing of the cancelled animation turns the piece later.
        scene_.Host.Step(12);
        Assert.Equal(new[] { "##", ".#", ".#" }, Rows(piece_.Data));
        Assert.Equal(0f, piece_.SceneObject.Find("Blocks")!.LocalRotation);
    }

    [Fact]
    public void APieceTurnedWhileHeldTurnsAtOnce()
    {
        piece_.SetData(BoardText.Shape("####"), EBlockColor.Red);
        piece_.KeepOrigin();
        piece_.StartMoving();

        // The piece is already held, so there is no animation to wait for: grid, cells and angle
        // must be final when the call returns.
        piece_.RotateRight();

        Assert.False(piece_.IsRotating);
        Assert.Equal(new[] { "#", "#", "#", "#" }, Rows(piece_.Data));
        Assert.Equal(0f, piece_.SceneObject.Find("Blocks")!.LocalRotation);
        Assert.Equal(4, piece_.Blocks.Select(b => Snap(b.SceneObject.Position)).Distinct().Count());
    }

    [Fact]
    public void ANewShapeDealtMidTurnIsNotTurned()
    {
        piece_.SetData(BoardText.Shape("###"), EBlockColor.Red);
        piece_.RotateRight();
        scene_.Host.Step(2);

        piece_.SetData(BoardText.Shape("##", "#."), EBlockColor.Green);
        // Twelve frames outlast a whole turn of 0.1 s, so a leftover animation would have turned
        // the new shape by now.
        scene_.Host.Step(12);

        Assert.Equal(new[] { "##", "#." }, Rows(piece_.Data));
        Assert.Equal(0f, piece_.SceneObject.Find("Blocks")!.LocalRotation);
    }

    [Fact]
    public void ASecondTurnAskedForMidTurnMakesTwoQuarterTurns()
    {
        piece_.SetData(BoardText.Shape("###", "#.."), EBlockColor.Red);
        piece_.RotateRight();
        scene_.Host.Step(2);

        // The second request must neither be dropped nor replace the first. One quarter gives
        // "##", ".#", ".#", the next "..#", "###", which is what is expected at the end.
        piece_.RotateRight();
        Assert.True(scene_.Host.StepUntil(() => !piece_.IsRotating, 30));

        Assert.Equal(new[] { "..#", "###" }, Rows(piece_.Data));
    }

    [Fact]
    public void MoveLiftsThePieceByHalfItsRowsPlusTheTouchCorrection()
    {
        piece_.SetData(BoardText.Shape("#", "#", "#"), EBlockColor.Red);
        piece_.KeepOrigin();

        piece_.Move(new Vector3(1.5f, -2f, 0f));

        Assert.Equal(1.5f, piece_.SceneObject.Position.X, 5);
        // The lift is half a unit per row plus a fixed 1.0, so three rows give -2 + 1.5 + 1.0 =
        // 0.5. It counts rows, not the cell pitch of 1.2.
        Assert.Equal(-2f + 1.5f + 1.0f, piece_.SceneObject.Position.Y, 5);
        // Depth is shifted by -5 from the slot, here from 2 to -3; the z of the point passed in is
        // 0 and is not what ends up on the piece.
        Assert.Equal(Slot.Z - 5f, piece_.SceneObject.Position.Z, 5);
    }

    [Fact]
    public void PickedUpAtFullSizeWithoutShadowsAndPutBackAtTrayScale()
    {
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        // The tray scale is read through this static instance, so it has to be set before the
        // piece is put back.
        GameManager.Instance = gm;
        gm.SelectionBlocksScale = 0.55f;
        piece_.SetData(BoardText.Shape("##"), EBlockColor.Red);
        piece_.KeepOrigin();
        // Putting the piece back is also what gives it the tray scale, so it is done once before
        // the pick-up to start from 0.55.
        piece_.RestoreStartPosition();
        Assert.Equal(new Vector3(0.55f, 0.55f, 1f), piece_.SceneObject.LocalScale);

        piece_.StartMoving();
        Assert.Equal(Vector3.One, piece_.SceneObject.LocalScale);
        Assert.All(piece_.Shadows, s => Assert.False(s.SceneObject.ActiveSelf));
        // Takes the piece away from the slot, so that the restored position below is a real
        // return.
        piece_.Move(new Vector3(3f, 3f, 0f));

        piece_.RestoreStartPosition();
        Assert.Equal(Slot, piece_.SceneObject.Position);
        Assert.Equal(new Vector3(0.55f, 0.55f, 1f), piece_.SceneObject.LocalScale);
        Assert.All(piece_.Shadows, s => Assert.True(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void EffectGhostAndLayerReachTheBlocksOnly()
    {
        piece_.SetData(BoardText.Shape("#."), EBlockColor.Red);

        piece_.SetBlockEffect(EBlockEffect.GRAYSCALE);
        // A ghost changes only the alpha, to 0.3, and only on blocks; shadows keep their own
        // half-transparent black.
        piece_.SetGhost(true);
        piece_.SetSortingLayer("Preview");

        var block = piece_.Blocks[0].SceneObject.GetComponent<SpriteRenderer>()!;
        var shadow = piece_.Shadows[0].SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(MaterialEffect.Grayscale, block.Effect);
        Assert.Equal(0.3f, block.Color.A, 5);
        Assert.Equal(MaterialEffect.Normal, shadow.Effect);
        Assert.Equal(new Color(0, 0, 0, 0.5f), shadow.Color);
        Assert.Equal(("Preview", 0), (block.SortingLayerName, block.SortingOrder));
        // Unlike effect and alpha, the sorting layer does reach the shadows. They keep order -1,
        // so they stay behind the blocks on the new layer too.
        Assert.Equal(("Preview", -1), (shadow.SortingLayerName, shadow.SortingOrder));

        // A new shape starts from the normal material again.
        piece_.SetData(BoardText.Shape("#"), EBlockColor.Red);
        Assert.Equal(MaterialEffect.Normal, block.Effect);
    }

    [Fact]
    public void ABarePieceIgnoresLookChangesAndTurns()
    {
        // SetData has not been called, so there are no cells or roots. Each of these calls has to
        // do without them, creating no children and logging no error.
        piece_.SetBlockEffect(EBlockEffect.GRAYSCALE);
        piece_.SetGhost(true);
        piece_.SetSortingLayer("Preview");
        piece_.RotateRight();
        piece_.KeepOrigin();
        piece_.RestoreStartPosition();

        Assert.Empty(piece_.Blocks);
        Assert.Empty(piece_.SceneObject.Children);
        Assert.Empty(scene_.Host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void TakesFiftyBlocksOnceAndReleasesThemAllBack()
    {
        var pool = scene_.Manager.GetPool("Block")!;
        piece_.SetData(BoardText.Shape("###"), EBlockColor.Red);
        piece_.SetData(BoardText.Shape("##", "##"), EBlockColor.Blue);
        // The 50 are the 25 children of the cell root and as many again for shadows. The second
        // SetData reuses them, so 614 stay free and not 564.
        Assert.Equal(664 - 50, pool.FreeCount);

        piece_.ReleaseBlockSet();

        Assert.Equal(664, pool.FreeCount);
        Assert.Empty(piece_.SceneObject.Children);
        Assert.Empty(piece_.Blocks);
        Assert.False(piece_.IsInitialized);
        // Released blocks return to the manager's object and must be inactive there, or they would
        // still be drawn.
        Assert.All(scene_.ManagerObject.Children, c => Assert.False(c.ActiveSelf));

        // A released piece is not finished: the next SetData builds the roots again and takes
        // another 50 blocks.
        piece_.SetData(BoardText.Shape(".#", "##"), EBlockColor.Sky);
        Assert.Equal(3, piece_.Blocks.Count);
        Assert.Equal(664 - 50, pool.FreeCount);
        Assert.NotNull(piece_.SceneObject.Find("Blocks"));
    }
}
