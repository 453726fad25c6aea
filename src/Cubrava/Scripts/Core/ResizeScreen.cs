using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Watches the screen size through its own interface rectangle and raises <see cref="onResize"/>
/// when the screen's pixel size really changed, so the safe-area layouts run again.
/// </summary>
public class ResizeScreen : Component
{
    public static event Action? onResize;

    public int width;
    public int height;

    private RectTransform? rect_;

    protected override void OnCreate()
    {
        width = Engine.Screen.Width;
        height = Engine.Screen.Height;
        rect_ = GetComponent<RectTransform>();
        if (rect_ != null)
        {
            rect_.SizeChanged += OnRectTransformDimensionsChange;
        }
    }

    protected override void OnDestroy()
    {
        if (rect_ != null)
        {
            rect_.SizeChanged -= OnRectTransformDimensionsChange;
            rect_ = null;
        }
    }

    private void OnRectTransformDimensionsChange(RectTransform rect)
    {
        var screen = Engine.Screen;
        if (screen.Width == width && screen.Height == height)
        {
            return;
        }

        Log.Info($"ResizeScreen: screen {width}x{height} -> {screen.Width}x{screen.Height}");
        width = screen.Width;
        height = screen.Height;
        onResize?.Invoke();
        Log.Info("ResizeScreen: layouts refreshed");
    }

    internal static void ResetStatics() => onResize = null;
}
