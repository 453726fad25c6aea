using System.Text.Json;
using Cubrava.Engine;
using GameEngine = Cubrava.Engine.Engine;

namespace Cubrava;

/// <summary>
/// A settings asset with one shared instance, read once from the text resource "Settings/" followed
/// by the type's simple name (a JSON object of its public fields and properties).
/// </summary>
public abstract class SingletonScriptableSettings<T>
    where T : SingletonScriptableSettings<T>
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
    private static T? _instance;
    private static GameEngine? loadedBy_;

    /// <summary>The settings, or null while no asset exists (it is looked for again on the next read).</summary>
    public static T? instance
    {
        get
        {
            // An asset belongs to the engine that loaded it.
            if (_instance != null && GameEngine.HasCurrent && !ReferenceEquals(loadedBy_, GameEngine.Current))
            {
                _instance = null;
            }

            if (_instance == null && GameEngine.HasCurrent)
            {
                _instance = Load();
                loadedBy_ = GameEngine.Current;
            }

            return _instance;
        }
    }

    private static T? Load()
    {
        var path = "Settings/" + typeof(T).Name;
        var text = GameEngine.Current.Resources.LoadText(path);
        if (text == null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            Log.Error($"[SingletonScriptableSettings] {path} could not be read: {ex.Message}");
            return null;
        }
    }
}
