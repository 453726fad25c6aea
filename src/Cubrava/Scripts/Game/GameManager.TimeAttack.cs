using System.Globalization;
using System.Numerics;
using Cubrava.Engine;

namespace Cubrava;

/// <summary>Time attack: the clock, its bonus cells, and the rotate and refresh buttons.</summary>
public partial class GameManager
{
    // Seconds a collected bonus gives back, and the last seconds in which the clock ticks aloud.
    private const float TIME_BONUS_SECONDS = 5f;
    private const float COUNTDOWN_TIME = 5f;

    // A new bonus cell at most every this many seconds of play, and never more than three at once.
    private const float TIME_BONUS_INTERVAL = 5f;
    private const int TIME_BONUS_MAX = 3;

    private const float BURST_TIME = 0.5f;
    private const float CHARGE_TIME = 1f;
    private const string COUNTDOWN_SOUND = "countdown";

    private static readonly Vector3 EffectScale = new(0.01f, 0.01f, 1f);

    // The clock's two labels change every frame; their texts are made once so a frame allocates nothing.
    private static readonly string[] SecondTexts = MakeTexts(61, "{0}");
    private static readonly string[] HundredthTexts = MakeTexts(100, ".{0:D2}");

    private int timeBonusCount_;
    private float timeBonusTime_;
    private bool timeAttackCountDown_;
    private int timeBonusJumpCount_;

    private Action? onRotateButtonTweenComplete_;
    private Action? onRefreshButtonTweenComplete_;

    public float TimeBonusCommonScale = 0.5f;
    public float TimeBonusMaxScale = 1.0f;
    public float TimeBonusGrowTime = 0.5f;
    public float TimeBonusJumpPower = 2.0f;
    public float TimeBonusJumpTime = 0.5f;

    /// <summary>Collected bonuses still on their way to the timer; while any flies, time cannot run out.</summary>
    internal int TimeBonusJumpCount => timeBonusJumpCount_;

    /// <summary>Bonus cells marked on the board and not yet landed at the timer.</summary>
    internal int TimeBonusCount => timeBonusCount_;

    /// <summary>The last-seconds countdown is running.</summary>
    internal bool IsCountingDown => timeAttackCountDown_;

    private void _ResetTimeAttack()
    {
        timeBonusCount_ = 0;
        timeBonusTime_ = 0;
        timeAttackCountDown_ = false;
        timeBonusJumpCount_ = 0;
    }

    /// <summary>A new time-attack game's clock: its first bonus cell comes after 20 seconds of play.</summary>
    private void _ResetTimeAttackClock()
    {
        _ResetTimeAttack();
        timeBonusTime_ = 15f;
    }

    /// <summary>The clock of a time-attack game, every frame of play after the play time has advanced.</summary>
    private void _HandleTimeAttackMode()
    {
        var scene = Scene;
        const float limit = Constants.TIME_ATTACK_TIME;
        if (playTime_ >= limit)
        {
            _ShowTimeLeft(scene, 0, 0);
            if (timeBonusJumpCount_ >= 1)
            {
                // A bonus on its way holds the clock at zero until it lands.
                playTime_ = limit;
                return;
            }

            _SetTimerActive(scene, false);
            _StopCountdown(scene);
            var board = scene?.Board;
            board?.ClearGuideEffects();
            board?.RestoreBoard();
            _EndDrag();
            currentStatus_ = EStatus.TIMEISUP;
            return;
        }

        float left = limit - playTime_;
        int whole = (int)left;
        _ShowTimeLeft(scene, whole, (int)((left - whole) * 100f));

        if (left <= COUNTDOWN_TIME && !timeAttackCountDown_)
        {
            timeAttackCountDown_ = true;
            _SetTimerActive(scene, true);
            SoundManager.instance?.PlaySound(COUNTDOWN_SOUND);
        }
        else if (left > COUNTDOWN_TIME && timeAttackCountDown_)
        {
            _StopCountdown(scene);
        }

        // With no filled cell to mark the test simply comes again next frame.
        if (timeBonusTime_ <= playTime_ - TIME_BONUS_INTERVAL && timeBonusCount_ < TIME_BONUS_MAX
            && scene?.Board != null && scene.Board.SetTimeBonus())
        {
            timeBonusTime_ = playTime_;
            timeBonusCount_++;
        }
    }

    private static void _ShowTimeLeft(GameScene? scene, int seconds, int hundredths)
    {
        if (scene == null)
        {
            return;
        }

        if (scene.TextTimer1 != null)
        {
            scene.TextTimer1.Text = (uint)seconds < (uint)SecondTexts.Length
                ? SecondTexts[seconds]
                : seconds.ToString(CultureInfo.InvariantCulture);
        }

        if (scene.TextTimer2 != null)
        {
            scene.TextTimer2.Text = HundredthTexts[Math.Clamp(hundredths, 0, HundredthTexts.Length - 1)];
        }
    }

    private static void _SetTimerActive(GameScene? scene, bool active)
    {
        var timer = scene?.Timer;
        if (timer.Exists())
        {
            timer.GetComponent<Animator>()?.SetBool("Active", active);
        }
    }

