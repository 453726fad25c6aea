/*
 * Holds the player's record in memory and moves it between three forms: the open
 * SecurityDataStore, a JSON text, and another LocalRecordData. The loads assign through the
 * properties, so a load also sends the analytics user properties again, while saving and JSON
 * writing read the private fields and send nothing. Counts and scores pass a range check on every
 * load, and a value out of range becomes 0 and is reported. Load before saving, because SaveData
 * counts the login day against the last date held in memory and then overwrites every key of the
 * record in the store.
 */
using System.Globalization;
using Cubrava.Engine;
using System.Text.Json.Nodes;
using K = Cubrava.DataSyncFieldKeys;

namespace Cubrava;

/// <summary>
/// The player record kept in the encrypted record store: install, login days, play counts, best
/// scores and advertisement counts. Most values go out as analytics user properties when set.
/// </summary>
public class LocalRecordData : IDataSyncData
{
    /// <summary>
    /// The starting values match the defaults the loads use for a missing key, so a new object
    /// equals an empty record. A value added here needs its line in all three LoadData overloads,
    /// in SaveData and in GetRawJsonValue, or it is lost on one of those paths.
    /// </summary>
    private string _installDate = "";
    private string _installVersion = "";
    private int _loginDayCount;
    private int _classicPlayCount;
    private int _timeAttackPlayCount;
    private float _classicBestScore;
    private int _timeAttackBestScore;
    private int _totalAdViewCount;
    private string _lastLoginDate = "";
#pragma warning disable CS0169, IDE0051 // kept with the record's fields; nothing reads it yet
    private int _lastSincePlayTime;
#pragma warning restore CS0169, IDE0051

    public string InstallDate
    {
        get => _installDate;
        set
        {
            // The field changes first, then the value goes to analytics, on each assignment and
            // even when it is unchanged. Code that must not send anything writes the field
            // instead, as the JSON load does on its temporary object.
            _installDate = value;
            RecordUserProperty.Set("install_date", value);
        }
    }

    public string InstallVersion
    {
        get => _installVersion;
        set
        {
            _installVersion = value;
            RecordUserProperty.Set("install_version", value);
        }
    }

