using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The game screen's camera: fits the view to the screen's shape (19.2 units high up to 16:9,
/// 10.8 units wide on taller screens) and holds the combo shake.
/// </summary>
public class GameCamera : Component
{
    private Camera? camera_;
    private int screenWidth_ = 1080;
    private int screenHeight_ = 1920;
    private TweenAnimation? shake_;

    public Camera? Camera
    {
        get
        {
            if (!camera_.Exists())
            {
                camera_ = GetComponent<Camera>();
            }

            return camera_;
        }

        set => camera_ = value;
    }

    protected override void OnStart()
    {
        shake_ = GetComponent<TweenAnimation>();
    }

    protected override void OnUpdate()
    {
        int width = Engine.Screen.Width;
        int height = Engine.Screen.Height;
        if (width == screenWidth_ && height == screenHeight_)
        {
            return;
        }

        float aspect = (float)height / width;
        var cam = Camera;
        if (cam != null)
        {
            cam.OrthographicSize = aspect <= 1.7777778f ? 9.6f : height * 5.4f / width;
        }

        screenWidth_ = width;
        screenHeight_ = height;
    }

    public void Shake()
    {
        shake_?.Restart();
    }
}
