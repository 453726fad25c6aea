using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The player's three switches. Each is an integer preference that reads as on unless it holds
/// something other than 1, so a fresh install has everything on. Nothing is cached.
/// </summary>
public static class GameConfig
{
    public static bool SettingBGMEnabled
    {
        get => Read(PreferenceKeys.SettingBGMEnabled);
        set => Write(PreferenceKeys.SettingBGMEnabled, value);
    }

    public static bool SettingSFXEnabled
    {
        get => Read(PreferenceKeys.SettingSFXEnabled);
        set => Write(PreferenceKeys.SettingSFXEnabled, value);
    }

    public static bool SettingVibrationEnabled
    {
        get => Read(PreferenceKeys.SettingVibrateEnabled);
        set
        {
            // The haptics switch follows at once, even when the stored value does not change.
            Haptics.Enabled = value;
            Write(PreferenceKeys.SettingVibrateEnabled, value);
        }
    }

    private static bool Read(string key) => Prefs.GetInt(key, 1) == 1;

    private static void Write(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
