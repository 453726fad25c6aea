using System.Globalization;
using Cubrava.Engine;

namespace Cubrava.Platform.Sdk;

/// <summary>What the analytics SDK's dependency check finds.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>One typed parameter of an analytics event: a 64-bit integer, a double or a text.</summary>
public sealed class Parameter
{
    public Parameter(string name, long value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, double value)
    {
        Name = name;
        Value = value;
    }

    public Parameter(string name, string value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A boxed <see cref="long"/>, <see cref="double"/> or <see cref="string"/>.</summary>
    public object Value { get; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}={Value}");
}

/// <summary>An event as the analytics SDK received it.</summary>
public sealed record LoggedEvent(string Name, IReadOnlyList<Parameter> Parameters)
{
    public override string ToString() =>
        Parameters.Count == 0 ? Name : Name + " " + string.Join(" ", Parameters);
}

/// <summary>
/// Stand-in of the analytics SDK: every event and user property goes to the log and to lists that
/// tests read; nothing leaves the machine.
/// </summary>
public static class AnalyticsSdk
{
    private static readonly List<LoggedEvent> Events_ = new();
    private static readonly Dictionary<string, string?> UserProperties_ = new();

    public static IReadOnlyList<LoggedEvent> Events => Events_;

    public static IReadOnlyDictionary<string, string?> UserProperties => UserProperties_;

    public static bool? CollectionEnabled { get; private set; }

    public static int DependencyChecks { get; private set; }

    /// <summary>Answers in a later frame with <see cref="StandInOptions.AnalyticsDependencyStatus"/> (or fails, when set to).</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        var tcs = new TaskCompletionSource<DependencyStatus>();
        SdkMainThread.After(0, () =>
        {
            if (StandInOptions.AnalyticsCheckFails)
            {
                tcs.SetException(new InvalidOperationException("The dependency check could not run"));
            }
            else
            {
                tcs.SetResult(StandInOptions.AnalyticsDependencyStatus);
            }
        });
        return tcs.Task;
    }

    public static void LogEvent(string name) => Record(new LoggedEvent(name, Array.Empty<Parameter>()));

    public static void LogEvent(string name, params Parameter[] parameters) => Record(new LoggedEvent(name, parameters.ToArray()));

    public static void SetUserProperty(string name, string? value)
    {
        UserProperties_[name] = value;
        Log.Info($"[Analytics] User property {name} = {value}");
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Log.Info($"[Analytics] Collection {(enabled ? "on" : "off")}");
    }

    private static void Record(LoggedEvent e)
    {
        Events_.Add(e);
        Log.Info($"[Analytics] Event {e}");
    }

    internal static void Reset()
    {
        Events_.Clear();
        UserProperties_.Clear();
        CollectionEnabled = null;
        DependencyChecks = 0;
    }
}

/// <summary>Stand-in of the crash reporter: its lines and exception records stay in memory.</summary>
public static class CrashReporter
{
    private static readonly List<string> Lines_ = new();
    private static readonly List<Exception> Exceptions_ = new();
    private static readonly Dictionary<string, string> CustomKeys_ = new();

    public static bool ReportUncaughtExceptionsAsFatal { get; set; }

    public static bool IsCrashlyticsCollectionEnabled { get; set; }

    public static IReadOnlyList<string> Lines => Lines_;

    /// <summary>Exceptions recorded as non-fatal.</summary>
    public static IReadOnlyList<Exception> Exceptions => Exceptions_;

    public static IReadOnlyDictionary<string, string> CustomKeys => CustomKeys_;

    public static void Log(string message) => Lines_.Add(message);

    public static void LogException(Exception exception) => Exceptions_.Add(exception);

    public static void SetCustomKey(string key, string value) => CustomKeys_[key] = value;

    internal static void Reset()
    {
        Lines_.Clear();
        Exceptions_.Clear();
        CustomKeys_.Clear();
        ReportUncaughtExceptionsAsFatal = false;
        IsCrashlyticsCollectionEnabled = false;
    }
}
