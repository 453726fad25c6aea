using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// One mode's saved state: its best score and, while a game of the mode is in progress, that game's
/// score, board and offered pieces.
/// </summary>
public class GameDataCommon
{
    private const int BoardSize = Constants.BOARD_SIZE;
    private const int ColorCount = (int)EBlockColor.Max;

    /// <summary>Play time is reported in whole seconds as a 32-bit number, so it stays below 2^31.</summary>
    private const float MaxPlayTime = 2147483648f;

    public int BestScore;

    /// <summary>A game of this mode is in progress and comes back when the mode starts again.</summary>
    public bool Playing;

    public float PlayTime;
    public int Score;

    /// <summary>[row, column], row 0 at the top: -1 empty, else the colour number of the cell.</summary>
    public int[,] Blocks = new int[BoardSize, BoardSize];

    public BlockSetData? LeftBlock;
    public EBlockColor LeftColor;
    public BlockSetData? MiddleBlock;
    public EBlockColor MiddleColor;
    public BlockSetData? RightBlock;
    public EBlockColor RightColor;

    protected GameDataCommon(string key)
    {
        Key = key;
    }

    /// <summary>The record's member name in the document ("Classic" and so on), also used in log lines.</summary>
    public string Key { get; }

    /// <summary>Clears the game in progress; the best score, the flag, the play time and the colours stay.</summary>
    public void Initialize()
    {
        Score = 0;
        ClearCells();
        LeftBlock = null;
        MiddleBlock = null;
        RightBlock = null;
    }

    /// <summary>The record of a new game: nothing of the last game kept, not in progress, no time played; the best score and the colours stay.</summary>
    public void ClearForNewGame()
    {
        Initialize();
        Playing = false;
        PlayTime = 0;
    }

    /// <summary>Every cell of the stored board empty.</summary>
    public void ClearCells()
    {
        for (int row = 0; row < BoardSize; row++)
        {
            for (int column = 0; column < BoardSize; column++)
            {
                Blocks[row, column] = -1;
            }
        }
    }

    public virtual void Reset()
    {
        BestScore = 0;
        Playing = false;
        PlayTime = 0;
        Initialize();
    }

    /// <summary>Copies the game screen's board and offered pieces into the record.</summary>
    public virtual void SaveBoard()
    {
        var scene = GameScene.instance!;
        SaveCells(scene.Board!);
        CaptureSlot(scene.Left, ref LeftBlock, ref LeftColor);
        CaptureSlot(scene.Middle, ref MiddleBlock, ref MiddleColor);
        CaptureSlot(scene.Right, ref RightBlock, ref RightColor);
    }

    /// <summary>Puts the saved board and pieces back on the game screen; nothing when no game is in progress.</summary>
    public virtual void LoadBoard()
    {
        if (!Playing)
        {
            return;
        }

        var scene = GameScene.instance!;
        LoadCells(scene.Board!);
        RestoreSlot(scene.Left, LeftBlock, LeftColor, scene.AppearLeft);
        RestoreSlot(scene.Middle, MiddleBlock, MiddleColor, scene.AppearMiddle);
        RestoreSlot(scene.Right, RightBlock, RightColor, scene.AppearRight);
    }

