/*
 * Checks that the static SecurityDataStore names, encrypts, saves and reloads a record, and that
 * damaged or impossible content reads as defaults while the file is kept beside it as .corrupt.
 * Each test gets a host with its own data folder, and both the key and the record file belong to
 * that folder. Initialize opens the record for an identifier, the setters change it in memory, and
 * Uninitialize writes it out. Tests that need a bad file put it in place before Initialize.
 * LocalRecordData is tested on top of the store, for its value checks and its count of login days.
 */
using Cubrava.Engine;

namespace Cubrava.Tests.Foundation;

/// <summary>The encrypted record store on the engine's store in a fresh data folder.</summary>
public class RecordStoreTests : IDisposable
{
    /// <summary>
    /// Replaced by the test that moves a record to another install, so it can't be readonly.
    /// </summary>
    private HeadlessHost host_;

    public RecordStoreTests() => host_ = GameStatics.NewHost();

    public void Dispose() => GameStatics.Close(host_);

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    public void TheFileNameIsTheMd5DigestInUpperCaseHex(string id, string name) =>
        Assert.Equal(name, SecurityDataStore.RecordFileName(id));

    [Fact]
    public void IdentifiersThatDifferInCaseGiveDifferentFiles()
    {
        // The digest is taken over the identifier as written, with no case folding, so changing
        // one letter's case leads to another file and another record.
        Assert.Equal(SecurityDataStore.RecordFileName("Cubrava"), SecurityDataStore.RecordFileName("Cubrava"));
        Assert.NotEqual(SecurityDataStore.RecordFileName("Cubrava"), SecurityDataStore.RecordFileName("cubrava"));
    }

    [Fact]
    public void ARecordWhoseEntryHoldsMoreThanItsValueIsKeptAsideNotCutDown()
    {
        // Sealed with the right key, so it passes the check of the cipher: an entry that swallowed
        // the next ones, as a lost closing brace leaves it.
        var name = SecurityDataStore.RecordFileName("Cubrava");
        var path = Path.Combine(host_.DataDirectory, name);
        // The braces balance, so this parses as JSON, but the login entry holds the best score
        // next to its own "int":2. Reading the 2 and saving again would lose the swallowed score,
        // so the whole record is refused and the count reads as 0.
        var plain = "{\"record_login_day_count\":{\"int\":2,\"record_classic_best_score\":{\"float\":\"5000\"}}}"u8.ToArray();
        // Resolved from this host's data folder, the one the store uses, so that the store can
        // open what is sealed here.
        var key = EncryptedFileStore.ResolveKey(null, host_.DataDirectory);
        // The file name goes into the seal along with the key, so it has to be the name the file
        // is written under.
        var sealedBytes = Cubrava.Tests.Fuzz.LoaderFuzz.Seal(plain, key, name);
        File.WriteAllBytes(path, sealedBytes);

        SecurityDataStore.Initialize("Cubrava");
        Assert.Equal(0, SecurityDataStore.GetInt("record_login_day_count", 0));
        Assert.True(host_.Logs.Contains("[SecurityDataStore] OnIntegrityNotice"));
        Assert.Equal(sealedBytes, File.ReadAllBytes(path + ".corrupt"));
    }

