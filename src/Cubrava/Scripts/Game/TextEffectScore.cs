using Cubrava.Engine;

namespace Cubrava;

/// <summary>The points of a move: they pop where they appear, then fly to the score display and go back to their pool.</summary>
public class TextEffectScore : Component
{
    private const float FlyDelay = 0.5f;
    private const float FlyTime = 0.5f;

    private Label? label_;
    private readonly List<TweenAnimation> tweenAnis_ = new();
    private bool found_;

    public void ShowText(string text)
    {
        if (!found_)
        {
            found_ = true;
            label_ = GetComponent<Label>();
            SceneObject.GetComponents(tweenAnis_);
        }

        if (label_ != null)
        {
            label_.Text = text;
            label_.Color = label_.Color.WithAlpha(1f);
        }

        for (int i = 0; i < tweenAnis_.Count; i++)
        {
            tweenAnis_[i].Restart();
        }

        var scene = GameScene.instance;
        var target = scene.Exists() ? scene.ScorePosition : SceneObject.Position;
        SceneObject.MoveTo(target, FlyTime).SetDelay(FlyDelay).OnComplete(_Finish);
        SceneObject.SetActive(true);
    }

    private void _Finish() => TextEffectManager.ReturnToPool(SceneObject);
}
