using System.Numerics;
using System.Text.Json.Nodes;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests.Game;

/// <summary>
/// The real game screen, headless: the pooled templates, the popup templates and "GameScene" are
/// registered as the window registers them, the scene is loaded, and moves are played with the
/// pointer at the world positions of pieces and cells.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private const float GainX = 1.5f;
    private const float GainY = 1.8f;

    public GameFixture(int seed = 1, string? dataDirectory = null, Action<HeadlessHost>? beforeLoad = null)
    {
        Host = GameStatics.NewHost(dataDirectory: dataDirectory);
        Rng.Seed(seed);
        PrefabLibrary.Register(Host.Engine);
        PopupTemplates.Register(Host.Engine);
        GameSceneBuilder.Register(Host.Engine);
        beforeLoad?.Invoke(Host);
        Host.Engine.Scenes.LoadSceneNow(GameSceneBuilder.SceneName);
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => GameScene.instance!;

    public GameManager Manager => GameManager.Instance!;

    public Board Board => Scene.Board!;

    public GameData Data => LocalData.GameData;

    public int Score => Scene.ScoreValue;

    /// <summary>The score as the display shows it now.</summary>
    public string ShownScore => Scene.Score!.GetComponent<Label>()!.Text;

    public string Stored => Prefs.GetString(PreferenceKeys.GameData, "");

    public JsonObject StoredClassic => JsonNode.Parse(Stored)!["Classic"]!.AsObject();

    public BlockSet[] Slots => new[] { Scene.Left!, Scene.Middle!, Scene.Right! };


    /// <summary>Steps until the first piece can be picked up (the start animation and its deal are over).</summary>
    public void StartPlay()
    {
        Assert.True(Host.StepUntil(() => GameManager.Instance.Exists() && Manager.Status == EStatus.PLAY, 600), "the game never started");
        Host.Step();
    }

    public int Count(string logLine)
    {
        int n = 0;
        foreach (var entry in Host.Logs.Entries)
        {
            if (entry.Message == logLine)
            {
                n++;
            }
        }

        return n;
    }

    public List<string> Errors() => Host.Logs.Lines(LogLevel.Error).ToList();

    // ---- setting up positions ----

    /// <summary>Puts a board on the screen from 8 rows: '.' empty, else a colour initial (R O Y G S B P).</summary>
    public void SetBoard(params string[] rows) => BoardText.Set(Board, rows);

    /// <summary>The board as text, row 0 first: '.' empty, '#' filled, 'o' preview.</summary>
    public string Picture() => BoardText.Picture(Board);

    /// <summary>The board as text with colours: '.' empty, else the colour's initial (R O Y G S B P).</summary>
    public string Colours() => BoardText.Colours(Board);

    /// <summary>One row of <see cref="Picture"/>.</summary>
    public string Row(int row) => Picture().Split('\n')[row];

    /// <summary>Offers exactly the given pieces: a slot given null is left empty.</summary>
    public void Offer(BlockSetData? left, BlockSetData? middle, BlockSetData? right, EBlockColor color = EBlockColor.Sky)
    {
        var shapes = new[] { left, middle, right };
        for (int i = 0; i < 3; i++)
        {
            var slot = Slots[i];
            if (shapes[i] == null)
            {
                slot.SceneObject.SetActive(false);
                continue;
            }

            slot.SetData(shapes[i]!, color);
            slot.SetBlockEffect(EBlockEffect.NORMAL);
            slot.SceneObject.SetActive(true);
        }
    }

    public static Vector3 CellCenter(int row, int column) => new((2 * column - 7) * 0.6f, (7 - 2 * row) * 0.6f, 0f);

    // ---- playing with the pointer ----

    /// <summary>Presses on the slot's piece where it rests; the next frame picks it up.</summary>
    public Vector3 Press(BlockSet slot)
    {
        var at = slot.SceneObject.Position;
        Host.PointerDown(at);
        Host.Step();
        return at;
    }

    /// <summary>
    /// Drags the held piece so that its first cell comes over the centre of (row, column), in the
    /// given number of frames; the piece follows the pointer with the touch gains.
    /// </summary>
    public Vector3 DragTo(BlockSet slot, Vector3 pressedAt, int row, int column, int frames = 3)
    {
        var pointer = pressedAt;
        var probe = pressedAt + new Vector3(0.01f, 0.01f, 0f);
        Host.PointerMove(probe);
        Host.Step();
        var first = slot.Blocks[0].SceneObject.Position;
        var target = CellCenter(row, column);
        var goal = new Vector3(probe.X + (target.X - first.X) / GainX, probe.Y + (target.Y - first.Y) / GainY, 0f);
        for (int k = 1; k <= frames; k++)
        {
            pointer = Vector3.Lerp(probe, goal, k / (float)frames);
            Host.PointerMove(pointer);
            Host.Step();
        }

        return pointer;
    }

    /// <summary>Picks the slot's piece up, drags its first cell over (row, column) and lets go there.</summary>
    public void Drop(BlockSet slot, int row, int column, int frames = 3)
    {
        var pressed = Press(slot);
        Assert.True(Manager.IsTouching, "the piece was not picked up");
        var at = DragTo(slot, pressed, row, column, frames);
        Host.PointerUp(at);
        Host.Step();
    }

    /// <summary>Every origin (row, column) at which the shape fits on the board as it stands.</summary>
    public List<(int Row, int Column)> Fits(BlockSetData shape)
    {
        var fits = new List<(int, int)>();
        for (int r = 0; r <= 8 - shape.RowCount; r++)
        {
            for (int c = 0; c <= 8 - shape.ColumnCount; c++)
            {
                if (FitsAt(shape, r, c))
                {
                    fits.Add((r, c));
                }
            }
        }

        return fits;
    }

    private bool FitsAt(BlockSetData shape, int r, int c)
    {
        for (int i = 0; i < shape.RowCount; i++)
        {
            for (int j = 0; j < shape.ColumnCount; j++)
            {
                if (shape.BlockInfos[i, j] > 0)
                {
                    var cell = Board.Blocks[r + i, c + j]!;
                    if (cell.SceneObject.ActiveSelf && !cell.IsGhost)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>The column of a shape's first cell (the leftmost filled cell of its top row).</summary>
    public static int FirstColumn(BlockSetData shape)
    {
        for (int j = 0; j < shape.ColumnCount; j++)
        {
            if (shape.BlockInfos[0, j] > 0)
            {
                return j;
            }
        }

        return 0;
    }

    /// <summary>Texts of the shown pooled text effects of a pool key ("TMP_Typo_Score", "TMP_Typo_Plus", ...).</summary>
    public List<string> ShownTexts(string key)
    {
        var texts = new List<string>();
        foreach (var label in Host.Engine.FindObjectsOfType<Label>(false))
        {
            // The layout models of the same names stay hidden; only the pooled copies show.
            if (label.SceneObject.Name == key && label.SceneObject.ActiveInHierarchy)
            {
                texts.Add(label.Text);
            }
        }

        return texts;
    }

    public void Dispose() => GameStatics.Close(Host);
}
