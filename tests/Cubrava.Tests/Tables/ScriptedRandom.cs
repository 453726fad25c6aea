namespace Cubrava.Tests.Tables;

/// <summary>
/// A random source that hands out given values and records what was asked of it, so a test can
/// pin down each draw (and the number of draws) of a weighted or grouped pick.
/// </summary>
public sealed class ScriptedRandom : Random
{
    private readonly Queue<double> doubles_;
    private readonly Queue<int> ints_;

    public ScriptedRandom(double[]? doubles = null, int[]? ints = null)
    {
        doubles_ = new Queue<double>(doubles ?? Array.Empty<double>());
        ints_ = new Queue<int>(ints ?? Array.Empty<int>());
    }

    /// <summary>The (min, maxExclusive) of every integer draw, in order.</summary>
    public List<(int Min, int Max)> IntDraws { get; } = new();

    public int DoubleDraws { get; private set; }

    public override double NextDouble()
    {
        DoubleDraws++;
        return doubles_.Count > 0 ? doubles_.Dequeue() : 0.0;
    }

    /// <summary>The next scripted value, or the low end of the range once the script is used up.</summary>
    public override int Next(int minValue, int maxValue)
    {
        IntDraws.Add((minValue, maxValue));
        return ints_.Count > 0 ? ints_.Dequeue() : minValue;
    }
}
