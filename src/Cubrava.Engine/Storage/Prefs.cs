/*
 * Forwards to the current engine's Preferences and holds no values itself: setters change memory,
 * and a save writes the file.
 */
namespace Cubrava.Engine;

/// <summary>Static access to the running engine's preferences.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call, so a call reaches whichever engine is current then.
    /// </summary>
    private static Preferences P => GameEngine.Current.Preferences;

    public static bool HasKey(string key) => P.HasKey(key);

    /// <summary>
    /// A value stored as another type also gives the default: after SetFloat("a", 2f), GetInt("a",
    /// 5) returns 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => P.SetInt(key, value);

    public static void SetFloat(string key, float value) => P.SetFloat(key, value);

    public static void SetString(string key, string value) => P.SetString(key, value);

    /// <summary>
    /// Passing the very string object already kept marks nothing as changed.
    /// </summary>
    public static void SetJson(string key, string json) => P.SetJson(key, json);

    /// <inheritdoc cref="Preferences.SetJson(string, ReadOnlySpan{byte})"/>
    public static void SetJson(string key, ReadOnlySpan<byte> utf8Json) => P.SetJson(key, utf8Json);

    public static void DeleteKey(string key) => P.DeleteKey(key);

    public static void DeleteAll() => P.DeleteAll();

    /// <summary>
    /// Writes without waiting for the frame's end; a failed write returns nothing here, and the
    /// values stay in memory.
    /// </summary>
    public static void Save() => P.Save();
}
