namespace Cubrava.Engine;

public sealed class EngineOptions
{
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Folder of the preference file and other stored data; null keeps everything in memory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// The data folder as the host has taken it already (see <see cref="DataFolderClaim.Take"/>);
    /// the engine uses it in place of <see cref="DataDirectory"/>, says what taking it found, and
    /// lets it go when it shuts down.
    /// </summary>
    public DataFolderClaim? HeldFolder { get; set; }

    public IClock? Clock { get; set; }

    public IAudioMixer? Audio { get; set; }

    public DeviceInfo? Device { get; set; }

    /// <summary>
    /// Key of the encrypted stores as base64 of 32 bytes (a setting the host may supply); when
    /// unset, a per-install key file in the data folder is made and reused.
    /// </summary>
    public string? StoreKey { get; set; }
}
