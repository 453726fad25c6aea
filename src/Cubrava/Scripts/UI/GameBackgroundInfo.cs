/*
 * Paints three scene images from colour fields grouped as one background, right and left triple
 * per state name. OnStart finds the images by object name and sets the flag that SetColor checks;
 * OnDestroy drops the images and clears it. SetColor gets its triple from ColorsOf, paints the
 * images that were found and remembers the name, which OnValidate uses to paint again. A SetColor
 * call made before OnStart has no effect and is not replayed later.
 */
using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// Colours the game screen's background and its two bottom decorations by game state: the mode
/// being played, or one of the result screens. The colours come with the scene data.
/// </summary>
public class GameBackgroundInfo : Component
{
    public Color ClassicBackground = Color.Black;
    public Color ClassicDecoBottomR = Color.Black;
    public Color ClassicDecoBottomL = Color.Black;

    public Color TimeAttackBackground = Color.Black;
    public Color TimeAttackDecoBottomR = Color.Black;
    public Color TimeAttackDecoBottomL = Color.Black;

    public Color WeeklyChallengeBackground = Color.Black;
    public Color WeeklyChallengeDecoBottomR = Color.Black;
    public Color WeeklyChallengeDecoBottomL = Color.Black;

    public Color GameOverBackground = Color.Black;
    public Color GameOverDecoBottomR = Color.Black;
    public Color GameOverDecoBottomL = Color.Black;

    public Color BestScoreBackground = Color.Black;
    public Color BestScoreDecoBottomR = Color.Black;
    public Color BestScoreDecoBottomL = Color.Black;

    private Image? gameBackground_;
    private Image? decoBottomR_;
    private Image? decoBottomL_;
    private bool initialized_;
    /// <summary>
    /// The name as the caller gave it, so an unknown name is kept as it is although Classic colours
    /// were painted for it.
    /// </summary>
    private string? lastStateName_;

    public string? LastStateName => lastStateName_;

    protected override void OnStart()
    {
        if (initialized_)
        {
            return;
        }

        gameBackground_ ??= Engine.Find("GameBackground")?.GetComponent<Image>();
        decoBottomR_ ??= Engine.Find("DecoBottomR")?.GetComponent<Image>();
        decoBottomL_ ??= Engine.Find("DecoBottomL")?.GetComponent<Image>();
        // Set even when a lookup found nothing: that image stays null, SetColor skips it, and a
        // repeated OnStart does not search again.
        initialized_ = true;
    }

    protected override void OnDestroy()
    {
        gameBackground_ = null;
        decoBottomR_ = null;
        decoBottomL_ = null;
        // The remembered name stays, but with the flag cleared OnValidate gets no further than the
        // check in SetColor.
        initialized_ = false;
    }

    /// <summary>Re-applies the last state after a colour was edited, so the change shows at once.</summary>
    public void OnValidate()
    {
        if (lastStateName_ != null)
        {
            SetColor(lastStateName_);
        }
    }

    /// <summary>Takes the colours of a state; names are compared without regard to case, and an unknown one means Classic.</summary>
    public void SetColor(string stateName)
    {
        if (!initialized_)
        {
            return;
        }

        // The order is background, right, left. All three have the same type, so swapping two here
        // or in ColorsOf would still compile and exchange their colours.
        var (back, right, left) = ColorsOf(stateName);
        if (gameBackground_ != null)
        {
            gameBackground_.Color = back;
        }

        if (decoBottomR_ != null)
        {
            decoBottomR_.Color = right;
        }

        if (decoBottomL_ != null)
        {
            decoBottomL_.Color = left;
        }

        lastStateName_ = stateName;
    }

    private (Color Back, Color Right, Color Left) ColorsOf(string stateName)
    {
        if (Is(stateName, "Classic"))
        {
            return (ClassicBackground, ClassicDecoBottomR, ClassicDecoBottomL);
        }

        if (Is(stateName, "TimeAttack"))
        {
            return (TimeAttackBackground, TimeAttackDecoBottomR, TimeAttackDecoBottomL);
        }

        if (Is(stateName, "WeeklyChallenge"))
        {
            return (WeeklyChallengeBackground, WeeklyChallengeDecoBottomR, WeeklyChallengeDecoBottomL);
        }

        if (Is(stateName, "GameOver"))
        {
            return (GameOverBackground, GameOverDecoBottomR, GameOverDecoBottomL);
        }

        if (Is(stateName, "BestScore"))
        {
            return (BestScoreBackground, BestScoreDecoBottomR, BestScoreDecoBottomL);
        }

        // A null name also ends here, since it equals none of the names above: "timeattack"
        // matches TimeAttack, while "Time Attack" with a space falls through to Classic.
        return (ClassicBackground, ClassicDecoBottomR, ClassicDecoBottomL);
    }

    private static bool Is(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