    /// <summary>
    /// The rows cover values that are not finite, values below zero and one that overflows: 1e39 is
    /// beyond the largest float, about 3.4e38. The int rows go down to the smallest 32-bit value.
    /// </summary>
    [Theory]
    [InlineData("record_classic_best_score", "{\"float\":\"NaN\"}")]
    [InlineData("record_classic_best_score", "{\"float\":\"Infinity\"}")]
    [InlineData("record_classic_best_score", "{\"float\":\"-Infinity\"}")]
    [InlineData("record_classic_best_score", "{\"float\":\"1e39\"}")]
    [InlineData("record_classic_best_score", "{\"float\":\"-5\"}")]
    [InlineData("record_tima_attack_best_score", "{\"int\":-5}")]
    [InlineData("record_classic_play_count", "{\"int\":-1}")]
    [InlineData("record_login_day_count", "{\"int\":-2147483648}")]
    public void ABestScoreOrCountNoRecordCanHoldReadsAsZeroWithALineAndTheFileIsKept(string key, string entry)
    {
        var name = SecurityDataStore.RecordFileName("Cubrava");
        var path = Path.Combine(host_.DataDirectory, name);
        // A healthy count of 3 stands before the bad entry. It must still read as 3 below, which
        // shows that one impossible value does not cost the rest of the record.
        var plain = System.Text.Encoding.UTF8.GetBytes("{\"record_time_attack_play_count\":{\"int\":3},\"" + key + "\":" + entry + "}");
        var sealedBytes = Cubrava.Tests.Fuzz.LoaderFuzz.Seal(plain, EncryptedFileStore.ResolveKey(null, host_.DataDirectory), name);
        File.WriteAllBytes(path, sealedBytes);
        SecurityDataStore.Initialize("Cubrava");

        var record = new LocalRecordData();
        record.LoadData();

        // Picks the property that belongs to the row's key; the default arm serves
        // record_login_day_count. The spelling "tima" is part of the stored key and has to stay
        // the same here and in the rows.
        Assert.Equal(0, key switch
        {
            "record_classic_best_score" => record.ClassicBestScore,
            "record_tima_attack_best_score" => record.TimeAttackBestScore,
            "record_classic_play_count" => record.ClassicPlayCount,
            _ => record.LoginDayCount,
        });
        Assert.Equal(3, record.TimeAttackPlayCount);
        // One bad entry gives exactly one warning, which carries the count, the key and the path
        // of the kept copy.
        var line = Assert.Single(host_.Logs.Lines(LogLevel.Warning));
        Assert.StartsWith("[SecurityDataStore] the record holds 1 value(s) that no count or best score can be (" + key + " ", line);
        Assert.EndsWith("; each reads as 0; the file is kept as " + path + ".corrupt", line);
        Assert.Equal(sealedBytes, File.ReadAllBytes(path + ".corrupt"));
    }

