using System.Globalization;
using System.Text;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Diagnostic searches over a bit copy of the board: whether a deal of three pieces can be placed in
/// some order, and how many complete sequences of placements the offered pieces have. They only
/// write to the log; nothing in play depends on them and the cell objects are never touched.
/// A bit board is 8 bytes, byte r for row r (row 0 at the top), bit 7 - c for column c.
/// </summary>
public partial class Board
{
    private const char FILLED_MARK = '\u25A0';
    private const char EMPTY_MARK = '\u25A1';

    private const string PLACEABLE_BANNER = "===================== PLACEABLE ======================\r\n";
    private const string DEAD_BANNER = "===================== DEAD ======================\r\n";

    /// <summary>One fitting placement of a shape and the board it leaves once its full lines are cleared.</summary>
    public class FilledInfo
    {
        /// <summary>Row of the shape's top left cell.</summary>
        public int Y;

        /// <summary>Column of the shape's top left cell.</summary>
        public int X;

        /// <summary>Rows plus columns the placement completes.</summary>
        public int LineCount;

        public byte[] Board = new byte[SIZE];
    }

    /// <summary>
    /// How many bytes of tried placements a deal's check writes at most: a crowded board tries
    /// thousands, and two such deals would turn the log over and push out what came before them.
    /// The rest are counted; a terminal that echoes every line (--verbose) gets the whole trail.
    /// </summary>
    internal const int TrailBudgetBytes = 12 * 1024;

    // The orders of three shapes, as the permutations of the list [t0, t1, t2] come.
    private static readonly int[] Orders = { 0, 1, 2, 0, 2, 1, 1, 0, 2, 1, 2, 0, 2, 0, 1, 2, 1, 0 };

    // The deal's check: its shapes, as bit masks at the top left, and its trail so far.
    private readonly BlockSetData?[] checkShapes_ = new BlockSetData?[3];
    private readonly ulong[] checkMasks_ = new ulong[3];
    private int checkTried_;
    private int checkWritten_;
    private int checkBytes_;
    private bool checkCut_;
    private bool checkWholeTrail_;

    /// <summary>
    /// Logs whether the three dealt shapes can all be placed in some order, line clears between
    /// them included. The search exists only for its log text: with nothing to write it to,
    /// neither is made. A trail of tried placements longer than <see cref="TrailBudgetBytes"/> is
    /// cut, and a last line says how many of how many tried were left out.
    /// </summary>
    public void CheckPlaceable(BlockSetData? t0, BlockSetData? t1, BlockSetData? t2)
    {
        if (!Log.IsEnabled(LogLevel.Info) && !Log.IsEnabled(LogLevel.Warning))
        {
            return;
        }

        sb_.Clear();
        sb_.AppendLine("<<CHECK PLACEABLE>>");
        if (t0 == null || t1 == null || t2 == null)
        {
            _LogSizeError();
            return;
        }

        var board = _CurrentBits();
        for (int r = 0; r < SIZE; r++)
        {
            _AppendRow(sb_, (byte)(board >> (8 * r)));
            sb_.AppendLine();
        }

        checkShapes_[0] = t0;
        checkShapes_[1] = t1;
        checkShapes_[2] = t2;
        for (int i = 0; i < 3; i++)
        {
            checkMasks_[i] = _ShapeBits(checkShapes_[i]!);
        }

        checkTried_ = 0;
        checkWritten_ = 0;
        checkBytes_ = 0;
        checkCut_ = false;
        checkWholeTrail_ = Log.Terminal == LogTerminal.Verbose;
        bool placeable = false;
        for (int order = 0; order < Orders.Length && !placeable; order += 3)
        {
            placeable = _CheckOrder(board, order, 0);
        }

        int left = checkTried_ - checkWritten_;
        if (left > 0)
        {
            sb_.Append(CultureInfo.InvariantCulture, $"... {left} of the {checkTried_} placements tried are left out of the log (--verbose writes them all)").AppendLine();
        }

        Array.Clear(checkShapes_);
        if (placeable)
        {
            Log.Info(_TakeText(PLACEABLE_BANNER));
        }
        else
        {
            Log.Warning(_TakeText(DEAD_BANNER));
        }
    }

