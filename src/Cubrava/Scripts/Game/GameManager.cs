using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The game controller: one per load of the game screen, on the object "GameManager". It runs one
/// game after another of the current mode as a state machine over <see cref="EStatus"/>, each state
/// split into phases that advance once per frame; popups and tweens call back into it. Dealing is in
/// GameManager.Deal.cs, move input and resolution in GameManager.Move.cs.
/// </summary>
public partial class GameManager : Component
{
    // Finished games of all modes after which the store review is offered, once per installation.
    private const int REVIEW_PLAY_COUNT = 7;

    private static GameManager? instance_;

    // The counters of the result screens need no controller state, so one pair serves every run.
    private static readonly Action onGameOverCounterComplete_ = _OnGameOverCounterComplete;
    private static readonly Action onBestScoreCounterComplete_ = _OnBestScoreCounterComplete;

    /// <summary>Every randomly drawn piece is the flat straight four.</summary>
    public bool UseEasyBlock = false;

    /// <summary>Seconds per step of the new-game row animation.</summary>
    public float StartLineTime = 0.08f;

    public float TimeBonusCommonScale = 0.5f;
    public float TimeBonusMaxScale = 1.0f;
    public float TimeBonusGrowTime = 0.5f;
    public float TimeBonusJumpPower = 2.0f;
    public float TimeBonusJumpTime = 0.5f;

    private EStatus currentStatus_;
    private EGameMode currentMode_ = EGameMode.CLASSIC;
    private float selectionBlocksScale_;

    private int tutorialPhase_;

    private int startPhase_;
    private float startTime_;
    private int startRowIndex_;

    private float playTime_;
    private bool gamePause_;

    private int endingPhase_;
    private float endingTime_;
    private int leftBlockCount_;
    private Routine? endSweep_;

    private int gameOverPhase_;
    private int bestScorePhase_;

    // Revives taken in the current game; the play-end event reports it after the result screen
    // has cleared the classic record's revive flags.
    private int revivesTaken_;

    private float updateTime_;

    // A popup the controller waits for (revive, review, next pieces). The popup stack gives no
    // answer when a request comes to nothing, so the controller watches for that itself.
    private AwaitedPopup awaitedPopup_;
    private bool awaitedPopupOpened_;

    private Action<Popup>? onRevivePopupOpened_;
    private Action? onRevivePopupClosed_;
    private Action<Popup>? onGameOverReviewPopupOpened_;
    private Action? onGameOverReviewPopupClosed_;
    private Action<Popup>? onBestScoreReviewPopupOpened_;
    private Action? onBestScoreReviewPopupClosed_;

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

    /// <summary>The end sweep of the remaining cells is running.</summary>
    internal bool IsSweeping => endSweep_ is { IsRunning: true };

    /// <summary>The phase of the current state, for tests and diagnostics.</summary>
    internal int StartPhase => startPhase_;

    internal int EndingPhase => endingPhase_;

    internal int GameOverPhase => gameOverPhase_;

