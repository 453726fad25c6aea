/*
 * Immutable wait request; Routine.Advance computes the deadline when it is yielded.
 */
namespace Cubrava.Engine;

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool realtime)
    {
        Seconds = seconds;
        Realtime = realtime;
    }

    public float Seconds { get; }

    public bool Realtime { get; }
}
