using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Fits a canvas to the screen's shape: screens taller than 16:9 match the reference width, the
/// others its height; an optional background is scaled to cover the canvas area.
/// </summary>
public class UICanvasScaler : Component
{
    public const float k_DefautlScreenX = 1080.0f;
    public const float k_DefaultScreenY = 1920.0f;
    public const float k_DefautlBackGroundWidth = 1280.0f;
    public const float k_DefautlBackGroundHeight = 1280.0f;

    /// <summary>Share of the reference width the canvas shows on screens of 16:9 or wider.</summary>
    public static float AreaPercent = 1f;

    /// <summary>The canvas area measured for the background.</summary>
    public RectTransform? rectTrans;

    /// <summary>The background to scale; may be absent.</summary>
    public RectTransform? rectTransBackground;

    private Canvas? canvas_;
    private RectTransform? ownRect_;

    protected override void OnCreate()
    {
        canvas_ = GetComponent<Canvas>();
        ownRect_ = GetComponent<RectTransform>();
        if (ownRect_ != null)
        {
            ownRect_.SizeChanged += OnRectSizeChanged;
        }

        Resize();
    }

    protected override void OnDestroy()
    {
        if (ownRect_ != null)
        {
            ownRect_.SizeChanged -= OnRectSizeChanged;
        }
    }

    private void OnRectSizeChanged(RectTransform rect) => Resize();

    public void Resize()
    {
        var screen = Engine.Screen;
        float ratio = screen.Height / (float)screen.Width;
        if (ratio > 1.7777778f)
        {
            SetMatch(0f);
            AreaPercent = 1f;
        }
        else
        {
            SetMatch(1f);
            AreaPercent = (ownRect_?.Size.X ?? k_DefautlScreenX) / k_DefautlScreenX;
        }

        if (rectTransBackground != null && rectTrans != null)
        {
            var size = rectTrans.Size;
            float side = size.X / size.Y < 0.5625f ? size.Y : size.X;
            var s = rectTransBackground.SceneObject.LocalScale;
            rectTransBackground.SceneObject.LocalScale = new Vector3(side / k_DefautlBackGroundWidth, side / k_DefautlBackGroundWidth, s.Z);
        }
    }

    private void SetMatch(float match)
    {
        if (canvas_ != null)
        {
            canvas_.MatchWidthOrHeight = match;
        }
    }
}
