using System.Globalization;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// For bands of board fill, a weight per piece template; draws a template index by those weights.
/// Rows are searched in file order and the first whose threshold is at or below the fill rate wins,
/// so the file lists its thresholds from highest to lowest.
/// </summary>
public class BlockSpawnRateTable : TableBase
{
    /// <summary>The header row carries this label in field 1 or 2.</summary>
    public const string HeaderLabel = "빈공간 확률";

    private const int FirstColumn = 3;
    private const int MinFields = 3;

    private int blockCount_;
    private double[]? rates_;
    private double[,]? data_;
    private double[]? sums_;
    private readonly Random? random_;

    /// <summary>Draws from the game's own source (<see cref="Rng"/>), so that a seed repeats a game.</summary>
    public BlockSpawnRateTable()
    {
    }

    /// <summary>With a given generator, for repeatable draws.</summary>
    public BlockSpawnRateTable(Random random)
    {
        random_ = random;
    }

    /// <summary>Number of template columns of the loaded table.</summary>
    public int BlockCount => blockCount_;

    /// <summary>Number of data rows of the loaded table (0 before a load).</summary>
    public int RowCount => rates_?.Length ?? 0;

    /// <summary>The threshold of data row r.</summary>
    public double GetRate(int row) => rates_![row];

    /// <summary>The weight of template column k in data row r.</summary>
    public double GetWeight(int row, int column) => data_![row, column];

    public override void LoadFromFile(string path)
    {
        var text = GetRawStringFromFile(path);
        var columns = new List<int>();
        var rows = new OrderedDictionary<double, double[]>();
        bool headerFound = false;
        int lineNumber = 0;

        foreach (var line in text.Split('\n'))
        {
            lineNumber++;
            var fields = line.Split('\t');
            if (fields.Length < MinFields)
            {
                continue;
            }

            if (!headerFound)
            {
                if (fields[1] != HeaderLabel && fields[2] != HeaderLabel)
                {
                    continue;
                }

                for (int k = 0; FirstColumn + k < fields.Length; k++)
                {
                    if (fields[FirstColumn + k] != k.ToString(CultureInfo.InvariantCulture))
                    {
                        break;
                    }

                    columns.Add(FirstColumn + k);
                }

                headerFound = true;
                continue;
            }

            if (!TableUtils.TryParseDouble(fields[2], out var threshold))
            {
                continue;
            }

            // A threshold of NaN matches no fill and an infinity every fill or none: either would
            // silently take over or hide the bands. The row is skipped, as one that does not parse.
            if (!double.IsFinite(threshold))
            {
                Log.Warning(string.Format(
                    CultureInfo.InvariantCulture,
                    "[{0}] line {1}: the threshold \"{2}\" is not a finite number; the row is skipped",
                    TableName.BlockSpawnRate,
                    lineNumber,
                    fields[2].Trim()));
                continue;
            }

            var weights = new double[columns.Count];
            for (int k = 0; k < columns.Count; k++)
            {
                int field = columns[k];
                weights[k] = field < fields.Length && TableUtils.TryParseDouble(fields[field], out var weight) ? weight : 0;

                // A weight the draw cannot add up (NaN, an infinity) or one below zero would
                // skew every draw of its row: it counts as 0, as a weight that does not parse does.
                if (!double.IsFinite(weights[k]) || weights[k] < 0)
                {
                    Log.Warning(string.Format(
                        CultureInfo.InvariantCulture,
                        "[{0}] line {1} (row {2}, threshold {3}), column {4}: the weight \"{5}\" is not a finite number at or above 0; it counts as 0",
                        TableName.BlockSpawnRate,
                        lineNumber,
                        rows.Count,
                        fields[2].TrimEnd(),
                        k,
                        fields[field].Trim()));
                    weights[k] = 0;
                }
            }

            // Two rows for one threshold is a broken table: Add throws and the registry logs it.
            rows.Add(threshold, weights);
        }

        // Nothing is replaced until the whole text has been read, so a broken reload keeps the last good table.
        int blockCount = columns.Count;
        var rates = new double[rows.Count];
        var sums = new double[rows.Count];
        var data = new double[rows.Count, blockCount];
        int r = 0;
        foreach (var (threshold, weights) in rows)
        {
            rates[r] = threshold;
            double sum = 0;
            for (int k = 0; k < blockCount; k++)
            {
                data[r, k] = weights[k];
                sum += weights[k];
            }

            sums[r] = sum;
            r++;
        }

        blockCount_ = blockCount;
        rates_ = rates;
        sums_ = sums;
        data_ = data;
    }

    public override void Clear()
    {
        blockCount_ = 0;
        rates_ = null;
        data_ = null;
        sums_ = null;
    }

    /// <summary>
    /// A template index drawn by the weights of the first row whose threshold is at or below the rate;
    /// -1 when no row matches (or the table holds nothing), BlockCount - 1 when the table has no columns.
    /// </summary>
    public int GetRandomBlockIndex(double blockRate)
    {
        var rates = rates_;
        if (rates == null || data_ == null || sums_ == null)
        {
            return -1;
        }

        int row = -1;
        for (int r = 0; r < rates.Length; r++)
        {
            if (rates[r] <= blockRate)
            {
                row = r;
                break;
            }
        }

        if (row < 0)
        {
            return -1;
        }

        double x = (random_ ?? Rng.Source).NextDouble();
        if (blockCount_ <= 0)
        {
            return blockCount_ - 1;
        }

        double t = x * sums_[row];
        double running = 0;
        for (int k = 0; k < blockCount_; k++)
        {
            running += data_[row, k];
            if (t <= running)
            {
                return k;
            }
        }

        return blockCount_ - 1;
    }
}
