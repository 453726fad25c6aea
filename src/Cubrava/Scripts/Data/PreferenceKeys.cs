using Cubrava.Engine;

namespace Cubrava;

/// <summary>Names of the keys the game keeps in the preference store.</summary>
public static class PreferenceKeys
{
    public static string UserID = "UserID";
    public static string CancelDeleting = "CancelDeleting";
    public static string CacheGameCenterUserId = "GameCenter";
    public static string FirstRun = "FirstRun";
    public static string UserRestriction = "UserRestriction";
    public static string SelectLanguage = "SelectLanguage";
    public static string SettingBGMEnabled = "SettingBGMEnabled";
    public static string SettingSFXEnabled = "SettingSFXEnabled";
    public static string SettingVibrateEnabled = "SettingVibrateEnabled";

    /// <summary>Format: {0} is the funnel step's name.</summary>
    public static string AnalyticsFunnelFormat = "Analytics_Funnel_{0}";

    public static string GameData = "GameData";
    public static string ReviewPopupShown = "ReviewPopupShown";

    /// <summary>Forgets the account keys; the settings and the saved game stay.</summary>
    public static void LogoutAndDeleteKey()
    {
        Prefs.DeleteKey(UserID);
        Prefs.DeleteKey(CancelDeleting);
        Prefs.DeleteKey(CacheGameCenterUserId);
        Prefs.DeleteKey(UserRestriction);
    }
}
