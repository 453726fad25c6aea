using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Controller of the game screen. When it is created it binds the screen's named objects into its
/// public fields, the one place through which gameplay, saving and the popups reach them; it finds
/// or creates the game controller and the pools; it keeps the one-second tick, the screen's buttons
/// and the home and replay actions of the menu.
/// </summary>
public class GameScene : BaseScene
{
    public const string MenuPopupPath = "Popups/MenuPopup";
    public const string HomeSceneName = "HomeScene";

    /// <summary>The running game screen; a destroyed one reads as absent.</summary>
    public static GameScene? instance;

    private static Action<Popup>? onMenuPopupOpened_;
    private static Action? onMenuPopupClosed_;
    private static Action? onGameOverPlayTweenComplete_;
    private static Action? onBestScorePlayTweenComplete_;

    private float updateTime_;
    private SceneObject? gameManager_;

    // ---- the registry ----

    public Camera? MainCamera;
    public SceneObject? GameCanvases;
    public Canvas? CanvasGame;
    public Canvas? CanvasGameUI;
    public Canvas? CanvasPopUpUI;
    public Canvas? CanvasGameOver;
    public Canvas? CanvasBestScore;
    public GameBackgroundInfo? GameBackgroundInfo;
    public SceneObject? AuroraBase;
    public SceneObject? AuroraBaseTop;
    public SceneObject? AuroraResult;
    public SceneObject? AuroraCombo3;
    public SceneObject? AuroraCombo2;
    public SceneObject? AuroraCombo1;
    public BestScore? BestScore;
    public SceneObject? BlockBack;
    public Score? Score;
    public RectTransform? RectLeft;
    public RectTransform? RectMiddle;
    public RectTransform? RectRight;
    public SceneObject? Timer;
    public SceneObject? TimerBack;
    public Label? TextTimer1;
    public Label? TextTimer2;
    public BlockSet? Next0;
    public BlockSet? Next1;
    public BlockSet? Next2;
    public SceneObject? ButtonMenu;
    public SceneObject? MenuButtonRedDot;
    public SceneObject? ButtonRotate;
    public SceneObject? ButtonRefresh;
    public SceneObject? ButtonNext;
    public SceneObject? NoSpaceLeft;
    public SceneObject? TimeIsUp;
    public SceneObject? Center;
    public SceneObject? Victory;
    public SceneObject? TypoGood;
    public SceneObject? TypoGreat;
    public SceneObject? TypoExcellent;
    public SceneObject? TypoAmazing;
    public SceneObject? TypoIncredible;
    public SceneObject? TypoScore;
    public SceneObject? TypoPlus;
    public SceneObject? TypoCombo;
    public SceneObject? AllClear;
    public SceneObject? FXAllClear;
    public SceneObject? TypoAllClear;
    public Label? TextScoreBestScore;
    public SceneObject? ButtonBestScorePlay;
    public Label? TextBestScoreGameOver;
    public Label? TextScoreGameOver;
    public SceneObject? ButtonGameOverPlay;
    public Board? Board;
    public SceneObject? BoardBack;
    public Combo? Combo;
    public ParticleSystem? Combo3;
    public ParticleSystem? Combo2;
    public ParticleSystem? Combo1;
    public BlockSet? Left;
    public BlockSet? Middle;
    public BlockSet? Right;
    public SceneObject? AppearLeft;
    public SceneObject? AppearMiddle;
    public SceneObject? AppearRight;
    public SceneObject? Select;
    public BlockSet? TutorialGuide;

    /// <summary>The target score of the score display, which is what a save stores.</summary>
    public int ScoreValue => Score.Exists() ? Score.GetScore() : 0;

    public int BestScoreValue => BestScore.Exists() ? BestScore.GetBestScore() : 0;

    /// <summary>Where the score display stands; flying score texts go there.</summary>
    public Vector3 ScorePosition => Score.Exists() ? Score.SceneObject.Position : Vector3.Zero;

