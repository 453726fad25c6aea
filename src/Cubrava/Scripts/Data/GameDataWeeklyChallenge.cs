using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubrava;

/// <summary>
/// The weekly record: the common state (one offered piece, in the left slot) plus the week's
/// piece sequence, a template id and a colour per position.
/// </summary>
public class GameDataWeeklyChallenge : GameDataCommon
{
    private const int SequenceLength = Constants.WEEKLY_CHALLENGE_BLOCK_COUNT;
    private const int ColorCount = (int)EBlockColor.Max;

    /// <summary>The template id of each position of the sequence.</summary>
    public List<int> Indice = new();

    /// <summary>The colour of each position of the sequence.</summary>
    public List<EBlockColor> Colors = new();

    public GameDataWeeklyChallenge()
        : base("WeeklyChallenge")
    {
    }

    /// <summary>
    /// The sequence position of the n-th piece of a game (n counted from 0, the score of a weekly
    /// game): n wrapped by the sequence length as often as needed, and never past the end of the
    /// lists held. -1 while there is no sequence.
    /// </summary>
    public int GetSequenceIndex(int position)
    {
        int count = Math.Min(Indice.Count, Colors.Count);
        if (count == 0)
        {
            return -1;
        }

        int entry = position % SequenceLength;
        if (entry < 0)
        {
            entry += SequenceLength;
        }

        return entry < count ? entry : entry % count;
    }

    public override void Reset()
    {
        base.Reset();
        Indice.Clear();
        Colors.Clear();
    }

    /// <summary>The board and the one offered piece; the previews are not part of the game.</summary>
    public override void SaveBoard()
    {
        var scene = GameScene.instance!;
        SaveCells(scene.Board!);
        CaptureSlot(scene.Left, ref LeftBlock, ref LeftColor);
    }

    public override void LoadBoard()
    {
        if (!Playing)
        {
            return;
        }

        var scene = GameScene.instance!;
        LoadCells(scene.Board!);
        RestoreSlot(scene.Left, LeftBlock, LeftColor, null);
    }

    // The sequence makes most of the document and changes only with the week, so its text is kept
    // with a copy of the lists it was written from and used again while they still match.
    private int[] writtenIndice_ = Array.Empty<int>();
    private EBlockColor[] writtenColors_ = Array.Empty<EBlockColor>();
    private byte[]? indiceText_;
    private byte[]? colorsText_;

    protected override void WriteMembers(Utf8JsonWriter writer)
    {
        base.WriteMembers(writer);
        if (indiceText_ == null || colorsText_ == null || !SequenceIsWritten())
        {
            MakeSequenceText(writer.Options);
        }

        writer.WritePropertyName("Indice");
        writer.WriteRawValue(indiceText_, skipInputValidation: true);
        writer.WritePropertyName("Colors");
        writer.WriteRawValue(colorsText_, skipInputValidation: true);
    }

    private bool SequenceIsWritten()
    {
        if (Indice.Count != writtenIndice_.Length || Colors.Count != writtenColors_.Length)
        {
            return false;
        }

        for (int i = 0; i < writtenIndice_.Length; i++)
        {
            if (Indice[i] != writtenIndice_[i])
            {
                return false;
            }
        }

        for (int i = 0; i < writtenColors_.Length; i++)
        {
            if (Colors[i] != writtenColors_[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The text of both lists as the document writer lays them out: written at the depth they have
    /// in the document (members of a record of the root), so the indentation is the same.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(indiceText_), nameof(colorsText_))]
    private void MakeSequenceText(JsonWriterOptions options)
    {
        writtenIndice_ = Indice.ToArray();
        writtenColors_ = Colors.ToArray();
        var buffer = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer, options);
        writer.WriteStartObject();
        writer.WriteStartObject(Key);
        writer.WritePropertyName("Indice");
        writer.Flush();
        int start = buffer.WrittenCount;
        writer.WriteStartArray();
        foreach (var id in writtenIndice_)
        {
            writer.WriteNumberValue(id);
        }

        writer.WriteEndArray();
        writer.Flush();
        indiceText_ = buffer.WrittenSpan[start..].ToArray();

        writer.WritePropertyName("Colors");
        writer.Flush();
        start = buffer.WrittenCount;
        writer.WriteStartArray();
        foreach (var color in writtenColors_)
        {
            writer.WriteNumberValue((int)color);
        }

        writer.WriteEndArray();
        writer.Flush();
        colorsText_ = buffer.WrittenSpan[start..].ToArray();
    }

    protected override bool IsMember(string name) => base.IsMember(name) || name is "Indice" or "Colors";

    public override void Load(JsonObject json, GameDataProblems? problems = null)
    {
        base.Load(json, problems);
        if (!Playing)
        {
            return;
        }

        Indice.Clear();
        Colors.Clear();
        if (!ReadSequence(json, problems))
        {
            // The week's seed gives the same sequence again: the week check rebuilds an empty one.
            Indice.Clear();
            Colors.Clear();
        }
    }

    private bool ReadSequence(JsonObject json, GameDataProblems? problems)
    {
        if (json["Indice"] is not JsonArray indice || json["Colors"] is not JsonArray colors)
        {
            problems?.Add(Key + ": the piece sequence (Indice, Colors) is missing; it is made again");
            return false;
        }

        if (indice.Count != colors.Count || (indice.Count != 0 && indice.Count != SequenceLength))
        {
            problems?.Add(Key + ": the piece sequence holds " + indice.Count + " pieces and " + colors.Count
                + " colours instead of " + SequenceLength + "; it is made again");
            return false;
        }

        int templateCount = indice.Count > 0 ? TemplateManager.Instance.TemplateCount : 0;
        for (int i = 0; i < indice.Count; i++)
        {
            if (!GameDataJson.TryGetInt(indice[i], out int id) || id < 0 || id >= templateCount)
            {
                problems?.Add(Key + ".Indice entry " + i + " (" + indice[i]?.ToJsonString() + ") is no known template id; the sequence is made again");
                return false;
            }

            if (!GameDataJson.TryGetInt(colors[i], out int color) || color < 0 || color >= ColorCount)
            {
                problems?.Add(Key + ".Colors entry " + i + " (" + colors[i]?.ToJsonString() + ") is no colour from 0 to 6; the sequence is made again");
                return false;
            }

            Indice.Add(id);
            Colors.Add((EBlockColor)color);
        }

        return true;
    }
}
