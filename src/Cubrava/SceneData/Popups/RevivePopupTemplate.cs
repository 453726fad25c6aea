using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;
using static Cubrava.SceneData.UiBuilder;

namespace Cubrava.SceneData;

/// <summary>
/// "Popups/RevivePopup": the offer, the countdown ring with its number in the middle of the window
/// (where the popup's spark ring plays), and the button that shows the advertisement. There is no
/// way to refuse but waiting.
/// </summary>
internal static class RevivePopupTemplate
{
    public const string Path = "Popups/RevivePopup";

    public static readonly Color Accent = Color.FromHex("#FF8A3D");
    public static readonly Color TrackColor = Color.FromHex("#E4E7F2");

    private const float RingSize = 400;
    private const float OpenTime = 0.25f;

    public static SceneObject Build()
    {
        var root = PopupWindow.Root("RevivePopup");
        var window = PopupWindow.Window(root, new Vector2(900, 1180), "CONTINUE?", Accent);
        PopupWindow.Message(window, position: new Vector2(0, 340), size: new Vector2(780, 200), "No space left!\nWatch a video to keep playing.", 54);

        // Centred on the popup's own origin, so the spark ring taken from the pool circles it.
        var timer = Rect("Timer", window, Middle, position: Vector2.Zero, size: new Vector2(RingSize, RingSize));
        Image(Stretch("Track", timer), TimerRing, TrackColor);
        var fill = Image(Stretch("Fill", timer), TimerRing, Accent);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 0;
        fill.FillAmount = 1f;
        Image(Rect("Face", timer, Middle, position: Vector2.Zero, size: new Vector2(RingSize - 110, RingSize - 110)), ArtKit.Circle, ArtKit.Lighten(Accent, 0.82f));

        var number = Rect("TextTimer", timer, Middle, position: new Vector2(0, 6), size: new Vector2(260, 220));
        var label = Label(number, "5", 190, Accent, TextAlign.Center, ArtKit.Darken(Accent, 0.45f));
        var pulse = number.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = new Vector3(1.25f, 1.25f, 1f);
            t.Duration = 0.12f;
            t.Loops = 2;
            t.LoopType = LoopType.Yoyo;
            t.Ease = Ease.OutQuad;
        });

        var animator = window.AddComponent<Animator>();
        animator.AddState("Open", OpenTime, (o, t) =>
        {
            // A small overshoot, settling at full size.
            float s = t >= 1 ? 1f : 0.75f + 0.25f * t + 0.12f * MathF.Sin(t * MathF.PI);
            o.LocalScale = new Vector3(s, s, 1f);
        });

        var popup = root.AddComponent<RevivePopup>(p =>
        {
            p.imgTimer = fill;
            p.TextTimer = label;
            p.tweenAnimTimer = pulse;
            p.animator = animator;
        });
        Button("ButtonRevive", window, Bottom, position: new Vector2(0, 170), size: new Vector2(620, 180), GameLook.PlayButton, "REVIVE", "video", popup.OnClickRevive, 70);
        return root;
    }

    /// <summary>A thick white ring with rounded edges; tinted for the track and for the draining fill.</summary>
    private static Sprite TimerRing => ArtKit.Get("Popup.TimerRing", () =>
    {
        const int size = 256;
        var bmp = new Bitmap(size, size);
        var c = new Vector2(size * 0.5f, size * 0.5f);
        bmp.Fill(p => MathF.Abs(Sdf.Circle(p, c, 110)) - 16, Color.White);
        return bmp.ToSprite("Timer ring", ArtKit.UiPixelsPerUnit);
    });
}