    internal int BestScorePhase => bestScorePhase_;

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
        startPhase_ = 0;
        startTime_ = 0;
        startRowIndex_ = 0;
        playTime_ = 0;
        gamePause_ = false;
        endingPhase_ = 0;
        endingTime_ = 0;
        leftBlockCount_ = 0;
        gameOverPhase_ = 0;
        bestScorePhase_ = 0;
        revivesTaken_ = 0;
        timeBonusCount_ = 0;
        timeBonusTime_ = 0;
        timeAttackCountDown_ = false;
        timeBonusJumpCount_ = 0;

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
                _HandleGameOver();
                break;
            case EStatus.BESTSCORE:
                _HandleBestScore();
                break;
            case EStatus.REVIVE:
                break;
        }
    }

    // ---- new game ----

    private void _NewGame()
    {
        var scene = Scene;
        SoundManager.instance?.StopBGM();
        _StopEndSweep();

        if (scene != null)
        {
            scene.GameBackgroundInfo?.SetColor(ModeName(currentMode_));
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

        timeBonusJumpCount_ = 0;
        playTime_ = 0;
        revivesTaken_ = 0;
        gamePause_ = false;
        timeBonusCount_ = 0;
        timeBonusTime_ = 0;
        timeAttackCountDown_ = false;

        currentStatus_ = EStatus.START;
        _SendFunnelEvent("FirstIngameEnter");
    }

    // ---- start ----

    private void _HandleStart(float dt)
    {
        switch (startPhase_)
        {
            case 0:
                _StartPhase0();
                break;
            case 1:
                _StartRows(dt);
                break;
            default:
                _StartPhase2();
                break;
        }
    }

    private void _StartPhase0()
    {
        var scene = Scene;
        startRowIndex_ = 0;
        startPhase_ = 1;
        startTime_ = 0;

        _LayOutTray(scene);

        scene?.SetAurora("Game");
        var sound = SoundManager.instance;
        sound?.StopBGM();
        sound?.PlayBGM();

        switch (currentMode_)
        {
            case EGameMode.TUTORIAL:
                scene?.ButtonMenu?.SetActive(false);
                startPhase_ = 2;
                break;
            case EGameMode.CLASSIC:
                _StartClassic(scene);
                break;
            case EGameMode.TIMEATTACK:
                _StartTimeAttack(scene);
                break;
            case EGameMode.WEEKLYCHALLENGE:
                _StartWeeklyChallenge(scene);
                break;
        }

        Haptics.Play(HapticKind.Medium);
    }

    /// <summary>The tray scale of the mode, the slot rectangles and the pieces' home positions.</summary>
    private void _LayOutTray(GameScene? scene)
    {
        switch (currentMode_)
        {
            case EGameMode.TUTORIAL:
            case EGameMode.CLASSIC:
                selectionBlocksScale_ = 0.5f;
                break;
            case EGameMode.TIMEATTACK:
            case EGameMode.WEEKLYCHALLENGE:
                selectionBlocksScale_ = 0.4f;
                break;
        }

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
        startPhase_ = 2;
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

        timeAttackCountDown_ = false;
        timeBonusCount_ = 0;
        timeBonusTime_ = 15f;
        timeBonusJumpCount_ = 0;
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
        startPhase_ = 2;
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
                startPhase_ = 2;
                _RefillBlocks(false);
                break;
            }

            startRowIndex_++;
        }
    }

    private void _StartPhase2()
    {
        var scene = Scene;
        startPhase_ = 0;
        SoundManager.instance?.PlaySound("Start_01");
        currentStatus_ = EStatus.PLAY;

        switch (currentMode_)
        {
            case EGameMode.WEEKLYCHALLENGE:
                scene?.Middle?.SetActive(false);
                scene?.Right?.SetActive(false);
                scene?.Next0?.SetActive(true);
                scene?.Next1?.SetActive(true);
                scene?.Next2?.SetActive(true);
                scene?.ButtonNext?.SetActive(true);
                break;
            case EGameMode.TIMEATTACK:
                _StartTimeAttackButtons(scene);
                break;
            case EGameMode.TUTORIAL:
                _StartTutorial();
                break;
        }

        // A game left while it was ending (its tray fits nowhere, the revive may still be due)
        // comes back to its ending, not to a board where nothing can be played.
        if (currentMode_ != EGameMode.TIMEATTACK && !_CheckSelectionsPossible())
        {
            currentStatus_ = EStatus.NOSPACE;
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
        if (currentMode_ == EGameMode.TIMEATTACK)
        {
            _HandleTimeAttackMode();
            if (currentStatus_ != EStatus.PLAY)
            {
                return;
            }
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

    // ---- ending ----

    private void _HandleEnding(float dt)
    {
        var scene = Scene;
        switch (endingPhase_)
        {
            case 0:
                Log.Info("ENDING");
                SoundManager.instance?.MuteBGM();
                SoundManager.instance?.PlaySound("Lose_00");
                scene?.ButtonRotate?.SetActive(false);
                scene?.ButtonRefresh?.SetActive(false);
                scene?.ButtonNext?.SetActive(false);
                (currentStatus_ == EStatus.NOSPACE ? scene?.NoSpaceLeft : scene?.TimeIsUp)?.SetActive(true);
                endingPhase_ = 1;
                endingTime_ = 0;
                break;
            case 1:
                playTime_ += dt;
                endingTime_ += dt;
                if (endingTime_ >= 1.0f)
                {
                    endingPhase_ = 2;
                    if (currentMode_ == EGameMode.CLASSIC && currentStatus_ == EStatus.NOSPACE
                        && !Data.Classic.ShowRevive && _IsRewardedVideoAvailable())
                    {
                        _OfferRevive(scene);
                    }
                }

                break;
            case 2:
                leftBlockCount_ = scene?.Board?.SetRemainedBlockCount() ?? 0;
                (currentStatus_ == EStatus.NOSPACE ? scene?.NoSpaceLeft : scene?.TimeIsUp)?.SetActive(false);
                scene?.Left?.SetActive(false);
                scene?.Middle?.SetActive(false);
                scene?.Right?.SetActive(false);
                SoundManager.instance?.PlaySound("Lose_01");
                SoundManager.instance?.PlaySound("game_end_animation");
                endingPhase_ = 3;
                _StopEndSweep();
                if (scene?.Board != null)
                {
                    endSweep_ = StartRoutine(scene.Board.ClearRemainedBlocks());
                }

                break;
            case 3:
                playTime_ += dt;
                if (leftBlockCount_ <= 0)
                {
                    endingPhase_ = 4;
                    endingTime_ = 0;
                    break;
                }

                int remaining = scene?.Board?.RemainedBlockCount ?? 0;
                int removed = leftBlockCount_ - remaining;
                if (removed >= 1 && currentMode_ != EGameMode.WEEKLYCHALLENGE)
                {
                    scene?.Score?.AddScore(10 * removed, 0.2f);
                }

                leftBlockCount_ = remaining;
                break;
            default:
                playTime_ += dt;
                endingTime_ += dt;
                if (endingTime_ >= 0.5f)
                {
                    int score = scene?.Score?.GetScore() ?? 0;
                    bool best = scene?.BestScore?.SetBestScore(score, false) ?? false;
                    currentStatus_ = best ? EStatus.BESTSCORE : EStatus.GAMEOVER;
                    endingPhase_ = 0;
                    endingTime_ = 0;
                }

                break;
        }
    }

    private void _StopEndSweep()
    {
        if (endSweep_ != null)
        {
            endSweep_.Stop();
            endSweep_ = null;
        }
    }

    // ---- revive ----

    /// <summary>
    /// Three easy pieces, at least one of which fits, and the revive popup. The offer is stored
    /// only once it has been answered (<see cref="_EndRevive"/>, or the popup's revive button): a
    /// game left while it is up comes back to its ending and is offered the revive again, and the
    /// easy pieces are not stored before the advertisement is taken.
    /// </summary>
    private void _OfferRevive(GameScene? scene)
    {
        if (!_RefillUntilPlayable(true, false))
        {
            // No easy tray fits this board: a revive would only hand over pieces that cannot be played.
            Log.Warning("GameManager: no easy piece fits the board; the revive is not offered");
            return;
        }

        Data.Classic.ShowRevive = true;
        scene?.NoSpaceLeft?.SetActive(false);

        onRevivePopupOpened_ ??= _OnRevivePopupOpened;
        currentStatus_ = EStatus.REVIVE;
        _RequestPopup(AwaitedPopup.Revive, "Popups/RevivePopup", onRevivePopupOpened_);
    }

    private void _OnRevivePopupOpened(Popup popup)
    {
        awaitedPopupOpened_ = true;
        _LoadRevivePopup(popup);
        onRevivePopupClosed_ ??= _OnRevivePopupClosed;
        popup.onClose.AddListener(onRevivePopupClosed_);
    }

    private void _OnRevivePopupClosed() => _EndRevive();

    private void _EndRevive()
    {
        if (awaitedPopup_ == AwaitedPopup.Revive)
        {
            awaitedPopup_ = AwaitedPopup.None;
        }

        // A replay while the popup was up has started another game; the offer is then moot.
        if (currentStatus_ != EStatus.REVIVE)
        {
            return;
        }

        var sound = SoundManager.instance;
        sound?.UnmuteBGM();
        if (Data.Classic.ShowAd)
        {
            revivesTaken_++;
            Scene?.NoSpaceLeft?.SetActive(false);
            endingPhase_ = 0;
            currentStatus_ = EStatus.PLAY;
        }
        else
        {
            // Declined (or never shown): from now on the stored game has had its offer.
            Data.SaveGameData();

            // The ending is still at its sweep phase, so the sweep follows without a second banner.
            sound?.StopBGM();
            currentStatus_ = EStatus.NOSPACE;
        }
    }

    // ---- results ----

    private void _HandleGameOver()
    {
        switch (gameOverPhase_)
        {
            case 0:
                _ShowResult(false);
                gameOverPhase_ = 1;
                break;
            case 1:
                break;
            case 2:
                if (_OfferReview(false))
                {
                    gameOverPhase_ = 3;
                }

                break;
            default:
                _CloseResult(false);
                gameOverPhase_ = 0;
                currentStatus_ = EStatus.INIT;
                break;
        }
    }

    private void _HandleBestScore()
    {
        switch (bestScorePhase_)
        {
            case 0:
                _ShowResult(true);
                bestScorePhase_ = 1;
                break;
            case 1:
                break;
            case 2:
                if (_OfferReview(true))
                {
                    bestScorePhase_ = 3;
                }

                break;
            default:
                _CloseResult(true);
                bestScorePhase_ = 0;
                currentStatus_ = EStatus.INIT;
                break;
        }
    }

    private void _ShowResult(bool best)
    {
        var scene = Scene;
        var data = Data;
        Log.Info(best ? "BEST SCORE" : "GAME OVER");
        _SendFunnelEvent("FirstIngameEnd");
        var sound = SoundManager.instance;
        sound?.StopBGM();
        sound?.PlayBGM();
        scene?.SetAurora(best ? "BestScore" : "GameOver");

        switch (currentMode_)
        {
            case EGameMode.WEEKLYCHALLENGE:
                data.WeeklyChallengePlayCount++;
                break;
            case EGameMode.TIMEATTACK:
                data.TimeAttackPlayCount++;
                break;
            case EGameMode.CLASSIC:
                data.Classic.ShowRevive = false;
                data.Classic.ShowAd = false;
                data.ClassicPlayCount++;
                break;
        }

        data.SaveGameData(false);
        if (scene == null)
        {
            return;
        }

        scene.ButtonMenu?.SetActive(false);
        scene.Combo?.ClearCombo(false);
        scene.ButtonRotate?.SetActive(false);
        scene.ButtonRefresh?.SetActive(false);
        scene.ButtonNext?.SetActive(false);
        scene.BoardBack?.SetActive(false);
        scene.CanvasGame?.SetActive(false);
        (best ? scene.CanvasBestScore : scene.CanvasGameOver)?.SetActive(true);
        scene.GameBackgroundInfo?.SetColor(best ? "BestScore" : "GameOver");

        var button = best ? scene.ButtonBestScorePlay : scene.ButtonGameOverPlay;
        SetInteractable(button, false);

        int score = scene.Score?.GetScore() ?? 0;
        if (best)
        {
            if (scene.CanvasBestScore != null)
            {
                foreach (var d in scene.CanvasBestScore.SceneObject.Descendants())
                {
                    if (d.Name == "TextScore" && d.GetComponent<Label>() is { } label)
                    {
                        _CountUpResult(label, score, onBestScoreCounterComplete_);
                    }
                }
            }
        }
        else
        {
            if (scene.TextScoreGameOver != null)
            {
                _CountUpResult(scene.TextScoreGameOver, score, onGameOverCounterComplete_);
            }

            if (scene.TextBestScoreGameOver != null)
            {
                scene.TextBestScoreGameOver.Text = string.Format(CultureInfo.InvariantCulture, "{0}", scene.BestScoreValue);
            }
        }

        scene.Left?.SetActive(false);
        scene.Middle?.SetActive(false);
        scene.Right?.SetActive(false);
    }

    private static void _CountUpResult(Label label, int score, Action onComplete)
    {
        SoundManager.instance?.PlaySound("Score_Increase", false, 0.5f);
        Haptics.Play(HapticKind.Success);
        label.Text = "0";
        label.SceneObject.CountTo(0, score, 2f, v => label.Text = v.ToString(CultureInfo.InvariantCulture))
            .OnComplete(onComplete);
    }

    /// <summary>The store review, once per installation; true when the result may go on at once.</summary>
    private bool _OfferReview(bool best)
    {
        if (awaitedPopup_ is AwaitedPopup.GameOverReview or AwaitedPopup.BestScoreReview)
        {
            return false;
        }

        if (Prefs.HasKey(PreferenceKeys.ReviewPopupShown) || Data.TotalPlayCount < REVIEW_PLAY_COUNT)
        {
            return true;
        }

        // Set before the popup opens, so the offer is never made twice.
        Prefs.SetInt(PreferenceKeys.ReviewPopupShown, 1);
        if (best)
        {
            onBestScoreReviewPopupOpened_ ??= _OnBestScoreReviewPopupOpened;
            _RequestPopup(AwaitedPopup.BestScoreReview, "Popups/ReviewPopup", onBestScoreReviewPopupOpened_);
        }
        else
        {
            onGameOverReviewPopupOpened_ ??= _OnGameOverReviewPopupOpened;
            _RequestPopup(AwaitedPopup.GameOverReview, "Popups/ReviewPopup", onGameOverReviewPopupOpened_);
        }

        return false;
    }

    private void _OnGameOverReviewPopupOpened(Popup popup)
    {
        awaitedPopupOpened_ = true;
        onGameOverReviewPopupClosed_ ??= _OnGameOverReviewPopupClosed;
        popup.onClose.AddListener(onGameOverReviewPopupClosed_);
    }

    private void _OnGameOverReviewPopupClosed()
    {
        if (awaitedPopup_ == AwaitedPopup.GameOverReview)
        {
            awaitedPopup_ = AwaitedPopup.None;
        }

        if (currentStatus_ == EStatus.GAMEOVER && gameOverPhase_ == 2)
        {
            gameOverPhase_ = 3;
        }
    }

    private void _OnBestScoreReviewPopupOpened(Popup popup)
    {
        awaitedPopupOpened_ = true;
        onBestScoreReviewPopupClosed_ ??= _OnBestScoreReviewPopupClosed;
        popup.onClose.AddListener(onBestScoreReviewPopupClosed_);
    }

    private void _OnBestScoreReviewPopupClosed()
    {
        if (awaitedPopup_ == AwaitedPopup.BestScoreReview)
        {
            awaitedPopup_ = AwaitedPopup.None;
        }

        if (currentStatus_ == EStatus.BESTSCORE && bestScorePhase_ == 2)
        {
            bestScorePhase_ = 3;
        }
    }

    private static void _OnGameOverCounterComplete() => SetInteractable(Scene?.ButtonGameOverPlay, true);

    private static void _OnBestScoreCounterComplete() => SetInteractable(Scene?.ButtonBestScorePlay, true);

    private void _CloseResult(bool best)
    {
        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        scene.Board?.ClearBoard();
        scene.BoardBack?.SetActive(true);
        scene.CanvasGame?.SetActive(true);
        (best ? scene.CanvasBestScore : scene.CanvasGameOver)?.SetActive(false);
        scene.GameBackgroundInfo?.SetColor(ModeName(currentMode_));
    }

    /// <summary>The game-over screen's play button, once its own animation has finished.</summary>
    public void OnClickGameOverPlay()
    {
        if (currentStatus_ == EStatus.GAMEOVER && gameOverPhase_ == 1)
        {
            gameOverPhase_ = 2;
        }
    }

    /// <summary>The best-score screen's play button, once its own animation has finished.</summary>
    public void OnClickBestScorePlay()
    {
        if (currentStatus_ == EStatus.BESTSCORE && bestScorePhase_ == 1)
        {
            bestScorePhase_ = 2;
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
        startPhase_ = 0;
        startTime_ = 0;
        startRowIndex_ = 0;
        endingPhase_ = 0;
        endingTime_ = 0;
        leftBlockCount_ = 0;
        gameOverPhase_ = 0;
        bestScorePhase_ = 0;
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

    // ---- popups the controller waits for ----

    private void _RequestPopup(AwaitedPopup kind, string path, Action<Popup> onOpened)
    {
        awaitedPopup_ = kind;
        awaitedPopupOpened_ = false;
        var scene = BaseScene.Instance;
        if (scene == null)
        {
            _OnAwaitedPopupLost();
            return;
        }

        scene.OpenPopup(path, onOpened, true, true, true);
    }

    /// <summary>
    /// A request that neither opened a popup nor waits in the popup stack's queue has been dropped
    /// (or its template failed to load): no close will ever come, so the controller goes on.
    /// </summary>
    private void _WatchAwaitedPopup()
    {
        if (awaitedPopup_ == AwaitedPopup.None || awaitedPopupOpened_)
        {
            return;
        }

        var scene = BaseScene.Instance;
        if (scene != null && (scene.OpeningPopup || scene.PendingPopupCount > 0))
        {
            return;
        }

        _OnAwaitedPopupLost();
    }

    private void _OnAwaitedPopupLost()
    {
        var kind = awaitedPopup_;
        awaitedPopup_ = AwaitedPopup.None;
        Log.Warning("GameManager: the " + kind + " popup did not open; the game goes on without it");
        switch (kind)
        {
            case AwaitedPopup.Revive:
                _EndRevive();
                break;
            case AwaitedPopup.GameOverReview:
                _OnGameOverReviewPopupClosed();
                break;
            case AwaitedPopup.BestScoreReview:
                _OnBestScoreReviewPopupClosed();
                break;
            case AwaitedPopup.Next:
                _OnNextPopupClosed();
                break;
        }
    }

    // ---- services ----

    /// <summary>Whether a rewarded advertisement is ready for the revive.</summary>
    private static bool _IsRewardedVideoAvailable() => VN.VNPlatform.Ads.Exists() && VN.VNPlatform.Ads.IsRewardedVideoAvailable();

    /// <summary>Starts the revive popup's countdown.</summary>
    private static void _LoadRevivePopup(Popup popup) => (popup as RevivePopup)?.LoadData();

    /// <summary>A funnel step, sent once per installation.</summary>
    private static void _SendFunnelEvent(string step) => AnalyticsEvent.SendFunnelEvent(step);

    // ---- helpers ----

    private static string ModeName(EGameMode mode) => mode switch
    {
        EGameMode.TUTORIAL => "TUTORIAL",
        EGameMode.CLASSIC => "CLASSIC",
        EGameMode.TIMEATTACK => "TIMEATTACK",
        EGameMode.WEEKLYCHALLENGE => "WEEKLYCHALLENGE",
        _ => mode.ToString(),
    };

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
