using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>Small helpers the game screen and its objects share.</summary>
public static class Util
{
    /// <summary>
    /// Sizes a touch rectangle to width0 + width1 by height with its pivot between the two widths,
    /// and puts its world x at <paramref name="x"/> canvas pixels (100 to a world unit).
    /// </summary>
    public static void SetTouchRectWidth(RectTransform rect, int x, int width0, int width1, int height)
    {
        int width = width0 + width1;
        rect.SetSizeWithCurrentAnchors(true, width);
        rect.SetSizeWithCurrentAnchors(false, height);
        rect.Pivot = new Vector2((float)width0 / width, 0.5f);
        var obj = rect.SceneObject;
        var p = obj.Position;
        obj.Position = new Vector3(x * 0.01f, p.Y, p.Z);
    }

    /// <summary>
    /// Puts a node and all its descendants (inactive ones too) on a drawing layer at an order:
    /// the node's renderer, then its sprite renderer, then each child depth first.
    /// </summary>
    public static void SetSortingLayerRecursively(SceneObject node, string sortingLayerName, int sortingOrder)
    {
        var renderer = FirstRenderer(node);
        if (renderer != null)
        {
            renderer.SortingLayerName = sortingLayerName;
            renderer.SortingOrder = sortingOrder;
        }

        var sprite = node.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.SortingLayerName = sortingLayerName;
            sprite.SortingOrder = sortingOrder;
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive)
            {
                SetSortingLayerRecursively(children[i], sortingLayerName, sortingOrder);
            }
        }
    }

    // A canvas sorts its interface as a whole and is not a renderer of its own object.
    private static ISorted? FirstRenderer(SceneObject node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ISorted sorted and not Canvas && components[i].IsAlive)
            {
                return sorted;
            }
        }

        return null;
    }

    /// <summary>Every ordering of the list, in the order of the elements' positions; null for null.</summary>
    public static List<List<T>>? GetPermutations<T>(List<T>? list)
    {
        if (list == null)
        {
            return null;
        }

        if (list.Count == 1)
        {
            return new List<List<T>> { new List<T> { list[0] } };
        }

        var result = new List<List<T>>();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var rest = new List<T>(list);
            rest.Remove(e);
            foreach (var tail in GetPermutations(rest)!)
            {
                tail.Insert(0, e);
                result.Add(tail);
            }
        }

        return result;
    }
}
