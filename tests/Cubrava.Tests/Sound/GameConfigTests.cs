/*
 * Tests the music, effects and vibration switches of GameConfig against the integers they keep in
 * Prefs, and which keys a logout deletes. Each case gets a new headless host from GameStatics and
 * closes it in Dispose. Get and Set turn a preference key into the matching property, so that one
 * theory can cover the three switches.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Sound;

/// <summary>The three player switches over their integer preferences.</summary>
public class GameConfigTests : IDisposable
{
    private readonly HeadlessHost host_;

    public GameConfigTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    [Fact]
    public void AFreshInstallHasEverythingOn()
    {
        Assert.True(GameConfig.SettingBGMEnabled);
        Assert.True(GameConfig.SettingSFXEnabled);
        Assert.True(GameConfig.SettingVibrationEnabled);
        // Reading a switch must not write its default: the key is still absent after the reads
        // above.
        Assert.False(Prefs.HasKey("SettingBGMEnabled"));
    }

    [Theory]
    [InlineData("SettingBGMEnabled")]
    [InlineData("SettingSFXEnabled")]
    [InlineData("SettingVibrateEnabled")]
    public void SwitchesStoreOneAndZeroAndReadAnythingElseAsOff(string key)
    {
        Set(key, false);
        // The fallback of -1 is neither of the stored values, so a missing key cannot pass for a
        // stored 0.
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.False(Get(key));

        Set(key, true);
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.True(Get(key));

        // Written past the property, since the switch itself stores just 0 or 1. A reader that
        // tested for "not zero" would fail here.
        Prefs.SetInt(key, 2);
        Assert.False(Get(key));
    }

    [Fact]
    public void TheSwitchesSurviveARestart()
    {
        GameConfig.SettingBGMEnabled = false;
        GameConfig.SettingSFXEnabled = true;
        host_.Step();

        // Opens a second host on the first one's data directory; the using declaration disposes it
        // before Dispose closes the first.
        using var next = new HeadlessHost(dataDirectory: host_.DataDirectory);
        Assert.False(GameConfig.SettingBGMEnabled);
        Assert.True(GameConfig.SettingSFXEnabled);
        // On is also the default, so this shows that the value was really written and not left out
        // as unchanged.
        Assert.Equal(1, Prefs.GetInt("SettingSFXEnabled", -1));
    }

    [Fact]
    public void WritingVibrationSetsTheHapticsSwitchEvenWhenTheStoreKeepsItsValue()
    {
        GameConfig.SettingVibrationEnabled = true;
        // Puts Haptics out of step with the stored value, so a setter that skipped equal values
        // would leave it off.
        Haptics.Enabled = false;
        GameConfig.SettingVibrationEnabled = true;
        Assert.True(Haptics.Enabled);

        GameConfig.SettingVibrationEnabled = false;
        Assert.False(Haptics.Enabled);
        Assert.Equal(0, Prefs.GetInt("SettingVibrateEnabled", -1));
    }

    [Fact]
    public void LogoutDeletesOnlyTheAccountKeys()
    {
        // GameData stands for the keys that must outlive a logout; the other four are the
        // account's.
        foreach (var key in new[] { "UserID", "CancelDeleting", "GameCenter", "UserRestriction", "GameData" })
        {
            Prefs.SetString(key, "x");
        }

        PreferenceKeys.LogoutAndDeleteKey();
        Assert.False(Prefs.HasKey("UserID"));
        Assert.False(Prefs.HasKey("GameCenter"));
        Assert.False(Prefs.HasKey("UserRestriction"));
        Assert.False(Prefs.HasKey("CancelDeleting"));
        Assert.True(Prefs.HasKey("GameData"));
    }

    /// <summary>
    /// The vibration key is "SettingVibrateEnabled" while its property says Vibration. The default
    /// arm takes it, and would take a mistyped key too.
    /// </summary>
    private static bool Get(string key) => key switch
    {
        "SettingBGMEnabled" => GameConfig.SettingBGMEnabled,
        "SettingSFXEnabled" => GameConfig.SettingSFXEnabled,
        _ => GameConfig.SettingVibrationEnabled,
    };

    private static void Set(string key, bool value)
    {
        switch (key)
        {
            case "SettingBGMEnabled":
                GameConfig.SettingBGMEnabled = value;
                break;
            case "SettingSFXEnabled":
                GameConfig.SettingSFXEnabled = value;
                break;
            default:
                GameConfig.SettingVibrationEnabled = value;
                break;
        }
    }
}
