/*
 * Checks that saved values survive a restart, a damaged file, a full disk and a killed process,
 * for the plain JSON preferences and for the encrypted store. A test typically makes a
 * `HeadlessHost` with its own data folder, writes through the static `Prefs` or a store, and then
 * opens a second object on the same path, so that what it reads comes from disk and not from
 * memory. Both kinds of store put a damaged file aside as `.corrupt` and move an older copy on to
 * `.corrupt.1`. The two heaviest preference tests run a separate writer program, one through a
 * shell script, with the small process helpers at the end of the class.
 */
using System.Diagnostics;

namespace Cubrava.Engine.Tests;

public class PreferencesTests
{
    [Fact]
    public void ValuesSetInAFrameAreOnDiskWhenItEnds()
    {
        using var host = new HeadlessHost();
        var path = host.Engine.Preferences.FilePath!;
        Prefs.SetInt("GameData.best", 1200);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("name", "Ünïcode \"quoted\"\nline");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        // Setting a value changes memory alone; the file appears when the frame ends, in the
        // `Step` below.
        Assert.False(File.Exists(path));
        host.Step();

        var reread = new Preferences(path);
        Assert.Equal(1200, reread.GetInt("GameData.best"));
        Assert.Equal(0.25f, reread.GetFloat("volume"));
        Assert.Equal("Ünïcode \"quoted\"\nline", reread.GetString("name"));
        Assert.False(reread.HasKey("gone"));
        Assert.True(reread.HasKey("volume"));
        Assert.Equal(5, reread.GetInt("missing", 5));
        // The key exists but holds a float, and asking for it as an int gives the caller's default
        // instead of a conversion.
        Assert.Equal(-1, reread.GetInt("volume", -1));
        // The new content goes through a temporary neighbour of the file, which must be gone once
        // the save is done.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AJsonTextIsStoredAsTheValueItIsAndReadBackAsTheSameText()
    {
        using var host = new HeadlessHost();
        var path = host.Engine.Preferences.FilePath!;
        // The line breaks, the spelling `2.5e3` and the unescaped `<b>&</b>` would change if the
        // document were parsed and written out anew, so comparing the text exactly proves that it
        // is stored as given.
        const string document = "{\n  \"Name\": \"Ünïcode \\\"quoted\\\" <b>&</b>\",\n  \"Cells\": [\n    -1,\n    2.5e3\n  ]\n}";
        Prefs.SetJson("GameData", document);
        // This is valid JSON too, but it comes in through `SetString`; the setter decides the
        // stored kind, not the look of the text.
        Prefs.SetString("plain", "{\"a\": 1}");
        host.Step();

        var file = File.ReadAllText(path);
        using (var parsed = System.Text.Json.JsonDocument.Parse(file))
        {
            // The text itself sits in the file, not escaped into a string.
            Assert.Equal(document, parsed.RootElement.GetProperty("GameData").GetProperty("json").GetRawText());
            Assert.Equal(System.Text.Json.JsonValueKind.String, parsed.RootElement.GetProperty("plain").GetProperty("string").ValueKind);
        }

        var reread = new Preferences(path);
        Assert.Equal(document, reread.GetString("GameData"));
        Assert.Equal("{\"a\": 1}", reread.GetString("plain"));

        // Read and written again, it stays the value it is.
        reread.Save();
        Assert.Equal(document, new Preferences(path).GetString("GameData"));
        // Loading and saving without a change gives the same file to the last character, so the
        // order and layout of the entries are stable as well.
        Assert.Equal(file, File.ReadAllText(path));
    }

    [Fact]
    public void ADocumentGivenAsItsBytesIsStoredAsThatDocumentEveryTimeItChanges()
    {
        using var host = new HeadlessHost();
        var path = host.Engine.Preferences.FilePath!;

        // Longer, then shorter than the bytes kept before it.
        foreach (var document in new[] { "{\"Score\": 41, \"Name\": \"Ünï\"}", "{\"Score\": 4100000, \"Name\": \"Ünïcode, longer\"}", "[1]" })
        {
            Prefs.SetJson("GameData", System.Text.Encoding.UTF8.GetBytes(document));
            // Read before the frame ends, so this answer comes from memory; the checks after
            // `Step` cover the file and a fresh load. With `[1]` after a longer document, bytes
            // left over from the previous one would show up in all three.
            Assert.Equal(document, Prefs.GetString("GameData"));
            host.Step();

            using (var parsed = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
            {
                Assert.Equal(document, parsed.RootElement.GetProperty("GameData").GetProperty("json").GetRawText());
            }

            Assert.Equal(document, new Preferences(path).GetString("GameData"));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{ \"broken\": ")]
    [InlineData("\"a string\"")]
    [InlineData("42")]
    [InlineData("not json at all")]
    public void ATextNotShapedAsADocumentIsKeptWholeAsAString(string text)
    {
        using var host = new HeadlessHost();
        var path = host.Engine.Preferences.FilePath!;
        // A document here means an object or an array. `42` and `"a string"` are valid JSON and
        // are still kept as strings, with the same warning as broken text.
        Prefs.SetJson("GameData", text);
        Prefs.SetInt("other", 7);
        host.Step();

        var reread = new Preferences(path);
        Assert.Equal(text, reread.GetString("GameData"));
        // A broken text placed raw in the file would make the whole file unreadable, so the
        // neighbouring entry is checked too.
        Assert.Equal(7, reread.GetInt("other"));
        Assert.Contains("Preferences: 'GameData' is not JSON; kept as a string", host.Logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void ADocumentStoredAsAStringByAnEarlierBuildIsReadAndThenStoredAsJson()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "old.json");
        const string document = "{\n  \"Score\": 41\n}";
        File.WriteAllText(path, "{\n  \"GameData\": {\n    \"string\": \"{\\n  \\u0022Score\\u0022: 41\\n}\"\n  }\n}");
        var prefs = new Preferences(path);
        Assert.Equal(document, prefs.GetString("GameData"));

        // Loading alone does not convert the entry. Setting the text again through `SetJson` is
        // what moves it from the `string` form to the `json` form.
        prefs.SetJson("GameData", prefs.GetString("GameData"));
        prefs.Save();
        Assert.Contains("\"json\": {", File.ReadAllText(path));
        Assert.Equal(document, new Preferences(path).GetString("GameData"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsEmpty(string content)
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Preferences: ");
        var path = Path.Combine(host.DataDirectory, "broken.json");
        File.WriteAllText(path, content);
        var prefs = new Preferences(path);
        // The constructor does not throw on bad content: it copies the file aside, logs an error
        // and starts with no keys. `[1, 2, 3]` parses as JSON but is refused as well, because the
        // root must be an object of named entries.
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Contains(host.Logs.Lines(LogLevel.Error), l => l.StartsWith($"Preferences: {path} is unreadable", StringComparison.Ordinal));

        prefs.SetInt("a", 3);
        prefs.Save();
        Assert.Equal(3, new Preferences(path).GetInt("a"));
        // Saving the new values replaces the main file and leaves the copy with the old content as
        // it was.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
    }

    /// <summary>
    /// Each case has one good entry and one that cannot be read: a number where text belongs, an
    /// int beyond 2147483647, and a lone surrogate in a name or in a value. A name that cannot be
    /// decoded cannot be quoted in the warning, so the entry is given by its place counted from 1,
    /// hence `#2`.
    /// </summary>
    [Theory]
    [InlineData("{\"GameData\": {\"string\": 5}, \"good\": {\"int\": 4}}", "GameData")]
    [InlineData("{\"GameData\": {\"int\": 99999999999}, \"good\": {\"int\": 4}}", "GameData")]
    [InlineData("{\"good\": {\"int\": 4}, \"\\uD800\": {\"int\": 1}}", "#2")]
    [InlineData("{\"good\": {\"int\": 4}, \"GameData\": {\"string\": \"a\\uDC00b\"}}", "GameData")]
    public void AFileWithAnEntryThatCannotBeReadIsKeptBeforeTheSaveThatDropsIt(string content, string bad)
    {
        using var host = new HeadlessHost();
        var path = host.Engine.Preferences.FilePath!;
        File.WriteAllText(path, content);

        var prefs = new Preferences(path);
        Assert.Equal(4, prefs.GetInt("good"));
        var warning = Assert.Single(host.Logs.Lines(LogLevel.Warning), l => l.StartsWith($"Preferences: {path} has 1 entry", StringComparison.Ordinal));
        Assert.Contains("(" + bad + ")", warning);
        Assert.EndsWith($"the file is kept as {path}.corrupt", warning);

        prefs.SetInt("good", 5);
        prefs.Save();
        // The save writes the entries that were understood, so the unreadable one now lives in the
        // copy alone. That is why the copy is of the whole file, made at load and not at the first
        // save.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Equal(5, new Preferences(path).GetInt("good"));
    }

    [Fact]
    public void OfAKeyWrittenTwiceTheLaterHoldsAndTheFileIsKept()
    {
        using var host = new HeadlessHost();
        var path = host.Engine.Preferences.FilePath!;
        const string Content = "{\"a\": {\"int\": 1}, \"b\": {\"int\": 3}, \"a\": {\"int\": 2}}";
        File.WriteAllText(path, Content);

        var prefs = new Preferences(path);

        // The later value, 2, wins. The next save would lose the earlier 1, which is why a file
        // that otherwise reads well is copied aside here too.
        Assert.Equal(2, prefs.GetInt("a"));
        Assert.Equal(3, prefs.GetInt("b"));
        Assert.Equal(Content, File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void ASecondDamageKeepsTheCopyOfTheFirst()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Preferences: ");
        var path = host.Engine.Preferences.FilePath!;
        File.WriteAllText(path, "{ first damage");
        _ = new Preferences(path);
        File.WriteAllText(path, "{ second damage");
        _ = new Preferences(path);

        // The newest damage takes the plain `.corrupt` name and the older copy moves on by one
        // number, so the second load does not overwrite the first copy.
        Assert.Equal("{ second damage", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("{ first damage", File.ReadAllText(path + ".corrupt.1"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverReplaced()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Preferences: ");
        var path = Path.Combine(host.DataDirectory, "locked.json");
        const string Content = "{\"a\": {\"int\": 1}}";
        File.WriteAllText(path, Content);
        Preferences prefs;

        // Another program holding the file without sharing it: nothing of it can be read or copied.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The load happens while the other handle is open and fails; the handle is closed
            // right after, so the file can be written again by the time `Save` is called.
            prefs = new Preferences(path);
        }

        Assert.Contains(host.Logs.Lines(LogLevel.Error), l => l.StartsWith($"Preferences: {path} cannot be read", StringComparison.Ordinal));
        prefs.SetInt("a", 2);
        // `Save` refuses although the file is free now: this object never saw its content, and
        // writing `a` as 2 would destroy a healthy file that holds 1.
        Assert.False(prefs.Save());
        Assert.Equal(Content, File.ReadAllText(path));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedOnceTriedLessOftenAndRecovers()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Preferences: cannot save to ");
        var path = host.Engine.Preferences.FilePath!;

        // A folder in the file's place: the rename onto it fails for every user, root included.
        Directory.CreateDirectory(path);
        // A new value in every frame means there is something to save in each of the 300 frames,
        // about five seconds of engine time, yet the log may hold a single error.
        for (int frame = 0; frame < 300; frame++)
        {
            Prefs.SetInt("frame", frame);
            host.Step();
        }

        var error = Assert.Single(host.Logs.Lines(LogLevel.Error));
        Assert.StartsWith($"Preferences: cannot save to {path}: ", error);
        Assert.True(host.Engine.Preferences.SaveFailing);

        // Writable again: within the next wait (a minute at most) the file is written, once said.
        Directory.Delete(path);
        // The wait between tries grows up to `MaxRetryDelay`, so stepping one second beyond it is
        // sure to include a try, wherever in the wait the folder was removed.
        host.StepSeconds((float)Preferences.MaxRetryDelay + 1);
        // No value was set after the loop, so 299, the last one, was still waiting in memory and
        // was written by the retry alone.
        Assert.Equal(299, new Preferences(path).GetInt("frame"));
        Assert.False(host.Engine.Preferences.SaveFailing);
        Assert.Single(host.Logs.Lines(LogLevel.Info), l => l.StartsWith($"Preferences: saving to {path} works again", StringComparison.Ordinal));
        Assert.Single(host.Logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void AMalformedEntryIsSkippedAndTheRestKept()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, "prefs.json");
        // `bad` is a bare number where an object with a type name is expected, and `odd` has the
        // right shape but text in place of its float. Both are skipped one by one and `good` still
        // loads.
        File.WriteAllText(path, "{\"good\": {\"int\": 4}, \"bad\": 17, \"odd\": {\"float\": \"x\"}}");
        // A temporary file left by an unfinished save, cut off before its last brace. It must not
        // be taken for the newer state: `good` stays 4 and does not become 99.
        File.WriteAllText(path + ".tmp", "{\"good\": {\"int\": 99}");
        var prefs = new Preferences(path);
        Assert.Equal(4, prefs.GetInt("good"));
        Assert.False(prefs.HasKey("bad"));
        Assert.True(host.Logs.Contains("Preferences: ignored malformed entry 'bad'", LogLevel.Warning));
        Assert.True(host.Logs.Contains("Preferences: ignored malformed entry 'odd'", LogLevel.Warning));
    }

    [Fact]
    public void AWriterKilledMidwayLeavesAWholeFileWithTheLastFinishedFrame()
    {
        using var host = new HeadlessHost();

        // A folder of the writer's own: the test's host holds its own folder, as a game would.
        var dir = Path.Combine(host.DataDirectory, "writer");
        Directory.CreateDirectory(dir);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int lastReported = 0;
            using (var child = WriterProcess.Start(dir))
            {
                try
                {
                    // Let it write a while, then kill it at a moment unrelated to its frames.
                    lastReported = WriterProcess.ReadRounds(child, 20 + attempt * 7);
                    Thread.Sleep(3 + attempt * 5);
                }
                finally
                {
                    // Never leave the writer running: it holds the test host's inherited handles.
                    WriterProcess.Stop(child);
                }
            }

            // Read as the next start reads it, holding the folder.
            var path = Path.Combine(dir, "prefs.json");
            // Opened just before the load and disposed after it, so that the checks below see the
            // messages of this load and not those of the test's host.
            var logs = new LogCapture();
            Preferences prefs;
            using (DataFolderLock.Take(dir))
            {
                // The kill may leave a half-written temporary file. It is cleared before the load
                // and under the folder's lock, since a running writer's temporary file would look
                // the same.
                AtomicFile.RemoveLeftoversIn(dir);
                prefs = new Preferences(path);
            }

            logs.Dispose();
            Assert.Empty(logs.Lines(LogLevel.Error));
            Assert.Empty(logs.Lines(LogLevel.Warning));
            Assert.False(File.Exists(path + ".corrupt"));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            var round = prefs.GetInt("round");
            // The writer may finish further rounds between its last report and the kill, so the
            // file may be ahead of the report but not behind it.
            Assert.True(round >= lastReported, $"round {round} on disk, {lastReported} already reported saved");
            // `half` and `payload` are both derived from the round number. If they match it, the
            // file comes from one frame and is not a mix of two.
            Assert.Equal(round / 2f, prefs.GetFloat("half"));
            Assert.Equal(PrefsWriter.Program.Payload(round), prefs.GetString("payload"));
        }
    }

    /// <summary>
    /// A start on a full disk, twice: the damaged file's new copy cannot be written, and every older
    /// copy stays where it was. The disk is a small memory file system of a mount namespace of the
    /// test's own (where the machine allows one), filled up before the starts.
    /// </summary>
    [Fact]
    public void AFullDiskMovesNoOlderCopy()
    {
        // Making a user and mount namespace is tried first with a command that does nothing. Where
        // that is impossible the test returns early and passes without having checked anything.
        if (OperatingSystem.IsWindows() || !Runs("unshare", "-rm", "true"))
        {
            return;
        }

        using var host = new HeadlessHost();
        var prepared = Path.Combine(host.DataDirectory, "prepared");
        var disk = Path.Combine(host.DataDirectory, "disk");
        Directory.CreateDirectory(prepared);
        Directory.CreateDirectory(disk);
        var aside = Path.Combine(prepared, "prefs.json.corrupt");
        var copies = new[] { "{ A", "{ B", "{ C" };
        for (int age = 0; age < copies.Length; age++)
        {
            // Age 0 is the plain `.corrupt` name, and 1 and 2 add `.1` and `.2`, which are the
            // names the script reads back.
            File.WriteAllText(BackupFiles.PathOf(aside, age), copies[age]);
        }

        // Larger than what dropping the oldest copy would free.
        File.WriteAllText(Path.Combine(prepared, "prefs.json"), "{ D" + new string('x', 64 * 1024));
        var writer = Path.Combine(AppContext.BaseDirectory, "Cubrava.Engine.Tests.PrefsWriter.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The script mounts the 256 KB disk, copies the prepared files in and lets a 1 MB filler
        // take all the room left; running out of space is the aim, hence `|| true`. It then runs
        // the writer's `start` twice and prints five lines: the three copies (`-` for one that is
        // gone), the first three characters of the damaged file and the number of `.tmp` files.
        // `grep -c` exits with 1 when it counts zero, which `set -e` would otherwise treat as a
        // failure.
        const string Script = """
            set -e
            mount -t tmpfs -o size=256k tmpfs "$2"
            cp -a "$1"/. "$2"/
            head -c 1048576 /dev/zero > "$2/filler" 2>/dev/null || true
            "$3" "$4" start "$2"
            "$3" "$4" start "$2"
            for age in "" .1 .2; do cat "$2/prefs.json.corrupt$age" 2>/dev/null || printf -- '-'; echo; done
            head -c 3 "$2/prefs.json"; echo
            ls "$2" | grep -c '[.]tmp$' || true
            """;
        // The `sh` after the script becomes `$0`, so the folder to copy from is `$1`, the mount
        // point `$2`, the dotnet host `$3` and the writer's assembly `$4`.
        var output = Output("unshare", "-rm", "sh", "-c", Script, "sh", prepared, disk, dotnet, writer);

        var lines = output.Split('\n');
        Assert.True(lines.Length >= 5, output);
        // Had a start moved the copies before finding the disk full, `{ A` would no longer be on
        // the first line. The two lines after check that the damaged file stays in place and that
        // no temporary file is left.
        Assert.Equal(copies, lines[..3]);
        Assert.Equal("{ D", lines[3]);
        Assert.Equal("0", lines[4]);
    }

    /// <summary>
    /// Tells whether a command can be started and succeeds. `Process.Start` throws `Win32Exception`
    /// when the program is not found, which counts as a no here and not as an error.
    /// </summary>
    private static bool Runs(string file, params string[] args)
    {
        try
        {
            return Run(file, args).ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns what a command printed, and fails the test with the command's error text if its exit
    /// code is not zero.
    /// </summary>
    private static string Output(string file, params string[] args)
    {
        var (code, output, error) = Run(file, args);
        Assert.True(code == 0, $"exit {code}: {error}");
        return output;
    }

    private static (int ExitCode, string Output, string Error) Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            psi.ArgumentList.Add(arg);
        }

        using var child = Process.Start(psi)!;
        var error = new System.Text.StringBuilder();
        // Standard error is gathered by events while standard output is read to its end below.
        // Reading one after the other could hang: a child that fills the pipe nobody reads stops
        // and never closes the other.
        child.ErrorDataReceived += (_, e) => error.AppendLine(e.Data);
        child.BeginErrorReadLine();
        var output = child.StandardOutput.ReadToEnd();
        // Without a time limit this also waits until the error events have been delivered, so the
        // text is complete when it is returned.
        child.WaitForExit();
        return (child.ExitCode, output, error.ToString());
    }
}

public class EncryptedStoreTests
{
    private static readonly DateTime When = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>
    /// Puts one value of each type into the store. The round-trip test compares all five, while the
    /// damage tests use them as content that must not come back.
    /// </summary>
    private static void Fill(EncryptedFileStore store)
    {
        store.SetString("record_install_date", "2026-03-04");
        store.SetInt("record_login_day_count", 12);
        store.SetFloat("record_classic_best_score", 1234.5f);
        store.SetBool("flag", true);
        store.SetDateTime("when", When);
    }

    [Fact]
    public void ValuesRoundTripThroughAnEncryptedFile()
    {
        using var host = new HeadlessHost();
        // With both options off nothing reaches the disk on its own, so the absence of the file
        // before `Save` can be checked.
        var store = EncryptedFileStore.Open("5B2CE5C4", autoSave: false, loadNow: false);
        Fill(store);
        Assert.False(File.Exists(store.FilePath));
        store.Save();
        store.Close();
        // A closed store refuses reads with an exception; it does not fall back to the default
        // given.
        Assert.Throws<InvalidOperationException>(() => store.GetInt("record_login_day_count"));

        var bytes = File.ReadAllBytes(store.FilePath!);
        Assert.DoesNotContain("record_install_date", System.Text.Encoding.UTF8.GetString(bytes));

        var again = EncryptedFileStore.Open("5B2CE5C4");
        Assert.Equal("2026-03-04", again.GetString("record_install_date", ""));
        Assert.Equal(12, again.GetInt("record_login_day_count", 0));
        Assert.Equal(1234.5f, again.GetFloat("record_classic_best_score", 0));
        Assert.True(again.GetBool("flag", false));
        Assert.Equal(When, again.GetDateTime("when", DateTime.MinValue));
        Assert.True(again.HasKey("flag"));
        Assert.False(again.HasKey("other"));
        Assert.Equal(7, again.GetInt("other", 7));
        // The key holds a string, so asking for an int gives the default, just as for a key that
        // does not exist.
        Assert.Equal(7, again.GetInt("record_install_date", 7));
        Assert.False(again.IntegrityFailed);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("rename")]
    public void AFileThatFailsToAuthenticateGivesTheNoticeAndDefaults(string damage)
    {
        using var host = new HeadlessHost();
        var store = EncryptedFileStore.Open("record");
        Fill(store);
        store.Close();
        var path = store.FilePath!;
        var bytes = File.ReadAllBytes(path);
        var name = "record";
        switch (damage)
        {
            case "flip":
                // One changed bit near the end is enough for the whole file to be refused; no
                // value is read from the part before it.
                bytes[^3] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            case "truncate":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            default:
                // A whole, valid file copied in under another store's name.
                name = "other";
                // The bytes are undamaged and the key is the same, yet they do not open as
                // `other`: a file is tied to the name of its store.
                File.WriteAllBytes(Path.Combine(host.DataDirectory, name), bytes);
                break;
        }

        // Loading is put off so that the handler below is attached before the file is read; the
        // first `GetInt` triggers the load and with it the notice.
        var opened = EncryptedFileStore.Open(name, autoSave: false, loadNow: false);
        var notices = 0;
        opened.IntegrityNotice += _ => notices++;
        Assert.Equal(0, opened.GetInt("record_login_day_count", 0));
        Assert.Equal("none", opened.GetString("record_install_date", "none"));
        // Two reads came before this, and the failed load is announced once, not once per read.
        Assert.Equal(1, notices);
        Assert.True(opened.IntegrityFailed);
        Assert.True(File.Exists(opened.FilePath + ".corrupt"));
        Assert.Contains(host.Logs.Lines(LogLevel.Warning), l => l.Contains("failed its integrity check", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondDamagedRecordFileKeepsTheCopyOfTheFirst()
    {
        using var host = new HeadlessHost();
        var store = EncryptedFileStore.Open("record");
        Fill(store);
        store.Close();
        var path = store.FilePath!;
        var first = File.ReadAllBytes(path);
        first[^1] ^= 1;
        File.WriteAllBytes(path, first);
        // Opening puts the damaged file aside and starts an empty store; setting `n` then writes a
        // new, valid file under the same name without a call to `Save`.
        EncryptedFileStore.Open("record").SetInt("n", 2);

        var second = File.ReadAllBytes(path);
        second[^1] ^= 1;
        File.WriteAllBytes(path, second);
        // `n` was 2 in the file just damaged, so 0 shows that the default was used.
        Assert.Equal(0, EncryptedFileStore.Open("record").GetInt("n", 0));

        // The exact bytes are kept, not a decrypted or repaired form, with the newer damage under
        // the plain name.
        Assert.Equal(second, File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal(first, File.ReadAllBytes(path + ".corrupt.1"));
    }

    [Fact]
    public void TheKeyFileIsMadeOnceAndReused()
    {
        using var host = new HeadlessHost();
        var keyPath = Path.Combine(host.DataDirectory, EncryptedFileStore.KeyFileName);
        var store = EncryptedFileStore.Open("record");
        store.SetInt("n", 1);
        var key = File.ReadAllBytes(keyPath);
        Assert.Equal(EncryptedFileStore.KeySize, key.Length);
        if (!OperatingSystem.IsWindows())
        {
            // On Unix the key file may be read and written by its owner alone.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        }

        // A later run (a new engine on the same data folder) reads the same key and the same values.
        var later = new GameEngine(new EngineOptions { DataDirectory = host.DataDirectory });
        // `Open` takes its folder and key from `GameEngine.Current`, which the constructor above
        // has just replaced, so this goes through the later engine.
        Assert.Equal(1, EncryptedFileStore.Open("record").GetInt("n", 0));
        Assert.Equal(key, File.ReadAllBytes(keyPath));
        Assert.Same(later, GameEngine.Current);
    }

    [Fact]
    public void AKeyFromTheSettingIsUsedInsteadOfTheKeyFile()
    {
        using var host = new HeadlessHost();
        host.Logs.Expect("Encrypted store: the store key setting is not base64 of 32 bytes");
        // The bytes 1 to 32 in base64: a well-formed key of the required length.
        var setting = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
        _ = new GameEngine(new EngineOptions { DataDirectory = host.DataDirectory, StoreKey = setting });
        var store = EncryptedFileStore.Open("record");
        store.SetInt("n", 5);
        // With a valid setting the key file is not even created.
        Assert.False(File.Exists(Path.Combine(host.DataDirectory, EncryptedFileStore.KeyFileName)));

        // Without the setting the per-install key cannot read it.
        _ = new GameEngine(new EngineOptions { DataDirectory = host.DataDirectory });
        var withFileKey = EncryptedFileStore.Open("record");
        Assert.Equal(0, withFileKey.GetInt("n", 0));
        Assert.True(withFileKey.IntegrityFailed);

        // A malformed setting is reported and the key file serves instead.
        _ = new GameEngine(new EngineOptions { DataDirectory = host.DataDirectory, StoreKey = "short" });
        // `short` does not decode to 32 bytes. A new store name is used because the file of
        // `record` has already been through a failed load.
        EncryptedFileStore.Open("fresh").SetInt("n", 1);
        Assert.Contains(host.Logs.Lines(LogLevel.Error), l => l.Contains("store key setting is not base64", StringComparison.Ordinal));
    }
}
