using System.Collections;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The board's operations on many cells at once: the end-of-game sweep, the time-bonus mark, the
/// tutorial boards and the demonstration board.
/// </summary>
public partial class Board
{
    // Each layout is emptied by one piece: a 1x3 bar at column 3 row 4, a 3x1 bar at column 2
    // row 2, a 2x2 square in the middle, and (the demonstration) a 4x1 bar in column 3.
    private static readonly BlockInfo[][] TutorialLayouts =
    {
        ParseLayout(
            "...RRR..",
            "...OOO..",
            "...YYY..",
            "...GGG..",
            "........",
            "...SSS..",
            "...BBB..",
            "...PPP.."),
        ParseLayout(
            "........",
            "........",
            "RO.YGSBP",
            "RO.YGSBP",
            "RO.YGSBP",
            "........",
            "........",
            "........"),
        ParseLayout(
            "...RR...",
            "...RR...",
            "...OO...",
            "RRO..ORR",
            "RRO..ORR",
            "...OO...",
            "...RR...",
            "...RR..."),
    };

    private static readonly BlockInfo[] AllClearLayout = ParseLayout(
        "........",
        "........",
        "........",
        "........",
        "ROY.GSBP",
        "ROY.GSBP",
        "ROY.GSBP",
        "ROY.GSBP");

    private readonly List<Block> bonusCandidates_ = new(SIZE * SIZE);

    /// <summary>A cell of a fixed layout: x the column, y the row (0 at the top).</summary>
    public struct BlockInfo
    {
        public int x;
        public int y;
        public EBlockColor color;

        public BlockInfo(int x, int y, EBlockColor color)
        {
            this.x = x;
            this.y = y;
            this.color = color;
        }
    }

    /// <summary>
    /// The end sweep, to be started as a routine after <see cref="SetRemainedBlockCount"/>: from the
    /// bottom right, row by row, each filled cell goes with its own colour's effect and the count
    /// goes down; it ends at once when the count reaches 0, and waits a little after every other
    /// cell it visits.
    /// </summary>
    public IEnumerator ClearRemainedBlocks()
    {
        for (int i = SIZE - 1; i >= 0; i--)
        {
            for (int j = SIZE - 1; j >= 0; j--)
            {
                var block = blocks_[i, j];
                if (IsOccupied(block))
                {
                    block.SceneObject.SetActive(false);
                    psRemains_[i, j, (int)block.Color]?.SetActive(true);
                    remainedBlockCount_--;
                    if (remainedBlockCount_ == 0)
                    {
                        yield break;
                    }
                }

                yield return Wait.Seconds((remainedBlockCount_ * 0.0001f) + 0.01f);
            }
        }
    }

    /// <summary>Marks one random filled, unmarked cell as a time-bonus cell; false when there is none.</summary>
    public bool SetTimeBonus()
    {
        var candidates = bonusCandidates_;
        candidates.Clear();
        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j++)
            {
                var block = blocks_[i, j];
                if (IsOccupied(block) && !block.IsBonusTime)
                {
                    candidates.Add(block);
                }
            }
        }

        if (candidates.Count == 0)
        {
            return false;
        }

        var chosen = candidates[Rng.Range(0, candidates.Count)];
        candidates.Clear();
        chosen.SetBonusTime(true);
        return true;
    }

    /// <summary>Replaces the whole board by tutorial board 0, 1 or 2; any other number leaves it empty.</summary>
    public void LoadTutorial(int tutorial)
    {
        ClearBoard();
        if (tutorial >= 0 && tutorial < TutorialLayouts.Length)
        {
            ApplyLayout(TutorialLayouts[tutorial]);
        }
    }

    /// <summary>Replaces the whole board by the demonstration board that one 4x1 bar empties.</summary>
    public void SetAllClear()
    {
        ClearBoard();
        ApplyLayout(AllClearLayout);
    }

    public void DebugFill()
    {
    }

    private void ApplyLayout(BlockInfo[] layout)
    {
        for (int k = 0; k < layout.Length; k++)
        {
            var info = layout[k];
            var block = blocks_[info.y, info.x];
            if (block == null)
            {
                continue;
            }

            block.SetColor(info.color);
            block.SceneObject.SetActive(true);
        }
    }

    /// <summary>Rows from the top, one letter per cell (R O Y G S B P), '.' for empty.</summary>
    private static BlockInfo[] ParseLayout(params string[] rows)
    {
        var cells = new List<BlockInfo>();
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
            {
                EBlockColor? color = rows[y][x] switch
                {
                    'R' => EBlockColor.Red,
                    'O' => EBlockColor.Orange,
                    'Y' => EBlockColor.Yellow,
                    'G' => EBlockColor.Green,
                    'S' => EBlockColor.Sky,
                    'B' => EBlockColor.Blue,
                    'P' => EBlockColor.Purple,
                    _ => null,
                };

                if (color.HasValue)
                {
                    cells.Add(new BlockInfo(x, y, color.Value));
                }
            }
        }

        return cells.ToArray();
    }
}
