using System.Diagnostics.CodeAnalysis;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The game controller: one per load of the game screen, on the object "GameManager". It runs one
/// game after another of the current mode as a state machine over <see cref="EStatus"/>, each state
/// split into phases that advance once per frame; popups and tweens call back into it. The start of a
/// game is in GameManager.Start.cs, the ending and the revive in GameManager.Ending.cs, the result
/// screens in GameManager.Results.cs, the awaited popups in GameManager.AwaitedPopups.cs, dealing in
/// GameManager.Deal.cs, move input and resolution in GameManager.Move.cs, time attack's clock in
/// GameManager.TimeAttack.cs and the tutorial's steps in GameManager.Tutorial.cs; what differs from
/// mode to mode is chosen by the mode's rules (<see cref="IModeRules"/>, in Modes/). Each file
/// declares the state only it uses; this one holds what several share.
/// </summary>
public partial class GameManager : Component
{
    private static GameManager? instance_;

    /// <summary>Every randomly drawn piece is the flat straight four.</summary>
    public bool UseEasyBlock = false;

    /// <summary>Seconds per step of the new-game row animation.</summary>
    public float StartLineTime = 0.08f;

    private EStatus currentStatus_;
    private EGameMode currentMode_ = EGameMode.CLASSIC;
    private float selectionBlocksScale_;

    private int tutorialPhase_;

    private float playTime_;
    private bool gamePause_;

    // Revives taken in the current game; the play-end event reports it after the result screen
    // has cleared the classic record's revive flags.
    private int revivesTaken_;

    private float updateTime_;

    // A popup the controller waits for (revive, review, next pieces). The popup stack gives no
    // answer when a request comes to nothing, so the controller watches for that itself.
    private AwaitedPopup awaitedPopup_;
    private bool awaitedPopupOpened_;

    private bool touchStarted_;
    private SceneObject? touchObject_;

    private enum AwaitedPopup
    {
        None,
        Revive,
        GameOverReview,
        BestScoreReview,
        Next,
    }

    /// <summary>The running controller, or null. The game screen sets and clears it.</summary>
    public static GameManager? Instance
    {
        get => instance_;
        set => instance_ = value;
    }

    public EGameMode GameMode
    {
        get => currentMode_;
        set => currentMode_ = value;
    }

    /// <summary>The rules of the mode being played.</summary>
    internal IModeRules Rules => ModeRules.Of(currentMode_);

    public EStatus Status
    {
        get => currentStatus_;
        internal set => currentStatus_ = value;
    }

    /// <summary>Scale of the offered pieces while they rest in their slots.</summary>
    public float SelectionBlocksScale
    {
        get => selectionBlocksScale_;
        internal set => selectionBlocksScale_ = value;
    }

    public int TutorialPhase
    {
        get => tutorialPhase_;
        internal set => tutorialPhase_ = value;
    }

    /// <summary>Seconds of play in the current game; it stands still while the game is paused.</summary>
    public float PlayTime
    {
        get => playTime_;
        internal set => playTime_ = value;
    }

    /// <summary>Play input and the play time stand still (the menu or the next-pieces popup is open).</summary>
    internal bool IsPaused => gamePause_;

    /// <summary>Revives taken in the current game (classic offers one).</summary>
    public int RevivesTaken => revivesTaken_;

    private static GameScene? Scene => GameScene.instance.Exists() ? GameScene.instance : null;

    private static GameData Data => LocalData.GameData;

