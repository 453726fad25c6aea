using System.Numerics;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests.Save;

/// <summary>
/// A headless game screen with what saving and the text effects reach through the registry: the
/// board, the three slots with their appear effects, score, best score, combo and the text-effect
/// reference objects, bound by the real <see cref="GameScene"/>. The controller is there for its
/// mode, status and play time only: it is switched off, so no state machine runs.
/// </summary>
public sealed class ScreenPartsFixture : IDisposable
{
    public ScreenPartsFixture(EGameMode mode = EGameMode.CLASSIC, TimeSpan? localOffset = null, DateTime? utcNow = null)
    {
        Host = GameStatics.NewHost(utcNow: utcNow);
        Host.Clock.LocalOffset = localOffset ?? TimeSpan.Zero;
        PrefabLibrary.Register(Host.Engine);

        Pools = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        var managerObj = new SceneObject("GameManager");
        Manager = managerObj.AddComponent<GameManager>();
        Manager.Enabled = false;
        Manager.GameMode = mode;
        Manager.Status = EStatus.PLAY;
        GameManager.Instance = Manager;

        var canvases = new SceneObject("Canvases");
        var game = new SceneObject("CanvasGame", canvases);
        var scoreObj = new SceneObject("TextScore", game);
        scoreObj.Position = new Vector3(0f, 7f, 0f);
        scoreObj.AddComponent<Label>();
        scoreObj.AddComponent<Score>();
        var bestObj = new SceneObject("TextBestScore", game);
        bestObj.AddComponent<Label>();
        bestObj.AddComponent<BestScore>();

        var popUp = new SceneObject("CanvasPopUpUI", canvases);
        var effects = new SceneObject("TextEffects", popUp);
        new SceneObject("Center", effects);
        var victory = new SceneObject("Victory", effects);
        foreach (var name in new[] { "TMP_Typo_Good", "TMP_Typo_Great", "TMP_Typo_Excellent", "TMP_Typo_Amazing", "TMP_Typo_Incredible" })
        {
            new SceneObject(name, victory).Position = new Vector3(0f, 2f, 0f);
        }

        var scoreRefs = new SceneObject("Score", effects);
        new SceneObject("TMP_Typo_Score", scoreRefs).Position = new Vector3(0f, -1f, 0f);
        new SceneObject("TMP_Typo_Plus", scoreRefs).Position = new Vector3(0f, -1.5f, 0f);
        new SceneObject("TMP_ComboSet", scoreRefs).Position = new Vector3(0f, 1f, 0f);
        var allClear = new SceneObject("AllClear", effects);
        new SceneObject("FX_AllClear_01", allClear).AddComponent<ParticleSystem>();
        var typo = new SceneObject("TMP_Typo_AllClear", allClear);
        typo.AddComponent<Label>(l => l.Text = "All Clear");
        typo.AddComponent<TweenAnimation>(t => t.Duration = 1f);

        new SceneObject("Board").AddComponent<Board>();
        new SceneObject("Combo").AddComponent<Combo>();

        var selections = new SceneObject("Selections");
        foreach (var name in new[] { "Left", "Middle", "Right" })
        {
            var slot = new SceneObject(name, selections);
            new SceneObject("FX_Appear", slot).AddComponent<ParticleSystem>();
            slot.AddComponent<BlockSet>();
        }

        Scene = new SceneObject("GameScene").AddComponent<GameScene>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ResourceManager Pools { get; }

    public GameManager Manager { get; }

    public GameScene Scene { get; }

    public GameData Data => LocalData.GameData;

    public Board Board => Scene.Board!;

    public string Stored => Prefs.GetString(PreferenceKeys.GameData, "");

    /// <summary>Gives a slot a piece and shows it.</summary>
    public void Offer(BlockSet? slot, EBlockColor color, params string[] rows)
    {
        slot!.SetData(BoardText.Shape(rows), color);
        slot.SceneObject.SetActive(true);
    }

    public void Fill(int row, int column, EBlockColor color)
    {
        var cell = Board.Blocks[row, column]!;
        cell.SetColor(color);
        cell.SceneObject.SetActive(true);
    }

    /// <summary>The board as text, row 0 first: '.' empty, else the colour's initial (R O Y G S B P), 'o' preview.</summary>
    public string Picture() => BoardText.Picture(Board, colours: true);

    public void Dispose() => GameStatics.Close(Host);
}
