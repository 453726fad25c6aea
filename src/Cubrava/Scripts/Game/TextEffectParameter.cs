namespace Cubrava;

/// <summary>What one resolved move hands to the text effects.</summary>
public class TextEffectParameter
{
    /// <summary>The chain counter after the move, never below 0.</summary>
    public int combo;

    /// <summary>Line points after the multiplier; 0 shows nothing.</summary>
    public int score;

    /// <summary>Lines cleared minus 1: 1 to 5 show the praise from Good to Incredible.</summary>
    public int grade;

    /// <summary>The colour of the piece placed; the praise is drawn in it.</summary>
    public EBlockColor color;

    /// <summary>The move left the board empty.</summary>
    public bool allClear;
}