    /// <summary>The object "GameManager" found in the scene at creation, if there was one.</summary>
    public SceneObject? FoundGameManager => gameManager_;

    /// <summary>Frame time gathered towards the next one-second tick.</summary>
    internal float UpdateTime => updateTime_;

    /// <summary>Forgets the running screen of a previous engine (tests make a fresh engine each time).</summary>
    internal static new void ResetStatics()
    {
        instance = null;
        BaseScene.ResetStatics();
    }

    // ---- set-up ----

    protected override void OnCreate()
    {
        Log.Info("GameScene : Create");
        instance = this;
        updateTime_ = 0;

        var ui = Engine.Find("CanvasGameUI");
        if (ui != null && ui.GetComponent<Canvas>() is { } uiCanvas)
        {
            canvas = uiCanvas;
            mainCanvas = uiCanvas;
        }

        var top = Engine.Find("TopCanvas");
        if (top != null && top.GetComponent<Canvas>() is { } topCanvasComponent)
        {
            topCanvas = topCanvasComponent;
        }

        _MatchSceneObjects();

        gameManager_ = Engine.Find("GameManager");
        if (gameManager_ == null)
        {
            var obj = new SceneObject("GameManager");
            GameManager.Instance = obj.AddComponent<GameManager>();
        }
        else
        {
            gameManager_.SetActive(true);
        }

        ResourceManager.instance?.Initialize();
        TemplateManager.Instance.MakeBlockTemplates();
        LocalData.GameData.LoadGameData();
        MakeWeeklyChallengeWhenEmpty();
        InitAds();
    }

    /// <summary>Makes the weekly piece sequence when the loaded document has none (a first run, or a damaged one).</summary>
    private static void MakeWeeklyChallengeWhenEmpty()
    {
        var data = LocalData.GameData;
        if (data.WeeklyChallenge.Indice.Count == 0)
        {
            data.MakeWeeklyChallenge();
        }
    }

    /// <summary>Asks for a rewarded advertisement when none is ready; the advertising layer plugs in here.</summary>
    public void InitAds()
    {
        if (VN.VNPlatform.Ads.Exists() && !VN.VNPlatform.Ads.IsRewardedVideoAvailable()) VN.VNPlatform.Ads.LoadRewardedAd();
    }

    // ---- binding ----

    private void _MatchSceneObjects()
    {
        Log.Info("GameScene : _MatchSceneObjects");

        if (!MainCamera.Exists())
        {
            MainCamera = Engine.Find("MainCamera")?.GetComponent<Camera>();
        }

        var canvases = Engine.Find("Canvases");
        if (canvases == null)
        {
            Log.Error("GameCanvases is null");
        }
        else
        {
            BindCanvases(canvases);
        }

        var board = Engine.Find("Board");
        if (board == null)
        {
            Log.Error("Board is null");
        }
        else
        {
            Board = board.GetComponent<Board>();
            foreach (var d in board.Descendants())
            {
                if (d.Name == "BoardBack")
                {
                    BoardBack = d;
                }
            }
        }

        var combo = Engine.Find("Combo");
        if (combo == null)
        {
            Log.Error("Combo is null");
        }
        else
        {
            Combo = combo.GetComponent<Combo>();
            foreach (var d in combo.Descendants())
            {
                switch (d.Name)
                {
                    case "FX_Combo_Keep_01":
                        Combo3 = d.GetComponent<ParticleSystem>();
                        break;
                    case "FX_Combo_Keep_01_2step":
                        Combo2 = d.GetComponent<ParticleSystem>();
                        break;
                    case "FX_Combo_Keep_01_1step":
                        Combo1 = d.GetComponent<ParticleSystem>();
                        break;
                }
            }
        }

        var selections = Engine.Find("Selections");
        if (selections == null)
        {
            Log.Error("Selections is null");
        }
        else
        {
            foreach (var d in selections.Descendants())
            {
                switch (d.Name)
                {
                    case "Left":
                        Left = d.GetComponent<BlockSet>();
                        AppearLeft = FirstParticleObject(d);
                        break;
                    case "Middle":
                        Middle = d.GetComponent<BlockSet>();
                        AppearMiddle = FirstParticleObject(d);
                        break;
                    case "Right":
                        Right = d.GetComponent<BlockSet>();
                        AppearRight = FirstParticleObject(d);
                        break;
                    case "FX_Select_01":
                        Select = d;
                        break;
                    case "TutorialGuide":
                        TutorialGuide = d.GetComponent<BlockSet>();
                        break;
                }
            }
        }

        SetStartStates();
    }