    protected override void OnCreate()
    {
        if (StartLineTime <= 0)
        {
            StartLineTime = 0.1f;
        }

        currentStatus_ = EStatus.INIT;
        currentMode_ = Data.NextGameMode;
        touchObject_ = null;
        touchStarted_ = false;
        tutorialPhase_ = 0;
        _ResetStart();
        playTime_ = 0;
        gamePause_ = false;
        _ResetEnding();
        _ResetResults();
        revivesTaken_ = 0;
        _ResetTimeAttack();

        // The first frame already runs the week check.
        updateTime_ = 1.0f;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        updateTime_ += dt;
        if (updateTime_ >= 1.0f)
        {
            Data.UpdateData();
            updateTime_ = 0;
        }

        _WatchAwaitedPopup();

        switch (currentStatus_)
        {
            case EStatus.INIT:
                _NewGame();
                break;
            case EStatus.START:
                _HandleStart(dt);
                break;
            case EStatus.PLAY:
                _HandlePlay(dt);
                break;
            case EStatus.NOSPACE:
            case EStatus.TIMEISUP:
                _HandleEnding(dt);
                break;
            case EStatus.GAMEOVER:
                _HandleResult(false);
                break;
            case EStatus.BESTSCORE:
                _HandleResult(true);
                break;
            case EStatus.REVIVE:
                break;
        }
    }

    // ---- play ----

    private void _HandlePlay(float dt)
    {
        if (gamePause_)
        {
            return;
        }

        playTime_ += dt;
        if (!Rules.PlayFrame(this))
        {
            return;
        }

        _AdjustSlotAreas();
        if (touchStarted_)
        {
            _HandleTouch();
        }
        else
        {
            _HandleInput();
        }
    }

    // ---- pause, resume, replay ----

    /// <summary>The menu opens: a dragged piece goes back, greyed pieces show normal, play stands still.</summary>
    public void PauseGame()
    {
        _EndDrag();
        SetAllEffects(EBlockEffect.NORMAL);

        // The clock stands still, so its ticking must too; it starts again with the clock.
        _StopCountdown(Scene);
        gamePause_ = true;
    }

    public void ResumeGame()
    {
        gamePause_ = false;
    }

    /// <summary>
    /// A new game of the same mode. Whatever the game was doing (its start animation, its ending,
    /// its sweep, its result screen), the next one starts from the beginning.
    /// </summary>
    public void Replay()
    {
        Data.Replay();
        _EndDrag();
        _StopEndSweep();
        _StopAllClearShows();
        _ResetStart();
        _ResetEnding();
        _ResetResults();
        awaitedPopup_ = AwaitedPopup.None;

        var scene = Scene;
        if (scene != null)
        {
            scene.NoSpaceLeft?.SetActive(false);
            scene.TimeIsUp?.SetActive(false);
            scene.CanvasGameOver?.SetActive(false);
            scene.CanvasBestScore?.SetActive(false);
            scene.CanvasGame?.SetActive(true);
            scene.BoardBack?.SetActive(true);
        }

        currentStatus_ = EStatus.INIT;
    }

    /// <summary>An all-clear show still running would pay its bonus into the next game.</summary>
    private static void _StopAllClearShows()
    {
        var scene = Scene;
        if (scene?.AllClear == null)
        {
            return;
        }

        var children = scene.AllClear.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.IsAlive && child.GetComponent<TextEffectAllClear>() != null)
            {
                SceneObject.DestroyImmediate(child);
            }
        }

        scene.TypoAllClear?.SetActive(false);
        scene.FXAllClear?.SetActive(false);
    }

    // ---- services ----

    /// <summary>Whether a rewarded advertisement is ready for the revive.</summary>
    private static bool _IsRewardedVideoAvailable() => VN.VNPlatform.Ads.Exists() && VN.VNPlatform.Ads.IsRewardedVideoAvailable();

    /// <summary>Starts the revive popup's countdown.</summary>
    private static void _LoadRevivePopup(Popup popup) => (popup as RevivePopup)?.LoadData();

    /// <summary>A funnel step, sent once per installation.</summary>
    private static void _SendFunnelEvent(string step) => AnalyticsEvent.SendFunnelEvent(step);

    // ---- helpers ----

    private static bool IsShown([NotNullWhen(true)] Component? c) => c.Exists() && c.SceneObject.ActiveSelf;

    private static void SetInteractable(SceneObject? button, bool interactable)
    {
        var b = button.Exists() ? button.GetComponent<Button>() : null;
        if (b != null)
        {
            b.Interactable = interactable;
        }
    }
}