    public int LoginDayCount
    {
        get => _loginDayCount;
        set
        {
            _loginDayCount = value;
            RecordUserProperty.Set("login_day_count", value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int ClassicPlayCount
    {
        get => _classicPlayCount;
        set
        {
            // The setter takes any number; the rule that a count is at least 0 is applied only by
            // the loads, through Count.
            _classicPlayCount = value;
            RecordUserProperty.Set("classic_play_count", value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int TimeAttackPlayCount
    {
        get => _timeAttackPlayCount;
        set
        {
            _timeAttackPlayCount = value;
            RecordUserProperty.Set("time_attack_play_count", value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public float ClassicBestScore
    {
        get => _classicBestScore;
        set
        {
            _classicBestScore = value;
            RecordUserProperty.Set("classic_best_score", value.ToString(CultureInfo.CurrentCulture));
        }
    }

    public int TimeAttackBestScore
    {
        get => _timeAttackBestScore;
        set
        {
            _timeAttackBestScore = value;
            RecordUserProperty.Set("time_attack_best_score", value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int TotalAdViewCount
    {
        get => _totalAdViewCount;
        set
        {
            _totalAdViewCount = value;
            RecordUserProperty.Set("total_ad_view_count", value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The UTC day of the last access, "yyyy-MM-dd".</summary>
    public string LastLoginDate
    {
        get => _lastLoginDate;
        // Sends no user property, so a new login day shows in analytics only through
        // LoginDayCount.
        set => _lastLoginDate = value;
    }

    /// <summary>
    /// Stored and synced like the other counts, but setting it sends no user property.
    /// </summary>
    public int TotalAdRewardsCount { get; set; }

    /// <summary>
    /// Reads the record from the store. With the store closed it returns at once and the values in
    /// memory stay as they are.
    /// </summary>
    public void LoadData()
    {
        if (!SecurityDataStore.initialized)
        {
            return;
        }

        // Collects every rejected value of this load, so that they end in one report instead of
        // one each.
        var bad = new List<string>();
        try
        {
            InstallDate = SecurityDataStore.GetString(K.record_install_date, "");
            InstallVersion = SecurityDataStore.GetString(K.record_install_version, "");
            LoginDayCount = StoredCount(K.record_login_day_count, bad);
            ClassicPlayCount = StoredCount(K.record_classic_play_count, bad);
            TimeAttackPlayCount = StoredCount(K.record_time_attack_play_count, bad);
            ClassicBestScore = StoredScore(K.record_classic_best_score, bad);
            TimeAttackBestScore = StoredCount(K.record_tima_attack_best_score, bad);
            TotalAdViewCount = StoredCount(K.record_total_ad_view_count, bad);
            LastLoginDate = SecurityDataStore.GetString(K.record_last_login_date, "");
            TotalAdRewardsCount = StoredCount(K.record_total_ad_rewards, bad);
        }
        catch (Exception ex)
        {
            // An exception ends the reading but not the load: values assigned before it stay,
            // later ones keep what they held, and the caller sees no failure.
            RecordUserProperty.ReportError(ex);
        }

        if (bad.Count > 0)
        {
            // The rejected values are 0 in memory now, and the next save writes those zeros over
            // them. Keeping the file here preserves what was actually read. It runs after the
            // catch, so values noted before an exception are reported too.
            SecurityDataStore.KeepFileFor(Unreadable(bad));
        }
    }

    /// <summary>The stored count or whole score under the key, checked as <see cref="Count"/> checks it.</summary>
    private static int StoredCount(string key, List<string> bad) => Count(key, SecurityDataStore.GetInt(key, 0), bad);

    /// <summary>The stored best score under the key, checked as <see cref="Score"/> checks it.</summary>
    private static float StoredScore(string key, List<string> bad) => Score(key, SecurityDataStore.GetFloat(key, 0), bad);

    /// <summary>A count or whole score as it may be: at least 0, else 0 with its key and value noted in <paramref name="bad"/>.</summary>
    private static int Count(string key, int value, List<string> bad)
    {
        if (value >= 0)
        {
            return value;
        }

        // For example, a stored -3 adds the key followed by "-3" to the list and loads as 0.
        bad.Add(key + " " + value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>A best score as it may be: a finite number of at least 0, else 0 with its key and value noted.</summary>
    private static float Score(string key, float value, List<string> bad)
    {
        // Both tests are needed: positive infinity passes the comparison with 0, and a negative
        // score passes IsFinite.
        if (float.IsFinite(value) && value >= 0)
        {
            return value;
        }

        // The "R" format gives text that reads back as the same float, so the report shows the
        // exact value.
        bad.Add(key + " " + value.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>
    /// One text for both reports. With two entries it reads "the record holds 2 value(s) ...",
    /// followed by the keys and values separated by commas.
    /// </summary>
    private static string Unreadable(List<string> bad) =>
        "the record holds " + bad.Count + " value(s) that no count or best score can be (" + string.Join(", ", bad) + "); each reads as 0";

    /// <summary>
    /// Parses into a temporary record first, so malformed JSON or a value of the wrong kind throws
    /// before this record has changed.
    /// </summary>
    public void LoadData(string jsonValue)
    {
        var other = new LocalRecordData();
        if (JsonNode.Parse(jsonValue) is JsonObject o)
        {
            // Written to the fields, not the properties, so unchecked values do not reach
            // analytics. A missing or null member takes the default.
            other._installDate = (string?)o[K.record_install_date] ?? "";
            other._installVersion = (string?)o[K.record_install_version] ?? "";
            other._loginDayCount = (int?)o[K.record_login_day_count] ?? 0;
            other._classicPlayCount = (int?)o[K.record_classic_play_count] ?? 0;
            other._timeAttackPlayCount = (int?)o[K.record_time_attack_play_count] ?? 0;
            other._classicBestScore = (float?)o[K.record_classic_best_score] ?? 0;
            other._timeAttackBestScore = (int?)o[K.record_tima_attack_best_score] ?? 0;
            other._totalAdViewCount = (int?)o[K.record_total_ad_view_count] ?? 0;
            other._lastLoginDate = (string?)o[K.record_last_login_date] ?? "";
            other.TotalAdRewardsCount = (int?)o[K.record_total_ad_rewards] ?? 0;
        }

        // The copy applies the range checks and sends the user properties. Text whose root is not
        // an object arrives here as an all-default record.
        LoadData(other);
    }

    public void LoadData(IDataSyncData baseOther)
    {
        // Null or another kind of section is ignored, and this record stays as it is.
        if (baseOther is not LocalRecordData other)
        {
            return;
        }

        var bad = new List<string>();
        InstallDate = other.InstallDate;
        InstallVersion = other.InstallVersion;
        LoginDayCount = Count(K.record_login_day_count, other.LoginDayCount, bad);
        ClassicPlayCount = Count(K.record_classic_play_count, other.ClassicPlayCount, bad);
        TimeAttackPlayCount = Count(K.record_time_attack_play_count, other.TimeAttackPlayCount, bad);
        ClassicBestScore = Score(K.record_classic_best_score, other.ClassicBestScore, bad);
        TimeAttackBestScore = Count(K.record_tima_attack_best_score, other.TimeAttackBestScore, bad);
        TotalAdViewCount = Count(K.record_total_ad_view_count, other.TotalAdViewCount, bad);
        LastLoginDate = other.LastLoginDate;
        TotalAdRewardsCount = Count(K.record_total_ad_rewards, other.TotalAdRewardsCount, bad);
        if (bad.Count > 0)
        {
            // Only logged: these values came from another object, not from the store's file, so
            // there is no file to keep for them.
            Log.Warning("[LocalRecordData] " + Unreadable(bad));
        }
    }

    public void SaveData(object? syncDB)
    {
        // Must come before the writes, so that a new day and its raised count are part of the same
        // save. It also runs when the store is closed, and then counts in memory only.
        RecordAccessDate();
        if (!SecurityDataStore.initialized)
        {
            return;
        }

        // These calls change the open store only; the file is written by
        // SecurityDataStore.ForceSave.
        SecurityDataStore.SetString(K.record_install_date, _installDate);
        SecurityDataStore.SetString(K.record_install_version, _installVersion);
        SecurityDataStore.SetInt(K.record_login_day_count, _loginDayCount);
        SecurityDataStore.SetInt(K.record_classic_play_count, _classicPlayCount);
        SecurityDataStore.SetInt(K.record_time_attack_play_count, _timeAttackPlayCount);
        SecurityDataStore.SetFloat(K.record_classic_best_score, _classicBestScore);
        SecurityDataStore.SetInt(K.record_tima_attack_best_score, _timeAttackBestScore);
        SecurityDataStore.SetInt(K.record_total_ad_view_count, _totalAdViewCount);
        SecurityDataStore.SetString(K.record_last_login_date, _lastLoginDate);
        SecurityDataStore.SetInt(K.record_total_ad_rewards, TotalAdRewardsCount);
    }

    /// <summary>Counts a new login day the first time the record is saved on a UTC day.</summary>
    public void RecordAccessDate()
    {
        var today = Utils.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (today != LastLoginDate)
        {
            // Setting the date is what stops a second count: with 4 days held, the first save of a
            // new day makes 5, and further saves that day leave it at 5. A new record holds an
            // empty date, so its first save counts day 1.
            LastLoginDate = today;
            LoginDayCount++;
        }
    }

    /// <summary>
    /// Uses the same keys that LoadData(string) reads, so the text loads back into an equal record.
    /// It does not call RecordAccessDate, so it shows the login day as last counted.
    /// </summary>
    public string GetRawJsonValue()
    {
        var o = new JsonObject
        {
            [K.record_install_date] = _installDate,
            [K.record_install_version] = _installVersion,
            [K.record_login_day_count] = _loginDayCount,
            [K.record_classic_play_count] = _classicPlayCount,
            [K.record_time_attack_play_count] = _timeAttackPlayCount,
            [K.record_classic_best_score] = _classicBestScore,
            [K.record_tima_attack_best_score] = _timeAttackBestScore,
            [K.record_total_ad_view_count] = _totalAdViewCount,
            [K.record_last_login_date] = _lastLoginDate,
            [K.record_total_ad_rewards] = TotalAdRewardsCount,
        };
        return o.ToJsonString();
    }
}

/// <summary>Where the record's user properties and read errors go: the service layer's analytics and crash log.</summary>
internal static class RecordUserProperty
{
    public static void Set(string name, string value) => VN.VNAnalytics.SetUserProperty(name, value);

    public static void ReportError(Exception ex)
    {
        // The error goes out twice, as a log entry with its message and as a recorded exception.
        VN.VNCrashLog.Log(ex.Message, ex);
        VN.VNCrashLog.LogException(ex);
    }
}
