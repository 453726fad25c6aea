using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>
/// The flying texts of play. They are placed in the game screen's text-effect canvas, so sizes are
/// in canvas units (100 to a world unit); they draw as world labels on "Floating".
/// </summary>
internal static class TextPrefabs
{
    private static readonly Color Outline = new(0.08f, 0.06f, 0.16f, 0.9f);

    /// <summary>A praise word: it swells for a second, then fades. Its colour comes from the piece placed.</summary>
    public static SceneObject Praise(string name, string text)
    {
        var root = new SceneObject(name) { Tag = Layers.Floating };
        root.AddComponent<Label>(l => Style(l, text, 150f));

        // The first animation's length is how long the praise stays.
        root.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.Relative = true;
            t.EndValue = new Vector3(0.18f, 0.18f, 0f);
            t.Duration = 1f;
            t.Ease = Ease.OutBack;
        });
        root.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Fade;
            t.EndFloat = 0f;
            t.Delay = 0.75f;
            t.Duration = 0.25f;
            t.Ease = Ease.InQuad;
        });
        return root;
    }

    /// <summary>The points of a move (or "+points" after a chain); it pops, then flies to the score.</summary>
    public static SceneObject Points(string name)
    {
        var root = new SceneObject(name) { Tag = Layers.Floating };
        root.AddComponent<Label>(l => Style(l, "0", 110f));
        root.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.Relative = true;
            t.EndValue = new Vector3(0.25f, 0.25f, 0f);
            t.Duration = 0.15f;
            t.Loops = 2;
            t.LoopType = LoopType.Yoyo;
            t.Ease = Ease.OutQuad;
        });
        root.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Fade;
            t.EndFloat = 0.35f;
            t.Delay = 0.8f;
            t.Duration = 0.2f;
            t.Ease = Ease.InQuad;
        });
        return root;
    }

    /// <summary>The chain counter: the number "TMP_Combo_Num" with a glow for one digit ("FX_No_01") or two ("FX_No_02").</summary>
    public static SceneObject ComboSet()
    {
        var root = new SceneObject("TMP_ComboSet") { Tag = Layers.Floating };
        MakeGlow(root, "FX_No_01", 150f);
        MakeGlow(root, "FX_No_02", 230f);

        var number = new SceneObject("TMP_Combo_Num", root) { Tag = Layers.Floating };
        number.LocalPosition = new Vector3(0f, 10f, 0f);
        number.AddComponent<Label>(l => Style(l, "1", 170f));

        var word = new SceneObject("TMP_Combo_Text", root) { Tag = Layers.Floating };
        word.LocalPosition = new Vector3(0f, -105f, 0f);
        word.AddComponent<Label>(l =>
        {
            Style(l, "Combo", 64f);
            l.Color = Color.FromHex("#FFE27A");
        });

        root.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.Relative = true;
            t.EndValue = new Vector3(0.15f, 0.15f, 0f);
            t.Duration = 0.2f;
            t.Loops = 2;
            t.LoopType = LoopType.Yoyo;
        });
        root.AddComponent<PlayTweensOnEnable>();
        return root;
    }

    private static void MakeGlow(SceneObject parent, string name, float width)
    {
        var glow = new SceneObject(name, parent) { Tag = Layers.Floating };
        glow.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Spark;
            p.Duration = 0.2f;
            p.Burst = 16;
            p.LifetimeMin = 0.35f;
            p.LifetimeMax = 0.6f;
            p.SpeedMin = 120f;
            p.SpeedMax = 320f;
            p.SizeMin = 12f;
            p.SizeMax = 26f;
            p.ShapeBox = new Vector2(width, 120f);
            p.Drag = 3f;
            p.StartColor = Color.FromHex("#FFF3B0");
            p.EndColor = Color.FromHex("#FF9B21").WithAlpha(0f);
            p.SortingLayerName = Layers.Floating;
        });
        glow.SetActive(false);
    }

    private static void Style(Label l, string text, float size)
    {
        l.Text = text;
        l.FontSize = size;
        l.Bold = true;
        l.AutoSize = false;
        l.Alignment = TextAlign.Center;
        l.Color = Color.White;
        l.OutlineColor = Outline;
        l.SortingLayerName = Layers.Floating;
    }
}
