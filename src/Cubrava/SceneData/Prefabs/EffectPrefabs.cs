using System.Numerics;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>
/// The particle effects of play. Board effects are laid out in world units; the burst, charge and
/// revive-count effects are shown at a scale of 0.01 (under the board, or in a canvas), so their
/// sizes and speeds are a hundred times larger.
/// </summary>
internal static class EffectPrefabs
{
    // The board shows guides at a scale of (0.72, 0.65) and removals at (0.72, 0.72); the bars
    // are drawn larger by those factors so that on the board they frame one row exactly.
    private static readonly Vector2 GuideScale = new(0.72f, 0.65f);
    private static readonly Vector2 RemovalScale = new(0.72f, 0.72f);
    private const float RowLength = 9.6f / 0.72f;

    /// <summary>A cell landing: a short flash and a few chips of its colour.</summary>
    public static SceneObject BlockDrop(int color)
    {
        var root = new SceneObject("FX_BlockDrop_" + BlockColorNames.All[color]) { Tag = Layers.FX1 };
        var flash = new SceneObject("Flash", root);
        flash.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = EffectArt.Flash(color);
            r.Color = Color.White.WithAlpha(0.9f);
            r.SortingLayerName = Layers.FX1;
        });
        AddFade(flash, 0f, 0.25f);
        AddPulse(flash, new Vector3(1.25f, 1.25f, 1f), 0.25f);
        flash.AddComponent<PlayTweensOnEnable>();

        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Chip;
            p.Duration = 0.1f;
            p.Burst = 8;
            p.LifetimeMin = 0.3f;
            p.LifetimeMax = 0.45f;
            p.SpeedMin = 1.2f;
            p.SpeedMax = 2.6f;
            p.SizeMin = 0.12f;
            p.SizeMax = 0.22f;
            p.ShapeBox = new Vector2(1f, 1f);
            p.Gravity = 3f;
            p.SpinMax = 360f;
            p.StartColor = EffectArt.Light(color);
            p.EndColor = EffectArt.Base(color).WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });
        return root;
    }

    /// <summary>A row that the held piece would complete: a soft glowing bar with drifting sparks; on until switched off.</summary>
    public static SceneObject Guide(int color)
    {
        var root = new SceneObject("FX_Guide_" + BlockColorNames.All[color] + "_01") { Tag = Layers.FX1 };
        var bar = new SceneObject("Bar", root);
        bar.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = EffectArt.GuideBar;
            r.Size = EffectArt.GuideBar.WorldSize / GuideScale;
            r.Color = EffectArt.Light(color).WithAlpha(0.95f);
            r.SortingLayerName = Layers.FX1;
        });
        bar.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Fade;
            t.EndFloat = 0.5f;
            t.Duration = 0.5f;
            t.Ease = Ease.InOutSine;
            t.Loops = -1;
            t.LoopType = LoopType.Yoyo;
        });
        bar.AddComponent<PlayTweensOnEnable>();

        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Spark;
            p.Looping = true;
            p.Duration = 1f;
            p.Burst = 6;
            p.Rate = 14f;
            p.LifetimeMin = 0.5f;
            p.LifetimeMax = 0.9f;
            p.SpeedMin = 0.2f;
            p.SpeedMax = 0.6f;
            p.SizeMin = 0.1f;
            p.SizeMax = 0.2f;
            p.ShapeBox = new Vector2(RowLength, 1.4f);
            p.Direction = 90f;
            p.Spread = 60f;
            p.StartColor = EffectArt.Light(color);
            p.EndColor = EffectArt.Base(color).WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });
        root.AddComponent<ParticleShapeFollowsRotation>();
        return root;
    }

    /// <summary>A cleared row: a bright bar that flashes and collapses while the row bursts into sparks.</summary>
    public static SceneObject Removal(int color)
    {
        var root = new SceneObject("FX_Removal_" + BlockColorNames.All[color] + "_01") { Tag = Layers.FX1 };
        var bar = new SceneObject("Bar", root);
        bar.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = EffectArt.RemovalBar;
            r.Size = EffectArt.RemovalBar.WorldSize / RemovalScale;
            r.Color = EffectArt.Light(color);
            r.SortingLayerName = Layers.FX1;
        });
        AddFade(bar, 0f, 0.4f);
        AddPulse(bar, new Vector3(1.04f, 0.15f, 1f), 0.4f);
        bar.AddComponent<PlayTweensOnEnable>();

        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Chip;
            p.Duration = 0.45f;
            p.Burst = 36;
            p.MaxParticles = 48;
            p.LifetimeMin = 0.35f;
            p.LifetimeMax = 0.6f;
            p.SpeedMin = 1f;
            p.SpeedMax = 3.5f;
            p.SizeMin = 0.14f;
            p.SizeMax = 0.3f;
            p.ShapeBox = new Vector2(RowLength, 1.2f);
            p.Drag = 2f;
            p.SpinMax = 270f;
            p.StartColor = EffectArt.Light(color);
            p.EndColor = EffectArt.Base(color).WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });
        root.AddComponent<ParticleShapeFollowsRotation>();
        return root;
    }

    /// <summary>A cell swept off at the end of a game: it pops and scatters.</summary>
    public static SceneObject RemainingRemoval(int color)
    {
        var root = new SceneObject("FX_RemainingRemoval_" + BlockColorNames.All[color]) { Tag = Layers.FX1 };
        var flash = new SceneObject("Flash", root);
        flash.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = EffectArt.Flash(color);
            r.Color = Color.White;
            r.SortingLayerName = Layers.FX1;
        });
        AddFade(flash, 0f, 0.3f);
        AddPulse(flash, new Vector3(0.2f, 0.2f, 1f), 0.3f);
        flash.AddComponent<PlayTweensOnEnable>();

        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Chip;
            p.Duration = 0.2f;
            p.Burst = 14;
            p.LifetimeMin = 0.45f;
            p.LifetimeMax = 0.75f;
            p.SpeedMin = 2f;
            p.SpeedMax = 4.5f;
            p.SizeMin = 0.15f;
            p.SizeMax = 0.3f;
            p.ShapeBox = new Vector2(1f, 1f);
            p.Gravity = 7f;
            p.SpinMax = 540f;
            p.StartColor = EffectArt.Base(color);
            p.EndColor = EffectArt.Light(color).WithAlpha(0f);
            p.SortingLayerName = Layers.FX1;
        });
        return root;
    }

    /// <summary>The revive popup's countdown: a slow ring of sparks, sized in canvas units.</summary>
    public static SceneObject ReviveCount()
    {
        var root = new SceneObject("FX_ReviveCount") { Tag = Layers.UI };
        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Spark;
            p.Looping = true;
            p.Duration = 1f;
            p.Burst = 24;
            p.Rate = 20f;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1f;
            p.SpeedMin = 40f;
            p.SpeedMax = 90f;
            p.SizeMin = 10f;
            p.SizeMax = 22f;
            p.ShapeRadius = 170f;
            p.StartColor = Color.FromHex("#FFE9A8");
            p.EndColor = Color.FromHex("#FF9B21").WithAlpha(0f);
            p.SortingLayerName = Layers.UI;
        });
        return root;
    }

    /// <summary>The burst where a time bonus is collected; shown at scale 0.01.</summary>
    public static SceneObject BurstBingBing()
    {
        var root = new SceneObject("FX_Burst_BingBing_01") { Tag = Layers.Floating };
        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Spark;
            p.Duration = 0.1f;
            p.Burst = 22;
            p.LifetimeMin = 0.25f;
            p.LifetimeMax = 0.45f;
            p.SpeedMin = 250f;
            p.SpeedMax = 550f;
            p.SizeMin = 14f;
            p.SizeMax = 32f;
            p.Drag = 3f;
            p.SpinMax = 360f;
            p.StartColor = Color.FromHex("#FFF3B0");
            p.EndColor = Color.FromHex("#FFC21A").WithAlpha(0f);
            p.SortingLayerName = Layers.Floating;
        });
        return root;
    }

    /// <summary>The timer taking in a collected bonus: a flurry of sparks round it; shown at scale 0.01.</summary>
    public static SceneObject Charging()
    {
        var root = new SceneObject("FX_Charging") { Tag = Layers.Floating };
        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = EffectArt.Spark;
            p.Duration = 0.5f;
            p.Burst = 12;
            p.Rate = 30f;
            p.LifetimeMin = 0.3f;
            p.LifetimeMax = 0.45f;
            p.SpeedMin = 30f;
            p.SpeedMax = 90f;
            p.SizeMin = 12f;
            p.SizeMax = 26f;
            p.ShapeRadius = 110f;
            p.StartColor = Color.FromHex("#FFE27A");
            p.EndColor = Color.FromHex("#FFFFFF").WithAlpha(0f);
            p.SortingLayerName = Layers.Floating;
        });
        return root;
    }

    private static void AddFade(SceneObject obj, float to, float duration)
    {
        obj.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Fade;
            t.EndFloat = to;
            t.Duration = duration;
            t.Ease = Ease.OutQuad;
        });
    }

    private static void AddPulse(SceneObject obj, Vector3 to, float duration)
    {
        obj.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = to;
            t.Duration = duration;
            t.Ease = Ease.OutQuad;
        });
    }
}
