using System.Numerics;
using Cubrava.Art;
using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>The cell block, the piece and the flying time bonus.</summary>
internal static class BlockPrefabs
{
    /// <summary>The cell: its colour sprites, the three materials and the time-bonus mark "BonusTime".</summary>
    public static SceneObject Block()
    {
        var root = new SceneObject("Block") { Tag = Layers.Game };
        root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtKit.Block(0);
            r.Material = ArtKit.NormalMaterial;
            r.SortingLayerName = Layers.Game;
        });

        var mark = new SceneObject("BonusTime", root);
        mark.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = EffectArt.TimeBonus;
            r.SortingLayerName = Layers.Game;
            r.SortingOrder = 1;
        });

        // A steady pulse so a marked cell catches the eye.
        mark.AddComponent<TweenAnimation>(t =>
        {
            t.Kind = TweenKind.Scale;
            t.EndValue = new Vector3(1.18f, 1.18f, 1f);
            t.Duration = 0.45f;
            t.Ease = Ease.InOutSine;
            t.Loops = -1;
            t.LoopType = LoopType.Yoyo;
        });
        mark.AddComponent<PlayTweensOnEnable>();

        root.AddComponent<Block>(b =>
        {
            var sprites = new List<Sprite>(ArtKit.BlockColors.Length);
            for (int c = 0; c < ArtKit.BlockColors.Length; c++)
            {
                sprites.Add(ArtKit.Block(c));
            }

            b.BlockImages = sprites;
            b.MatOriginal = ArtKit.NormalMaterial;
            b.MatGrayscale = ArtKit.GrayscaleMaterial;
            b.MatHighlighted = ArtKit.HighlightedMaterial;
        });
        return root;
    }

    /// <summary>An empty piece; its blocks come from the pool on its first shape.</summary>
    public static SceneObject BlockSet()
    {
        var root = new SceneObject("BlockSet") { Tag = Layers.Floating };
        root.AddComponent<BlockSet>();
        return root;
    }

    /// <summary>The bonus that flies from a cleared cell to the timer.</summary>
    public static SceneObject BonusTime()
    {
        var root = new SceneObject("BonusTime") { Tag = Layers.Floating };
        root.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = EffectArt.TimeBonus;
            r.Size = new Vector2(1.2f, 1.2f);
            r.SortingLayerName = Layers.Floating;
            r.SortingOrder = 2;
        });
        return root;
    }
}
