using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The JSON side of the saved game: the indented writer, dates with the local UTC offset, a reader
/// that keeps what it could read of a damaged text, and typed getters that tell what was wrong.
/// </summary>
public static class GameDataJson
{
    // The dates' "+09:00" stays as it is rather than "\u002B09:00".
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The document text: two spaces per level, every member and array element on its own line.</summary>
    public static string Write(JsonObject document) => document.ToJsonString(WriteOptions);

    /// <summary>The options of <see cref="Write"/> for a writer that makes the same text.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // ---- dates ----

    /// <summary>Local "now" from the engine's clock (tests set it), or the machine's outside an engine.</summary>
    public static DateTime LocalNow =>
        GameEngine.HasCurrent ? DateTime.SpecifyKind(GameEngine.Current.Clock.LocalNow, DateTimeKind.Local) : new SystemClock().LocalNow;

    /// <summary>The device's time zone, from the engine's clock (tests set it), or the machine's outside an engine.</summary>
    public static TimeZoneInfo LocalZone => GameEngine.HasCurrent ? GameEngine.Current.Clock.LocalZone : TimeZoneInfo.Local;

    /// <summary>
    /// ISO 8601 to the second with the offset the local zone has at that date ("+09:00"); the
    /// minimum date has none. The offset is the date's own, not today's: across a clock change
    /// the two differ by an hour.
    /// </summary>
    public static string FormatDate(DateTime local)
    {
        var text = local.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture);
        if (local == DateTime.MinValue)
        {
            return text;
        }

