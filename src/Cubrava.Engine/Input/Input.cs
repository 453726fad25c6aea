using System.Numerics;

namespace Cubrava.Engine;

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    private static InputState S => GameEngine.Current.Input;

    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool PointerHeld => S.PointerHeld;

    public static bool PointerPressed => S.PointerPressed;

    public static bool PointerReleased => S.PointerReleased;

    public static bool BackPressed => S.BackPressed;

    public static int TouchCount => S.TouchCount;

    /// <summary>True when the pointer is over an interface element that takes hits.</summary>
    public static bool IsPointerOverUI => GameEngine.Current.Ui.IsPointerOverUI;
}
