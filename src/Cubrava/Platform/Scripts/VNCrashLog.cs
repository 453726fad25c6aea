using Cubrava.Engine;
using Cubrava.Platform.Sdk;

namespace VN;

/// <summary>
/// Log lines and exceptions for the engine log and, once the service layer is up and the
/// analytics SDK has started, for the crash reporter as well.
/// </summary>
public static class VNCrashLog
{
    private static bool IsForwarding
    {
        get
        {
            var sdk = VNPlatform.AnalyticsSdk;
            return VNPlatform.IsInitilaized && sdk.Exists() &&
                sdk.InitializationState == InitializeServiceState.Initialized;
        }
    }

    public static void Log(string? message) => Write(message, null);

    /// <summary>As <see cref="Log(string?)"/>, for a caught exception: the engine's log file keeps the exception too.</summary>
    public static void Log(string? message, Exception exception) => Write(message, exception);

    private static void Write(string? message, Exception? exception)
    {
        if (string.IsNullOrEmpty(message))
        {
            return;
        }

        Cubrava.Engine.Log.Write(LogLevel.Info, message, exception);
        if (IsForwarding)
        {
            CrashReporter.Log(message);
        }
    }

    public static void LogException(Exception exception)
    {
        if (IsForwarding)
        {
            CrashReporter.LogException(exception);
        }

        Cubrava.Engine.Log.Error($"{exception.GetType().Name}: {exception.Message}", exception);
    }

    public static void ForceLogException(Exception exception) => LogException(exception);

    public static void SetReportUncaughtExceptionsAsFatal(bool value) => CrashReporter.ReportUncaughtExceptionsAsFatal = value;

    public static void SetCrashLogCollection(bool value) => CrashReporter.IsCrashlyticsCollectionEnabled = value;

    public static void SetCustomKey(string key, string value) => CrashReporter.SetCustomKey(key, value);
}
