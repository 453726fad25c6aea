using Cubrava.Engine;
using Cubrava.Platform.Sdk;

namespace VN;

/// <summary>The cloud-services core, whose analytics data collection follows the consent answer.</summary>
public sealed class VNCloudService : Component
{
    /// <summary>The core's environment identifier; the layer declares it and uses the name instead.</summary>
    public const string k_EnvironmentId = "00000000-0000-0000-0000-000000000000";

    /// <summary>The environment name given to the core (a build setting, "production").</summary>
    public static string k_Environment => VNSettings.Current.CloudEnvironment;

    public bool IsInitialization => CloudServices.State == ServicesInitializationState.Initialized;

    public static VNCloudService CreateCloudService(SceneObject parent)
    {
        var obj = new SceneObject("VNCloudService", parent);
        return obj.AddComponent<VNCloudService>();
    }

    protected override void OnCreate() => Initialize(OnSuccess, OnError);

    protected override void OnStart()
    {
        if (CloudServices.State != ServicesInitializationState.Initialized)
        {
            Log.Error("[VNCloudService] Cloud services are not initialized.");
        }
    }

    public void Initialize(Action onSuccess, Action<string> onError)
    {
        try
        {
            var options = new InitializationOptions().SetEnvironmentName(k_Environment);

            // A core that failed to start is reported as a failure, not as a success.
            CloudServices.InitializeAsync(options).ContinueWith(
                t =>
                {
                    if (t.IsFaulted || t.IsCanceled)
                    {
                        onError(t.Exception?.GetBaseException().Message ?? "initialisation cancelled");
                    }
                    else
                    {
                        onSuccess();
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
        catch (Exception ex)
        {
            onError(ex.Message);
        }
    }

    public void StartDataCollection()
    {
        if (IsInitialization)
        {
            CloudAnalytics.StartDataCollection();
        }
    }

    public void StopDataCollection()
    {
        if (IsInitialization)
        {
            CloudAnalytics.StopDataCollection();
        }
    }

    public void CustomData(string eventName, IDictionary<string, object?> parameters)
    {
        if (!IsInitialization)
        {
            return;
        }

        var e = new CustomEvent(eventName);
        foreach (var pair in parameters)
        {
            e.Add(pair.Key, pair.Value);
        }

        CloudAnalytics.RecordEvent(e);
    }

    private void OnSuccess() => Log.Info("[VNCloudService] Cloud services initialized.");

    private void OnError(string message) => Log.Error($"[VNCloudService] Cloud services failed to initialize : {message}.");
}
