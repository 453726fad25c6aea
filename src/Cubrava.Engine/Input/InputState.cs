using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// Pointer and keys as the host (or a test) last reported them; edges (pressed, released this
/// frame) are worked out at the start of each step.
/// </summary>
public sealed class InputState
{
    private bool rawHeld_;
    private bool rawBack_;
    private bool wasHeld_;
    private bool wasBack_;
    private bool pressLatched_;
    private bool releaseLatched_;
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

    /// <summary>Host side: the pointer's current state. A press and release between two steps both count.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        PointerPosition = screenPosition;
        if (held && !rawHeld_)
        {
            pressLatched_ = true;
        }

        if (!held && rawHeld_)
        {
            releaseLatched_ = true;
        }

        rawHeld_ = held;
    }

    public void SetPointerPosition(Vector2 screenPosition) => PointerPosition = screenPosition;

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
        PointerPressed = pressLatched_ || (rawHeld_ && !wasHeld_);
        PointerReleased = releaseLatched_ || (!rawHeld_ && wasHeld_ && !PointerPressed);
        PointerHeld = rawHeld_;
        BackPressed = backLatched_ || (rawBack_ && !wasBack_);
        pressLatched_ = false;
        releaseLatched_ = false;
        backLatched_ = false;
        wasHeld_ = rawHeld_;
        wasBack_ = rawBack_;
    }
}
