using Cubrava.Engine;

namespace Cubrava;

/// <summary>The game screen's buttons (menu, the result screens' play buttons, home, replay) and the callbacks of their popups and animations.</summary>
public partial class GameScene
{
    public const string MenuPopupPath = "Popups/MenuPopup";
    public const string HomeSceneName = "HomeScene";

    private static Action<Popup>? onMenuPopupOpened_;
    private static Action? onMenuPopupClosed_;
    private static Action? onGameOverPlayTweenComplete_;
    private static Action? onBestScorePlayTweenComplete_;

    // The exit question's pause: set only when the question stood play still, so that its close resumes only what it paused.
    private bool pausedForExit_;
    private Action<Popup>? onExitPopupOpened_;
    private Action? onExitPopupClosed_;

    // ---- buttons ----

    public void OnClickMenu()
    {
        GameManager.Instance?.PauseGame();
        PlayClick();
        onMenuPopupOpened_ ??= _OnMenuPopupOpened;
        Instance?.OpenPopup(MenuPopupPath, onMenuPopupOpened_, true, true, true);
    }

    public void OnClickGameOverPlay()
    {
        PlayClick();
        onGameOverPlayTweenComplete_ ??= _OnGameOverPlayTweenComplete;
        RestartPlayButton(ButtonGameOverPlay, onGameOverPlayTweenComplete_);
    }

    public void OnClickBestScorePlay()
    {
        PlayClick();
        onBestScorePlayTweenComplete_ ??= _OnBestScorePlayTweenComplete;
        RestartPlayButton(ButtonBestScorePlay, onBestScorePlayTweenComplete_);
    }

    /// <summary>The new game starts only when the button's own animation has finished.</summary>
    private static void RestartPlayButton(SceneObject? button, Action onComplete)
    {
        var tween = button.Exists() ? button.GetComponent<TweenAnimation>() : null;
        if (tween == null)
        {
            return;
        }

        tween.OnComplete = onComplete;
        tween.Restart();
    }

    /// <summary>Saves the game in progress and goes home (the menu's home button).</summary>
    public void OnClickHome()
    {
        PlayClick();
        LocalData.GameData.SaveGameData(true);
        LoadHomeScene();
    }

    /// <summary>Saves the game as ended and starts a new one (the menu's replay button).</summary>
    public void OnClickReplay()
    {
        PlayClick();
        LocalData.GameData.SaveGameData(false);
        GameManager.Instance?.Replay();
    }

    public void LoadHomeScene()
    {
        Log.Info("GameScene _LoadHomeScene -------------------------------------------------------");
        if (gameManager_ != null)
        {
            SceneObject.DestroyImmediate(gameManager_);
            gameManager_ = null;
        }

        GameManager.Instance = null;
        Engine.Scenes.LoadScene(HomeSceneName);
    }

    private static void PlayClick() => SoundManager.instance?.PlaySound("click_button");

    // ---- callbacks ----

    private static void _OnMenuPopupOpened(Popup popup)
    {
        (popup as MenuPopup)?.LoadData();
        onMenuPopupClosed_ ??= _OnMenuPopupClosed;
        popup.onClose.AddListener(onMenuPopupClosed_);
    }

    private static void _OnMenuPopupClosed() => GameManager.Instance?.ResumeGame();

    /// <summary>The exit question over a game stands play still as the menu does; cancelled, play goes on.</summary>
    protected override void OpenExitPopup()
    {
        var manager = GameManager.Instance;
        pausedForExit_ = manager != null && !manager.IsPaused;
        if (pausedForExit_)
        {
            manager!.PauseGame();
        }

        onExitPopupOpened_ ??= _OnExitPopupOpened;
        OpenPopup(ExitPopupPath, onExitPopupOpened_, true, true, true);
    }

    private void _OnExitPopupOpened(Popup popup)
    {
        onExitPopupClosed_ ??= _OnExitPopupClosed;
        popup.onClose.AddListener(onExitPopupClosed_);
    }

    private void _OnExitPopupClosed()
    {
        if (pausedForExit_)
        {
            pausedForExit_ = false;
            GameManager.Instance?.ResumeGame();
        }
    }

    private static void _OnGameOverPlayTweenComplete()
    {
        Log.Info("OnClickGameOverPlay");
        GameManager.Instance?.OnClickGameOverPlay();
    }

    private static void _OnBestScorePlayTweenComplete()
    {
        Log.Info("OnClickBestScorePlay");
        GameManager.Instance?.OnClickBestScorePlay();
    }
}