        var offset = LocalZone.GetUtcOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified));
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var abs = offset.Duration();
        return text + sign + abs.Hours.ToString("00", CultureInfo.InvariantCulture) + ":"
            + abs.Minutes.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads a date written by <see cref="FormatDate"/> as local time: a stored offset gives the
    /// instant, which is then told in the device's zone as it was at that instant; a text without
    /// one is taken as local already.
    /// </summary>
    public static bool TryParseDate(string text, out DateTime local)
    {
        local = default;
        if (HasOffset(text))
        {
            if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamped))
            {
                return false;
            }

            var utc = stamped.UtcDateTime;
            var offset = LocalZone.GetUtcOffset(utc);
            if ((offset > TimeSpan.Zero && DateTime.MaxValue - utc < offset)
                || (offset < TimeSpan.Zero && utc - DateTime.MinValue < offset.Duration()))
            {
                return false;
            }

            local = DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
            return true;
        }

        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var plain))
        {
            return false;
        }

        local = DateTime.SpecifyKind(plain, DateTimeKind.Local);
        return true;
    }

    private static bool HasOffset(string text)
    {
        if (text.EndsWith('Z') || text.EndsWith('z'))
        {
            return true;
        }

        // "+hh:mm" or "-hh:mm" after the time part.
        int t = text.IndexOf('T');
        if (t < 0 || text.Length < 6)
        {
            return false;
        }

        char sign = text[^6];
        return (sign == '+' || sign == '-') && text.Length - 6 > t && text[^3] == ':';
    }

    // ---- reading ----

    /// <summary>
    /// Reads the text into an object tree. Complete is false when the text broke off or went wrong
    /// somewhere: the tree then holds every member read before that point, objects still open keep
    /// their finished members, arrays still open are dropped (a cut list is no list), and a number
    /// at the very end of the text is dropped (it may be cut too). Null when not even the opening
    /// of an object could be read. Of a member written twice the later holds, as it does at the top.
    /// </summary>
    public static JsonObject? Parse(string text, out bool complete) => Parse(text, out complete, out _);

    /// <summary>
    /// As <see cref="Parse(string, out bool)"/>; <paramref name="unreadableTexts"/> counts the
    /// strings and names whose escapes make no text (a lone surrogate such as "\uD800"). Such a
    /// value reads as null, of no kind a member accepts; such a name is no name the document uses.
    /// Every member written a second time in its object, at any depth, is added to
    /// <paramref name="writtenTwice"/> by its path ("Classic.BestScore", "Classic.Left.RowCount").
    /// </summary>
    public static JsonObject? Parse(string text, out bool complete, out int unreadableTexts, List<string>? writtenTwice = null)
    {
        complete = false;
        unreadableTexts = 0;
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });

        JsonObject? root = null;
        var stack = new List<(JsonNode Node, JsonNode? Parent, string? Key)>();
        string? key = null;
        bool finished = false;

        try
        {
            while (reader.Read())
            {
                if (finished)
                {
                    // Anything after the closing brace of the document.
                    throw new JsonException("text after the end of the document");
                }

                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                    {
                        JsonNode container = reader.TokenType == JsonTokenType.StartObject ? new JsonObject() : new JsonArray();
                        if (stack.Count == 0)
                        {
                            if (container is not JsonObject obj)
                            {
                                return null;
                            }

                            root = obj;
                            stack.Add((container, null, null));
                        }
                        else
                        {
                            var parent = stack[^1].Node;
                            NoteSecondWriting(stack, key, writtenTwice);
                            Attach(parent, key, container);
                            stack.Add((container, parent, key));
                        }

                        key = null;
                        break;
                    }

                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        if (stack.Count == 0)
                        {
                            finished = true;
                        }

                        break;

                    case JsonTokenType.PropertyName:
                        if (!TryGetText(ref reader, out key))
                        {
                            unreadableTexts++;
                            key = "\uFFFD";
                        }

                        break;

                    default:
                    {
                        if (stack.Count == 0)
                        {
                            return null;
                        }

                        bool atEnd = reader.BytesConsumed >= bytes.Length;
                        string? textValue = null;
                        if (reader.TokenType == JsonTokenType.String && !TryGetText(ref reader, out textValue))
                        {
                            unreadableTexts++;
                        }

                        JsonNode? value = reader.TokenType switch
                        {
                            JsonTokenType.String => textValue == null ? null : JsonValue.Create(textValue),
                            JsonTokenType.Number => JsonNode.Parse(reader.ValueSpan),
                            JsonTokenType.True => JsonValue.Create(true),
                            JsonTokenType.False => JsonValue.Create(false),
                            _ => null,
                        };

                        if (reader.TokenType == JsonTokenType.Number && atEnd)
                        {
                            throw new JsonException("the text ends in a number");
                        }

                        NoteSecondWriting(stack, key, writtenTwice);
                        Attach(stack[^1].Node, key, value);
                        key = null;
                        break;
                    }
                }
            }

            complete = finished;
        }
        catch (JsonException)
        {
            complete = false;
        }

        if (!complete)
        {
            // Innermost first: a cut list leaves its parent.
            for (int i = stack.Count - 1; i >= 1; i--)
            {
                var (node, parent, name) = stack[i];
                if (node is not JsonArray)
                {
                    continue;
                }

                if (parent is JsonObject parentObject && name != null)
                {
                    parentObject.Remove(name);
                }
                else if (parent is JsonArray parentArray)
                {
                    parentArray.Remove(node);
                }
            }
        }

        return root;
    }

    /// <summary>The string at the reader, or false when its escapes make no text (a lone surrogate).</summary>
    private static bool TryGetText(ref Utf8JsonReader reader, out string? text)
    {
        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>Adds the path of the member about to be set when its object has it already.</summary>
    private static void NoteSecondWriting(List<(JsonNode Node, JsonNode? Parent, string? Key)> stack, string? key, List<string>? writtenTwice)
    {
        if (writtenTwice == null || stack[^1].Node is not JsonObject obj || key == null || key == "\uFFFD" || !obj.ContainsKey(key))
        {
            return;
        }

        var path = new StringBuilder();
        for (int i = 1; i < stack.Count; i++)
        {
            var (node, parent, name) = stack[i];
            if (parent is JsonArray array)
            {
                path.Append('[').Append(array.IndexOf(node)).Append(']');
            }
            else
            {
                path.Append(path.Length > 0 ? "." : "").Append(name);
            }
        }

        path.Append(path.Length > 0 ? "." : "").Append(key);
        writtenTwice.Add(path.ToString());
    }

    private static void Attach(JsonNode parent, string? key, JsonNode? value)
    {
        if (parent is JsonObject obj)
        {
            obj[key ?? ""] = value;
        }
        else
        {
            ((JsonArray)parent).Add(value);
        }
    }

    public static bool TryGetInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.TryGetValue(out value);
    }

    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        value = false;
        return node is JsonValue v && v.TryGetValue(out value);
    }

    public static bool TryGetFloat(JsonNode? node, out float value)
    {
        value = 0;
        if (node is not JsonValue v)
        {
            return false;
        }

        if (v.TryGetValue(out value))
        {
            return float.IsFinite(value);
        }

        if (v.TryGetValue(out int whole))
        {
            value = whole;
            return true;
        }

        return false;
    }

    public static bool TryGetString(JsonNode? node, out string value)
    {
        value = "";
        if (node is JsonValue v && v.TryGetValue(out string? s) && s != null)
        {
            value = s;
            return true;
        }

        return false;
    }
}

/// <summary>What a load found wrong in the stored document, one line each.</summary>
public sealed class GameDataProblems
{
    private readonly List<string> lines_ = new();

    public IReadOnlyList<string> Lines => lines_;

    public bool Any => lines_.Count > 0;

    public void Add(string line) => lines_.Add(line);
}
