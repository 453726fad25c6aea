using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cubrava.Engine;

/// <summary>
/// Key-value store of ints, floats and strings, kept in one JSON file. Values set during a frame
/// are written at the end of that frame; the file is replaced atomically (temporary file, flush,
/// rename), so a crash or a kill never leaves it torn. A file or an entry that cannot be read is
/// kept aside (see <see cref="BackupFiles"/>) before any save could drop it; a folder that cannot
/// be written is reported once and tried again less and less often.
/// </summary>
#pragma warning disable CA1001 // its JSON writer only writes into an in-memory buffer: nothing to release
public sealed class Preferences
#pragma warning restore CA1001
{
    /// <summary>A preference file larger than this is no file the game wrote.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>The longest wait between two tries of a failing save, in seconds.</summary>
    public const double MaxRetryDelay = 60;

    private readonly Dictionary<string, object> values_ = new(StringComparer.Ordinal);
    // The default encoder named outright escapes exactly as the writer's own default does, through
    // a much faster path for the long strings (the game's saved document) kept here.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.Default };
    private readonly ArrayBufferWriter<byte> buffer_ = new(4096);
    private byte[] jsonBytes_ = Array.Empty<byte>();
    private Utf8JsonWriter? writer_;
    private readonly string? path_;
    private bool dirty_;

    // Failing saves: how many in a row, when the next try is due (engine time), and the wait so far.
    private int failures_;
    private double now_;
    private double nextTry_;
    private double retryDelay_;

    // Set when what could not be read could not be kept either: the file is then never replaced.
    private string? keepFileReason_;

    private readonly DataFolderClaim? folder_;

    /// <param name="folder">The data folder the file is in, as the game holds it: no save goes to a path that no longer names it.</param>
    public Preferences(string? path, DataFolderClaim? folder = null)
    {
        path_ = path;
        folder_ = folder;
        if (path_ != null)
        {
            Load();
        }
    }

    public string? FilePath => path_;

    /// <summary>Where a damaged file is kept: the newest copy (older ones carry ".1", ".2").</summary>
    public string? BackupPath => path_ == null ? null : path_ + ".corrupt";

    /// <summary>True while saves fail (the folder cannot be written).</summary>
    public bool SaveFailing => failures_ > 0;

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

    /// <summary>
    /// As <see cref="SetJson(string, string)"/>, from the document's UTF-8 bytes: a document saved
    /// again and again (the game after every move) is copied into the bytes kept for it, with no
    /// text made until one is read.
    /// </summary>
    public void SetJson(string key, ReadOnlySpan<byte> utf8Json)
    {
        if (values_.TryGetValue(key, out var old) && old is JsonText kept)
        {
            if (kept.Holds(utf8Json))
            {
                return;
            }

            kept.Keep(utf8Json);
            Set(key, kept);
            return;
        }

        var json = new JsonText(string.Empty);
        json.Keep(utf8Json);
        Set(key, json);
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

    /// <summary>The end-of-frame save: only with changes, and while saves fail only when the next try is due.</summary>
    internal void SaveIfDirty(double now)
    {
        now_ = now;
        if (dirty_ && (failures_ == 0 || now >= nextTry_))
        {
            Save();
        }
    }

    /// <summary>Writes the file now; false when it could not be written (the values stay to be saved later).</summary>
    public bool Save()
    {
        dirty_ = false;
        if (path_ == null)
        {
            return true;
        }

        WriteValues();
        return WriteFile(buffer_.WrittenSpan);
    }

    /// <summary>The values as the file's text, into a buffer kept from save to save.</summary>
    private void WriteValues()
    {
        // Written straight from the values: the same text the serializer made of a tree of them,
        // without building the tree each frame.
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
    }

    /// <summary>
    /// Replaces the file. A failure is logged once, however long it lasts; the end-of-frame save
    /// tries again after 1 s, then 2, 4 and so on up to a minute, and says when it works again.
    /// </summary>
    private bool WriteFile(ReadOnlySpan<byte> bytes)
    {
        if (keepFileReason_ != null)
        {
            return false;
        }

        if (folder_ != null && !folder_.MaySave())
        {
            // Said once by the folder; the values stay in memory for the rest of the run.
            keepFileReason_ = "the data folder is no longer at its path";
            return false;
        }

        try
        {
            // The game saves after every move; waiting for the disk each time would cost
            // milliseconds a frame, and a kill or crash of the game cannot lose what the system holds.
            AtomicFile.Write(path_!, bytes, syncToDisk: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            dirty_ = true;
            if (failures_++ == 0)
            {
                Log.Error($"Preferences: cannot save to {path_}: {ex.Message}. The game goes on and tries again from time to time.", ex);
            }

            retryDelay_ = failures_ == 1 ? 1 : Math.Min(MaxRetryDelay, retryDelay_ * 2);
            nextTry_ = now_ + retryDelay_;
            return false;
        }

        if (failures_ > 0)
        {
            Log.Info($"Preferences: saving to {path_} works again (after {failures_} failed tries)");
            failures_ = 0;
        }

        return true;
    }

    private void WriteJson(Utf8JsonWriter writer, string key, JsonText json)
    {
        ReadOnlySpan<byte> utf8;
        if (json.HasBytes)
        {
            utf8 = json.Bytes;
        }
        else
        {
            var bytes = jsonBytes_;
            int max = Encoding.UTF8.GetMaxByteCount(json.Text.Length);
            if (bytes.Length < max)
            {
                bytes = jsonBytes_ = new byte[Math.Max(max, bytes.Length * 2)];
            }

            utf8 = new ReadOnlySpan<byte>(bytes, 0, Encoding.UTF8.GetBytes(json.Text, bytes));
        }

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
            writer.WriteString("string", json.Text);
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

    private void Load()
    {
        if (!FileGuard.ReadyToOpen(path_!, "Preferences"))
        {
            return;
        }

        byte[] bytes;
        bool cut;
        try
        {
            bytes = DataFolder.ReadBounded(path_!, MaxFileBytes, out cut);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing of it can be copied, so nothing may replace it.
            keepFileReason_ = ex.Message;
            Log.Error($"Preferences: {path_} cannot be read ({ex.Message}); the game starts empty and leaves the file as it is", ex);
            return;
        }

        if (cut)
        {
            KeepAside(bytes, $"Preferences: {path_} is larger than {MaxFileBytes / (1024 * 1024)} MB, no file the game writes; starting empty");
            return;
        }

        JsonDocument document;
        try
        {
            var text = bytes.AsMemory();
            if (text.Span.StartsWith("\xEF\xBB\xBF"u8))
            {
                text = text[3..];
            }

            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException ex)
        {
            KeepAside(bytes, $"Preferences: {path_} is unreadable ({ex.Message}); starting empty");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepAside(bytes, $"Preferences: {path_} is unreadable (not an object); starting empty");
                return;
            }

            var dropped = new List<string>();
            var writtenTwice = new List<string>();
            int index = 0;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                index++;
                string key;
                try
                {
                    key = property.Name;
                }
                catch (InvalidOperationException)
                {
                    // A name that is no text (a lone surrogate): it can be no key the game asks for.
                    dropped.Add("#" + index);
                    continue;
                }

                if (TryReadEntry(property.Value, out var value))
                {
                    if (values_.ContainsKey(key))
                    {
                        // The same key twice: the later one holds, the earlier one is dropped.
                        dropped.Add(key);
                    }
                    else if (SecondMember(property.Value) is { } second)
                    {
                        // Read as ever (of a member written twice the later holds), but the next
                        // save would drop the rest of the entry: the file is kept.
                        writtenTwice.Add(key + "." + second);
                    }

                    values_[key] = value;
                }
                else
                {
                    Log.Warning($"Preferences: ignored malformed entry '{key}'");
                    dropped.Add(key);
                }
            }

            if (dropped.Count > 0)
            {
                KeepAside(bytes, $"Preferences: {path_} has {dropped.Count} entr{(dropped.Count == 1 ? "y" : "ies")} that could not be read ({string.Join(", ", dropped.Take(5))}); the rest is read", partly: true);
            }

            if (writtenTwice.Count > 0)
            {
                KeepAside(bytes, $"Preferences: {path_} has {writtenTwice.Count} entr{(writtenTwice.Count == 1 ? "y" : "ies")} written with more than one value ({string.Join(", ", writtenTwice.Take(5))}); the value read is the one earlier versions read", partly: true);
            }
        }
    }

    /// <summary>
    /// The name of a second member of an entry (the first written twice, or one beside the value
    /// read, such as "int" beside "json"); null for an entry of one member.
    /// </summary>
    private static string? SecondMember(JsonElement typed)
    {
        string? first = null;
        foreach (var member in typed.EnumerateObject())
        {
            string name;
            try
            {
                name = member.Name;
            }
            catch (InvalidOperationException)
            {
                name = "?";
            }

            if (first == null)
            {
                first = name;
                continue;
            }

            return name;
        }

        return null;
    }

    /// <summary>One entry: an object with "int", "float" (a text), "string" or "json" (a document kept as it is).</summary>
    private static bool TryReadEntry(JsonElement typed, out object value)
    {
        value = 0;
        if (typed.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        try
        {
            if (typed.TryGetProperty("int", out var iv) && iv.ValueKind == JsonValueKind.Number && iv.TryGetInt32(out int i))
            {
                value = i;
                return true;
            }

            if (typed.TryGetProperty("float", out var fv) && fv.ValueKind == JsonValueKind.String &&
                float.TryParse(fv.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            {
                value = f;
                return true;
            }

            if (typed.TryGetProperty("string", out var sv) && sv.ValueKind == JsonValueKind.String)
            {
                value = sv.GetString()!;
                return true;
            }

            if (typed.TryGetProperty("json", out var jv))
            {
                // The stored text exactly as it was written, for the game to read again.
                value = new JsonText(jv.GetRawText());
                return true;
            }
        }
        catch (InvalidOperationException)
        {
            // A text that cannot be read (a lone surrogate).
        }

        return false;
    }

    /// <summary>
    /// Keeps the file's bytes as the newest backup before any save could drop what was not read;
    /// when even that fails, the file is never replaced in this run.
    /// </summary>
    private void KeepAside(byte[] bytes, string problem, bool partly = false)
    {
        if (!partly)
        {
            values_.Clear();
        }

        var aside = BackupPath!;
        if (BackupFiles.Keep(aside, bytes, out bool cut, out var error))
        {
            Log.Write(partly ? LogLevel.Warning : LogLevel.Error, problem + $"; the file is kept as {aside}" + (cut ? $" (its first {BackupFiles.MaxBytes / (1024 * 1024)} MB)" : ""));
            return;
        }

        keepFileReason_ = error;
        Log.Error(problem + $"; it cannot be kept as {aside} ({error}), so nothing is saved to it in this run");
    }
}

/// <summary>
/// A stored text that is written into the preference file as the JSON value it holds: given as a
/// text, or as UTF-8 bytes that are kept (and made a text only when it is read).
/// </summary>
internal sealed class JsonText
{
    private string? text_;
    private byte[]? bytes_;
    private int length_;

    public JsonText(string text) => text_ = text;

    public string Text => text_ ??= Encoding.UTF8.GetString(bytes_!, 0, length_);

    public bool HasBytes => bytes_ != null;

    public ReadOnlySpan<byte> Bytes => new(bytes_, 0, length_);

    /// <summary>True when these are the bytes kept.</summary>
    public bool Holds(ReadOnlySpan<byte> utf8) => bytes_ != null && utf8.SequenceEqual(Bytes);

    /// <summary>Keeps a copy of the bytes, in the room the last ones had when they fit.</summary>
    public void Keep(ReadOnlySpan<byte> utf8)
    {
        if (bytes_ == null || bytes_.Length < utf8.Length)
        {
            bytes_ = new byte[Math.Max(utf8.Length, (bytes_?.Length ?? 0) * 2)];
        }

        utf8.CopyTo(bytes_);
        length_ = utf8.Length;
        text_ = null;
    }
}
