namespace Cubrava;

/// <summary>The sorting layers the game draws on, back to front; objects carry theirs as their tag.</summary>
public static class Layers
{
    public const string Default = "Default";
    public const string Game = "Game";
    public const string FX1 = "FX1";
    public const string Floating = "Floating";
    public const string Preview = "Preview";
    public const string UI = "UI";
    public const string Top = "Top";

    /// <summary>Every layer, back to front.</summary>
    public static readonly IReadOnlyList<string> BackToFront = new[] { Default, Game, FX1, Floating, Preview, UI, Top };
}
