using Cubrava.Engine;

namespace Cubrava;

/// <summary>Switches its object off once its particle effect has played out, so it can be played again.</summary>
public class ParticleAutoDeactivateComponent : Component
{
    private ParticleSystem? particleSystem_;

    protected override void OnCreate()
    {
        particleSystem_ = GetComponent<ParticleSystem>();
    }

    protected override void OnUpdate()
    {
        if (particleSystem_ != null && particleSystem_.IsAlive && particleSystem_.IsStopped)
        {
            SceneObject.SetActive(false);
        }
    }
}
