using Cubrava.Engine;

namespace Cubrava;

/// <summary>The popups the controller waits for, and what it does when one of them never opens.</summary>
public partial class GameManager
{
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
}
