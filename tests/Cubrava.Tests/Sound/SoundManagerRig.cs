using Cubrava.Engine;

namespace Cubrava.Tests.Sound;

/// <summary>A sound manager built the way the scenes build one, with the clips a test gives it.</summary>
internal static class SoundManagerRig
{
    public static SoundManager Make(int players, Action<SoundManager> configure)
    {
        var root = new SceneObject("SoundManager");
        root.AddComponent<ObjectPool>(p =>
        {
            p.initialSize = players;
            p.objectTemplate = new Prefab("SoundFx", "Prefabs/SoundFx", () =>
            {
                var player = new SceneObject("SoundFx");
                player.AddComponent<AudioSource>();
                player.AddComponent<SoundFx>();
                return player;
            });
        });
        var music = new SceneObject("BGM", root).AddComponent<AudioSource>();
        return root.AddComponent<SoundManager>(m =>
        {
            m.bgm = music;
            configure(m);
        });
    }
}
