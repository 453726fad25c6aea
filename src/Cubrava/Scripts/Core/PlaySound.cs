using Cubrava.Engine;

namespace Cubrava;

/// <summary>Lets scene data (buttons, animation events) play a sound by name.</summary>
public class PlaySound : Component
{
    public void Play(string soundName)
    {
        var manager = SingletonBehaviour<SoundManager>.instance;
        if (manager != null)
        {
            manager.PlaySound(soundName, false);
        }
    }
}
