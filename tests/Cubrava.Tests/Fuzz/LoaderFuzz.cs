using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava.Tests.Fuzz;

/// <summary>What one loader made of a run of damaged inputs.</summary>
public sealed class FuzzResult
{
    public FuzzResult(string loader) => Loader = loader;

    public string Loader { get; }

    public int Cases { get; set; }

    /// <summary>Cases whose input the loader saw as damaged (it logged and kept a copy).</summary>
    public int Damaged { get; set; }

    /// <summary>Cases whose damage wrote a member a second time.</summary>
    public int WrittenTwice { get; set; }

    /// <summary>Exceptions that left the loader.</summary>
    public int Escaped { get; set; }

    /// <summary>Best scores neither read back nor kept in a copy of the damaged input.</summary>
    public int LostBest { get; set; }

    /// <summary>Values out of their range taken as they stood.</summary>
    public int BadValues { get; set; }

    /// <summary>What the loader wrote after a damaged input and could not read back cleanly.</summary>
    public int Unreadable { get; set; }

    /// <summary>Tables whose CRLF form gave another table than its LF form.</summary>
    public int LineEndDiffers { get; set; }

    public List<string> Failures { get; } = new();

    /// <summary>Notes a failing case; with CUBRAVA_FUZZ_DUMP naming a folder, its input is written there too.</summary>
    public void Fail(int seed, int index, string what, byte[]? input = null)
    {
        if (Failures.Count < 12)
        {
            Failures.Add($"case {index} (seed {seed}): {what}");
        }

        var dump = Environment.GetEnvironmentVariable("CUBRAVA_FUZZ_DUMP");
        if (input != null && !string.IsNullOrEmpty(dump))
        {
            Directory.CreateDirectory(dump);
            File.WriteAllBytes(Path.Combine(dump, $"{Loader.Replace(' ', '-')}-{seed}-{index}"), input);
        }
    }

    public override string ToString() =>
        $"{Loader}: {Cases} cases ({WrittenTwice} with a member written twice), {Damaged} seen as damaged, {Escaped} escaped exceptions, {LostBest} lost best scores, " +
        $"{BadValues} out-of-range values taken, {Unreadable} rewrites unreadable, {LineEndDiffers} CRLF tables read differently" +
        (Failures.Count > 0 ? "\n  " + string.Join("\n  ", Failures) : "");
}

/// <summary>
/// Seeded damage for the four loaders of stored and shipped data: the saved document, the
/// preference file (read on through the saved document, as a launch does), the encrypted record
/// store and the data tables. Inputs start as what the game itself writes (or ships) and are then
/// damaged: flipped and deleted characters, cuts, hostile tokens, values of the wrong kind. The
/// bytes of the best scores themselves are left alone, so a best score that does not come back
/// was lost by the loader, unless the damaged input was kept aside.
/// </summary>
public static class LoaderFuzz
{
    private static readonly string[] Hostile =
    {
        "\\uD800", "\\uDFFF", "\\uD83D\\u0041", "\uD800", "\\u0000", "1e999", "-1e999", "99999999999", "2147483648",
        "-2147483649", "-1", "-5", "null", "true", "\"x\"", "{}", "[]", "NaN", "0.5", "[[[[[[[[[[[[[[[[", "\"\\", "\t", "\r\n",
        "\"BadKey\": 1,", ",,", "\u00FF\u00FE", "\\q",
    };

