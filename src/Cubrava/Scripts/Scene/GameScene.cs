using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Controller of the game screen. When it is created it binds the screen's named objects into its
/// public fields, the one place through which gameplay, saving and the popups reach them; it finds
/// or creates the game controller and the pools; it keeps the one-second tick, the screen's buttons
/// and the home and replay actions of the menu. The binding is in GameScene.Binding.cs, the buttons in
/// GameScene.Buttons.cs.
/// </summary>
public partial class GameScene : BaseScene
{
    /// <summary>The running game screen; a destroyed one reads as absent.</summary>
    public static GameScene? instance;

    private float updateTime_;
    private SceneObject? gameManager_;

    // ---- the registry ----

    // The bound objects that this file uses too; the others are declared with the binding
    // (GameScene.Binding.cs), which alone reads them within the screen.

    public Canvas? CanvasGameUI;
    public GameBackgroundInfo? GameBackgroundInfo;
    public SceneObject? AuroraBase;
    public SceneObject? AuroraBaseTop;
    public SceneObject? AuroraResult;
    public SceneObject? AuroraCombo3;
    public SceneObject? AuroraCombo2;
    public SceneObject? AuroraCombo1;
    public BestScore? BestScore;
    public Score? Score;
    public SceneObject? ButtonBestScorePlay;
    public SceneObject? ButtonGameOverPlay;
    public Board? Board;
    public Combo? Combo;
    public ParticleSystem? Combo3;
    public ParticleSystem? Combo2;
    public ParticleSystem? Combo1;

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
                ? (GameManager.Instance.Rules.HighAurora ? AuroraBaseTop : AuroraBase)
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
}
