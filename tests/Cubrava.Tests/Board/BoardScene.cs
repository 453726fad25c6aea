using System.Numerics;
using Cubrava.Engine;
using Cubrava.SceneData;

namespace Cubrava.Tests;

/// <summary>
/// A headless game screen reduced to what the board needs: the pooled templates, the pool
/// manager, a controller and the board at a given height, with pieces made on demand.
/// </summary>
public sealed class BoardScene : IDisposable
{
    public BoardScene(float boardY = 0f, EGameMode mode = EGameMode.CLASSIC)
    {
        Host = GameStatics.NewHost();
        PrefabLibrary.Register(Host.Engine);
        Pools = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        Manager.GameMode = mode;
        GameManager.Instance = Manager;

        var boardObj = new SceneObject("Board");
        boardObj.Position = new Vector3(0f, boardY, 0f);
        Board = boardObj.AddComponent<Board>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ResourceManager Pools { get; }

    public GameManager Manager { get; }

    public Board Board { get; }

    public float BoardY => Board.SceneObject.Position.Y;

    public void Dispose() => GameStatics.Close(Host);

    public BlockSet Piece(EBlockColor color, params string[] rows)
    {
        var piece = new SceneObject("Piece").AddComponent<BlockSet>();
        piece.SetData(BoardText.Shape(rows), color);
        return piece;
    }

    public Vector3 CellCenter(int row, int column) =>
        new((2 * column - 7) * 0.6f, ((7 - 2 * row) * 0.6f) + BoardY, 0f);

    /// <summary>Moves the piece so that its first cell sits on the centre of (row, column), plus an offset.</summary>
    public void Hold(BlockSet piece, int row, int column, float dx = 0f, float dy = 0f)
    {
        var first = piece.Blocks[0].SceneObject.Position;
        var target = CellCenter(row, column) + new Vector3(dx, dy, 0f);
        piece.SceneObject.Position += new Vector3(target.X - first.X, target.Y - first.Y, 0f);
    }

    public Block Cell(int row, int column) => Board.Blocks[row, column]!;

    public void Fill(int row, int column, EBlockColor color = EBlockColor.Green)
    {
        var cell = Cell(row, column);
        cell.SetColor(color);
        cell.SceneObject.SetActive(true);
    }

    public SceneObject Effect(string group, string name) =>
        Board.SceneObject.Find(group)!.Find(name) ?? throw new InvalidOperationException(group + "/" + name);

    /// <summary>Names of the active children of one of the board's effect groups.</summary>
    public List<string> ActiveEffects(string group)
    {
        var names = new List<string>();
        foreach (var child in Board.SceneObject.Find(group)!.Children)
        {
            if (child.ActiveSelf)
            {
                names.Add(child.Name);
            }
        }

        return names;
    }

    /// <summary>The board as text, row 0 first: '.' empty, '#' filled, 'o' preview.</summary>
    public string Picture() => BoardText.Picture(Board);
}
