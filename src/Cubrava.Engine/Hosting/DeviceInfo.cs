namespace Cubrava.Engine;

/// <summary>Facts about the device and the application. The desktop cannot vibrate.</summary>
public sealed class DeviceInfo
{
    public string AppVersion { get; set; } = "1.0.0";

    public string Model { get; set; } = "Desktop";

    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public bool SupportsVibration { get; set; }

    public bool InternetReachable { get; set; } = true;

    /// <summary>True once the start-up splash has finished; tests can hold it unfinished.</summary>
    public bool SplashFinished { get; set; } = true;
}