    /// <summary>
    /// Whether the shapes from <paramref name="depth"/> on, in the order that starts at
    /// <paramref name="order"/> in <see cref="Orders"/>, can be placed one after another; each
    /// placement tried joins the trail. The last shape tries its first placement only.
    /// </summary>
    private bool _CheckOrder(ulong board, int order, int depth)
    {
        int index = Orders[order + depth];
        var shape = checkShapes_[index]!;
        ulong mask = checkMasks_[index];
        int h = shape.RowCount, w = shape.ColumnCount;
        for (int y = 0; y <= SIZE - h; y++)
        {
            for (int x = 0; x <= SIZE - w; x++)
            {
                // Column x is bit 7 - x of its row: the shape, made at column 0, moves right by x.
                ulong placed = (mask >> x) << (8 * y);
                if ((board & placed) != 0)
                {
                    continue;
                }

                ulong next = _ClearFullLines(board | placed, out int lines);
                _Tried(shape, y, x, lines, next);
                if (depth == 2 || _CheckOrder(next, order, depth + 1))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>One placement of the trail: written while the trail is within its bytes, counted always.</summary>
    private void _Tried(BlockSetData shape, int y, int x, int lines, ulong board)
    {
        checkTried_++;
        if (checkCut_)
        {
            return;
        }

        int bytes = _TriedBytes(shape, y, x, lines);
        if (!checkWholeTrail_ && checkBytes_ + bytes > TrailBudgetBytes)
        {
            // The trail keeps its beginning whole: nothing after the first placement left out is written.
            checkCut_ = true;
            return;
        }

        checkBytes_ += bytes;
        checkWritten_++;
        _PrintTemplate(sb_, shape);
        sb_.Append(CultureInfo.InvariantCulture, $"------------ ({y}, {x}) COUNT={lines}").AppendLine();
        for (int r = 0; r < SIZE; r++)
        {
            _AppendRow(sb_, (byte)(board >> (8 * r)));
            sb_.AppendLine();
        }
    }

    /// <summary>The bytes that a placement of the trail takes in the log file (a square is three).</summary>
    private static int _TriedBytes(BlockSetData shape, int y, int x, int lines)
    {
        int newLine = Environment.NewLine.Length;
        int template = 12 + newLine + 3 + newLine + shape.RowCount * (3 * shape.ColumnCount + newLine);
        int header = 24 + Digits(y) + Digits(x) + Digits(lines) + newLine;
        return template + header + SIZE * (3 * SIZE + newLine);
    }

    private static int Digits(int value) => value < 10 ? 1 : value < 100 ? 2 : 3;

    /// <summary>The live cells as one bit board: byte r of the value is row r; a ghost preview counts as filled.</summary>
    private ulong _CurrentBits()
    {
        ulong bits = 0;
        for (int r = 0; r < SIZE; r++)
        {
            for (int c = 0; c < SIZE; c++)
            {
                var block = blocks_[r, c];
                if (block != null && block.SceneObject.ActiveSelf)
                {
                    bits |= 1UL << (8 * r + 7 - c);
                }
            }
        }

        return bits;
    }

    /// <summary>A shape as a bit board with its top left at row 0, column 0.</summary>
    private static ulong _ShapeBits(BlockSetData shape)
    {
        var cells = shape.BlockInfos;
        ulong bits = 0;
        for (int k = 0; k < shape.RowCount; k++)
        {
            for (int j = 0; j < shape.ColumnCount; j++)
            {
                if (cells[k, j] != 0)
                {
                    bits |= 1UL << (8 * k + 7 - j);
                }
            }
        }

        return bits;
    }

    /// <summary>The board with its full rows and columns cleared, all found before any is cleared, and how many there were.</summary>
    private static ulong _ClearFullLines(ulong board, out int lines)
    {
        ulong columns = 0xFF;
        ulong rows = 0;
        for (int r = 0; r < SIZE; r++)
        {
            ulong row = (board >> (8 * r)) & 0xFF;
            columns &= row;
            if (row == 0xFF)
            {
                rows |= 0xFFUL << (8 * r);
            }
        }

        lines = System.Numerics.BitOperations.PopCount(rows) / SIZE + System.Numerics.BitOperations.PopCount(columns);
        ulong columnBits = columns * 0x0101010101010101UL;
        return board & ~rows & ~columnBits;
    }

    /// <summary>The verdict's banner and the text built so far, made into one string at once; the builder is cleared.</summary>
    private string _TakeText(string banner)
    {
        var sb = sb_;
        var text = string.Create(banner.Length + sb.Length, (banner, sb), static (span, state) =>
        {
            state.banner.AsSpan().CopyTo(span);
            int at = state.banner.Length;
            foreach (var chunk in state.sb.GetChunks())
            {
                chunk.Span.CopyTo(span[at..]);
                at += chunk.Length;
            }
        });
        sb.Clear();
        return text;
    }

    /// <summary>A check without its three shapes: its heading and "BLOCK SIZE ERROR", as one error.</summary>
    private void _LogSizeError()
    {
        sb_.AppendLine("BLOCK SIZE ERROR");
        Log.Error(sb_.ToString());
        sb_.Clear();
    }

    /// <summary>Counts and logs every complete sequence of placements of the three offered pieces.</summary>
    public void BlockTest()
    {
        sb_.Clear();
        sb_.AppendLine("<<BLOCK TEST>>");

        var scene = GameScene.instance;
        var templates = TemplateManager.Instance;
        var a = scene?.Left.Exists() == true ? templates.GetTemplateByBlockSet(scene.Left.Data) : null;
        var b = scene?.Middle.Exists() == true ? templates.GetTemplateByBlockSet(scene.Middle.Data) : null;
        var c = scene?.Right.Exists() == true ? templates.GetTemplateByBlockSet(scene.Right.Data) : null;
        if (a == null || b == null || c == null)
        {
            _LogSizeError();
            return;
        }

        var board = _GetCurrentBoard();
        _PrintBoard(sb_, board);
        int total = 0;

        var orders = Util.GetPermutations(new List<BlockSetTemplate> { a, b, c })!;
        for (int n = 0; n < orders.Count; n++)
        {
            var order = orders[n];
            sb_.Append(string.Format(CultureInfo.InvariantCulture, "[#{0}][", n));
            for (int k = 0; k < order.Count; k++)
            {
                if (k > 0)
                {
                    sb_.Append('/');
                }

                sb_.Append(string.Format(CultureInfo.InvariantCulture, "{0}", order[k].ID));
            }

            sb_.AppendLine("]");

            var p1s = _GetPossibleCount(board, order[0]);
            if (p1s.Count == 0)
            {
                sb_.AppendLine("<0>");
            }

            foreach (var p1 in p1s)
            {
                var p2s = _GetPossibleCount(p1.Board, order[1]);
                if (p2s.Count == 0)
                {
                    sb_.AppendLine(string.Format(CultureInfo.InvariantCulture, "<{0},0>", p1s.Count));
                }

                foreach (var p2 in p2s)
                {
                    var p3s = _GetPossibleCount(p2.Board, order[2]);
                    sb_.AppendLine(string.Format(CultureInfo.InvariantCulture, "<{0},{1},{2}>", p1s.Count, p2s.Count, p3s.Count));
                    foreach (var p3 in p3s)
                    {
                        // Column first here, unlike the (row, column) of the placement trail.
                        sb_.AppendLine(string.Format(CultureInfo.InvariantCulture, "({0},{1}) ({2},{3}) ({4},{5})", p1.X, p1.Y, p2.X, p2.Y, p3.X, p3.Y));
                    }

                    total += p3s.Count;
                }
            }
        }

        sb_.AppendLine(string.Format(CultureInfo.InvariantCulture, "Count = {0}", total));
        Log.Info(sb_.ToString());
        sb_.Clear();
    }

    /// <summary>The live cells as one byte a row (<see cref="_CurrentBits"/> taken apart); a ghost preview counts as filled.</summary>
    private byte[] _GetCurrentBoard()
    {
        ulong bits = _CurrentBits();
        var board = new byte[SIZE];
        for (int r = 0; r < SIZE; r++)
        {
            board[r] = (byte)(bits >> (8 * r));
        }

        return board;
    }

    /// <summary>Every fitting placement of the shape, top left first, each with the board it leaves; the input board is not changed.</summary>
    internal static List<FilledInfo> _GetPossibleCount(byte[] board, BlockSetData? shape)
    {
        var result = new List<FilledInfo>();
        if (shape == null)
        {
            return result;
        }

        int h = shape.RowCount;
        int w = shape.ColumnCount;
        var rows = _ShapeBytes(shape);
        for (int y = 0; y <= SIZE - h; y++)
        {
            for (int x = 0; x <= SIZE - w; x++)
            {
                int shift = SIZE - w - x;
                bool fits = true;
                for (int k = 0; k < h; k++)
                {
                    if ((board[y + k] & (rows[k] << shift)) != 0)
                    {
                        fits = false;
                        break;
                    }
                }

                if (!fits)
                {
                    continue;
                }

                var next = _OverwriteBoard(board, rows, h, w, y, x);
                int lines = _GetFilledLineCount(next);
                result.Add(new FilledInfo { Y = y, X = x, LineCount = lines, Board = next });
            }
        }

        return result;
    }

    /// <summary>One byte per shape row; shape column j is bit w - 1 - j.</summary>
    private static byte[] _ShapeBytes(BlockSetData shape)
    {
        int h = shape.RowCount;
        int w = shape.ColumnCount;
        var cells = shape.BlockInfos;
        var rows = new byte[h];
        for (int k = 0; k < h; k++)
        {
            int row = 0;
            for (int j = 0; j < w; j++)
            {
                if (cells[k, j] != 0)
                {
                    row |= 1 << (w - 1 - j);
                }
            }

            rows[k] = (byte)row;
        }

        return rows;
    }

    /// <summary>A copy of the board with the shape ORed in, its top left at row y, column x.</summary>
    private static byte[] _OverwriteBoard(byte[] oldBoard, byte[] shape, int rowCount, int columnCount, int y, int x)
    {
        var next = (byte[])oldBoard.Clone();
        for (int i = 0; i < rowCount; i++)
        {
            next[y + i] = (byte)(next[y + i] | (shape[i] << (SIZE - x - columnCount)));
        }

        return next;
    }

    /// <summary>
    /// Clears the full rows and columns of the board in place, all found before any is cleared, as
    /// the live line clearing does; returns how many there were.
    /// </summary>
    internal static int _GetFilledLineCount(byte[] board)
    {
        int fullRows = 0;
        int rowCount = 0;
        int columns = 0xFF;
        for (int r = 0; r < SIZE; r++)
        {
            if (board[r] == 0xFF)
            {
                fullRows |= 1 << r;
                rowCount++;
            }

            columns &= board[r];
        }

        int columnCount = 0;
        for (int bit = 0; bit < SIZE; bit++)
        {
            if ((columns & (1 << bit)) != 0)
            {
                columnCount++;
            }
        }

        for (int r = 0; r < SIZE; r++)
        {
            int row = (fullRows & (1 << r)) != 0 ? 0 : board[r];
            board[r] = (byte)(row & ~columns);
        }

        return rowCount + columnCount;
    }

    private static void _PrintBoard(StringBuilder sb, byte[] board)
    {
        for (int r = 0; r < SIZE; r++)
        {
            _AppendRow(sb, board[r]);
            sb.AppendLine();
        }
    }

    private static void _PrintTemplate(StringBuilder sb, BlockSetData shape)
    {
        sb.AppendLine("------------");
        sb.Append(CultureInfo.InvariantCulture, $"{shape.RowCount}x{shape.ColumnCount}").AppendLine();
        var cells = shape.BlockInfos;
        for (int i = 0; i < shape.RowCount; i++)
        {
            for (int j = 0; j < shape.ColumnCount; j++)
            {
                sb.Append(cells[i, j] != 0 ? FILLED_MARK : EMPTY_MARK);
            }

            sb.AppendLine();
        }
    }

    /// <summary>One row of 8 characters, column 0 first: a black square for a filled cell, a white one for an empty cell.</summary>
    private static void _AppendRow(StringBuilder sb, byte row)
    {
        Span<char> chars = stackalloc char[SIZE];
        for (int bit = 7; bit >= 0; bit--)
        {
            chars[7 - bit] = (row & (1 << bit)) != 0 ? FILLED_MARK : EMPTY_MARK;
        }

        sb.Append(chars);
    }
}
