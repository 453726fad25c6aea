using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests.Pools;

/// <summary>A headless engine with the game's pooled templates registered and the pool manager's object in the scene.</summary>
public sealed class PoolTestScene : IDisposable
{
    public PoolTestScene(bool initialize = false)
    {
        Host = GameStatics.NewHost();
        PrefabLibrary.Register(Host.Engine);
        ManagerObject = new SceneObject("ResourceManager");
        Manager = ManagerObject.AddComponent<ResourceManager>();
        if (initialize)
        {
            Manager.Initialize();
        }
    }

    public HeadlessHost Host { get; }

    public SceneObject ManagerObject { get; }

    public ResourceManager Manager { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>A template that counts the copies built from it.</summary>
    public Prefab CountingTemplate(string path, Action<SceneObject>? build = null)
    {
        return Engine.Resources.Register(path, () =>
        {
            Built++;
            var obj = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
            build?.Invoke(obj);
            return obj;
        });
    }

    public int Built { get; private set; }

    public void Dispose() => GameStatics.Close(Host);
}
