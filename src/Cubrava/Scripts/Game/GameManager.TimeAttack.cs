using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>Time attack: the clock, its bonus cells, and the rotate and refresh buttons.</summary>
public partial class GameManager
{
    // Reset by every start; the clock that reads them comes with time attack.
#pragma warning disable CS0414
    private int timeBonusCount_;
    private float timeBonusTime_;
    private bool timeAttackCountDown_;
    private int timeBonusJumpCount_;
#pragma warning restore CS0414

    private Action? onRotateButtonTweenComplete_;
    private Action? onRefreshButtonTweenComplete_;

    /// <summary>
    /// The clock of a time-attack game, every frame of play. It has not been built yet: until it
    /// is, a time-attack game does not run out of time (the bonus counters are kept for it).
    /// </summary>
    private void _HandleTimeAttackMode()
    {
    }

    /// <summary>A collected time-bonus cell at a world position; its flight to the timer comes with the clock.</summary>
    public void DoTimeBonus(Vector3 position)
    {
    }

    /// <summary>The start of a time-attack game shows its two buttons; each acts when its animation completes.</summary>
    private void _StartTimeAttackButtons(GameScene? scene)
    {
        if (scene == null)
        {
            return;
        }

        SetShown(scene.ButtonRotate, true);
        SetShown(scene.ButtonRefresh, true);
        onRotateButtonTweenComplete_ ??= _OnRotateButtonTweenComplete;
        onRefreshButtonTweenComplete_ ??= _OnRefreshButtonTweenComplete;
        var rotate = scene.ButtonRotate.Exists() ? scene.ButtonRotate!.GetComponent<TweenAnimation>() : null;
        if (rotate != null)
        {
            rotate.OnComplete = onRotateButtonTweenComplete_;
        }

        var refresh = scene.ButtonRefresh.Exists() ? scene.ButtonRefresh!.GetComponent<TweenAnimation>() : null;
        if (refresh != null)
        {
            refresh.OnComplete = onRefreshButtonTweenComplete_;
        }
    }

    private void _OnRotateButtonTweenComplete() => OnRotateBlocks();

    private void _OnRefreshButtonTweenComplete() => _RefillBlocks(false);

    /// <summary>Every offered piece turns a quarter to the right; nothing is saved or tested.</summary>
    public void OnRotateBlocks()
    {
        _EndDrag();
        SetAllEffects(EBlockEffect.NORMAL);
        var scene = Scene;
        if (scene == null)
        {
            return;
        }

        RotateShown(scene.Left);
        RotateShown(scene.Middle);
        RotateShown(scene.Right);
    }

    private static void RotateShown(BlockSet? piece)
    {
        if (IsShown(piece))
        {
            piece!.RotateRight();
        }
    }

    /// <summary>Three new pieces by the classic rules (a control of the scene may be bound to it).</summary>
    public void OnRefreshBlocks() => _RefillBlocks(false);
}
