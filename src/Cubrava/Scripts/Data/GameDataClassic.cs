/*
 * Extends the common record with a combo chain and two revive flags, and carries them through
 * reset, save and load. Each override calls its base version first; on load this settles Playing,
 * which decides whether the extra members are read. Bad values are reported to the optional
 * problems list and replaced by a default.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubrava;

/// <summary>The classic record: the common state plus the combo chain and the revive flags of the game.</summary>
public class GameDataClassic : GameDataCommon
{
    /// <summary>The combo count, never below 0.</summary>
    public int ComboCount;

    /// <summary>Hearts left: 0 in a new record, -1 after a reset.</summary>
    public int ComboHeart;

    /// <summary>The revive was offered in this game.</summary>
    public bool ShowRevive;

    /// <summary>The revive advertisement was watched in this game.</summary>
    public bool ShowAd;

    public GameDataClassic()
        : base("Classic")
    {
    }

    public override void Reset()
    {
        base.Reset();
        ShowRevive = false;
        ShowAd = false;
        ComboCount = 0;
        ComboHeart = -1;
    }

    protected override void WriteMembers(Utf8JsonWriter writer)
    {
        // The four members below are written even when Playing is false, unlike the base's score
        // and board.
        base.WriteMembers(writer);
        writer.WriteNumber("ComboCount", ComboCount);
        writer.WriteNumber("ComboHeart", ComboHeart);
        writer.WriteBoolean("ShowRevive", ShowRevive);
        writer.WriteBoolean("ShowAd", ShowAd);
    }

    /// <summary>
    /// A member left out here would still be read by Load, but also reported as none of the
    /// record's.
    /// </summary>
    protected override bool IsMember(string name) =>
        base.IsMember(name) || name is "ComboCount" or "ComboHeart" or "ShowRevive" or "ShowAd";

    public override void Load(JsonObject json, GameDataProblems? problems = null)
    {
        base.Load(json, problems);
        // The base load clears Playing when the stored game is unusable, so this test must follow
        // it; the four fields then keep their present values.
        if (!Playing)
        {
            return;
        }

        ComboCount = ReadInt(json, "ComboCount", 0, 0, int.MaxValue, problems);
        ComboHeart = ReadInt(json, "ComboHeart", -1, -1, Combo.COMBO_HEART_BONUS, problems);
        ShowRevive = ReadBool(json, "ShowRevive", problems);
        ShowAd = ReadBool(json, "ShowAd", problems);
    }

    private int ReadInt(JsonObject json, string name, int absent, int min, int max, GameDataProblems? problems)
    {
        if (!json.ContainsKey(name))
        {
            return absent;
        }

        // A JSON null gets here because its key exists, so it is reported, while a missing member
        // is silent.
        if (!GameDataJson.TryGetInt(json[name], out int value))
        {
            problems?.Add(Key + "." + name + " is not a whole number; it reads " + absent);
            return absent;
        }

        // Out of range gives absent, not the nearest bound: a ComboHeart of -5 reads -1, a
        // ComboCount of -3 reads 0.
        if (value < min || value > max)
        {
            problems?.Add(Key + "." + name + " " + value + " is not from " + min + " to " + max + "; it reads " + absent);
            return absent;
        }

        return value;
    }

    private bool ReadBool(JsonObject json, string name, GameDataProblems? problems)
    {
        if (!json.ContainsKey(name))
        {
            return false;
        }

        if (GameDataJson.TryGetBool(json[name], out bool value))
        {
            return value;
        }

        problems?.Add(Key + "." + name + " is not true or false; it reads false");
        return false;
    }
}
