namespace Cubrava.Engine;

/// <summary>
/// Resources by path. Object templates ("Prefabs/...", "Popups/...") are registered factories that
/// build a fresh object tree on every call; text assets ("Tables/...") are files in the Resources
/// folder beside the game, or texts registered by code (tests).
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Prefab> prefabs_ = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts_ = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> assets_ = new();
    private static readonly string[] TextExtensions = { ".txt", ".tsv", ".json", ".bytes", "" };

    /// <summary>Folder that holds the text assets; by default "Resources" beside the executable.</summary>
    public string TextRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public Prefab Register(string path, Func<SceneObject> build)
    {
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        var prefab = new Prefab(name, path, build);
        prefabs_[path] = prefab;
        return prefab;
    }

    public bool HasPrefab(string path) => prefabs_.ContainsKey(path);

    /// <summary>The template at the path, or null when nothing is registered there.</summary>
    public Prefab? Load(string path) => prefabs_.TryGetValue(path, out var p) ? p : null;

    public void RegisterText(string path, string text) => texts_[path] = text;

    public void UnregisterText(string path) => texts_.Remove(path);

    /// <summary>The text asset at the path (without extension), or null when there is none.</summary>
    public string? LoadText(string path)
    {
        if (texts_.TryGetValue(path, out var text))
        {
            return text;
        }

        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(TextRoot, path + ext);
            FileKind? kind;
            try
            {
                kind = FileGuard.KindOf(file);
            }
            catch (IOException ex)
            {
                // Beside the game: what cannot even be looked at is said once a look, and not read.
                Log.Warning($"Resources: {ex.Message}; it is not read");
                continue;
            }

            if (kind == FileKind.Regular)
            {
                return File.ReadAllText(file);
            }

            if (kind is not (null or FileKind.Directory))
            {
                // Beside the game, not in the player's folder: left where it is, and never opened.
                Log.Warning($"Resources: {file} is {FileGuard.Describe(kind.Value)}, not a file; it is not read");
            }
        }

        return null;
    }

    /// <summary>
    /// The asset read from the text at the path, read once and kept by this registry (so it lives
    /// and ends with its engine); null, and read again on the next call, while there is no text or
    /// <paramref name="read"/> gives none.
    /// </summary>
    public T? LoadAsset<T>(string path, Func<string, T?> read)
        where T : class
    {
        if (assets_.TryGetValue((path, typeof(T)), out var kept))
        {
            return (T)kept;
        }

        var text = LoadText(path);
        var asset = text == null ? null : read(text);
        if (asset != null)
        {
            assets_[(path, typeof(T))] = asset;
        }

        return asset;
    }
}
