namespace Cubrava.Engine.Tests;

public class HierarchyOrderTests
{
    /// <summary>
    /// Children taken out of a long list in any order, moved, destroyed and added again keep the
    /// order a plain list would have: checked against one after every change.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ChildrenKeepTheirOrderThroughRemovalsMovesAndDestroys(int seed)
    {
        using var host = new HeadlessHost();
        var random = new Random(seed);
        var parent = new SceneObject("Parked");
        var elsewhere = new SceneObject("Elsewhere");
        var model = new List<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            model.Add(new SceneObject("Copy " + i, parent));
        }

        for (int n = 0; n < 600; n++)
        {
            int op = random.Next(6);
            if (op == 0 || model.Count == 0)
            {
                var added = new SceneObject("Added " + n);
                added.SetParent(parent);
                model.Add(added);
            }
            else
            {
                var child = model[op == 1 ? model.Count - 1 : random.Next(model.Count)];
                model.Remove(child);
                switch (op)
                {
                    case 1 or 2:
                        // Taken out, as a pool hands a copy out (the last parked first, or any).
                        child.SetParent(elsewhere);
                        break;
                    case 3:
                        int index = random.Next(model.Count + 1);
                        child.SetSiblingIndex(index);
                        model.Insert(index, child);
                        break;
                    case 4:
                        SceneObject.DestroyImmediate(child);
                        break;
                    default:
                        // Back again, as a pool parks a returned copy.
                        child.SetParent(elsewhere);
                        child.SetParent(parent);
                        model.Add(child);
                        break;
                }
            }

            Assert.Equal(model, parent.Children);
        }

        Assert.All(elsewhere.Children, c => Assert.Same(elsewhere, c.Parent));
    }
}
