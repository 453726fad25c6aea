namespace Cubrava.Engine.Tests;

/// <summary>Only enabled components on active objects are updated, once a frame, however often they toggle.</summary>
public class UpdateListTests
{
    private sealed class Counter : Component
    {
        public int Updates;

        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void ToggledComponentsUpdateOnceAFrameOnlyWhileActive()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        var counter = child.AddComponent<Counter>();
        host.Step();
        Assert.Equal(1, counter.Updates);

        // Parked: neither the object's nor the parent's deactivation lets it update.
        child.SetActive(false);
        host.Step(3);
        Assert.Equal(1, counter.Updates);
        child.SetActive(true);
        parent.SetActive(false);
        host.Step(2);
        Assert.Equal(1, counter.Updates);

        // Off and on again within one frame, several times: still one update a frame.
        parent.SetActive(true);
        for (int i = 0; i < 3; i++)
        {
            counter.Enabled = false;
            counter.Enabled = true;
        }

        host.Step();
        Assert.Equal(2, counter.Updates);
        host.Step(2);
        Assert.Equal(4, counter.Updates);

        // Disabled after the list was swept, enabled again later: it comes back once.
        counter.Enabled = false;
        host.Step(2);
        counter.Enabled = true;
        host.Step();
        Assert.Equal(5, counter.Updates);

        // Destroyed at the end of the frame: that frame still updates, none after it.
        SceneObject.Destroy(parent);
        host.Step(3);
        Assert.Equal(6, counter.Updates);
    }
}