    [Fact]
    public void ValuesReachTheFileOnlyThroughForceSaveAndComeBackAfterAReopen()
    {
        var name = SecurityDataStore.RecordFileName("Cubrava");
        var path = Path.Combine(host_.DataDirectory, name);
        SecurityDataStore.Initialize("Cubrava");
        Assert.True(SecurityDataStore.initialized);
        Assert.True(host_.Logs.Contains("[SecurityDataStore] [Initialize] User ID : Cubrava"));
        Assert.True(host_.Logs.Contains("[SecurityDataStore] [Initialize] md5 ID : " + name));

        var date = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        SecurityDataStore.SetString("record_install_date", "2026-03-04");
        SecurityDataStore.SetInt("record_login_day_count", 12);
        SecurityDataStore.SetFloat("record_classic_best_score", 1234.5f);
        SecurityDataStore.SetBool("flag", true);
        SecurityDataStore.SetDateTime("when", date);
        // Five values are set, yet there is no file: the setters only change memory. The file
        // appears once Uninitialize has run.
        Assert.False(File.Exists(path));

        SecurityDataStore.Uninitialize();
        Assert.False(SecurityDataStore.initialized);
        Assert.True(File.Exists(path));
        // The date was stored as plain text, so finding it in the file would mean the content was
        // not encrypted.
        Assert.DoesNotContain("2026-03-04", File.ReadAllText(path));

        SecurityDataStore.Initialize("Cubrava");
        Assert.True(SecurityDataStore.HasKey("record_install_date"));
        Assert.Equal("2026-03-04", SecurityDataStore.GetString("record_install_date", ""));
        Assert.Equal(12, SecurityDataStore.GetInt("record_login_day_count", 0));
        // 1234.5 has an exact binary form, so the float can be compared without a tolerance after
        // the round trip.
        Assert.Equal(1234.5f, SecurityDataStore.GetFloat("record_classic_best_score", 0));
        Assert.True(SecurityDataStore.GetBool("flag", false));
        Assert.Equal(date, SecurityDataStore.GetDateTime("when"));

        // A missing date reads as now on the engine's clock.
        Assert.Equal(host_.Clock.UtcNow, SecurityDataStore.GetDateTime("never"));
        Assert.Empty(host_.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void ATamperedFileRaisesTheIntegrityNoticeAndReadsAsDefaults()
    {
        SecurityDataStore.Initialize("Cubrava");
        SecurityDataStore.SetInt("record_login_day_count", 12);
        SecurityDataStore.Uninitialize();

        var path = Path.Combine(host_.DataDirectory, SecurityDataStore.RecordFileName("Cubrava"));
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit always changes the byte, and one changed bit is enough for the store to
        // reject the file: the count below reads as the default 0, not 12.
        bytes[^1] ^= 0x40;
        File.WriteAllBytes(path, bytes);

        SecurityDataStore.Initialize("Cubrava");
        Assert.Equal(0, SecurityDataStore.GetInt("record_login_day_count", 0));
        Assert.True(host_.Logs.Contains("[SecurityDataStore] OnIntegrityNotice", LogLevel.Info));
        Assert.True(File.Exists(path + ".corrupt"), "the damaged file is kept aside");
    }

    [Fact]
    public void TheKeyComesFromTheDataFolderSoAnotherInstallCannotReadTheFile()
    {
        SecurityDataStore.Initialize("Cubrava");
        SecurityDataStore.SetInt("record_login_day_count", 12);
        SecurityDataStore.Uninitialize();
        var file = Path.Combine(host_.DataDirectory, SecurityDataStore.RecordFileName("Cubrava"));
        // Read while the first host is still open, because its data folder belongs to that host.
        var copy = File.ReadAllBytes(file);

        host_.Dispose();
        host_ = new HeadlessHost();
        // The name depends only on the identifier, so the second install looks for this very file.
        // Only the key differs, and the content is refused for that reason.
        File.WriteAllBytes(Path.Combine(host_.DataDirectory, Path.GetFileName(file)), copy);

        SecurityDataStore.Initialize("Cubrava");
        Assert.False(SecurityDataStore.HasKey("record_login_day_count"));
        Assert.True(host_.Logs.Contains("[SecurityDataStore] OnIntegrityNotice"));
    }

    [Fact]
    public void SavingTheRecordCountsEachUtcDayOnce()
    {
        // One hour before midnight UTC, so the AddHours(1) below lands on 2026-05-02 at 00:00, the
        // first moment of a new day.
        host_.Clock.UtcNow = new DateTime(2026, 5, 1, 23, 0, 0, DateTimeKind.Utc);
        var record = new LocalRecordData();

        // Without an open store only the access day is kept.
        record.SaveData(null);
        Assert.Equal(1, record.LoginDayCount);
        Assert.Equal("2026-05-01", record.LastLoginDate);

        SecurityDataStore.Initialize("Cubrava");
        record.SaveData(null);
        // A second save on the same date leaves the count at 1, even though the store was opened
        // in between.
        Assert.Equal(1, record.LoginDayCount);

        host_.Clock.UtcNow = host_.Clock.UtcNow.AddHours(1);
        record.SaveData(null);
        Assert.Equal(2, record.LoginDayCount);
        Assert.Equal("2026-05-02", record.LastLoginDate);

        var loaded = new LocalRecordData();
        // Reads through the store that is still open, so this checks that SaveData handed its
        // values to the store, not that they reached the disk.
        loaded.LoadData();
        Assert.Equal(2, loaded.LoginDayCount);
        Assert.Equal("2026-05-02", loaded.LastLoginDate);

        var copy = new LocalRecordData();
        copy.LoadData(loaded.GetRawJsonValue());
        // Comparing the JSON text covers all the fields it carries at once: a field lost or
        // changed by LoadData would show up as a difference.
        Assert.Equal(loaded.GetRawJsonValue(), copy.GetRawJsonValue());
    }
}
