using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>What a finished game reports when it is saved: mode name, score, revives watched, whole seconds.</summary>
public readonly record struct PlayEndInfo(string PlayMode, int Score, int ContinueCount, int PlayTime);

/// <summary>
/// The game state that outlives the process, kept as one JSON document under the preference
/// "GameData", with the values that live only for the run beside it.
/// </summary>
#pragma warning disable CA1001 // its JSON writer only writes into an in-memory buffer: nothing to release
public class GameData
#pragma warning restore CA1001
{
    /// <summary>
    /// Where a stored text that could not be read (wholly or in part) is kept instead of being lost:
    /// a file of the data folder (older copies beside it as ".1", ".2").
    /// </summary>
    public const string BackupFileName = "GameData.corrupt";

    /// <summary>
    /// The preference that held the one kept copy in earlier versions; moved into the backup files
    /// when the document is loaded, and still used when no file can be written.
    /// </summary>
    public const string BackupKey = "GameData_Backup";

    /// <summary>Members written twice that get a log line each; the rest are counted in one.</summary>
    private const int MaxNamedTwice = 5;

    /// <summary>The most of a text kept under <see cref="BackupKey"/>: far more than any document the game writes.</summary>
    private const int MaxBackupPreferenceLength = 256 * 1024;

    // Stored.
    public DateTime NextMonday = DateTime.MinValue;
    public bool TutorialPlayed;
    public bool TimeAttackPlayed;
    public bool WeeklyChallengePlayed;
    public GameDataClassic Classic = new();
    public GameDataTimeAttack TimeAttack = new();
    public GameDataWeeklyChallenge WeeklyChallenge = new();
    public int ClassicPlayCount;
    public int TimeAttackPlayCount;
    public int WeeklyChallengePlayCount;

    // Run only.
    public bool InitialLoaded;
    public EGameMode NextGameMode = EGameMode.CLASSIC;
    public int RandomSeed;
    public TimeSpan RemainedWeeklyChallengeTime = TimeSpan.Zero;
    public float TouchSensitivityX = 1.5f;
    public float TouchSensitivityY = 1.8f;
    public float TouchCorrectionY = 1.0f;

    // The document writer and its buffer, used again from save to save.
    private ArrayBufferWriter<byte>? documentBuffer_;
    private Utf8JsonWriter? documentWriter_;

    /// <summary>Raised after a finished game has been written; the analytics layer sends it as the play-end event.</summary>
    public static event Action<PlayEndInfo>? PlayEnded;

    /// <summary>
    /// Drag tuning for a mouse. The touch values above make a finger's short moves go further and
    /// lift the piece out from under the finger; a mouse hides nothing, so the piece follows the
    /// pointer one to one and rides just above it: its bottom edge 0.1 to 0.5 units over the pointer.
    /// </summary>
    public void TuneTouchForMouse()
    {
        TouchSensitivityX = 1f;
        TouchSensitivityY = 1f;
        TouchCorrectionY = 0.6f;
    }

    public bool IsTimeAttackAvailable => ClassicPlayCount > 4;

    public bool TimeAttackRedDot => IsTimeAttackAvailable && !TimeAttackPlayed;

    public int TotalPlayCount => ClassicPlayCount + TimeAttackPlayCount + WeeklyChallengePlayCount;

    // ---- loading ----

    /// <summary>
    /// Merges the stored document into this object. What cannot be read is logged and keeps its
    /// value; the text itself is then kept under <see cref="BackupKey"/>.
    /// </summary>
    public void LoadGameData()
    {
        Log.Info("GameData: LoadGameData");
        MoveBackupIntoFiles();
        var text = Prefs.GetString(PreferenceKeys.GameData, "");
        Log.Info(JsonOneLine.Of(text));
        if (text.Length == 0)
        {
            return;
        }

        var writtenTwice = new List<string>();
        var document = GameDataJson.Parse(text, out bool complete, out int unreadableTexts, writtenTwice);
        if (document == null || (!complete && document.Count == 0))
        {
            Log.Error("GameData: the stored game data is not a JSON object; nothing of it is read");
            KeepAside(text);
            return;
        }

        var problems = new GameDataProblems();
        if (!complete)
        {
            problems.Add("the stored game data breaks off or is damaged; only what comes before the damage is read");
        }

        if (unreadableTexts > 0)
        {
            problems.Add(unreadableTexts + " text(s) of the stored game data hold escapes that make no text (a lone surrogate); they read as missing");
        }

        foreach (var (key, node) in document)
        {
            ReadMember(key, node, problems);
        }

        // Of a member written twice the later is read, as a second top-level key always was; the
        // earlier would be gone at the next save, so the text is kept with both.
        foreach (var path in writtenTwice.Take(MaxNamedTwice))
        {
            Log.Warning("GameData: the member \"" + path + "\" is written twice in the stored game data; the later one is read");
        }

        if (writtenTwice.Count > MaxNamedTwice)
        {
            Log.Warning("GameData: " + (writtenTwice.Count - MaxNamedTwice) + " more members are written twice in the stored game data; the later of each is read");
        }

        if (problems.Any)
        {
            foreach (var line in problems.Lines)
            {
                Log.Error("GameData: " + line);
            }
        }

        if (problems.Any || writtenTwice.Count > 0)
        {
            KeepAside(text);
        }

        UpdateData();
    }

    private void ReadMember(string key, JsonNode? node, GameDataProblems problems)
    {
        switch (key)
        {
            case "NextMonday":
                if (GameDataJson.TryGetString(node, out var date) && GameDataJson.TryParseDate(date, out var local))
                {
                    NextMonday = local;
                }
                else
                {
                    problems.Add("NextMonday is not a date; the week is found again");
                }

                break;
            case "TutorialPlayed":
                ReadBool(node, key, ref TutorialPlayed, problems);
                break;
            case "TimeAttackPlayed":
                ReadBool(node, key, ref TimeAttackPlayed, problems);
                break;
            case "WeeklyChallengePlayed":
                ReadBool(node, key, ref WeeklyChallengePlayed, problems);
                break;
            case "ClassicPlayCount":
                ReadCount(node, key, ref ClassicPlayCount, problems);
                break;
            case "TimeAttackPlayCount":
                ReadCount(node, key, ref TimeAttackPlayCount, problems);
                break;
            case "WeeklyChallengePlayCount":
                ReadCount(node, key, ref WeeklyChallengePlayCount, problems);
                break;
            case "Classic":
                ReadRecord(node, Classic, problems);
                break;
            case "TimeAttack":
                ReadRecord(node, TimeAttack, problems);
                break;
            case "WeeklyChallenge":
                ReadRecord(node, WeeklyChallenge, problems);
                break;
            default:
                // What this version does not read, the next save would drop without a word.
                problems.Add("the member \"" + key + "\" is none of the game data's; it is not read");
                break;
        }
    }

    private static void ReadBool(JsonNode? node, string key, ref bool field, GameDataProblems problems)
    {
        if (GameDataJson.TryGetBool(node, out bool value))
        {
            field = value;
        }
        else
        {
            problems.Add(key + " is not true or false; it stays " + (field ? "true" : "false"));
        }
    }

    private static void ReadCount(JsonNode? node, string key, ref int field, GameDataProblems problems)
    {
        if (GameDataJson.TryGetInt(node, out int value) && value >= 0)
        {
            field = value;
        }
        else
        {
            problems.Add(key + " is not a whole number of 0 or more; it stays " + field);
        }
    }

    private static void ReadRecord(JsonNode? node, GameDataCommon record, GameDataProblems problems)
    {
        if (node is JsonObject json)
        {
            record.Load(json, problems);
        }
        else
        {
            problems.Add(record.Key + " is not an object; the record keeps its values");
        }
    }

    /// <summary>The path of the newest kept copy, or null without a data folder.</summary>
    public static string? BackupPath =>
        GameEngine.Current.DataDirectory is { } dir ? Path.Combine(dir, BackupFileName) : null;

    private static void KeepAside(string text)
    {
        var path = BackupPath;
        if (path != null && BackupFiles.Keep(path, Encoding.UTF8.GetBytes(text), out bool cut, out var error))
        {
            Log.Warning("GameData: the stored text is kept as " + path + (cut ? " (its first " + BackupFiles.MaxBytes / (1024 * 1024) + " MB)" : ""));
            return;
        }

        // No file to keep it in: the preference store keeps it, as earlier versions did, though
        // only as much of it as a save can carry every frame without cost.
        var head = text.Length > MaxBackupPreferenceLength ? text[..MaxBackupPreferenceLength] : text;
        if (Prefs.GetString(BackupKey, "") != head)
        {
            Prefs.SetString(BackupKey, head);
        }

        Log.Warning("GameData: the stored text is kept under \"" + BackupKey + "\"" + (path != null ? " (" + path + " cannot be written)" : ""));
    }

    /// <summary>
    /// A copy that an earlier version kept in the preference file goes into the backup files: there
    /// it is written once, not with every save.
    /// </summary>
    private static void MoveBackupIntoFiles()
    {
        var path = BackupPath;
        if (path == null || !Prefs.HasKey(BackupKey))
        {
            return;
        }

        var kept = Prefs.GetString(BackupKey, "");
        if (kept.Length == 0 || BackupFiles.Keep(path, Encoding.UTF8.GetBytes(kept), out _, out _))
        {
            Prefs.DeleteKey(BackupKey);
            if (kept.Length > 0)
            {
                Log.Info("GameData: the copy kept under \"" + BackupKey + "\" is now kept as " + path);
            }
        }
    }

    // ---- saving ----

    /// <summary>
    /// Writes the document. With a value the running game is captured first: true as a game in
    /// progress, false as a finished one (which then raises the play-end event); no value only writes.
    /// </summary>
    public void SaveGameData(bool? playing = null)
    {
        Log.Info("GameData: SaveGameData");
        var manager = GameManager.Instance;
        bool hasManager = manager.Exists();
        if (playing.HasValue && hasManager)
        {
            if (!manager!.Rules.IsStored)
            {
                return;
            }

            Capture(manager, playing.Value);
        }

        // The bytes themselves are kept: a move saves twice, and the document is tens of kilobytes as a text.
        Prefs.SetJson(PreferenceKeys.GameData, WriteDocumentBytes());

        if (playing == false && hasManager)
        {
            _SendPlayEndEvent(manager!);
        }
    }

    /// <summary>The stored document as <see cref="GameDataJson.Write"/> lays it out, written without a tree.</summary>
    public string WriteDocument() => Encoding.UTF8.GetString(WriteDocumentBytes());

    /// <summary>The document's UTF-8 bytes, valid until the next document is written.</summary>
    internal ReadOnlySpan<byte> WriteDocumentBytes()
    {
        var buffer = documentBuffer_ ??= new ArrayBufferWriter<byte>(32 * 1024);
        buffer.ResetWrittenCount();
        if (documentWriter_ == null)
        {
            documentWriter_ = new Utf8JsonWriter(buffer, GameDataJson.WriterOptions);
        }
        else
        {
            documentWriter_.Reset(buffer);
        }

        var writer = documentWriter_;
        writer.WriteStartObject();
        writer.WriteString("NextMonday", GameDataJson.FormatDate(NextMonday));
        writer.WriteBoolean("TutorialPlayed", TutorialPlayed);
        writer.WriteBoolean("TimeAttackPlayed", TimeAttackPlayed);
        writer.WriteBoolean("WeeklyChallengePlayed", WeeklyChallengePlayed);
        writer.WriteNumber("ClassicPlayCount", ClassicPlayCount);
        writer.WriteNumber("TimeAttackPlayCount", TimeAttackPlayCount);
        writer.WriteNumber("WeeklyChallengePlayCount", WeeklyChallengePlayCount);
        Classic.Write(writer);
        TimeAttack.Write(writer);
        WeeklyChallenge.Write(writer);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Whether the running game may be stored as a game in progress right now. It may not while
    /// its ending runs (banner, revive offer, sweep) or once it has reached a result screen; while
    /// the revive popup is open it may once the revive was taken.
    /// </summary>
    public bool CanSaveGameInProgress(GameManager manager) => manager.Status switch
    {
        EStatus.NOSPACE or EStatus.TIMEISUP or EStatus.GAMEOVER or EStatus.BESTSCORE => false,
        EStatus.REVIVE => Classic.ShowAd,
        _ => true,
    };

    private void Capture(GameManager manager, bool playing)
    {
        var scene = GameScene.instance;
        if (!scene.Exists())
        {
            Log.Error("GameData: no game screen to save the game from");
            return;
        }

        manager.Rules.Capture(this, scene, manager, playing);
    }

    /// <summary>
    /// A resumable game into its record: false when the record keeps the game as it was last
    /// stored; <paramref name="ended"/> when a game said to be in progress was over already.
    /// </summary>
    internal bool CaptureGame(GameDataCommon record, GameScene scene, GameManager manager, bool playing, out bool ended)
    {
        ended = false;
        var status = manager.Status;
        if (playing && !CanSaveGameInProgress(manager))
        {
            if (status != EStatus.GAMEOVER && status != EStatus.BESTSCORE)
            {
                // The ending has begun: the board on screen is being emptied, so the record keeps
                // the game as it was last stored and the ending runs again when it is resumed.
                return false;
            }

            // A result screen: the game is over whatever the caller thinks.
            playing = false;
            ended = true;
        }

        CaptureRecord(record, scene, manager, playing);
        return true;
    }

    private static void CaptureRecord(GameDataCommon record, GameScene scene, GameManager manager, bool playing)
    {
        // While a new game's rows fill and empty, the cells on show are the animation's, not the game's.
        bool animating = manager.Status == EStatus.START && manager.StartPhase == GameManager.START_ROWS && !record.Playing;
        record.BestScore = scene.BestScoreValue;
        record.Playing = playing;
        record.PlayTime = manager.PlayTime;
        if (playing)
        {
            record.Score = scene.ScoreValue;
            record.SaveBoard();
            if (animating)
            {
                record.ClearCells();
            }
        }
    }

    private void _SendPlayEndEvent(GameManager manager)
    {
        PlayEnded?.Invoke(manager.Rules.PlayEnd(this, manager));
    }

    // ---- new game, reset ----

    /// <summary>Resets the running mode's record for a new game (the best score stays) and writes the document.</summary>
    public void Replay()
    {
        var manager = GameManager.Instance;
        if (!manager.Exists())
        {
            SaveGameData();
            return;
        }

        var rules = manager.Rules;
        if (!rules.IsStored)
        {
            return;
        }

        rules.Reset(this);

        SaveGameData();
    }

    public void ResetData()
    {
        TutorialPlayed = false;
        TimeAttackPlayed = false;
        WeeklyChallengePlayed = false;
        NextGameMode = EGameMode.CLASSIC;
        RandomSeed = 0;
        Classic.Reset();
        TimeAttack.Reset();
        WeeklyChallenge.Reset();
        ClassicPlayCount = 0;
        TimeAttackPlayCount = 0;
        WeeklyChallengePlayCount = 0;
        UpdateData();
        SaveGameData();
    }

    // ---- the week ----

    /// <summary>Keeps the week current: next Monday's local midnight, its seed, and the sequence of that week.</summary>
    public void UpdateData()
    {
        var now = GameDataJson.LocalNow;
        int day = (int)now.DayOfWeek;
        int daysAhead = (8 - day) % 7;
        if (daysAhead == 0)
        {
            daysAhead = 7;
        }

        var candidate = DateTime.SpecifyKind(now.Date.AddDays(daysAhead), DateTimeKind.Local);

        // "ddMMyyyy" read as a number; worked out directly since this runs twice a second in play.
        RandomSeed = (candidate.Day * 1000000) + (candidate.Month * 10000) + candidate.Year;
        RemainedWeeklyChallengeTime = candidate - now;

        if (NextMonday != candidate)
        {
            WeeklyChallengePlayed = false;
            NextMonday = candidate;
            MakeWeeklyChallenge();
        }
        else if (WeeklyChallenge.Indice.Count == 0)
        {
            MakeWeeklyChallenge();
        }
    }

    /// <summary>Builds the week's 999 pieces and colours from <see cref="RandomSeed"/>; each colour differs from the two before it.</summary>
    public void MakeWeeklyChallenge()
    {
        var indice = WeeklyChallenge.Indice;
        var colors = WeeklyChallenge.Colors;
        indice.Clear();
        colors.Clear();

        var random = new Random(RandomSeed);
        var templates = TemplateManager.Instance;
        int last = (int)EBlockColor.Max;
        int beforeLast = (int)EBlockColor.Max;
        for (int i = 0; i < Constants.WEEKLY_CHALLENGE_BLOCK_COUNT; i++)
        {
            int id = templates.GetRandomGroupTemplateIndex(1, 12, random);
            int color = random.Next(0, (int)EBlockColor.Max);
            while (color == last || color == beforeLast)
            {
                color = random.Next(0, (int)EBlockColor.Max);
            }

            indice.Add(id);
            colors.Add((EBlockColor)color);
            beforeLast = last;
            last = color;
        }
    }
}
