namespace Cubrava.Engine;

/// <summary>
/// The engine's uniform random ranges. Integer ranges exclude the upper bound, float ranges include
/// it. The source can be replaced (tests seed it for repeatable games).
/// </summary>
public static class Rng
{
    [ThreadStatic]
    private static Random? source_;

    public static Random Source
    {
        get => source_ ??= new Random();
        set => source_ = value;
    }

    public static void Seed(int seed) => source_ = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Source.NextDouble();
}