    /// <summary>
    /// Ends the last-seconds countdown: its animation and its ticking. The ticking must not outlive
    /// the clock, or it would run on through a pause, the next game or the home screen.
    /// </summary>
    private void _StopCountdown(GameScene? scene)
    {
        if (!timeAttackCountDown_)
        {
            return;
        }

        timeAttackCountDown_ = false;
        _SetTimerActive(scene, false);
        SoundManager.instance?.StopSound(COUNTDOWN_SOUND);
    }

    /// <summary>
    /// A time-bonus cell cleared by a move: a burst where it was, and the bonus grows, jumps to the
    /// timer and gives 5 seconds back when it lands (if the game is still being played).
    /// </summary>
    public void DoTimeBonus(Vector3 position)
    {
        timeBonusJumpCount_++;
        var pools = ResourceManager.instance;
        var parent = Scene?.Board?.SceneObject;

        var burst = pools?.Get("FX_Burst_BingBing_01", parent);
        if (burst != null)
        {
            burst.Position = position;
            burst.LocalScale = EffectScale;
            Util.SetSortingLayerRecursively(burst, Layers.Floating, 1);
            burst.SetActive(true);

            // Standing still for half a second, as the burst's timer.
            burst.MoveTo(position, BURST_TIME).OnComplete(() => _ReturnToPool(burst));
        }

        var sprite = pools?.Get("BonusTime", parent);
        if (sprite == null)
        {
            // Nothing to fly: the bonus lands at once, or the clock would wait for it for ever.
            _OnTimeBonusLanded(null);
            return;
        }

        sprite.Position = position;
        sprite.LocalScale = new Vector3(TimeBonusCommonScale, TimeBonusCommonScale, 1f);
        var renderer = sprite.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.SortingOrder = 2;
        }

        sprite.SetActive(true);
        sprite.ScaleTo(new Vector3(TimeBonusMaxScale, TimeBonusMaxScale, 1f), TimeBonusGrowTime)
            .SetEase(Ease.OutQuad)
            .OnComplete(() => _JumpTimeBonus(sprite));
    }

    private void _JumpTimeBonus(SceneObject sprite)
    {
        var back = Scene?.TimerBack;
        var target = back.Exists() ? back.Position : sprite.Position;
        sprite.ScaleTo(new Vector3(TimeBonusCommonScale, TimeBonusCommonScale, 1f), TimeBonusJumpTime).SetEase(Ease.OutQuad);
        sprite.JumpTo(target, TimeBonusJumpPower, 1, TimeBonusJumpTime)
            .SetEase(Ease.OutQuad)
            .OnComplete(() => _OnTimeBonusLanded(sprite));
    }

    private void _OnTimeBonusLanded(SceneObject? sprite)
    {
        if (IsAlive && currentStatus_ == EStatus.PLAY)
        {
            timeBonusCount_--;
            timeBonusJumpCount_--;
            playTime_ -= TIME_BONUS_SECONDS;
            timeBonusTime_ = playTime_;

            var scene = Scene;
            var back = scene?.TimerBack;
            var charge = back.Exists() ? ResourceManager.instance?.Get("FX_Charging", scene!.Board?.SceneObject) : null;
            if (charge != null)
            {
                var at = back!.Position;
                charge.Position = at;
                charge.LocalScale = EffectScale;
                charge.SetActive(true);
                charge.MoveTo(at, CHARGE_TIME).OnComplete(() => _ReturnToPool(charge));
            }

            // The clock turns the countdown on again at its next frame if 5 s or less are left.
            _StopCountdown(scene);
        }

        if (sprite != null)
        {
            _ReturnToPool(sprite);
        }
    }

    private static void _ReturnToPool(SceneObject obj)
    {
        var pools = ResourceManager.instance;
        if (pools.Exists() && obj.Exists())
        {
            pools.Return(obj);
        }
    }

    private static string[] MakeTexts(int count, string format)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
        }

        return texts;
    }

    /// <summary>The start of a time-attack game shows its two buttons; each acts when its animation completes.</summary>
    private void _StartTimeAttackButtons(GameScene? scene)
    {
        if (scene == null)
        {
            return;
        }

        scene.ButtonRotate?.SetActive(true);
        scene.ButtonRefresh?.SetActive(true);
        onRotateButtonTweenComplete_ ??= _OnRotateButtonTweenComplete;
        onRefreshButtonTweenComplete_ ??= _OnRefreshButtonTweenComplete;
        var rotate = scene.ButtonRotate.Exists() ? scene.ButtonRotate.GetComponent<TweenAnimation>() : null;
        if (rotate != null)
        {
            rotate.OnComplete = onRotateButtonTweenComplete_;
        }

        var refresh = scene.ButtonRefresh.Exists() ? scene.ButtonRefresh.GetComponent<TweenAnimation>() : null;
        if (refresh != null)
        {
            refresh.OnComplete = onRefreshButtonTweenComplete_;
        }
    }

    // A button's animation outlives its press: pressed in the last frames it completes after time
    // is up, when a new tray (and its save) would land behind the banner.
    private void _OnRotateButtonTweenComplete()
    {
        if (currentStatus_ == EStatus.PLAY)
        {
            OnRotateBlocks();
        }
    }

    private void _OnRefreshButtonTweenComplete()
    {
        if (currentStatus_ == EStatus.PLAY)
        {
            _RefillBlocks(false);
        }
    }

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
            piece.RotateRight();
        }
    }

    /// <summary>Three new pieces by the classic rules (a control of the scene may be bound to it).</summary>
    public void OnRefreshBlocks() => _RefillBlocks(false);
}
