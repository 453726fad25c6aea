using Cubrava.Engine;

namespace Cubrava.Platform.Sdk;

/// <summary>
/// How the stand-in SDKs answer: later, in a frame of the engine, on its main thread, as the real
/// SDKs are set to deliver their callbacks. An answer never runs inside the call that asked for it.
/// </summary>
internal static class SdkMainThread
{
    /// <summary>Runs the callback after the given milliseconds of engine time (at the earliest in the next frame).</summary>
    public static void After(int milliseconds, Action callback)
    {
        var engine = GameEngine.Current;
        var previous = SynchronizationContext.Current;

        // The await below must resume through the engine's task pump whoever called us.
        SynchronizationContext.SetSynchronizationContext(engine.Pump);
        try
        {
            _ = RunAfter(engine, milliseconds, callback);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static async Task RunAfter(GameEngine engine, int milliseconds, Action callback)
    {
        await engine.Delay(milliseconds);
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Sdk] A callback failed");
        }
    }
}
