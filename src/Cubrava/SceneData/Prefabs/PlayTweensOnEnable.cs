using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Plays its object's tween animations from their start each time the object is shown (pooled effects are shown many times).</summary>
public sealed class PlayTweensOnEnable : Component
{
    protected override void OnEnable()
    {
        // Straight over the object's components: the thousands of pooled copies keep no list of their own.
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TweenAnimation { IsAlive: true } tween)
            {
                tween.Restart();
            }
        }
    }
}
