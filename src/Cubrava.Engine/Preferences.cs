using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cubrava.Engine;

/// <summary>
/// Key-value store of ints, floats and strings, kept in one JSON file. Values set during a frame
/// are written at the end of that frame; the file is replaced atomically (temporary file, flush,
/// rename), so a crash or a kill never leaves it torn.
/// </summary>
#pragma warning disable CA1001 // its JSON writer only writes into an in-memory buffer: nothing to release
public sealed class Preferences
#pragma warning restore CA1001
{
    private readonly Dictionary<string, object> values_ = new(StringComparer.Ordinal);
    // The default encoder named outright escapes exactly as the writer's own default does, through
    // a much faster path for the long strings (the game's saved document) kept here.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.Default };
    private readonly ArrayBufferWriter<byte> buffer_ = new(4096);
    private byte[] jsonBytes_ = Array.Empty<byte>();
    // A key given twice leaves it unclear which value is the player's: such a file is kept aside.
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false };
    private Utf8JsonWriter? writer_;
    private readonly string? path_;
    private bool dirty_;

    public Preferences(string? path)
    {
        path_ = path;
        if (path_ != null)
        {
            Load();
        }
    }

    public string? FilePath => path_;

    public bool HasKey(string key) => values_.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values_.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values_.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values_.TryGetValue(key, out var v) ? v as string ?? (v as JsonText)?.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    /// <summary>
    /// Keeps a JSON document (an object or an array, as a JSON writer made it) and writes it into
    /// the file as that value, not as an escaped string; <see cref="GetString"/> reads it back.
    /// A text not shaped as one document is written as a plain string.
    /// </summary>
    public void SetJson(string key, string json)
    {
        if (values_.TryGetValue(key, out var old) && old is JsonText same && ReferenceEquals(same.Text, json))
        {
            return;
        }

        Set(key, new JsonText(json));
    }

    public void DeleteKey(string key)
    {
        if (values_.Remove(key))
        {
            dirty_ = true;
        }
    }

    public void DeleteAll()
    {
        values_.Clear();
        dirty_ = true;
    }

    private void Set(string key, object value)
    {
        values_[key] = value;
        dirty_ = true;
    }

    internal void SaveIfDirty()
    {
        if (dirty_)
        {
            Save();
        }
    }

    public void Save()
    {
        dirty_ = false;
        if (path_ == null)
        {
            return;
        }

        // Written straight from the values into a buffer kept from save to save: the same text the
        // serializer made of a tree of them, without building the tree each frame.
        buffer_.ResetWrittenCount();
        if (writer_ == null)
        {
            writer_ = new Utf8JsonWriter(buffer_, WriterOptions);
        }
        else
        {
            writer_.Reset(buffer_);
        }

        var writer = writer_;
        writer.WriteStartObject();
        Span<char> number = stackalloc char[32];
        foreach (var (key, value) in values_)
        {
            writer.WritePropertyName(key);
            switch (value)
            {
                case int i:
                    writer.WriteStartObject();
                    writer.WriteNumber("int", i);
                    writer.WriteEndObject();
                    break;
                case float f:
                    writer.WriteStartObject();
                    if (f.TryFormat(number, out int written, "R", CultureInfo.InvariantCulture))
                    {
                        writer.WriteString("float", number[..written]);
                    }
                    else
                    {
                        writer.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture));
                    }

                    writer.WriteEndObject();
                    break;
                case string str:
                    writer.WriteStartObject();
                    writer.WriteString("string", str);
                    writer.WriteEndObject();
                    break;
                case JsonText json:
                    WriteJson(writer, key, json);
                    break;
                default:
                    writer.WriteNullValue();
                    break;
            }
        }

        writer.WriteEndObject();
        writer.Flush();

        try
        {
            // The game saves after every move; waiting for the disk each time would cost
            // milliseconds a frame, and a kill or crash of the game cannot lose what the system holds.
            AtomicFile.Write(path_, buffer_.WrittenSpan, syncToDisk: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not write {path_}: {ex.Message}");
            dirty_ = true;
        }
    }

    private void WriteJson(Utf8JsonWriter writer, string key, JsonText json)
    {
        var text = json.Text;
        var bytes = jsonBytes_;
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (bytes.Length < max)
        {
            bytes = jsonBytes_ = new byte[Math.Max(max, bytes.Length * 2)];
        }

        int length = Encoding.UTF8.GetBytes(text, bytes);
        var utf8 = new ReadOnlySpan<byte>(bytes, 0, length);
        writer.WriteStartObject();
        if (LooksLikeOneDocument(utf8))
        {
            writer.WritePropertyName("json");
            writer.WriteRawValue(utf8, skipInputValidation: true);
        }
        else
        {
            // Written out whole as a string: nothing is lost, and the file stays readable.
            Log.Warning($"Preferences: '{key}' is not JSON; kept as a string");
            writer.WriteString("string", text);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// The shape of a document a JSON writer made: an object or an array, whole. Parsing every
    /// save's document again to be sure would cost more than writing it; a text that is not even
    /// shaped so is kept as a string.
    /// </summary>
    private static bool LooksLikeOneDocument(ReadOnlySpan<byte> utf8)
    {
        var text = utf8.Trim(" \t\r\n"u8);
        return text.Length >= 2 && ((text[0] == (byte)'{' && text[^1] == (byte)'}') || (text[0] == (byte)'[' && text[^1] == (byte)']'));
    }

    /// <summary>One stored value: {"int": n}, {"float": "text"}, {"string": "text"} or {"json": value}; null when it is none of them.</summary>
    private static object? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        if (entry.TryGetProperty("int", out var iv) && iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int i))
        {
            return i;
        }

        if (entry.TryGetProperty("float", out var fv) && fv.ValueKind == JsonValueKind.String &&
            float.TryParse(fv.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            return f;
        }

        if (entry.TryGetProperty("string", out var sv) && sv.ValueKind == JsonValueKind.String)
        {
            return sv.GetString();
        }

        if (entry.TryGetProperty("json", out var jv))
        {
            // The stored text exactly as it was written, for the game to read again.
            return new JsonText(jv.GetRawText());
        }

        return null;
    }

    private void Load()
    {
        if (!File.Exists(path_))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path_), ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (ReadEntry(entry.Value) is { } value)
                {
                    values_[entry.Name] = value;
                }
                else
                {
                    Log.Warning($"Preferences: ignored malformed entry '{entry.Name}'");
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // Keep the unreadable file aside rather than overwriting the player's data.
            var aside = path_ + ".corrupt";
            Log.Error($"Preferences: {path_} is unreadable ({ex.Message}); kept as {aside}, starting empty");
            try
            {
                File.Copy(path_, aside, true);
            }
            catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: could not keep a copy of {path_}: {copyEx.Message}");
            }
        }
    }
}

/// <summary>A stored text that is written into the preference file as the JSON value it holds.</summary>
internal sealed class JsonText
{
    public JsonText(string text) => Text = text;

    public string Text { get; }
}

/// <summary>Static access to the running engine's preferences.</summary>
public static class Prefs
{
    private static Preferences P => Engine.Current.Preferences;

    public static bool HasKey(string key) => P.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => P.SetInt(key, value);

    public static void SetFloat(string key, float value) => P.SetFloat(key, value);

    public static void SetString(string key, string value) => P.SetString(key, value);

    public static void SetJson(string key, string json) => P.SetJson(key, json);

    public static void DeleteKey(string key) => P.DeleteKey(key);

    public static void DeleteAll() => P.DeleteAll();

    public static void Save() => P.Save();
}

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