    private static readonly DateTime Now = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);

    // ---- damage ----

    /// <summary>One to three kinds of damage, never inside the spans that <paramref name="protect"/> finds in the text at hand.</summary>
    public static string Damage(string text, Random random, Func<string, List<(int Start, int End)>> protect, FuzzResult? result = null)
    {
        int count = 1 + random.Next(3);
        bool twice = false;
        for (int n = 0; n < count; n++)
        {
            text = DamageOnce(text, random, protect(text), ref twice);
        }

        if (twice && result != null)
        {
            result.WrittenTwice++;
        }

        return text;
    }

    /// <summary>Nothing protected (the tables).</summary>
    public static List<(int Start, int End)> Nothing(string text) => new();

    private static string DamageOnce(string text, Random random, IReadOnlyList<(int Start, int End)> spans, ref bool twice)
    {
        if (text.Length == 0)
        {
            return Hostile[random.Next(Hostile.Length)];
        }

        int Position(int length)
        {
            for (int tries = 0; tries < 50; tries++)
            {
                int at = random.Next(text.Length - length + 1);
                bool clear = true;
                foreach (var (start, end) in spans)
                {
                    // Touching counts: a text put right before a name renames it.
                    if (at <= end && at + length >= start)
                    {
                        clear = false;
                        break;
                    }
                }

                if (clear)
                {
                    return at;
                }
            }

            return -1;
        }

        switch (random.Next(9))
        {
            case 8:
                twice = true;
                return WriteAMemberTwice(text, random);

            case 0:
            {
                int at = Position(1);
                if (at < 0)
                {
                    return text;
                }

                const string Specials = "\"\\{}[],:-.0123456789e\t\r\n #xE";
                char c = random.Next(3) == 0 ? (char)random.Next(32, 0x3000) : Specials[random.Next(Specials.Length)];
                return text.Remove(at, 1).Insert(at, c.ToString());
            }

            case 1:
            {
                int length = Math.Min(text.Length, 1 + random.Next(24));
                int at = Position(length);
                return at < 0 ? text : text.Remove(at, length);
            }

            case 2:
            {
                // A cut: what comes after the first protected span may go with it, a real loss.
                int at = random.Next(text.Length);
                return text.Substring(0, at);
            }

            case 3:
            case 4:
            {
                int at = Position(0);
                return at < 0 ? text : text.Insert(at, Hostile[random.Next(Hostile.Length)]);
            }

            case 5:
            {
                // A value of the wrong kind or out of range after a member name.
                for (int tries = 0; tries < 20; tries++)
                {
                    int colon = text.IndexOf(':', random.Next(text.Length));
                    if (colon < 0)
                    {
                        continue;
                    }

                    int start = colon + 1;
                    while (start < text.Length && text[start] == ' ')
                    {
                        start++;
                    }

                    int end = start;
                    while (end < text.Length && text[end] != ',' && text[end] != '\n' && text[end] != '}' && text[end] != ']' && end - start < 40)
                    {
                        end++;
                    }

                    bool clear = true;
                    foreach (var (s, e) in spans)
                    {
                        if (start < e && end > s)
                        {
                            clear = false;
                        }
                    }

                    if (clear && end > start)
                    {
                        return text.Remove(start, end - start).Insert(start, Hostile[random.Next(Hostile.Length)]);
                    }
                }

                return text;
            }

            case 6:
                return ReplaceNode(text, random);

            default:
            {
                int length = Math.Min(text.Length, 1 + random.Next(40));
                int from = random.Next(text.Length - length + 1);
                int at = Position(0);
                return at < 0 ? text : text.Insert(at, text.Substring(from, length));
            }
        }
    }

    private static readonly string[] SecondValues = { "5", "0", "-1", "true", "\"x\"", "{}", "[]", "null", "{\"int\": 1}" };

    /// <summary>
    /// One member of the text, at whatever depth, written a second time beside itself, before or
    /// after, with its own value or another; a best score too, so that the later may not be the
    /// player's. Damage that changes no byte of the member itself.
    /// </summary>
    private static string WriteAMemberTwice(string text, Random random)
    {
        var names = new List<(int Start, int ValueStart)>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '"')
            {
                continue;
            }

            int end = i + 1;
            while (end < text.Length && text[end] != '"')
            {
                end += text[end] == '\\' ? 2 : 1;
            }

            int colon = end + 1;
            while (colon < text.Length && text[colon] is ' ' or '\n' or '\r' or '\t')
            {
                colon++;
            }

            if (colon < text.Length && text[colon] == ':')
            {
                names.Add((i, colon + 1));
            }

            i = Math.Min(end, text.Length);
        }

        if (names.Count == 0)
        {
            return text;
        }

        // A best score a third of the time: the member whose earlier value matters most.
        var best = names.Where(n => IsBestScoreName(text[n.Start..n.ValueStart])).ToList();
        var (start, valueStart) = best.Count > 0 && random.Next(3) == 0 ? best[random.Next(best.Count)] : names[random.Next(names.Count)];
        int valueEnd = ValueEnd(text, valueStart);
        var name = text[start..(valueStart - 1)].TrimEnd();
        var value = random.Next(3) == 0 ? text[valueStart..valueEnd].Trim() : SecondValues[random.Next(SecondValues.Length)];
        return random.Next(2) == 0
            ? text.Insert(valueEnd, ", " + name + ": " + value)
            : text.Insert(start, name + ": " + value + ", ");
    }

    /// <summary>Where the value that starts at <paramref name="at"/> ends: its closing bracket, or the next comma or bracket.</summary>
    private static int ValueEnd(string text, int at)
    {
        int depth = 0;
        bool inString = false;
        for (int i = at; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\')
                {
                    i++;
                }
                else if (c == '"')
                {
                    inString = false;
                    if (depth == 0)
                    {
                        return i + 1;
                    }
                }

                continue;
            }

            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '{' or '[':
                    depth++;
                    break;
                case '}' or ']':
                    if (depth == 0)
                    {
                        return i;
                    }

                    if (--depth == 0)
                    {
                        return i + 1;
                    }

                    break;
                case ',' when depth == 0:
                    return i;
            }
        }

        return text.Length;
    }

    private static readonly JsonNode?[] HostileNodes =
    {
        JsonValue.Create(5), JsonValue.Create(-7), JsonValue.Create(1e300), JsonValue.Create(99999999999L), JsonValue.Create("x"),
        JsonValue.Create(true), null, new JsonObject(), new JsonArray(), new JsonObject { ["string"] = 5 }, new JsonObject { ["int"] = "1" },
    };

    /// <summary>
    /// A whole value of a text that reads as JSON replaced by one of another kind (a number for a
    /// record, a string for a list), as an editor or another program might leave it. The best
    /// scores themselves stay, though a record or entry that holds one may go.
    /// </summary>
    private static string ReplaceNode(string text, Random random)
    {
        try
        {
            return ReplaceNodeIn(text, random);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // A text whose strings cannot be read (a lone surrogate) is damaged enough already.
            return text;
        }
    }

    private static bool IsBestScoreName(string name) =>
        name.Contains("BestScore", StringComparison.Ordinal) || name.Contains("best_score", StringComparison.Ordinal);

    private static string ReplaceNodeIn(string text, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return text;
        }

        if (root == null)
        {
            return text;
        }

        var containers = new List<JsonNode>();
        void Walk(JsonNode node)
        {
            containers.Add(node);
            if (node is JsonObject o)
            {
                foreach (var (name, child) in o)
                {
                    if (child is JsonObject or JsonArray && !IsBestScoreName(name))
                    {
                        Walk(child);
                    }
                }
            }
            else if (node is JsonArray a && a.Count < 100)
            {
                foreach (var child in a)
                {
                    if (child is JsonObject or JsonArray)
                    {
                        Walk(child!);
                    }
                }
            }
        }

        Walk(root);
        var parent = containers[random.Next(containers.Count)];
        var replacement = HostileNodes[random.Next(HostileNodes.Length)]?.DeepClone();
        if (parent is JsonObject obj && obj.Count > 0)
        {
            var name = obj.ElementAt(random.Next(obj.Count)).Key;
            if (IsBestScoreName(name))
            {
                return text;
            }

            obj[name] = replacement;
        }
        else if (parent is JsonArray array && array.Count > 0)
        {
            array[random.Next(array.Count)] = replacement;
        }
        else
        {
            return text;
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = random.Next(2) == 0 });
    }

    /// <summary>The spans of every best-score number ("BestScore", its colon, then its digits), in any escaping.</summary>
    public static List<(int Start, int End)> BestScoreSpans(string text)
    {
        var spans = new List<(int, int)>();
        int at = 0;
        while ((at = text.IndexOf("BestScore", at, StringComparison.Ordinal)) >= 0)
        {
            // From the quote before the name (escaped or not), so no insert renames it.
            int start = Math.Max(0, at - 6);
            int i = text.IndexOf(':', at);
            if (i < 0 || i - at > 24)
            {
                at += "BestScore".Length;
                continue;
            }

            while (i < text.Length && !char.IsAsciiDigit(text[i]) && i - at < 32)
            {
                i++;
            }

            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            spans.Add((start, i + 1));
            at = i;
        }

        return spans;
    }

    /// <summary>
    /// The best scores and the name of the saved document's entry: a preference file whose entry
    /// is renamed still holds it (the file keeps every entry it reads), but under no name the game asks for.
    /// </summary>
    public static List<(int Start, int End)> PreferenceSpans(string text)
    {
        var spans = BestScoreSpans(text);
        int name = text.IndexOf("\"GameData\"", StringComparison.Ordinal);
        if (name >= 0)
        {
            spans.Add((name, name + "\"GameData\"".Length));
        }

        return spans;
    }

    // ---- saved games as the game writes them ----

    /// <summary>A game state with best scores, games in progress, pieces, combos and the week's sequence.</summary>
    public static GameData MakeState(Random random, bool withSequence = true)
    {
        var data = new GameData
        {
            TutorialPlayed = random.Next(2) == 0,
            TimeAttackPlayed = random.Next(2) == 0,
            ClassicPlayCount = random.Next(100),
            TimeAttackPlayCount = random.Next(100),
            WeeklyChallengePlayCount = random.Next(5),
        };
        data.UpdateData();
        var templates = TemplateManager.Instance;
        foreach (var record in new GameDataCommon[] { data.Classic, data.TimeAttack, data.WeeklyChallenge })
        {
            record.BestScore = 1 + random.Next(1_000_000);
            record.PlayTime = random.Next(5000) / 4f;
            record.Playing = record is not GameDataTimeAttack && random.Next(3) > 0;
            if (!record.Playing)
            {
                record.Initialize();
                continue;
            }

            record.Score = random.Next(record.BestScore);
            for (int r = 0; r < 8; r++)
            {
                for (int c = 0; c < 8; c++)
                {
                    record.Blocks[r, c] = random.Next(3) == 0 ? random.Next(7) : -1;
                }
            }

            record.LeftBlock = templates.GetTemplate(random.Next(templates.TemplateCount)).Duplicate();
            record.LeftColor = (EBlockColor)random.Next(7);
            if (record is GameDataClassic)
            {
                record.MiddleBlock = random.Next(2) == 0 ? templates.GetTemplate(random.Next(templates.TemplateCount)).Duplicate() : null;
                record.MiddleColor = (EBlockColor)random.Next(7);
                record.RightBlock = templates.GetTemplate(random.Next(templates.TemplateCount)).Duplicate();
                record.RightColor = (EBlockColor)random.Next(7);
            }
        }

        if (!withSequence)
        {
            data.WeeklyChallenge.Indice.Clear();
            data.WeeklyChallenge.Colors.Clear();
        }

        data.Classic.ComboCount = random.Next(20);
        data.Classic.ComboHeart = random.Next(-1, 4);
        data.Classic.ShowRevive = random.Next(2) == 0;
        return data;
    }

    private static (int Classic, int TimeAttack, int Weekly) Best(GameData data) =>
        (data.Classic.BestScore, data.TimeAttack.BestScore, data.WeeklyChallenge.BestScore);

    /// <summary>Best scores that differ from the original ones; 0 to 3.</summary>
    private static int Differing((int, int, int) original, (int, int, int) loaded) =>
        (original.Item1 != loaded.Item1 ? 1 : 0) + (original.Item2 != loaded.Item2 ? 1 : 0) + (original.Item3 != loaded.Item3 ? 1 : 0);

    /// <summary>
    /// Best scores that differ from the original ones while the damaged input still holds them: a
    /// cut or a replaced record takes a best score with it, and no loader can read it back.
    /// </summary>
    private static int Lost((int, int, int) original, (int, int, int) loaded, string input, HashSet<long>? inCopies = null)
    {
        var held = BestScoresIn(input);
        bool Gone(int best, int read) => best != read && held.Contains(best) && inCopies?.Contains(best) != true;
        return (Gone(original.Item1, loaded.Item1) ? 1 : 0) + (Gone(original.Item2, loaded.Item2) ? 1 : 0) + (Gone(original.Item3, loaded.Item3) ? 1 : 0);
    }

    /// <summary>The numbers written as best scores in the text, in any escaping.</summary>
    private static HashSet<long> BestScoresIn(string text)
    {
        var held = new HashSet<long>();
        foreach (var (start, end) in BestScoreSpans(text))
        {
            var digits = new string(text.AsSpan(start, Math.Min(end, text.Length) - start).ToArray().Reverse().SkipWhile(c => !char.IsAsciiDigit(c)).TakeWhile(char.IsAsciiDigit).Reverse().ToArray());
            if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                held.Add(number);
            }
        }

        return held;
    }

    /// <summary>
    /// The best scores that the copies kept aside hold (files of the folder matching the pattern,
    /// the old backup preference): a value held only there is kept, not lost.
    /// </summary>
    private static HashSet<long> BestScoresKept(string dataDirectory, string pattern, string? except = null)
    {
        var held = BestScoresIn(Prefs.GetString("GameData_Backup", ""));
        foreach (var file in Directory.EnumerateFiles(dataDirectory, pattern))
        {
            if (file != except && !file.EndsWith(".tmp", StringComparison.Ordinal))
            {
                held.UnionWith(BestScoresIn(Encoding.UTF8.GetString(File.ReadAllBytes(file))));
            }
        }

        return held;
    }

    /// <summary>Values out of range that a load left in the object.</summary>
    public static string? OutOfRange(GameData data)
    {
        if (data.ClassicPlayCount < 0 || data.TimeAttackPlayCount < 0 || data.WeeklyChallengePlayCount < 0)
        {
            return "a negative play count";
        }

        foreach (var record in new GameDataCommon[] { data.Classic, data.TimeAttack, data.WeeklyChallenge })
        {
            if (record.BestScore < 0 || record.Score < 0)
            {
                return record.Key + ": a negative score";
            }

            if (!(record.PlayTime >= 0 && record.PlayTime < 2147483648f))
            {
                return record.Key + ": play time " + record.PlayTime.ToString(CultureInfo.InvariantCulture);
            }

            foreach (var cell in record.Blocks)
            {
                if (cell < -1 || cell > 6)
                {
                    return record.Key + ": cell " + cell;
                }
            }

            foreach (var piece in new[] { record.LeftBlock, record.MiddleBlock, record.RightBlock })
            {
                if (piece == null)
                {
                    continue;
                }

                foreach (var cell in piece.BlockInfos)
                {
                    if (cell != 0 && cell != 1)
                    {
                        return record.Key + ": piece cell " + cell;
                    }
                }
            }
        }

        if (data.Classic.ComboCount < 0 || data.Classic.ComboHeart < -1 || data.Classic.ComboHeart > Combo.COMBO_HEART_BONUS)
        {
            return $"combo {data.Classic.ComboCount}, hearts {data.Classic.ComboHeart}";
        }

        return null;
    }

    /// <summary>Whether the exact text was kept aside: in a backup file of the data folder, or under the old backup preference.</summary>
    private static bool Kept(string text, string? dataDirectory)
    {
        if (Prefs.GetString("GameData_Backup", "") == text)
        {
            return true;
        }

        return dataDirectory != null && FileKept(Encoding.UTF8.GetBytes(text), dataDirectory, "GameData*") ;
    }

    private static bool FileKept(byte[] bytes, string dataDirectory, string pattern, string? except = null)
    {
        foreach (var file in Directory.EnumerateFiles(dataDirectory, pattern))
        {
            if (file == except || new FileInfo(file).Length != bytes.Length)
            {
                continue;
            }

            if (File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
            {
                return true;
            }
        }

        return false;
    }

    private static void RemoveBackups(string dataDirectory, params string[] patterns)
    {
        foreach (var pattern in patterns)
        {
            foreach (var file in Directory.EnumerateFiles(dataDirectory, pattern))
            {
                File.Delete(file);
            }
        }
    }

    private static HeadlessHost NewHost(string? dataDirectory = null)
    {
        GameManager.Instance = null;
        LocalData.ClearData();
        return Damaged(new HeadlessHost(dataDirectory: dataDirectory, utcNow: Now));
    }

    /// <summary>Damaged input is reported by error lines of every kind: all of them are what the cases bring about.</summary>
    private static HeadlessHost Damaged(HeadlessHost host)
    {
        host.Logs.Expect("");
        return host;
    }

    /// <summary>A new folder for one run, in memory where the system offers one: the cases write thousands of small files.</summary>
    private static string NewScratchFolder()
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var dir = Path.Combine(root, "cubrava-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            dir = Path.Combine(Path.GetTempPath(), "cubrava-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
        }

        return dir;
    }

    /// <summary>Runs one loader's cases in a scratch folder of their own, removed afterwards.</summary>
    private static FuzzResult InScratchFolder(string loader, Action<FuzzResult, string> run)
    {
        var result = new FuzzResult(loader);
        var dir = NewScratchFolder();
        try
        {
            run(result, dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }

        return result;
    }

    // ---- the saved document ----

    /// <summary>Damaged documents straight under the "GameData" preference, loaded as a launch loads them.</summary>
    public static FuzzResult SavedDocument(int seed, int cases) =>
        InScratchFolder("saved document", (result, dir) => SavedDocument(seed, cases, dir, result));

    private static void SavedDocument(int seed, int cases, string dir, FuzzResult result)
    {
        using var host = NewHost(dir);
        var random = new Random(seed);
        var bases = new List<(string Text, (int, int, int) Best)>();
        for (int i = 0; i < 6; i++)
        {
            // Most documents leave out the week's long sequence, which the week check makes
            // again: they are a tenth of the size, so the cases cost a tenth.
            var state = MakeState(random, withSequence: i == 0);
            bases.Add((state.WriteDocument(), Best(state)));
        }

        for (int index = 0; index < cases; index++)
        {
            var (original, best) = bases[index % bases.Count];
            var text = Damage(original, random, BestScoreSpans, result);
            result.Cases++;
            Prefs.DeleteKey("GameData_Backup");
            RemoveBackups(host.DataDirectory, "GameData*");
            var data = LocalData.GameData = new GameData();
            Prefs.SetString(PreferenceKeys.GameData, text);
            host.Logs.Clear();
            try
            {
                data.LoadGameData();
            }
            catch (Exception ex)
            {
                result.Escaped++;
                result.Fail(seed, index, "load threw " + ex.GetType().Name + ": " + ex.Message);
                continue;
            }

            bool kept = Kept(text, host.DataDirectory);
            if (kept)
            {
                result.Damaged++;
            }

            int lost = Lost(best, Best(data), text, BestScoresKept(host.DataDirectory, "GameData*"));
            if (lost > 0)
            {
                result.LostBest += lost;
                result.Fail(seed, index, "best scores " + Best(data) + " instead of " + best + ", not kept either", Encoding.UTF8.GetBytes(text));
            }

            if (OutOfRange(data) is { } bad)
            {
                result.BadValues++;
                result.Fail(seed, index, "taken as it stood: " + bad);
            }

            CheckRewrite(data, result, seed, index);
        }
    }

    /// <summary>What the game writes after a damaged load must read back without a single complaint.</summary>
    private static void CheckRewrite(GameData data, FuzzResult result, int seed, int index)
    {
        try
        {
            var rewritten = data.WriteDocument();
            var again = new GameData();
            using var logs = new LogCapture();
            Prefs.SetString(PreferenceKeys.GameData, rewritten);
            LocalData.GameData = again;
            again.LoadGameData();
            LocalData.GameData = data;
            if (logs.Entries.Any(e => e.Level != LogLevel.Info) || Differing(Best(data), Best(again)) > 0)
            {
                result.Unreadable++;
                result.Fail(seed, index, "the rewritten document did not read back cleanly");
            }
        }
        catch (Exception ex)
        {
            result.Escaped++;
            result.Fail(seed, index, "the rewrite threw " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    // ---- the preference file ----

    /// <summary>Damaged preference files, read by a new engine and then through the saved document.</summary>
    public static FuzzResult PreferenceFile(int seed, int cases)
    {
        var result = new FuzzResult("preference file");
        var random = new Random(seed);
        var dir = NewScratchFolder();
        var path = Path.Combine(dir, "prefs.json");
        var bases = new List<(string Text, (int, int, int) Best)>();
        try
        {
            using (var host = NewHost(dir))
            {
                for (int i = 0; i < 4; i++)
                {
                    var state = MakeState(random, withSequence: i == 0);
                    Prefs.DeleteAll();
                    // As the game writes it (a JSON value) and as earlier versions did (a string).
                    if (i % 2 == 0)
                    {
                        Prefs.SetJson(PreferenceKeys.GameData, state.WriteDocument());
                    }
                    else
                    {
                        Prefs.SetString(PreferenceKeys.GameData, state.WriteDocument());
                    }

                    Prefs.SetInt(PreferenceKeys.SettingBGMEnabled, random.Next(2));
                    Prefs.SetInt(PreferenceKeys.FirstRun, 1);
                    Prefs.SetInt("Analytics_Funnel_TitleStart", 1);
                    Prefs.SetFloat("volume", random.Next(100) / 7f);
                    Prefs.Save();
                    bases.Add((File.ReadAllText(path), Best(state)));
                }
            }

            for (int index = 0; index < cases; index++)
            {
                var (original, best) = bases[index % bases.Count];
                var text = Damage(original, random, PreferenceSpans, result);
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                if (random.Next(20) == 0)
                {
                    // Bytes that are no UTF-8 at all.
                    bytes[random.Next(bytes.Length)] = 0xFF;
                }

                result.Cases++;
                foreach (var file in Directory.EnumerateFiles(dir))
                {
                    File.Delete(file);
                }

                File.WriteAllBytes(path, bytes);
                GameManager.Instance = null;
                LocalData.ClearData();
                HeadlessHost host;
                try
                {
                    host = Damaged(new HeadlessHost(dataDirectory: dir, utcNow: Now));
                }
                catch (Exception ex)
                {
                    result.Escaped++;
                    result.Fail(seed, index, "opening the preferences threw " + ex.GetType().Name + ": " + ex.Message);
                    continue;
                }

                using (host)
                {
                    var data = LocalData.GameData;
                    string document = Prefs.GetString(PreferenceKeys.GameData, "");
                    try
                    {
                        data.LoadGameData();
                    }
                    catch (Exception ex)
                    {
                        result.Escaped++;
                        result.Fail(seed, index, "the document's load threw " + ex.GetType().Name + ": " + ex.Message);
                        continue;
                    }

                    bool kept = FileKept(bytes, dir, "*", except: path) || (document.Length > 0 && Kept(document, dir));
                    if (kept)
                    {
                        result.Damaged++;
                    }

                    // What the bytes hold: one that is no UTF-8 may have hit a best score.
                    int lost = Lost(best, Best(data), Encoding.UTF8.GetString(bytes), BestScoresKept(dir, "*", except: path));
                    if (lost > 0)
                    {
                        result.LostBest += lost;
                        result.Fail(seed, index, "best scores " + Best(data) + " instead of " + best + ", not kept either", bytes);
                    }

                    // The first save after the damage, then a new launch reads it without a word.
                    try
                    {
                        data.SaveGameData();
                        host.Step();
                        using var logs = new LogCapture();
                        _ = new Preferences(path);
                        if (logs.Entries.Any(e => e.Level != LogLevel.Info))
                        {
                            result.Unreadable++;
                            result.Fail(seed, index, "the rewritten file did not read back cleanly: " + logs.Entries.First(e => e.Level != LogLevel.Info).Message);
                        }
                    }
                    catch (Exception ex)
                    {
                        result.Escaped++;
                        result.Fail(seed, index, "the save threw " + ex.GetType().Name + ": " + ex.Message);
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }

        return result;
    }

    // ---- the encrypted record store ----

    private const string StoreName = "5B2CE5C4FUZZ";

    /// <summary>
    /// Damaged record files: most are damaged after encryption (they fail their check), the rest
    /// are damaged contents sealed with the right key, which only a holder of the key could write.
    /// </summary>
    public static FuzzResult RecordStore(int seed, int cases) =>
        InScratchFolder("encrypted store", (result, dir) => RecordStore(seed, cases, dir, result));

    private static void RecordStore(int seed, int cases, string dir, FuzzResult result)
    {
        var random = new Random(seed);
        using var host = NewHost(dir);
        var path = Path.Combine(dir, StoreName);
        var key = File.Exists(Path.Combine(dir, EncryptedFileStore.KeyFileName)) ? null : EncryptedFileStore.ResolveKey(null, dir);
        key ??= File.ReadAllBytes(Path.Combine(dir, EncryptedFileStore.KeyFileName));
        int classicBest = 0;
        int timeAttackBest = 0;

        for (int index = 0; index < cases; index++)
        {
            result.Cases++;
            RemoveBackups(dir, StoreName + "*");
            classicBest = 1 + random.Next(1_000_000);
            timeAttackBest = 1 + random.Next(1_000_000);
            var plain = new JsonObject
            {
                ["record_install_date"] = new JsonObject { ["string"] = "2026-12-30 12:00:00" },
                ["record_login_day_count"] = new JsonObject { ["int"] = random.Next(400) },
                ["record_classic_best_score"] = new JsonObject { ["float"] = classicBest.ToString(CultureInfo.InvariantCulture) },
                ["record_tima_attack_best_score"] = new JsonObject { ["int"] = timeAttackBest },
                ["flag"] = new JsonObject { ["bool"] = true },
                ["record_last_login_date"] = new JsonObject { ["date"] = Now.ToString("O", CultureInfo.InvariantCulture) },
            }.ToJsonString();

            byte[] bytes;
            byte[]? plainDamage = null;
            if (random.Next(3) == 0)
            {
                plainDamage = Encoding.UTF8.GetBytes(Damage(plain, random, BestScoreNumbers, result));
                bytes = Seal(plainDamage, key, StoreName);
            }
            else
            {
                bytes = Seal(Encoding.UTF8.GetBytes(plain), key, StoreName);
                switch (random.Next(4))
                {
                    case 0:
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                        break;
                    case 1:
                        bytes = bytes[..random.Next(bytes.Length)];
                        break;
                    case 2:
                        bytes = bytes.Concat(new byte[1 + random.Next(64)]).ToArray();
                        break;
                    default:
                        bytes = RandomNumberGenerator.GetBytes(random.Next(80));
                        break;
                }
            }

            File.WriteAllBytes(path, bytes);
            try
            {
                var store = EncryptedFileStore.Open(StoreName, autoSave: false, loadNow: false);
                int notices = 0;
                store.IntegrityNotice += _ => notices++;
                float classic = store.GetFloat("record_classic_best_score", -1);
                int timeAttack = store.GetInt("record_tima_attack_best_score", -1);
                _ = store.GetString("record_install_date", "");
                _ = store.GetDateTime("record_last_login_date", DateTime.MinValue);
                bool kept = FileKept(bytes, dir, StoreName + "*", except: path);
                if (store.IntegrityFailed || kept)
                {
                    result.Damaged++;
                }

                var input = plainDamage == null ? plain : Encoding.UTF8.GetString(plainDamage);
                int lost = ((int)classic != classicBest && input.Contains(classicBest.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) ? 1 : 0)
                    + (timeAttack != timeAttackBest && input.Contains(timeAttackBest.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) ? 1 : 0);
                if (lost > 0 && !kept)
                {
                    result.LostBest += lost;
                    result.Fail(seed, index, $"best scores {classic}, {timeAttack} instead of {classicBest}, {timeAttackBest}, nothing kept", plainDamage ?? bytes);
                }

                store.SetInt("record_login_day_count", 1);
                store.Save();
                store.Close();
                using var logs = new LogCapture();
                var again = EncryptedFileStore.Open(StoreName);
                if (again.IntegrityFailed || again.GetInt("record_login_day_count", 0) != 1)
                {
                    result.Unreadable++;
                    result.Fail(seed, index, "the rewritten store did not read back");
                }

                again.Close();
            }
            catch (Exception ex)
            {
                result.Escaped++;
                result.Fail(seed, index, "threw " + ex.GetType().Name + ": " + ex.Message);
            }
        }
    }

    /// <summary>The best-score numbers of the record's text, kept out of the damage.</summary>
    private static List<(int Start, int End)> BestScoreNumbers(string plain)
    {
        var spans = new List<(int, int)>();
        foreach (var name in new[] { "record_classic_best_score", "record_tima_attack_best_score" })
        {
            int start = plain.IndexOf(name, StringComparison.Ordinal);
            int end = start < 0 ? -1 : plain.IndexOf('}', start);
            start = Math.Max(0, start - 1);
            if (end > 0)
            {
                spans.Add((start, end + 1));
            }
        }

        return spans;
    }

    /// <summary>Contents sealed as the store seals them: "CBES", version 1, nonce, tag, AES-GCM over the header and the file name.</summary>
    public static byte[] Seal(byte[] plain, byte[] key, string fileName)
    {
        var header = new byte[] { (byte)'C', (byte)'B', (byte)'E', (byte)'S', 1 };
        var result = new byte[header.Length + 12 + 16 + plain.Length];
        header.CopyTo(result, 0);
        var nonce = result.AsSpan(header.Length, 12);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, 16);
        aes.Encrypt(nonce, plain, result.AsSpan(header.Length + 28), result.AsSpan(header.Length + 12, 16), header.Concat(Encoding.UTF8.GetBytes(fileName)).ToArray());
        return result;
    }

    // ---- the tables ----

    private static readonly string[] TableNames = { TableName.Text, TableName.ForbiddenText, TableName.BlockSpawnRate };

    /// <summary>
    /// Damaged tables loaded through the registry and used as the game uses them; and each shipped
    /// table with CRLF line ends, which must give the very same tables.
    /// </summary>
    public static FuzzResult Tables(int seed, int cases)
    {
        var result = new FuzzResult("tables");
        var random = new Random(seed);
        using var host = NewHost(NewScratchFolder());
        var resources = host.Engine.Resources;
        var shipped = TableNames.ToDictionary(n => n, n => resources.LoadText("Tables/" + n)!);
        try
        {
            TableManager.Init();
            TableManager.LoadFromTables();
            var reference = Snapshot();
            for (int index = 0; index < cases; index++)
            {
                result.Cases++;
                bool lineEndsOnly = index % 10 == 0;
                foreach (var name in TableNames)
                {
                    var text = shipped[name];
                    text = lineEndsOnly ? text.Replace("\n", "\r\n", StringComparison.Ordinal) : Damage(text, random, Nothing);
                    resources.RegisterText("Tables/" + name, text);
                }

                try
                {
                    TableManager.Init();
                    TableManager.LoadFromTables();
                    var table = TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate)!;
                    foreach (var rate in new[] { 0.0, 0.3, 0.9, 1.0, double.NaN, -1 })
                    {
                        _ = table.GetRandomBlockIndex(rate);
                    }

                    var words = TableManager.GetTable<ForbiddenTextTable>(TableName.ForbiddenText)!;
                    _ = words.IsValidateName("player");
                    var texts = TableManager.GetTable<TextTable>(TableName.Text)!;
                    _ = texts.GetText("title", 1);
                    if (lineEndsOnly && Snapshot() != reference)
                    {
                        result.LineEndDiffers++;
                        result.Fail(seed, index, "the CRLF tables differ from the LF ones");
                    }
                }
                catch (Exception ex)
                {
                    result.Escaped++;
                    result.Fail(seed, index, "threw " + ex.GetType().Name + ": " + ex.Message);
                }
            }
        }
        finally
        {
            foreach (var name in TableNames)
            {
                resources.UnregisterText("Tables/" + name);
            }

            TableManager.Init();
            TableManager.LoadFromTables();
            Directory.Delete(host.DataDirectory, true);
        }

        return result;
    }

    /// <summary>What the game reads of the tables: every spawn weight, and the texts and words it checks.</summary>
    private static string Snapshot()
    {
        var sb = new StringBuilder();
        var table = TableManager.GetTable<BlockSpawnRateTable>(TableName.BlockSpawnRate)!;
        sb.Append(table.BlockCount).Append('|').Append(table.RowCount).Append('|');
        for (int r = 0; r < table.RowCount; r++)
        {
            sb.Append(table.GetRate(r).ToString("R", CultureInfo.InvariantCulture)).Append(':');
            for (int k = 0; k < table.BlockCount; k++)
            {
                sb.Append(table.GetWeight(r, k).ToString("R", CultureInfo.InvariantCulture)).Append(',');
            }
        }

        var texts = TableManager.GetTable<TextTable>(TableName.Text)!;
        foreach (var id in new[] { "title", "mode_classic", "revive", "best_score" })
        {
            sb.Append(texts.GetText(id, 0)).Append('|').Append(texts.GetText(id, 1)).Append('|');
        }

        var words = TableManager.GetTable<ForbiddenTextTable>(TableName.ForbiddenText)!;
        foreach (var word in new[] { "admin", "moderator", "support", "player" })
        {
            sb.Append(words.IsValidateName(word) ? 'y' : 'n');
        }

        return sb.ToString();
    }
}
