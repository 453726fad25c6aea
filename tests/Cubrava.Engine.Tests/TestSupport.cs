using System.Numerics;

namespace Cubrava.Engine.Tests;

/// <summary>Records the hooks it receives into a shared journal, tagged with its label.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<Probe>? OnUpdateAction { get; set; }

    public Action<Probe>? OnDestroyAction { get; set; }

    public int Updates { get; private set; }

    protected override void OnCreate() => Journal.Add(Label + ":create");

    protected override void OnEnable() => Journal.Add(Label + ":enable");

    protected override void OnStart() => Journal.Add(Label + ":start");

    protected override void OnUpdate()
    {
        Updates++;
        Journal.Add(Label + ":update");
        OnUpdateAction?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add(Label + ":disable");

    protected override void OnDestroy()
    {
        Journal.Add(Label + ":destroy");
        OnDestroyAction?.Invoke(this);
    }

    protected override void OnApplicationPause(bool paused) => Journal.Add(Label + (paused ? ":pause" : ":resume"));
}

/// <summary>A component that only hosts routines and delayed calls.</summary>
public sealed class Host : Component
{
}

public static class UiKit
{
    /// <summary>A camera and a screen canvas laid out for a 1080 by 1920 screen, as every interface test needs.</summary>
    public static SceneObject MakeCanvas()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1080, 1920));
        return canvas;
    }

    public static SceneObject Element(string name, SceneObject parent, Vector2 anchoredPosition, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), anchoredPosition, size);
        o.AddComponent<Image>();
        return o;
    }
}
