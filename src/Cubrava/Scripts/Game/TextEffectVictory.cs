/*
 * Dresses a pooled label in the outline and top colour passed by TextEffectManager, restarts its
 * tweens and schedules its own return through ReturnToPool.
 */
using Cubrava.Engine;

namespace Cubrava;

/// <summary>A praise word in the colour of the piece placed; it goes back to its pool when its first animation is over.</summary>
public class TextEffectVictory : Component
{
    private const float DefaultDuration = 1f;

    private Label? label_;
    private readonly List<TweenAnimation> tweenAnis_ = new();
    private bool found_;

    public void ShowVictory(TextFontMaterial? fontMaterial, TextColorGradient? gradient)
    {
        if (!found_)
        {
            found_ = true;
            label_ = GetComponent<Label>();
            SceneObject.GetComponents(tweenAnis_);
        }

        if (label_ != null)
        {
            if (fontMaterial != null)
            {
                label_.OutlineColor = fontMaterial.OutlineColor;
            }

            // Without a gradient the label keeps its present colour; alpha goes back to 1 either
            // way, so a reused copy starts opaque.
            var color = gradient != null ? gradient.Top : label_.Color;
            label_.Color = color.WithAlpha(1f);
        }

        // Only the first tween sets the timer: with durations of 0.8 and 1.2 the copy is handed
        // back after 0.8.
        Invoke(_Finish, tweenAnis_.Count > 0 ? tweenAnis_[0].Duration : DefaultDuration);
        for (int i = 0; i < tweenAnis_.Count; i++)
        {
            tweenAnis_[i].Restart();
        }

        SceneObject.SetActive(true);
    }

    private void _Finish() => TextEffectManager.ReturnToPool(SceneObject);
}
