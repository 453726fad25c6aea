using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The two result screens, game over and best score: counters, count-up, the review offer and the way back to a new game.</summary>
public partial class GameManager
{
    // Finished games of all modes after which the store review is offered, once per installation.
    private const int REVIEW_PLAY_COUNT = 7;

    // The phases of either result screen: one frame that shows it; the wait for its play button;
    // the review offer and the wait for its popup; one frame back to a new game.
    internal const int RESULT_SHOW = 0;
    internal const int RESULT_PLAY_WAIT = 1;
    internal const int RESULT_REVIEW = 2;
    internal const int RESULT_CLOSE = 3;

    // The counters of the result screens need no controller state, so one pair serves every run.
    private static readonly Action onGameOverCounterComplete_ = _OnGameOverCounterComplete;
    private static readonly Action onBestScoreCounterComplete_ = _OnBestScoreCounterComplete;

    private int gameOverPhase_;
    private int bestScorePhase_;
    private Action<Popup>? onGameOverReviewPopupOpened_;
    private Action? onGameOverReviewPopupClosed_;
    private Action<Popup>? onBestScoreReviewPopupOpened_;
    private Action? onBestScoreReviewPopupClosed_;

    /// <summary>The phase of the game-over screen, for tests and diagnostics.</summary>
    internal int GameOverPhase => gameOverPhase_;

    /// <summary>The phase of the best-score screen, for tests and diagnostics.</summary>
    internal int BestScorePhase => bestScorePhase_;

    // ---- results ----

    private void _ResetResults()
    {
        gameOverPhase_ = RESULT_SHOW;
        bestScorePhase_ = RESULT_SHOW;
    }

    private void _HandleResult(bool best)
    {
        if (best)
        {
            _HandleResult(ref bestScorePhase_, true);
        }
        else
        {
            _HandleResult(ref gameOverPhase_, false);
        }
    }

    /// <summary>
    /// A result screen, one step a frame. Game over and best score run the same phases on a phase
    /// field each; what differs between them (the log line, the aurora and the background, the
    /// canvas, the play button, the labels counted up, the review popup's callbacks) is picked by
    /// <paramref name="best"/> where it is used.
    /// </summary>
    private void _HandleResult(ref int phase, bool best)
    {
        switch (phase)
        {
            case RESULT_SHOW:
                _ShowResult(best);
                phase = RESULT_PLAY_WAIT;
                break;
            case RESULT_PLAY_WAIT:
                break;
            case RESULT_REVIEW:
                if (_OfferReview(best))
                {
                    phase = RESULT_CLOSE;
                }

                break;
            case RESULT_CLOSE:
            default:
                _CloseResult(best);
                phase = RESULT_SHOW;
                currentStatus_ = EStatus.INIT;
                break;
        }
    }

    /// <summary>The result screen of <paramref name="status"/> moves from one phase to the next, if it is at the first.</summary>
    private void _AdvanceResult(EStatus status, ref int phase, int from, int to)
    {
        if (currentStatus_ == status && phase == from)
        {
            phase = to;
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

        Rules.CountFinished(data);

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
        var onOpened = best
            ? onBestScoreReviewPopupOpened_ ??= _OnBestScoreReviewPopupOpened
            : onGameOverReviewPopupOpened_ ??= _OnGameOverReviewPopupOpened;
        _RequestPopup(best ? AwaitedPopup.BestScoreReview : AwaitedPopup.GameOverReview, "Popups/ReviewPopup", onOpened);

        return false;
    }

    private void _OnGameOverReviewPopupOpened(Popup popup) =>
        _ListenForReviewClose(popup, onGameOverReviewPopupClosed_ ??= _OnGameOverReviewPopupClosed);

    private void _OnGameOverReviewPopupClosed() =>
        _OnReviewPopupClosed(AwaitedPopup.GameOverReview, EStatus.GAMEOVER, ref gameOverPhase_);

    private void _OnBestScoreReviewPopupOpened(Popup popup) =>
        _ListenForReviewClose(popup, onBestScoreReviewPopupClosed_ ??= _OnBestScoreReviewPopupClosed);

    private void _OnBestScoreReviewPopupClosed() =>
        _OnReviewPopupClosed(AwaitedPopup.BestScoreReview, EStatus.BESTSCORE, ref bestScorePhase_);

    private void _ListenForReviewClose(Popup popup, Action onClosed)
    {
        awaitedPopupOpened_ = true;
        popup.onClose.AddListener(onClosed);
    }

    /// <summary>The review popup has closed (or never opened): its result screen goes on to the next game.</summary>
    private void _OnReviewPopupClosed(AwaitedPopup kind, EStatus status, ref int phase)
    {
        if (awaitedPopup_ == kind)
        {
            awaitedPopup_ = AwaitedPopup.None;
        }

        _AdvanceResult(status, ref phase, RESULT_REVIEW, RESULT_CLOSE);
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
        scene.GameBackgroundInfo?.SetColor(Rules.Name);
    }

    /// <summary>The game-over screen's play button, once its own animation has finished.</summary>
    public void OnClickGameOverPlay() => _AdvanceResult(EStatus.GAMEOVER, ref gameOverPhase_, RESULT_PLAY_WAIT, RESULT_REVIEW);

    /// <summary>The best-score screen's play button, once its own animation has finished.</summary>
    public void OnClickBestScorePlay() => _AdvanceResult(EStatus.BESTSCORE, ref bestScorePhase_, RESULT_PLAY_WAIT, RESULT_REVIEW);
}