    /// <summary>
    /// The record as a member of the document: best score, flag and play time, then, while a game is
    /// in progress, its score, the 64 cells row by row and each offered piece.
    /// </summary>
    public virtual void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject(Key);
        WriteMembers(writer);
        writer.WriteEndObject();
    }

    protected virtual void WriteMembers(Utf8JsonWriter writer)
    {
        writer.WriteNumber("BestScore", BestScore);
        writer.WriteBoolean("Playing", Playing);
        writer.WriteNumber("PlayTime", PlayTime);
        if (!Playing)
        {
            return;
        }

        writer.WriteNumber("Score", Score);
        writer.WriteStartArray("Blocks");
        for (int row = 0; row < BoardSize; row++)
        {
            for (int column = 0; column < BoardSize; column++)
            {
                writer.WriteNumberValue(Blocks[row, column]);
            }
        }

        writer.WriteEndArray();
        WritePiece(writer, "Left", LeftBlock, LeftColor);
        WritePiece(writer, "Middle", MiddleBlock, MiddleColor);
        WritePiece(writer, "Right", RightBlock, RightColor);
    }

    protected static void WritePiece(Utf8JsonWriter writer, string name, BlockSetData? piece, EBlockColor color)
    {
        if (piece == null)
        {
            return;
        }

        writer.WriteStartObject(name);
        writer.WriteNumber("RowCount", piece.RowCount);
        writer.WriteNumber("ColumnCount", piece.ColumnCount);
        writer.WriteNumber("Color", (int)color);
        writer.WriteStartArray("BlockInfos");
        for (int row = 0; row < piece.RowCount; row++)
        {
            for (int column = 0; column < piece.ColumnCount; column++)
            {
                writer.WriteNumberValue(piece.BlockInfos[row, column]);
            }
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads the record. What is wrong in it is reported to <paramref name="problems"/> (when given)
    /// and replaced by a sound value: a game in progress that cannot be read is dropped, the best
    /// score stays whenever it can be read.
    /// </summary>
    public virtual void Load(JsonObject json, GameDataProblems? problems = null)
    {
        foreach (var (name, _) in json)
        {
            if (!IsMember(name))
            {
                problems?.Add(Key + ": the member \"" + name + "\" is none of the record's; it is not read");
            }
        }

        if (!GameDataJson.TryGetInt(json["BestScore"], out int best))
        {
            problems?.Add(Key + ".BestScore is missing or not a whole number; it stays " + BestScore);
        }
        else if (best < 0)
        {
            problems?.Add(Key + ".BestScore " + best + " is below 0; it stays " + BestScore);
        }
        else
        {
            BestScore = best;
        }

        if (!GameDataJson.TryGetBool(json["Playing"], out bool playing))
        {
            problems?.Add(Key + ".Playing is missing or not true or false; no game is resumed");
            playing = false;
        }

        Playing = playing;

        if (!GameDataJson.TryGetFloat(json["PlayTime"], out float playTime))
        {
            problems?.Add(Key + ".PlayTime is missing or not a number of seconds; it reads 0");
            PlayTime = 0;
        }
        else if (playTime < 0 || playTime >= MaxPlayTime)
        {
            problems?.Add(Key + ".PlayTime " + playTime.ToString(CultureInfo.InvariantCulture) + " is not from 0 to 2^31 seconds; it reads 0");
            PlayTime = 0;
        }
        else
        {
            PlayTime = playTime;
        }

        if (!Playing)
        {
            Initialize();
            return;
        }

        if (!LoadGameInProgress(json, problems))
        {
            Playing = false;
            Initialize();
        }
    }

    /// <summary>Whether the record's object may hold a member of that name.</summary>
    protected virtual bool IsMember(string name) =>
        name is "BestScore" or "Playing" or "PlayTime" or "Score" or "Blocks" or "Left" or "Middle" or "Right";

    /// <summary>The score, board and pieces of a game in progress; false when they cannot be used.</summary>
    private bool LoadGameInProgress(JsonObject json, GameDataProblems? problems)
    {
        if (!GameDataJson.TryGetInt(json["Score"], out int score))
        {
            problems?.Add(Key + ".Score is missing or not a whole number; the game in progress is dropped");
            return false;
        }

        if (score < 0)
        {
            problems?.Add(Key + ".Score " + score + " is below 0; it reads 0");
            score = 0;
        }

        if (json["Blocks"] is not JsonArray cells || cells.Count != BoardSize * BoardSize)
        {
            problems?.Add(Key + ".Blocks is missing or not a list of 64 cells; the game in progress is dropped");
            return false;
        }

        var board = new int[BoardSize, BoardSize];
        int badCells = 0;
        string firstBad = "";
        for (int entry = 0; entry < cells.Count; entry++)
        {
            int row = entry / BoardSize;
            int column = entry % BoardSize;
            if (!GameDataJson.TryGetInt(cells[entry], out int value))
            {
                if (badCells++ == 0)
                {
                    firstBad = "entry " + entry + " is not a whole number";
                }

                value = -1;
            }
            else if (value >= ColorCount || value < -1)
            {
                if (badCells++ == 0)
                {
                    firstBad = "entry " + entry + " holds " + (value < 0 ? value.ToString(CultureInfo.InvariantCulture) : "colour " + value);
                }

                value = -1;
            }

            board[row, column] = value;
        }

        if (badCells > 0)
        {
            problems?.Add(Key + ".Blocks: " + badCells + " cell(s) neither empty (-1) nor a colour from 0 to 6 (" + firstBad + ") are left empty");
        }

        Score = score;
        Blocks = board;
        bool known = ReadPiece(json, "Left", ref LeftBlock, ref LeftColor, problems);
        known &= ReadPiece(json, "Middle", ref MiddleBlock, ref MiddleColor, problems);
        known &= ReadPiece(json, "Right", ref RightBlock, ref RightColor, problems);
        if (!known)
        {
            // A shape the game never deals was not saved by it: the whole tray is dealt again.
            LeftBlock = null;
            MiddleBlock = null;
            RightBlock = null;
        }

        return true;
    }

    /// <summary>
    /// A piece member that is present becomes the slot's piece; a bad one leaves the slot empty.
    /// False for a piece of a shape the catalogue does not have (the slot is left empty too).
    /// </summary>
    protected bool ReadPiece(JsonObject json, string name, ref BlockSetData? piece, ref EBlockColor color, GameDataProblems? problems)
    {
        if (!json.ContainsKey(name))
        {
            return true;
        }

        var node = json[name];
        if (node is not JsonObject pieceJson)
        {
            problems?.Add(Key + "." + name + " is not a piece; the slot stays empty");
            piece = null;
            return true;
        }

        if (!GameDataJson.TryGetInt(pieceJson["RowCount"], out int rows)
            || !GameDataJson.TryGetInt(pieceJson["ColumnCount"], out int columns)
            || rows < 1 || rows > Constants.BLOCK_MAX || columns < 1 || columns > Constants.BLOCK_MAX)
        {
            problems?.Add(Key + "." + name + " has no shape of 1 to 5 rows and columns; the slot stays empty");
            piece = null;
            return true;
        }

        if (!GameDataJson.TryGetInt(pieceJson["Color"], out int colorValue) || colorValue < 0 || colorValue >= ColorCount)
        {
            problems?.Add(Key + "." + name + ".Color is not a colour from 0 to 6; the slot stays empty");
            piece = null;
            return true;
        }

        if (pieceJson["BlockInfos"] is not JsonArray infos || infos.Count != rows * columns)
        {
            problems?.Add(Key + "." + name + ".BlockInfos does not hold " + rows + " x " + columns + " cells; the slot stays empty");
            piece = null;
            return true;
        }

        var grid = new int[rows, columns];
        bool anyFilled = false;
        for (int entry = 0; entry < infos.Count; entry++)
        {
            if (!GameDataJson.TryGetInt(infos[entry], out int cell) || cell is not (0 or 1))
            {
                problems?.Add(Key + "." + name + ".BlockInfos entry " + entry + " is neither 0 nor 1; the slot stays empty");
                piece = null;
                return true;
            }

            grid[entry / columns, entry % columns] = cell;
            anyFilled |= cell > 0;
        }

        if (!anyFilled)
        {
            problems?.Add(Key + "." + name + " has no filled cell; the slot stays empty");
            piece = null;
            return true;
        }

        var read = new BlockSetData
        {
            BlockInfos = grid,
            RowCount = rows,
            ColumnCount = columns,
        };
        if (!TemplateManager.IsCatalogueShape(read))
        {
            problems?.Add(Key + "." + name + " is a " + rows + " x " + columns + " shape that no piece of the game has; the tray is dealt again");
            piece = null;
            return false;
        }

        piece = read;
        color = (EBlockColor)colorValue;
        return true;
    }

    /// <summary>
    /// The cells as they stand: a filled cell keeps its colour. A preview cell still showing (the
    /// game was paused in the middle of a drag) is not part of the board and saves as empty.
    /// </summary>
    protected void SaveCells(Board board)
    {
        var blocks = board.Blocks;
        for (int row = 0; row < BoardSize; row++)
        {
            for (int column = 0; column < BoardSize; column++)
            {
                var block = blocks[row, column];
                bool filled = block.Exists() && block.SceneObject.ActiveSelf && !block.IsGhost;
                Blocks[row, column] = filled ? (int)block!.Color : -1;
            }
        }
    }

    protected void LoadCells(Board board)
    {
        var blocks = board.Blocks;
        for (int row = 0; row < BoardSize; row++)
        {
            for (int column = 0; column < BoardSize; column++)
            {
                var block = blocks[row, column];
                if (block == null || !block.Exists())
                {
                    continue;
                }

                int value = Blocks[row, column];
                if (value < 0)
                {
                    block.SceneObject.SetActive(false);
                }
                else
                {
                    block.SceneObject.SetActive(true);
                    block.SetColor((EBlockColor)value);
                }

                block.SetEffect(EBlockEffect.NORMAL);
            }
        }
    }

    protected static void CaptureSlot(BlockSet? slot, ref BlockSetData? piece, ref EBlockColor color)
    {
        if (slot.Exists() && slot.SceneObject.ActiveSelf)
        {
            piece = slot.Data.Duplicate();
            color = slot.Color;
        }
        else
        {
            piece = null;
        }
    }

    protected static void RestoreSlot(BlockSet? slot, BlockSetData? piece, EBlockColor color, SceneObject? appear)
    {
        if (!slot.Exists())
        {
            return;
        }

        if (piece != null)
        {
            slot.SetData(piece, color);
            slot.SceneObject.SetActive(true);
            appear?.SetActive(true);
        }
        else
        {
            slot.SceneObject.SetActive(false);
        }
    }
}
