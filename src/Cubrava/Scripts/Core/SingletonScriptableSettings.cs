using System.Text.Json;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// A settings asset with one shared instance, read once from the text resource "Settings/" followed
/// by the type's simple name (a JSON object of its public fields and properties).
/// </summary>
public abstract class SingletonScriptableSettings<T>
    where T : SingletonScriptableSettings<T>
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>
    /// The settings, or null while no asset exists (it is looked for again on the next read). The
    /// running engine's resources keep the asset they read, so it ends with that engine.
    /// </summary>
    public static T? instance =>
        GameEngine.HasCurrent ? GameEngine.Current.Resources.LoadAsset<T>("Settings/" + typeof(T).Name, Read) : null;

    private static T? Read(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            Log.Error($"[SingletonScriptableSettings] Settings/{typeof(T).Name} could not be read: {ex.Message}");
            return null;
        }
    }
}