    private static SceneObject? FirstParticleObject(SceneObject slot) =>
        slot.GetComponentInChildren<ParticleSystem>(true)?.SceneObject;

    private void BindCanvases(SceneObject canvases)
    {
        foreach (var group in canvases.Descendants())
        {
            switch (group.Name)
            {
                case "GameCanvases":
                    GameCanvases = group;
                    GameBackgroundInfo = group.GetComponent<GameBackgroundInfo>();
                    foreach (var d in group.Descendants())
                    {
                        if (d.Name == "CanvasFX0")
                        {
                            BindAuroras(d);
                        }
                    }

                    break;
                case "CanvasGame":
                    CanvasGame = group.GetComponent<Canvas>();
                    BindCanvasGame(group);
                    break;
                case "CanvasGameUI":
                    CanvasGameUI = group.GetComponent<Canvas>();
                    BindCanvasGameUI(group);
                    break;
                case "CanvasPopUpUI":
                    CanvasPopUpUI = group.GetComponent<Canvas>();
                    BindCanvasPopUpUI(group);
                    break;
                case "CanvasGameOver":
                    CanvasGameOver = group.GetComponent<Canvas>();
                    foreach (var d in group.Descendants())
                    {
                        switch (d.Name)
                        {
                            case "TextBestScore":
                                TextBestScoreGameOver = d.GetComponent<Label>();
                                break;
                            case "TextScore":
                                TextScoreGameOver = d.GetComponent<Label>();
                                break;
                            case "ButtonGameOverPlay":
                                ButtonGameOverPlay = d;
                                break;
                        }
                    }

                    break;
                case "CanvasBestScore":
                    CanvasBestScore = group.GetComponent<Canvas>();
                    foreach (var d in group.Descendants())
                    {
                        switch (d.Name)
                        {
                            case "TextScore":
                                TextScoreBestScore = d.GetComponent<Label>();
                                break;
                            case "ButtonBestScorePlay":
                                ButtonBestScorePlay = d;
                                break;
                        }
                    }

                    break;
            }
        }
    }

    private void BindAuroras(SceneObject fx)
    {
        foreach (var d in fx.Descendants())
        {
            switch (d.Name)
            {
                case "FX_BlockBackAurora_01_Base":
                    AuroraBase = d;
                    break;
                case "FX_BlockBackAurora_01_Base_Top":
                    AuroraBaseTop = d;
                    break;
                case "FX_BlockBackAurora_01_Result":
                    AuroraResult = d;
                    break;
                case "FX_BlockBackAurora_02_Combo":
                    AuroraCombo3 = d;
                    break;
                case "FX_BlockBackAurora_02_Combo_2step":
                    AuroraCombo2 = d;
                    break;
                case "FX_BlockBackAurora_02_Combo_1step":
                    AuroraCombo1 = d;
                    break;
            }
        }
    }

