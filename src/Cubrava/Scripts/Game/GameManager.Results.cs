using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>The two result screens, game over and best score: counters, count-up, the review offer and the way back to a new game.</summary>
public partial class GameManager
{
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
}
