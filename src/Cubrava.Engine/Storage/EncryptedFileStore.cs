using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubrava.Engine;

/// <summary>
/// A typed key-value file encrypted and authenticated with AES-GCM, kept in the data folder under
/// the name it is opened with. The key comes from the engine's store-key setting when one is given,
/// otherwise from a per-install key file in the data folder made on first use; no key lives in the
/// code. A file that fails to authenticate raises <see cref="IntegrityNotice"/>, is kept aside as
/// "name.corrupt" (older copies as ".1", ".2"), and the store starts from its defaults; when even
/// the copy cannot be written the file is never replaced in that run. With <see cref="AutoSave"/> on every
/// change is written at once; with it off values reach the file only through <see cref="Save"/>.
/// </summary>
public sealed class EncryptedFileStore : IDisposable
{
    /// <summary>The per-install key file in the data folder.</summary>
    public const string KeyFileName = "store.key";

    public const int KeySize = 32;

    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] Magic = "CBES"u8.ToArray();
    private const byte FormatVersion = 1;
    private const int HeaderSize = 5;

    /// <summary>A store file larger than this is no file the store wrote.</summary>
    private const int MaxFileBytes = BackupFiles.MaxBytes;

    private readonly Dictionary<string, object> values_ = new(StringComparer.Ordinal);
    private readonly byte[] key_;
    private string? keepFileReason_;
    private byte[]? readBytes_;
    private bool loaded_;
    private bool open_ = true;

    private readonly DataFolderClaim? folder_;

    /// <summary>
    /// Opens a store; <paramref name="directory"/> null keeps it in memory only. With
    /// <paramref name="folder"/> (the data folder as the game holds it) no save goes to a path that
    /// no longer names it.
    /// </summary>
    public EncryptedFileStore(string fileName, string? directory, byte[] key, bool autoSave = true, bool loadNow = true, DataFolderClaim? folder = null)
    {
        folder_ = folder;
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName is "." or "..")
        {
            throw new ArgumentException($"Not a plain file name: '{fileName}'", nameof(fileName));
        }

        if (key.Length != KeySize)
        {
            throw new ArgumentException($"The key must be {KeySize} bytes", nameof(key));
        }

        FileName = fileName;
        FilePath = directory == null ? null : Path.Combine(directory, fileName);
        key_ = (byte[])key.Clone();
        AutoSave = autoSave;
        if (loadNow)
        {
            EnsureLoaded();
        }
    }

    /// <summary>
    /// Opens the store of the running engine's data folder under <paramref name="fileName"/>. With
    /// <paramref name="loadNow"/> off the file is read on first use, so a handler subscribed right
    /// after opening still hears the integrity notice.
    /// </summary>
    public static EncryptedFileStore Open(string fileName, bool autoSave = true, bool loadNow = true)
    {
        var engine = GameEngine.Current;
        return new EncryptedFileStore(fileName, engine.DataDirectory, engine.StoreKey(), autoSave, loadNow, engine.HeldFolder);
    }

    /// <summary>Raised when the file on disk fails its integrity check (tampered, torn or made with another key).</summary>
    public event Action<EncryptedFileStore>? IntegrityNotice;

    public string FileName { get; }

    /// <summary>Where the file lives; null for a store kept in memory.</summary>
    public string? FilePath { get; }

    public bool AutoSave { get; set; }

    public bool IsOpen => open_;

    /// <summary>True when the file failed its integrity check on loading.</summary>
    public bool IntegrityFailed { get; private set; }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return values_.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);

    public DateTime GetDateTime(string key, DateTime defaultValue) => Get(key, defaultValue);

    public void SetString(string key, string value) => Set(key, value);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetBool(string key, bool value) => Set(key, value);

    public void SetDateTime(string key, DateTime value) => Set(key, value);

    /// <summary>The value under the key when it has the type asked for, else the default.</summary>
    public T Get<T>(string key, T defaultValue)
    {
        EnsureLoaded();
        return values_.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    public void Set<T>(string key, T value)
        where T : notnull
    {
        if (value is not (string or int or float or bool or DateTime))
        {
            throw new ArgumentException($"Unsupported value type {typeof(T).Name}", nameof(value));
        }

        EnsureLoaded();
        values_[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values_.Remove(key))
        {
            Changed();
        }
    }

    /// <summary>
    /// Writes the file whole (atomically). IO failures are thrown to the caller. Once the data
    /// folder is no longer at its path nothing is written (the folder says so once).
    /// </summary>
    public void Save()
    {
        EnsureLoaded();
        if (FilePath == null || (folder_ != null && !folder_.MaySave()))
        {
            return;
        }

        if (keepFileReason_ != null)
        {
            throw new IOException($"{FilePath} is not replaced in this run: it could not be read or kept aside ({keepFileReason_})");
        }

        AtomicFile.Write(FilePath, Encrypt(Serialize()));
    }

    /// <summary>Closes the store: with automatic saving on it is written first; later use throws.</summary>
    public void Close()
    {
        if (!open_)
        {
            return;
        }

        if (AutoSave && loaded_)
        {
            SaveLogged();
        }

        open_ = false;
        values_.Clear();
        IntegrityNotice = null;
    }

    public void Dispose() => Close();

    private void Changed()
    {
        if (AutoSave)
        {
            SaveLogged();
        }
    }

    private void SaveLogged()
    {
        try
        {
            Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Encrypted store: could not write {FilePath}: {ex.Message}", ex);
        }
    }

    private void EnsureLoaded()
    {
        if (!open_)
        {
            throw new InvalidOperationException($"The encrypted store '{FileName}' is closed");
        }

        if (loaded_)
        {
            return;
        }

        loaded_ = true;
        if (FilePath == null)
        {
            return;
        }

        if (!FileGuard.ReadyToOpen(FilePath, "Encrypted store"))
        {
            return;
        }

        byte[] data;
        bool cut;
        try
        {
            data = DataFolder.ReadBounded(FilePath, MaxFileBytes, out cut);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            keepFileReason_ = ex.Message;
            Log.Error($"Encrypted store: could not read {FilePath}: {ex.Message}; the file is left as it is", ex);
            return;
        }

        readBytes_ = data;
        var writtenTwice = new List<string>();
        if (cut || !TryDecrypt(data, out var plain) || !TryDeserialize(plain, writtenTwice))
        {
            values_.Clear();
            IntegrityFailed = true;
            if (KeepAside(data, out var aside, out var error))
            {
                Log.Warning($"Encrypted store: {FilePath} failed its integrity check; kept as {aside}, starting from defaults");
            }
            else
            {
                Log.Error($"Encrypted store: {FilePath} failed its integrity check and cannot be kept as {aside} ({error}); starting from defaults, and the file is not replaced in this run");
            }

            var handlers = IntegrityNotice;
            if (handlers != null)
            {
                foreach (var h in handlers.GetInvocationList())
                {
                    try
                    {
                        ((Action<EncryptedFileStore>)h)(this);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "Integrity notice handler failed");
                    }
                }
            }
        }
        else if (writtenTwice.Count > 0)
        {
            // It passed its check and reads as it always did; the next save would drop the
            // earlier values, so the file is kept first.
            var names = string.Join(", ", writtenTwice.Take(5));
            if (KeepAside(data, out var aside, out var error))
            {
                Log.Warning($"Encrypted store: {FilePath} has {writtenTwice.Count} member(s) written twice ({names}); the later of each is read, and the file is kept as {aside}");
            }
            else
            {
                Log.Error($"Encrypted store: {FilePath} has {writtenTwice.Count} member(s) written twice ({names}) and cannot be kept as {aside} ({error}); the later of each is read, and the file is not replaced in this run");
            }
        }
    }

    /// <summary>
    /// Keeps the file as it was read among the copies of damaged files, for a value in it that its
    /// reader could not take (said by the reader; <paramref name="aside"/> is where it went). When
    /// that fails, the file is not replaced in this run. False when there was no file read.
    /// </summary>
    public bool KeepCopy(out string aside, out string error)
    {
        EnsureLoaded();
        aside = FilePath + ".corrupt";
        error = "no file was read";
        return readBytes_ != null && KeepAside(readBytes_, out aside, out error);
    }

    /// <summary>
    /// Keeps the file's bytes among the copies of damaged files; when that fails, the file is not
    /// replaced in this run (its reason kept), so that nothing it holds is lost.
    /// </summary>
    private bool KeepAside(byte[] data, out string aside, out string error)
    {
        aside = FilePath + ".corrupt";
        if (BackupFiles.Keep(aside, data, out _, out error))
        {
            return true;
        }

        keepFileReason_ = error;
        return false;
    }

    private byte[] AssociatedData()
    {
        // The header and the file name are authenticated: a file copied under another name fails too.
        var name = Encoding.UTF8.GetBytes(FileName);
        var ad = new byte[HeaderSize + name.Length];
        Magic.CopyTo(ad, 0);
        ad[4] = FormatVersion;
        name.CopyTo(ad, HeaderSize);
        return ad;
    }

    private byte[] Encrypt(byte[] plain)
    {
        var result = new byte[HeaderSize + NonceSize + TagSize + plain.Length];
        Magic.CopyTo(result, 0);
        result[4] = FormatVersion;
        var nonce = result.AsSpan(HeaderSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var tag = result.AsSpan(HeaderSize + NonceSize, TagSize);
        var cipher = result.AsSpan(HeaderSize + NonceSize + TagSize);
        using var aes = new AesGcm(key_, TagSize);
        aes.Encrypt(nonce, plain, cipher, tag, AssociatedData());
        return result;
    }

    private bool TryDecrypt(byte[] data, out byte[] plain)
    {
        plain = Array.Empty<byte>();
        if (data.Length < HeaderSize + NonceSize + TagSize || !data.AsSpan(0, 4).SequenceEqual(Magic) || data[4] != FormatVersion)
        {
            return false;
        }

        var nonce = data.AsSpan(HeaderSize, NonceSize);
        var tag = data.AsSpan(HeaderSize + NonceSize, TagSize);
        var cipher = data.AsSpan(HeaderSize + NonceSize + TagSize);
        var output = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(key_, TagSize);
            aes.Decrypt(nonce, cipher, tag, output, AssociatedData());
        }
        catch (CryptographicException)
        {
            return false;
        }

        plain = output;
        return true;
    }

    private byte[] Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, value) in values_)
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                bool b => new JsonObject { ["bool"] = b },
                DateTime d => new JsonObject { ["date"] = d.ToString("O", CultureInfo.InvariantCulture) },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        }

        return JsonSerializer.SerializeToUtf8Bytes(root);
    }

    /// <summary>
    /// Reads the entries; false when the text is no store's. Of a key or a typed value written
    /// twice the later holds, and its path ("key" or "key.int") goes to <paramref name="writtenTwice"/>.
    /// </summary>
    private bool TryDeserialize(byte[] plain, List<string> writtenTwice)
    {
        try
        {
            using var document = JsonDocument.Parse(plain);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                var key = property.Name;
                if (!TryReadEntry(property.Value, out var value, out var kind, out bool kindTwice))
                {
                    return false;
                }

                if (values_.ContainsKey(key))
                {
                    writtenTwice.Add(key);
                }
                else if (kindTwice)
                {
                    writtenTwice.Add(key + "." + kind);
                }

                values_[key] = value;
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// One typed value: anything more in the entry would be dropped by the next save, so an entry
    /// of two kinds is no store's; the same kind twice reads as the later.
    /// </summary>
    private static bool TryReadEntry(JsonElement typed, out object value, out string kind, out bool kindTwice)
    {
        value = 0;
        kind = "";
        kindTwice = false;
        if (typed.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        JsonElement held = default;
        bool any = false;
        foreach (var member in typed.EnumerateObject())
        {
            if (!any)
            {
                any = true;
                kind = member.Name;
            }
            else if (member.Name != kind)
            {
                return false;
            }
            else
            {
                kindTwice = true;
            }

            held = member.Value;
        }

        switch (kind)
        {
            case "int" when held.ValueKind == JsonValueKind.Number && held.TryGetInt32(out int i):
                value = i;
                return true;
            case "float" when held.ValueKind == JsonValueKind.String &&
                              float.TryParse(held.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = f;
                return true;
            case "bool" when held.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = held.GetBoolean();
                return true;
            case "date" when held.ValueKind == JsonValueKind.String &&
                             DateTime.TryParse(held.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d):
                value = d;
                return true;
            case "string" when held.ValueKind == JsonValueKind.String:
                value = held.GetString()!;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The key for stores in <paramref name="dataDirectory"/>: the setting when it holds a valid
    /// key (base64 of 32 bytes), else the key file there, made once with random bytes. Without a
    /// data folder the key lives for this run only.
    /// </summary>
    public static byte[] ResolveKey(string? setting, string? dataDirectory, DataFolderClaim? folder = null)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            try
            {
                var fromSetting = Convert.FromBase64String(setting.Trim());
                if (fromSetting.Length == KeySize)
                {
                    return fromSetting;
                }
            }
            catch (FormatException)
            {
            }

            Log.Error($"Encrypted store: the store key setting is not base64 of {KeySize} bytes; using the key file instead");
        }

        if (dataDirectory == null)
        {
            return RandomNumberGenerator.GetBytes(KeySize);
        }

        var path = Path.Combine(dataDirectory, KeyFileName);
        if (FileGuard.ReadyToOpen(path, "Encrypted store"))
        {
            try
            {
                var existing = DataFolder.ReadBounded(path, MaxFileBytes, out _);
                if (existing.Length == KeySize)
                {
                    return existing;
                }

                var aside = path + ".corrupt";
                if (!BackupFiles.Keep(aside, existing, out _, out var error))
                {
                    Log.Error($"Encrypted store: {path} does not hold a {KeySize}-byte key and cannot be kept as {aside} ({error}); using a key for this run only");
                    return RandomNumberGenerator.GetBytes(KeySize);
                }

                Log.Error($"Encrypted store: {path} does not hold a {KeySize}-byte key; kept as {aside}, making a new key");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Encrypted store: could not read {path}: {ex.Message}; using a key for this run only", ex);
                return RandomNumberGenerator.GetBytes(KeySize);
            }
        }

        var key = RandomNumberGenerator.GetBytes(KeySize);
        if (folder != null && !folder.MaySave())
        {
            return key;
        }

        try
        {
            AtomicFile.Write(path, key, DataFolder.PrivateFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Encrypted store: could not write {path}: {ex.Message}; using a key for this run only", ex);
        }

        return key;
    }
}
