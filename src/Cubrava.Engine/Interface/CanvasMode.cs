namespace Cubrava.Engine;

public enum CanvasMode
{
    /// <summary>Fills the screen, follows the main camera, drawn in its sorting place.</summary>
    ScreenSpace,

    /// <summary>Fills the screen and draws above everything in world space.</summary>
    Overlay,

    /// <summary>Placed by its own transform and rect size.</summary>
    World,
}