    private void BindCanvasGame(SceneObject group)
    {
        foreach (var d in group.Descendants())
        {
            switch (d.Name)
            {
                case "TextBestScore":
                    BestScore = d.GetComponent<BestScore>();
                    break;
                case "BlockBack":
                    BlockBack = d;
                    break;
                case "TextScore":
                    Score = d.GetComponent<Score>();
                    break;
                case "RectLeft":
                    RectLeft = d.GetComponent<RectTransform>();
                    break;
                case "RectMiddle":
                    RectMiddle = d.GetComponent<RectTransform>();
                    break;
                case "RectRight":
                    RectRight = d.GetComponent<RectTransform>();
                    break;
                case "Timer":
                    Timer = d;
                    foreach (var t in d.Descendants())
                    {
                        switch (t.Name)
                        {
                            case "TimerBack":
                                TimerBack = t;
                                break;
                            case "TextTimer1":
                                TextTimer1 = t.GetComponent<Label>();
                                break;
                            case "TextTimer2":
                                TextTimer2 = t.GetComponent<Label>();
                                break;
                        }
                    }

                    break;
                case "NextBlocks":
                    foreach (var n in d.Descendants())
                    {
                        switch (n.Name)
                        {
                            case "Next0":
                                Next0 = n.GetComponent<BlockSet>();
                                break;
                            case "Next1":
                                Next1 = n.GetComponent<BlockSet>();
                                break;
                            case "Next2":
                                Next2 = n.GetComponent<BlockSet>();
                                break;
                        }
                    }

                    break;
            }
        }
    }

    private void BindCanvasGameUI(SceneObject group)
    {
        foreach (var d in group.Descendants())
        {
            switch (d.Name)
            {
                case "ButtonMenu":
                    ButtonMenu = d;
                    foreach (var b in d.Descendants())
                    {
                        if (b.Name == "imgRedDot")
                        {
                            MenuButtonRedDot = b;
                        }
                    }

                    break;
                case "ButtonRotate":
                    ButtonRotate = d;
                    break;
                case "ButtonRefresh":
                    ButtonRefresh = d;
                    break;
                case "ButtonNext":
                    ButtonNext = d;
                    break;
            }
        }
    }

    private void BindCanvasPopUpUI(SceneObject group)
    {
        foreach (var d in group.Descendants())
        {
            switch (d.Name)
            {
                case "NoSpaceLeft":
                    NoSpaceLeft = d;
                    break;
                case "TimeIsUp":
                    TimeIsUp = d;
                    break;
                case "TextEffects":
                    BindTextEffects(d);
                    break;
            }
        }
    }

