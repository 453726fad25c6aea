using System.Numerics;

namespace Cubrava.Tests.Game;

/// <summary>A piece dragged with the desktop's mouse tuning, against the touch values the game starts with.</summary>
public class MouseDragTests
{
    /// <summary>Picks the left piece up and moves the pointer by the step; the piece's move and its bottom edge over the pointer.</summary>
    private static (Vector3 Moved, float Gap) Drag(bool mouse, BlockSetData shape, Vector3 step)
    {
        using var f = new GameFixture(beforeLoad: _ =>
        {
            if (mouse)
            {
                LocalData.GameData.TuneTouchForMouse();
            }
        });
        f.StartPlay();
        f.Offer(shape, null, null);
        var piece = f.Scene.Left!;
        var pressed = f.Press(piece);
        Assert.True(f.Manager.IsTouching);
        f.Host.PointerMove(pressed);
        f.Host.Step();
        var before = piece.SceneObject.Position;

        var pointer = pressed + step;
        f.Host.PointerMove(pointer);
        f.Host.Step();

        // Blocks are 1.2 units square at full size; the lowest one's lower edge is the piece's.
        float bottom = piece.Blocks.Min(b => b.SceneObject.Position.Y) - 0.6f;
        return (piece.SceneObject.Position - before, bottom - pointer.Y);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void WithTheMouseTuningThePieceFollowsThePointerOneToOneJustAboveIt(int rows)
    {
        var shape = BoardText.Shape(Enumerable.Repeat("#", rows).ToArray());
        var (moved, gap) = Drag(true, shape, new Vector3(1.7f, 2.3f, 0));

        Assert.Equal(1.7f, moved.X, 3);
        Assert.Equal(2.3f, moved.Y, 3);
        Assert.InRange(gap, 0.05f, 0.55f);
    }

    [Fact]
    public void TheTouchValuesStayTheDefault()
    {
        var (moved, gap) = Drag(false, BoardText.Shape("#", "#", "#"), new Vector3(1f, 1f, 0));

        Assert.Equal(1.5f, moved.X, 3);
        Assert.Equal(1.8f, moved.Y, 3);
        // The lift of 1 over the piece's 1.5 of rows, and the 0.8 of the step that the vertical gain adds.
        Assert.Equal(1.0f - 0.3f + 0.8f, gap, 3);
    }
}
