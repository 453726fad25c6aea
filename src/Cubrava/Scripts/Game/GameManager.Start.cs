using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The start of a game: the new game's reset, the tray layout, the mode's set-up or a saved game's return, and the row animation.</summary>
public partial class GameManager
{
    // The phases of the start: one frame of set-up (the tray, the mode, a saved game's return), the
    // row animation of a new game, and one frame that hands over to play.
    internal const int START_SET_UP = 0;
    internal const int START_ROWS = 1;
    internal const int START_PLAY = 2;

    private int startPhase_;
    private float startTime_;
    private int startRowIndex_;

    /// <summary>The phase of the start, for tests and diagnostics.</summary>
    internal int StartPhase => startPhase_;

    // ---- new game ----

    private void _NewGame()
    {
        var scene = Scene;
        SoundManager.instance?.StopBGM();
        _StopEndSweep();

        if (scene != null)
        {
            scene.GameBackgroundInfo?.SetColor(Rules.Name);
            scene.AuroraBase?.SetActive(false);
            scene.AuroraResult?.SetActive(false);
            scene.AuroraCombo3?.SetActive(false);
            scene.AuroraCombo2?.SetActive(false);
            scene.AuroraCombo1?.SetActive(false);
            scene.BlockBack?.SetActive(false);
            scene.Score?.SetActive(true);
            scene.Score?.SetScore(0);
            scene.Timer?.SetActive(false);
            scene.Next0?.SetActive(false);
            scene.Next1?.SetActive(false);
            scene.Next2?.SetActive(false);
            scene.ButtonMenu?.SetActive(true);
            scene.ButtonRotate?.SetActive(false);
            scene.ButtonRefresh?.SetActive(false);
            scene.ButtonNext?.SetActive(false);

            scene.Board?.ClearBoard();
            scene.Combo?.ClearCombo(false);
            scene.Left?.SetActive(false);
            scene.Middle?.SetActive(false);
            scene.Right?.SetActive(false);
        }

        _ResetTimeAttack();
        playTime_ = 0;
        revivesTaken_ = 0;
        gamePause_ = false;

        currentStatus_ = EStatus.START;
        _SendFunnelEvent("FirstIngameEnter");
    }

    // ---- start ----

    private void _ResetStart()
    {
        startPhase_ = START_SET_UP;
        startTime_ = 0;
        startRowIndex_ = 0;
    }

    /// <summary>The start goes to its play frame with no row animation (a game that comes back, the tutorial).</summary>
    private void _SkipStartRows() => startPhase_ = START_PLAY;

    private void _HandleStart(float dt)
    {
        switch (startPhase_)
        {
            case START_SET_UP:
                _StartSetUp();
                break;
            case START_ROWS:
                _StartRows(dt);
                break;
            case START_PLAY:
            default:
                _StartPlay();
                break;
        }
    }

    private void _StartSetUp()
    {
        var scene = Scene;
        startRowIndex_ = 0;
        startPhase_ = START_ROWS;
        startTime_ = 0;

        _LayOutTray(scene);

        scene?.SetAurora("Game");
        var sound = SoundManager.instance;
        sound?.StopBGM();
        sound?.PlayBGM();

        Rules.SetUp(this, scene);

        Haptics.Play(HapticKind.Medium);
    }

    /// <summary>The tray scale of the mode, the slot rectangles and the pieces' home positions.</summary>
    private void _LayOutTray(GameScene? scene)
    {
        selectionBlocksScale_ = Rules.TrayScale;

        if (scene == null)
        {
            return;
        }

        float s = selectionBlocksScale_;
        float y = -3f * s - 5.1f;
        PlaceSlot(scene.RectLeft, scene.Left, new Vector3(-3.3f, y, 0f), s);
        PlaceSlot(scene.RectMiddle, scene.Middle, new Vector3(0f, y, 0f), s);
        PlaceSlot(scene.RectRight, scene.Right, new Vector3(3.3f, y, 0f), s);
    }

    private static void PlaceSlot(RectTransform? rect, BlockSet? piece, Vector3 position, float scale)
    {
        if (rect.Exists())
        {
            rect.SceneObject.Position = position;
            position = rect.SceneObject.Position;
        }

        if (piece.Exists())
        {
            piece.SceneObject.LocalScale = new Vector3(scale, scale, 1f);
            piece.SceneObject.Position = position;
            piece.KeepOrigin();
        }
    }

    private void _StartClassic(GameScene? scene)
    {
        var record = Data.Classic;
        scene?.BestScore?.SetBestScore(record.BestScore, true);
        if (!record.Playing)
        {
            return;
        }

        playTime_ = record.PlayTime;
        revivesTaken_ = record.ShowAd ? 1 : 0;
        record.LoadBoard();
        scene?.Score?.SetScore(record.Score);
        scene?.Combo?.SetForce(record.ComboCount, record.ComboHeart);
        startPhase_ = START_PLAY;
        if (scene != null && !IsShown(scene.Left) && !IsShown(scene.Middle) && !IsShown(scene.Right))
        {
            _RefillUntilPlayable(false, true);
        }

        // Pieces that fit nowhere show grey; the first frame of play then ends the game.
        _CheckSelectionsPossible();
    }

    private void _StartTimeAttack(GameScene? scene)
    {
        scene?.BestScore?.SetBestScore(Data.TimeAttack.BestScore, true);
        if (scene != null)
        {
            scene.Timer?.SetActive(true);
            scene.Timer?.GetComponent<Animator>()?.SetBool("Active", false);
            if (scene.TextTimer1 != null)
            {
                scene.TextTimer1.Text = "60";
            }

            if (scene.TextTimer2 != null)
            {
                scene.TextTimer2.Text = ".00";
            }
        }

        _ResetTimeAttackClock();
    }

    private void _StartWeeklyChallenge(GameScene? scene)
    {
        var record = Data.WeeklyChallenge;
        playTime_ = record.PlayTime;
        scene?.BestScore?.SetBestScore(record.BestScore, true);
        scene?.BlockBack?.SetActive(true);
        if (record.Indice.Count == 0)
        {
            Data.MakeWeeklyChallenge();
        }

        if (!record.Playing)
        {
            return;
        }

        record.LoadBoard();
        scene?.Score?.SetScore(record.Score);
        _RefillBlocks(false);
        startPhase_ = START_PLAY;
    }

    /// <summary>The new-game animation: the rows fill from the bottom, empty from the top, then the deal.</summary>
    private void _StartRows(float dt)
    {
        var board = Scene?.Board;
        startTime_ += dt;
        while (StartLineTime < startTime_)
        {
            startTime_ -= StartLineTime;
            int k = startRowIndex_;
            if (k <= 7)
            {
                board?.SetActiveRow(7 - k, true);
            }
            else if (k <= 15)
            {
                board?.SetActiveRow(k - 8, false);
            }
            else
            {
                // The phase moves on first, so that the deal's save counts as a game in progress.
                startPhase_ = START_PLAY;
                _RefillBlocks(false);
                break;
            }

            startRowIndex_++;
        }
    }

    private void _StartPlay()
    {
        var scene = Scene;
        startPhase_ = START_SET_UP;
        SoundManager.instance?.PlaySound("Start_01");
        currentStatus_ = EStatus.PLAY;

        var rules = Rules;
        rules.BeginPlay(this, scene);

        // A game left while it was ending (its tray fits nowhere, the revive may still be due)
        // comes back to its ending, not to a board where nothing can be played.
        if (rules.EndsWhenNothingFits && !_CheckSelectionsPossible())
        {
            currentStatus_ = EStatus.NOSPACE;
        }
    }
}
