using Cubrava.Engine;

namespace Cubrava.SceneData;

/// <summary>Plays its object's tween animations from their start each time the object is shown (pooled effects are shown many times).</summary>
public sealed class PlayTweensOnEnable : Component
{
    private readonly List<TweenAnimation> tweens_ = new();

    protected override void OnEnable()
    {
        tweens_.Clear();
        SceneObject.GetComponents(tweens_);
        for (int i = 0; i < tweens_.Count; i++)
        {
            tweens_[i].Restart();
        }
    }
}
