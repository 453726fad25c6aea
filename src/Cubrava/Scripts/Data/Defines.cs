using Cubrava.Engine;

namespace Cubrava;

/// <summary>Screen, scene, canvas and layer names shared by the scenes.</summary>
public static class Defines
{
    public const float k_DefaultScreenX = 1080.0f;
    public const float k_DefaultScreenY = 1920.0f;

    public const string k_SyncScene = "SyncScene";
    public const string k_LogoScene = "LogoScene";
    public const string k_HomeScene = "HomeScene";
    public const string k_GameScene = "GameScene";

    public const string k_TopCanvasTagName = "TopCanvas";
    public const string k_MainCanvasTagName = "MainCanvas";
    public const string k_BackgorundCanvasTagName = "BackgroundCanvas";

    public const string k_GameSortingLayerName = "Game";
    public const string k_UISortingLayerName = "UI";
    public const string k_TopSortingLayerName = "Top";

    public const string k_UILayerName = "UI";
    public const string k_DefaulytLayerName = "Default";

    // The engine groups objects by sorting layer only; these are the object layers the game names.
    private static readonly string[] ObjectLayerNames = { k_DefaulytLayerName, k_UILayerName };

    // Read from the layers the game registers at start, whenever that is.
    public static int GameSortingLayerID => SortingLayers.IndexOf(k_GameSortingLayerName);
    public static int UISortingLayerID => SortingLayers.IndexOf(k_UISortingLayerName);
    public static int TopSortingLayerID => SortingLayers.IndexOf(k_TopSortingLayerName);
    public static int UILayerID = Array.IndexOf(ObjectLayerNames, k_UILayerName);
    public static int DefaultLayerID = Array.IndexOf(ObjectLayerNames, k_DefaulytLayerName);

    /// <summary>Height over width of the reference screen.</summary>
    public static float GetDefaultRatio() => 1.7777778f;
}
