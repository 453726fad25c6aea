/*
 * Simulates a cloud core and its analytics in memory, so callers can go through the real sequence
 * without a network. A caller fills the options, awaits the initialisation and then starts data
 * collection and records events. The outcome and the delay come from StandInOptions. State,
 * counters and recorded events are static and last until Reset, which StandInOptions.ResetAll
 * reaches through the core and which clears the analytics too.
 */
using Cubrava.Engine;

namespace Cubrava.Platform.Sdk;

public enum ServicesInitializationState
{
    Uninitialized,
    Initializing,
    Initialized,
}

/// <summary>What the cloud core is initialised with.</summary>
public sealed class InitializationOptions
{
    public string? EnvironmentName { get; private set; }

    public InitializationOptions SetEnvironmentName(string name)
    {
        EnvironmentName = name;
        return this;
    }
}

/// <summary>A custom analytics event of the cloud core.</summary>
public sealed class CustomEvent
{
    /// <summary>
    /// A list of pairs, not a dictionary: parameters keep the order they were added in, and a
    /// repeated key stays as a second entry.
    /// </summary>
    private readonly List<KeyValuePair<string, object?>> parameters_ = new();

    public CustomEvent(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<KeyValuePair<string, object?>> Parameters => parameters_;

    public void Add(string key, object? value) => parameters_.Add(new(key, value));
}

/// <summary>Stand-in of the cloud-services core.</summary>
public static class CloudServices
{
    public static ServicesInitializationState State { get; private set; }

    public static string? EnvironmentName { get; private set; }

    /// <summary>
    /// Initialises the core: at once by default, after <see cref="StandInOptions.CloudInitDelayMs"/>
    /// of engine time when set; the task faults when <see cref="StandInOptions.CloudInitFails"/>.
    /// </summary>
    public static Task InitializeAsync(InitializationOptions options)
    {
        // Null options throw here, in the call itself; a simulated failure arrives through the
        // returned task instead.
        ArgumentNullException.ThrowIfNull(options);
        EnvironmentName = options.EnvironmentName;
        State = ServicesInitializationState.Initializing;
        var tcs = new TaskCompletionSource();
        // Reads the failure switch when it runs, so a switch changed during the delay still
        // decides the outcome. State is set before the task completes, because code awaiting the
        // task may resume inside SetResult or SetException and must find the final state.
        void Finish()
        {
            if (StandInOptions.CloudInitFails)
            {
                State = ServicesInitializationState.Uninitialized;
                tcs.SetException(new InvalidOperationException("The cloud services could not be reached"));
            }
            else
            {
                State = ServicesInitializationState.Initialized;
                tcs.SetResult();
            }
        }

        // With no delay the returned task is already complete, and the caller sees Initialized or
        // Uninitialized but not Initializing.
        if (StandInOptions.CloudInitDelayMs <= 0)
        {
            Finish();
        }
        else
        {
            SdkMainThread.After(StandInOptions.CloudInitDelayMs, Finish);
        }

        return tcs.Task;
    }

    internal static void Reset()
    {
        State = ServicesInitializationState.Uninitialized;
        EnvironmentName = null;
        CloudAnalytics.Reset();
    }
}

/// <summary>Stand-in of the cloud core's analytics service.</summary>
public static class CloudAnalytics
{
    private static readonly List<CustomEvent> Recorded_ = new();

    public static bool IsCollecting { get; private set; }

    public static int StartCalls { get; private set; }

    public static int StopCalls { get; private set; }

    public static IReadOnlyList<CustomEvent> Recorded => Recorded_;

    public static void StartDataCollection()
    {
        // Counts calls, not changes: starting twice in a row gives 2.
        StartCalls++;
        IsCollecting = true;
        Log.Info("[CloudAnalytics] Data collection started");
    }

    public static void StopDataCollection()
    {
        StopCalls++;
        IsCollecting = false;
        Log.Info("[CloudAnalytics] Data collection stopped");
    }

    /// <summary>
    /// Records the event whether or not collection is running.
    /// </summary>
    public static void RecordEvent(CustomEvent e) => Recorded_.Add(e);

    internal static void Reset()
    {
        Recorded_.Clear();
        IsCollecting = false;
        StartCalls = 0;
        StopCalls = 0;
    }
}
