using Cubrava.Engine;

namespace Cubrava;

/// <summary>
/// The show of an emptied board, on a new object of its own: the all-clear text and effect for a
/// second, then the 300-point bonus, and half a second later the object goes.
/// </summary>
public class TextEffectAllClear : Component
{
    public const int AllClearBonus = 300;
    private const float ShowTime = 1f;
    private const float EndTime = 0.5f;

    private EngineEvent? onComplete_;

    public void ShowAllClear(Action? completion)
    {
        var scene = GameScene.instance;
        if (scene.Exists())
        {
            if (scene.TypoAllClear != null)
            {
                scene.TypoAllClear.SetActive(true);
                scene.TypoAllClear.GetComponent<TweenAnimation>()?.Restart();
            }

            scene.FXAllClear?.SetActive(true);
        }

        if (completion != null)
        {
            onComplete_ = new EngineEvent();
            onComplete_.AddListener(completion);
        }

        Invoke(_OnPhase1, ShowTime);
    }

    private void _OnPhase1()
    {
        var scene = GameScene.instance;
        var manager = GameManager.Instance;
        bool pays = !manager.Exists() || manager.Rules.PaysForCells;
        if (scene.Exists())
        {
            // The weekly score counts pieces, so an emptied board earns nothing there.
            if (pays && scene.Score.Exists())
            {
                scene.Score.AddScore(AllClearBonus, 0.2f);
            }

            scene.TypoAllClear?.SetActive(false);
            scene.FXAllClear?.SetActive(false);
        }

        Invoke(_OnLastPhase, EndTime);
    }

    private void _OnLastPhase()
    {
        var manager = GameManager.Instance;
        if (manager.Exists())
        {
            manager.DoLoadTutorial();
        }

        SceneObject.Destroy(SceneObject);
        if (SceneObject.ActiveSelf && onComplete_ != null)
        {
            onComplete_.Invoke();
        }
    }
}
