using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// Pointer and keys as the host (or a test) reported them. The pointer's presses and releases are
/// kept in the order they came, each where it happened, and handed to the game one a frame: a
/// click shorter than a frame is a press in one frame and a release in the next, as a slower one
/// is, and two clicks between two frames are two clicks. A frame with an edge has the position
/// of the edge; a frame without one has the latest reported, so a drag follows the pointer frame
/// by frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Edges kept at most; a host that stopped stepping for long keeps the last ones.</summary>
    private const int MaxPendingEdges = 64;

    private readonly Queue<(Vector2 Position, bool Down)> edges_ = new();
    private Vector2 latest_;
    private bool reportedHeld_;
    private bool held_;
    private bool rawBack_;
    private bool wasBack_;
    private bool backLatched_;

    /// <summary>Pointer position in screen pixels, y down from the top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool BackPressed { get; private set; }

    /// <summary>Touches in progress: 1 while the pointer is held (or pressed or released this frame), else 0.</summary>
    public int TouchCount => PointerHeld || PointerPressed || PointerReleased ? 1 : 0;

    public Vector2 FirstTouchPosition => PointerPosition;

    /// <summary>
    /// Host side: the pointer is at this place, held or not. A change of the held state is a press
    /// or a release, kept in order until a frame takes it; the same state again only moves it.
    /// </summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        if (held != reportedHeld_)
        {
            if (edges_.Count == MaxPendingEdges)
            {
                // Dropped in pairs, so that what is left still alternates.
                edges_.Dequeue();
                edges_.Dequeue();
            }

            edges_.Enqueue((screenPosition, held));
            reportedHeld_ = held;
        }

        SetPointerPosition(screenPosition);
    }

    /// <summary>Host side: the pointer moved, with no press or release.</summary>
    public void SetPointerPosition(Vector2 screenPosition)
    {
        latest_ = screenPosition;
        if (edges_.Count == 0)
        {
            PointerPosition = screenPosition;
        }
    }

    /// <summary>Host side: the back key's state.</summary>
    public void SetBack(bool down)
    {
        if (down && !rawBack_)
        {
            backLatched_ = true;
        }

        rawBack_ = down;
    }

    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        if (edges_.TryDequeue(out var edge))
        {
            held_ = edge.Down;
            PointerPressed = edge.Down;
            PointerReleased = !edge.Down;

            // Where it happened: a quick click released over the button it pressed stays on it,
            // however far the pointer has gone since. The next frame shows where the pointer is now.
            PointerPosition = edge.Position;
        }
        else
        {
            PointerPosition = latest_;
        }

        PointerHeld = held_;
        BackPressed = backLatched_ || (rawBack_ && !wasBack_);
        backLatched_ = false;
        wasBack_ = rawBack_;
    }
}
