using Cubrava.Engine;

namespace Cubrava;

/// <summary>The ending of a game (banner, end sweep, the choice of result screen) and the classic revive offer.</summary>
public partial class GameManager
{
    // The phases of the ending: the banner goes up; it stands for a second (then the revive may be
    // offered); banner and tray go and the sweep starts; the sweep pays for the cells it takes;
    // half a second more before the result screen.
    internal const int ENDING_BANNER = 0;
    internal const int ENDING_BANNER_WAIT = 1;
    internal const int ENDING_SWEEP_START = 2;
    internal const int ENDING_SWEEP = 3;
    internal const int ENDING_RESULT_WAIT = 4;

    private int endingPhase_;
    private float endingTime_;
    private int leftBlockCount_;
    private Routine? endSweep_;

    private Action<Popup>? onRevivePopupOpened_;
    private Action? onRevivePopupClosed_;

    /// <summary>The end sweep of the remaining cells is running.</summary>
    internal bool IsSweeping => endSweep_ is { IsRunning: true };

    /// <summary>The phase of the ending, for tests and diagnostics.</summary>
    internal int EndingPhase => endingPhase_;

    // ---- ending ----

    private void _ResetEnding()
    {
        endingPhase_ = ENDING_BANNER;
        endingTime_ = 0;
        leftBlockCount_ = 0;
    }

    private void _HandleEnding(float dt)
    {
        var scene = Scene;
        switch (endingPhase_)
        {
            case ENDING_BANNER:
                Log.Info("ENDING");
                SoundManager.instance?.MuteBGM();
                SoundManager.instance?.PlaySound("Lose_00");
                scene?.ButtonRotate?.SetActive(false);
                scene?.ButtonRefresh?.SetActive(false);
                scene?.ButtonNext?.SetActive(false);
                (currentStatus_ == EStatus.NOSPACE ? scene?.NoSpaceLeft : scene?.TimeIsUp)?.SetActive(true);
                endingPhase_ = ENDING_BANNER_WAIT;
                endingTime_ = 0;
                break;
            case ENDING_BANNER_WAIT:
                playTime_ += dt;
                endingTime_ += dt;
                if (endingTime_ >= 1.0f)
                {
                    endingPhase_ = ENDING_SWEEP_START;
                    if (Rules.OffersRevive && currentStatus_ == EStatus.NOSPACE
                        && !Data.Classic.ShowRevive && _IsRewardedVideoAvailable())
                    {
                        _OfferRevive(scene);
                    }
                }

                break;
            case ENDING_SWEEP_START:
                leftBlockCount_ = scene?.Board?.SetRemainedBlockCount() ?? 0;
                (currentStatus_ == EStatus.NOSPACE ? scene?.NoSpaceLeft : scene?.TimeIsUp)?.SetActive(false);
                scene?.Left?.SetActive(false);
                scene?.Middle?.SetActive(false);
                scene?.Right?.SetActive(false);
                SoundManager.instance?.PlaySound("Lose_01");
                SoundManager.instance?.PlaySound("game_end_animation");
                endingPhase_ = ENDING_SWEEP;
                _StopEndSweep();
                if (scene?.Board != null)
                {
                    endSweep_ = StartRoutine(scene.Board.ClearRemainedBlocks());
                }

                break;
            case ENDING_SWEEP:
                playTime_ += dt;
                if (leftBlockCount_ <= 0)
                {
                    endingPhase_ = ENDING_RESULT_WAIT;
                    endingTime_ = 0;
                    break;
                }

                int remaining = scene?.Board?.RemainedBlockCount ?? 0;
                int removed = leftBlockCount_ - remaining;
                if (removed >= 1 && Rules.PaysForCells)
                {
                    scene?.Score?.AddScore(10 * removed, 0.2f);
                }

                leftBlockCount_ = remaining;
                break;
            case ENDING_RESULT_WAIT:
            default:
                playTime_ += dt;
                endingTime_ += dt;
                if (endingTime_ >= 0.5f)
                {
                    int score = scene?.Score?.GetScore() ?? 0;
                    bool best = scene?.BestScore?.SetBestScore(score, false) ?? false;
                    currentStatus_ = best ? EStatus.BESTSCORE : EStatus.GAMEOVER;
                    endingPhase_ = ENDING_BANNER;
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
            endingPhase_ = ENDING_BANNER;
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
}
