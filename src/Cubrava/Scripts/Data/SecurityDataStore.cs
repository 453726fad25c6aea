using System.Security.Cryptography;
using System.Text;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Gateway to the encrypted record file beside the plain preferences. The engine's store keeps
/// the file, its key and its integrity check; values reach the disk only through
/// <see cref="ForceSave"/>.
/// </summary>
public static class SecurityDataStore
{
    private static EncryptedFileStore? store_;

    /// <summary>True between <see cref="Initialize"/> and <see cref="Uninitialize"/>.</summary>
    public static bool initialized { get; private set; }

    /// <summary>The file name the record store is opened under: the MD5 digest of the id, in upper-case hex.</summary>
    public static string RecordFileName(string userId) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(userId)));

    /// <summary>Where the open store keeps its file; null when closed.</summary>
    internal static string? FilePath => store_?.FilePath;

    public static void Initialize(string userId)
    {
        var fileName = RecordFileName(userId);
        Log.Info("[SecurityDataStore] [Initialize] User ID : " + userId);
        Log.Info("[SecurityDataStore] [Initialize] md5 ID : " + fileName);

        // A second call replaces the store; the first one would otherwise stay open unseen.
        CloseStore();

        // The file is read on first use, so the notice below is heard when it fails its check.
        store_ = EncryptedFileStore.Open(fileName, autoSave: false, loadNow: false);
        store_.IntegrityNotice += OnIntegrityNotice;
        initialized = true;
    }

    public static void Uninitialize()
    {
        ForceSave();
        CloseStore();
        initialized = false;
    }

    public static void ForceSave()
    {
        if (!initialized || store_ == null)
        {
            return;
        }

        try
        {
            store_.Save();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[SecurityDataStore] [ForceSave]");
        }
    }

    /// <summary>
    /// Keeps the record file as it was read among the copies of damaged files, with one warning
    /// that names <paramref name="problem"/>: a value in it that the record could not take.
    /// </summary>
    public static void KeepFileFor(string problem)
    {
        if (!initialized || store_ == null)
        {
            return;
        }

        if (store_.KeepCopy(out var aside, out var error))
        {
            Log.Warning("[SecurityDataStore] " + problem + "; the file is kept as " + aside);
        }
        else
        {
            Log.Warning("[SecurityDataStore] " + problem + "; the file cannot be kept as " + aside + " (" + error + "), so it is not replaced in this run");
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue) => Store.GetBool(key, defaultValue);

    public static DateTime GetDateTime(string key) => Store.GetDateTime(key, Utils.GetUtcNow());

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static void SetDateTime(string key, DateTime value) => Store.SetDateTime(key, value);

    /// <summary>The record file failed the store's integrity check; the store goes on from its defaults.</summary>
    public static void OnIntegrityNotice(EncryptedFileStore store) => Log.Info("[SecurityDataStore] OnIntegrityNotice");

    private static EncryptedFileStore Store =>
        store_ ?? throw new InvalidOperationException("SecurityDataStore is used before Initialize");

    private static void CloseStore()
    {
        if (store_ == null)
        {
            return;
        }

        store_.IntegrityNotice -= OnIntegrityNotice;
        store_.Close();
        store_ = null;
    }

    /// <summary>Closes the store without writing it, for a fresh start in tests.</summary>
    internal static void ResetStatics()
    {
        CloseStore();
        initialized = false;
    }
}