    private void BindTextEffects(SceneObject effects)
    {
        foreach (var d in effects.Descendants())
        {
            switch (d.Name)
            {
                case "Center":
                    Center = d;
                    break;
                case "Victory":
                    Victory = d;
                    foreach (var v in d.Descendants())
                    {
                        switch (v.Name)
                        {
                            case "TMP_Typo_Good":
                                TypoGood = v;
                                break;
                            case "TMP_Typo_Great":
                                TypoGreat = v;
                                break;
                            case "TMP_Typo_Excellent":
                                TypoExcellent = v;
                                break;
                            case "TMP_Typo_Amazing":
                                TypoAmazing = v;
                                break;
                            case "TMP_Typo_Incredible":
                                TypoIncredible = v;
                                break;
                        }
                    }

                    break;
                case "Score":
                    foreach (var s in d.Descendants())
                    {
                        switch (s.Name)
                        {
                            case "TMP_Typo_Score":
                                TypoScore = s;
                                break;
                            case "TMP_Typo_Plus":
                                TypoPlus = s;
                                break;
                            case "TMP_ComboSet":
                                TypoCombo = s;
                                break;
                        }
                    }

                    break;
                case "AllClear":
                    AllClear = d;
                    foreach (var a in d.Descendants())
                    {
                        switch (a.Name)
                        {
                            case "FX_AllClear_01":
                                FXAllClear = a;
                                break;
                            case "TMP_Typo_AllClear":
                                TypoAllClear = a;
                                break;
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>The states a new screen starts in; an object the scene lacks is passed over.</summary>
    private void SetStartStates()
    {
        GameCanvases?.SetActive(true);
        CanvasGame?.SetActive(true);
        CanvasGameUI?.SetActive(true);
        CanvasGameOver?.SetActive(false);
        CanvasBestScore?.SetActive(false);
        BlockBack?.SetActive(false);
        Score?.SetActive(false);
        Timer?.SetActive(false);
        Next0?.SetActive(false);
        Next1?.SetActive(false);
        Next2?.SetActive(false);
        ButtonMenu?.SetActive(true);
        MenuButtonRedDot?.SetActive(LocalData.GameData.TimeAttackRedDot);
        ButtonRotate?.SetActive(false);
        ButtonRefresh?.SetActive(false);
        ButtonNext?.SetActive(false);
        NoSpaceLeft?.SetActive(false);
        TimeIsUp?.SetActive(false);
        TypoGood?.SetActive(false);
        TypoGreat?.SetActive(false);
        TypoExcellent?.SetActive(false);
        TypoAmazing?.SetActive(false);
        TypoIncredible?.SetActive(false);
        TypoScore?.SetActive(false);
        TypoPlus?.SetActive(false);
        TypoCombo?.SetActive(false);
        SetLayerAndHide(FXAllClear);
        SetLayerAndHide(TypoAllClear);
        BoardBack?.SetActive(true);
        SetLayerAndHide(Combo3?.SceneObject);
        SetLayerAndHide(Combo2?.SceneObject);
        SetLayerAndHide(Combo1?.SceneObject);
        Left?.SetActive(false);
        Middle?.SetActive(false);
        Right?.SetActive(false);
        SetLayerAndHide(AppearLeft);
        SetLayerAndHide(AppearMiddle);
        SetLayerAndHide(AppearRight);
        if (Select.Exists())
        {
            Util.SetSortingLayerRecursively(Select, Select.Tag, 0);
            if (Select.GetComponent<ParticleAutoDeactivateComponent>() == null)
            {
                Select.AddComponent<ParticleAutoDeactivateComponent>();
            }

            Select.SetActive(false);
        }

        TutorialGuide?.SetActive(false);
    }

    private static void SetLayerAndHide(SceneObject? obj)
    {
        if (obj.Exists())
        {
            Util.SetSortingLayerRecursively(obj, obj.Tag, 0);
            obj.SetActive(false);
        }
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        base.OnUpdate();

        updateTime_ += Engine.Time.DeltaTime;
        if (updateTime_ >= 1.0f)
        {
            // The excess is dropped: the week check only needs to run about once a second.
            updateTime_ = 0;
            LocalData.GameData.UpdateData();
        }
    }

    // ---- display switches ----

    /// <summary>Shows the aurora of a state ("Game", "Combo1" to "Combo3", "GameOver", "BestScore") and hides the rest.</summary>
    public void SetAurora(string name)
    {
        SceneObject? shown = name switch
        {
            "GameOver" or "BestScore" => AuroraResult,
            "Combo3" => AuroraCombo3,
            "Combo2" => AuroraCombo2,
            "Combo1" => AuroraCombo1,
            _ => GameManager.Instance.Exists()
                ? (GameManager.Instance.GameMode == EGameMode.TIMEATTACK ? AuroraBaseTop : AuroraBase)
                : null,
        };

        AuroraBase?.SetActive(shown != null && AuroraBase == shown);
        AuroraBaseTop?.SetActive(shown != null && AuroraBaseTop == shown);
        AuroraResult?.SetActive(shown != null && AuroraResult == shown);
        AuroraCombo3?.SetActive(shown != null && AuroraCombo3 == shown);
        AuroraCombo2?.SetActive(shown != null && AuroraCombo2 == shown);
        AuroraCombo1?.SetActive(shown != null && AuroraCombo1 == shown);
    }

    /// <summary>Shows the heart effect for 1, 2 or 3 remaining hearts; any other value hides all three.</summary>
    public void SetCombo(int combo)
    {
        Combo1?.SetActive(combo == 1);
        Combo2?.SetActive(combo == 2);
        Combo3?.SetActive(combo == 3);
    }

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
