using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// What a mode of play decides for itself, asked by the controller, the deal, the ending, the saved
/// document, the sound and the screens. Each mode has one type (the files of this folder), and
/// <see cref="ModeRules"/> holds one instance of each: a new mode is one more file and one more
/// line there. The controller keeps the state and the routines; a mode's type chooses among them.
/// </summary>
internal interface IModeRules
{
    /// <summary>The mode value these rules are for.</summary>
    EGameMode Mode { get; }

    /// <summary>The mode's name, as the background colours and the log know it.</summary>
    string Name { get; }

    // ---- the look ----

    /// <summary>The scale of the offered pieces at rest in their slots.</summary>
    float TrayScale { get; }

    /// <summary>The playing light sits higher, clear of the timer.</summary>
    bool HighAurora { get; }

    /// <summary>The music of play, and the log line that names it.</summary>
    (List<AudioClip> List, string Line) Music(SoundManager sound);

    // ---- the start ----

    /// <summary>The start's set-up frame, after the tray is laid out: the mode's record, a saved game's return.</summary>
    void SetUp(GameManager game, GameScene? scene);

    /// <summary>The first frame of play, before the test whether the tray can still be played.</summary>
    void BeginPlay(GameManager game, GameScene? scene);

    // ---- play ----

    /// <summary>Every frame of play once the play time has advanced; false when play has ended.</summary>
    bool PlayFrame(GameManager game);

    /// <summary>Fits the slots' touch areas to the pieces on offer.</summary>
    void SetSlotAreas(GameManager game, GameScene scene);

    /// <summary>The pointer is held while no piece is: on the board side, or over the interface.</summary>
    void OnPress(GameManager game, GameScene scene, Vector2 screen, bool overInterface);

    /// <summary>Whether a drop with its first cell at (x, y) is refused though the cells are free.</summary>
    bool RefusesDrop(GameManager game, (int X, int Y) first);

    /// <summary>The points of a placed piece; what the text effects will show, or null for none.</summary>
    TextEffectParameter? ScoreMove(GameManager game, GameScene scene, int cells, int lines, EBlockColor color);

    /// <summary>A held piece was let go where it could not be placed.</summary>
    void OnRefused(GameManager game);

    /// <summary>After every release: the tray is filled again as the mode does it.</summary>
    void Refill(GameManager game, GameScene scene);

    /// <summary>The mode deals in a way of its own in place of a drawn tray, and saves; true when it did.</summary>
    bool DealsOwnWay(GameManager game);

    /// <summary>Greys the shown pieces that fit nowhere; true when the tray can still be played.</summary>
    bool TrayFits(GameManager game);

    /// <summary>A tray that fits nowhere ends the game.</summary>
    bool EndsWhenNothingFits { get; }

    // ---- the ending ----

    /// <summary>The game ends now (the test menu's game over).</summary>
    void EndNow(GameManager game);

    /// <summary>A game ended for want of space may be offered a revive.</summary>
    bool OffersRevive { get; }

    /// <summary>The end sweep and an emptied board pay points (a mode that counts pieces pays for neither).</summary>
    bool PaysForCells { get; }

    /// <summary>A finished game is counted in the saved document.</summary>
    void CountFinished(GameData data);

    // ---- the saved document ----

    /// <summary>The mode's games are stored at all.</summary>
    bool IsStored { get; }

    /// <summary>The running game into the mode's record: in progress, or finished.</summary>
    void Capture(GameData data, GameScene scene, GameManager game, bool playing);

    /// <summary>The mode's record for a new game; the best score stays.</summary>
    void Reset(GameData data);

    /// <summary>The play-end event of a finished game.</summary>
    PlayEndInfo PlayEnd(GameData data, GameManager game);

    // ---- the home screen ----

    /// <summary>The home screen offers the mode now.</summary>
    bool IsOffered(GameData data);
}

/// <summary>The rules of every mode, one instance each, by mode value.</summary>
internal static class ModeRules
{
    private static readonly IModeRules?[] Rules = Register(
        new GameManager.TutorialRules(),
        new GameManager.ClassicRules(),
        new GameManager.TimeAttackRules(),
        new GameManager.WeeklyChallengeRules());

    /// <summary>The rules of a mode; a mode value without rules is a programming error.</summary>
    public static IModeRules Of(EGameMode mode)
    {
        int i = (int)mode;
        return (uint)i < (uint)Rules.Length && Rules[i] is { } rules
            ? rules
            : throw new ArgumentOutOfRangeException(nameof(mode), mode, "no rules for this mode");
    }

    private static IModeRules?[] Register(params IModeRules[] all)
    {
        var table = new IModeRules?[all.Max(r => (int)r.Mode) + 1];
        foreach (var rules in all)
        {
            table[(int)rules.Mode] = rules;
        }

        return table;
    }
}
