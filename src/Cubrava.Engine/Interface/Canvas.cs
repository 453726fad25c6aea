using System.Numerics;

namespace Cubrava.Engine;

/// <summary>
/// A root of interface elements. Canvas units are reference pixels: the scaler fits the reference
/// screen (<see cref="DefaultReferenceResolution"/>, which the game registers) to the screen.
/// </summary>
public sealed class Canvas : Component, ISorted
{
    private SortingLayerRef layer_ = new(SortingLayers.CanvasLayer);

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    /// <summary>The screen size new canvases are laid out for; null, until the game registers one, lays them out in screen pixels.</summary>
    public static Vector2? DefaultReferenceResolution { get; set; }

    /// <summary>The screen size this canvas is laid out for; null lays it out in screen pixels.</summary>
    public Vector2? ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public string SortingLayerName
    {
        get => layer_.Name;
        set => layer_ = new(value);
    }

    public int SortingLayerIndex => layer_.Index;

    public int SortingOrder { get; set; }

    internal int CreationIndex { get; private set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform Rect { get; private set; } = null!;

    protected internal override void OnCreate()
    {
        Rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        CreationIndex = Engine.Ui.Register(this);
        Fit();
    }

    protected internal override void OnDestroy() => Engine.Ui.Unregister(this);

    public bool IsRoot => SceneObject.Parent == null || SceneObject.Parent.GetComponentInParent<Canvas>() == null;

    internal static void UpdateAll(GameEngine engine) => engine.Ui.FitCanvases();

    internal void Fit()
    {
        if (Mode == CanvasMode.World || !IsRoot)
        {
            return;
        }

        var sw = (float)Engine.Screen.Width;
        var sh = (float)Engine.Screen.Height;
        var reference = ReferenceResolution ?? new Vector2(sw, sh);
        var logW = MathF.Log2(sw / reference.X);
        var logH = MathF.Log2(sh / reference.Y);
        ScaleFactor = MathF.Pow(2, MathUtil.Lerp(logW, logH, MathUtil.Clamp01(MatchWidthOrHeight)));
        var cam = Engine.MainCamera;
        var k = cam != null && cam.IsAlive ? ScaleFactor / cam.PixelsPerUnit : 0.01f;
        var camPos = cam != null && cam.IsAlive ? cam.SceneObject.Position : Vector3.Zero;
        // In world terms, so a canvas kept under a plain holder object still covers the screen.
        var parent = SceneObject.Parent;
        var ps = parent?.LossyScale ?? Vector3.One;
        SceneObject.Position = new Vector3(camPos.X, camPos.Y, parent?.Position.Z ?? 0);
        SceneObject.Rotation = 0;
        SceneObject.LocalScale = new Vector3(ps.X == 0 ? k : k / ps.X, ps.Y == 0 ? k : k / ps.Y, 1);
        Rect.SetRootSize(new Vector2(sw / ScaleFactor, sh / ScaleFactor));
    }

    /// <summary>Converts a screen pixel (y down) to this canvas's local units (origin at its centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var world = Engine.ScreenToWorld(screen);
        return SceneObject.InverseTransformPoint(world).XY();
    }
}
