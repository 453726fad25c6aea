using Cubrava.Engine;
using Cubrava.Platform.Sdk;

namespace VN;

public enum InitializeServiceState
{
    Uninitialized = 0,
    Initializing = 1,
    Initialized = 2,
}

/// <summary>Starts the analytics SDK with its crash reporter and forwards events and user properties to it.</summary>
public sealed class VNAnalyticsSdk : Component
{
    private DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;

    public InitializeServiceState InitializationState { get; private set; }

    internal DependencyStatus LastDependencyStatus => _dependencyStatus;

    public static VNAnalyticsSdk CreateAnalyticsSdk(SceneObject parent)
    {
        var obj = new SceneObject("VNAnalyticsSdk", parent);
        return obj.AddComponent<VNAnalyticsSdk>();
    }

    protected override void OnCreate()
    {
        InitializationState = InitializeServiceState.Uninitialized;
        SceneObject.KeepAcrossScenes = true;
    }

    /// <summary>
    /// Checks the SDK's dependencies and switches crash reporting on when they are all there.
    /// Completes either way: analytics that cannot start must not hold up the game's start-up.
    /// </summary>
    public async Task InitializeServiceAsync()
    {
        InitializationState = InitializeServiceState.Initializing;
        bool available;
        try
        {
            _dependencyStatus = await AnalyticsSdk.CheckAndFixDependenciesAsync();
            available = _dependencyStatus == DependencyStatus.Available;
            if (available)
            {
                CrashReporter.ReportUncaughtExceptionsAsFatal = true;
                CrashReporter.IsCrashlyticsCollectionEnabled = true;
                InitializationState = InitializeServiceState.Initialized;
            }
            else
            {
                Log.Error($"[VNAnalyticsSdk] Could not resolve all analytics dependencies: {_dependencyStatus}");
                InitializationState = InitializeServiceState.Uninitialized;
            }
        }
        catch (Exception ex)
        {
            // A start-up that throws would otherwise leave the home screen's chain waiting for good.
            Log.Exception(ex, "[VNAnalyticsSdk] Analytics start-up failed");
            InitializationState = InitializeServiceState.Uninitialized;
            available = false;
        }

        VNEvents.RaiseIniAnalyticsSdkComplete(available);
    }

    public void LogEvent(string name, Parameter[]? parameters)
    {
        if (parameters != null && parameters.Length > 0)
        {
            AnalyticsSdk.LogEvent(name, parameters);
        }
        else
        {
            AnalyticsSdk.LogEvent(name);
        }
    }

    public void SetUserProperty(string name, string? value) => AnalyticsSdk.SetUserProperty(name, value);

    public void AnalyticsEnable(bool enable) => AnalyticsSdk.SetAnalyticsCollectionEnabled(enable);
}

/// <summary>A demonstration holder of an analytics component; the game does not use it.</summary>
public sealed class AnalyticsSdkDemo : Component
{
    private static VNAnalyticsSdk? _sdk;

    public static VNAnalyticsSdk Sdk
    {
        get
        {
            if (!_sdk.Exists())
            {
                _sdk = new SceneObject("AnalyticsSdkDemo").AddComponent<VNAnalyticsSdk>();
            }

            return _sdk;
        }
    }
}
