using Cubrava.Engine;

namespace Cubrava.Tests.Sound;

/// <summary>A sound manager built the way the scenes build one, with the clips a test gives it, and what it sounds.</summary>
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

    /// <summary>Players of the running sound manager that are sounding the clip now.</summary>
    public static int Playing(string clipName)
    {
        int n = 0;
        foreach (var player in SoundManager.instance!.SceneObject.GetComponentsInChildren<SoundFx>())
        {
            if (player.AudioClipName == clipName && player.GetComponent<AudioSource>()!.IsPlaying)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Countdown ticks sounding now.</summary>
    public static int CountdownsSounding() => Playing("countdown");
}
