/*
 * Checks tween timing by driving a HeadlessHost frame by frame and comparing the values reached
 * with ones worked out by hand. Each test opens its own host first, then makes objects and tweens,
 * and only Step(frames, seconds) lets time pass, so the elapsed time is the two arguments
 * multiplied. The step lengths are 0.25 and 0.125 seconds, which floats hold exactly, so delays,
 * loops and ends fall on whole frames. The last three tests drive TweenAnimation, the component
 * form, through the same steps.
 */
using System.Numerics;

namespace Cubrava.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Over one second and ten units the expected X is ten times the eased fraction. OutQuad at 0.5
    /// gives 1 - 0.5 * 0.5 = 0.75, so 7.5; InOutQuad at 0.25 gives 2 * 0.25 * 0.25 = 0.125, so
    /// 1.25; OutCubic at 0.5 gives 1 - 0.125 = 0.875, so 8.75. OutBack overshoots on its way, so
    /// its row checks that it still ends on 10.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 1.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 8.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 5f)]
    [InlineData(Ease.OutBack, 1f, 10f)]
    public void ValuesAtExactTimes(Ease ease, float seconds, float expectedX)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        o.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(ease);
        // The cast drops any fraction, so a new row's time has to be a multiple of 0.125; 0.25
        // makes 2 frames and 1 makes 8.
        host.Step((int)(seconds / 0.125f), 0.125f);
        Assert.Equal(expectedX, o.Position.X, 4);
    }

    [Fact]
    public void StartValuesAreReadAfterTheDelayAndCompletionRunsOnce()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        int completions = 0;
        var t = o.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completions++);
        host.Step(1, 0.25f);
        // Moved while the delay still runs. Had the start been read when the tween was made, it
        // would run from 0 and the later half-way value would be 5, not 6.
        o.LocalPosition = new Vector3(2, 0, 0);
        host.Step(1, 0.25f);
        Assert.Equal(2f, o.LocalPosition.X);
        // Half of the one-second run: 2 + (10 - 2) * 0.5 = 6.
        host.Step(2, 0.25f);
        Assert.Equal(6f, o.LocalPosition.X, 4);
        // Three quarters of a second where half would do, so the tween gets a frame beyond its end
        // in which a second completion would show.
        host.Step(3, 0.25f);
        Assert.Equal(10f, o.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    /// <summary>
    /// Both tweens are killed at half time. The plain kill leaves X at 5 and runs no callback,
    /// while the completing one jumps to the end scale and runs its callback, so the shared counter
    /// ends at 1. The two frames after the kills show that neither moves again.
    /// </summary>
    [Fact]
    public void KillStopsWhereItIsOrJumpsToTheEnd()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        int completions = 0;
        var ta = a.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var tb = b.ScaleTo(new Vector3(3, 3, 1), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Step(2, 0.25f);
        ta.Kill();
        tb.Kill(complete: true);
        host.Step(2, 0.25f);
        Assert.Equal(5f, a.Position.X, 4);
        Assert.Equal(new Vector3(3, 3, 1), b.LocalScale);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Kill takes a target and returns how many tweens it ended. Killing by the renderer ends its
    /// fade but spares the object's move, and KillTweens then counts 1 because the fade is already
    /// gone.
    /// </summary>
    [Fact]
    public void KillByTargetReachesEveryTweenOfTheObjectOrOfAComponent()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        var r = o.AddComponent<SpriteRenderer>();
        var move = o.MoveTo(Vector3.One, 1f);
        var fade = r.FadeTo(0f, 1f);
        var other = new SceneObject("Other").MoveTo(Vector3.One, 1f);
        Assert.True(host.Engine.Tweens.IsTweening(r));
        Assert.Equal(1, host.Engine.Tweens.Kill(r));
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive);
        Assert.Equal(1, o.KillTweens());
        Assert.False(move.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void LoopsRestartYoyoOrRunWithoutEnd()
    {
        using var host = new HeadlessHost();
        var restart = new SceneObject("Restart");
        var yoyo = new SceneObject("Yoyo");
        var endless = new SceneObject("Endless");
        int restartDone = 0, yoyoDone = 0;
        restart.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => restartDone++);
        yoyo.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => yoyoDone++);
        var forever = endless.RotateTo(90f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        // At 1.25 seconds each is a quarter into its second loop: the restarting one is at 2.5
        // again, the yoyo is on its way back at 10 - 2.5 = 7.5, and the rotation is at 90 * 0.25 =
        // 22.5.
        host.Step(5, 0.25f);
        Assert.Equal(2.5f, restart.Position.X, 4);
        Assert.Equal(7.5f, yoyo.Position.X, 4);
        Assert.Equal(22.5f, endless.Rotation, 3);
        // At 2 seconds the yoyo's two loops are used up. The way back counts as a loop of its own,
        // so it completes at its start value, 0.
        host.Step(3, 0.25f);
        Assert.Equal(0f, yoyo.Position.X, 4);
        Assert.Equal(1, yoyoDone);
        host.Step(4, 0.25f);
        Assert.Equal(10f, restart.Position.X, 4);
        Assert.Equal(1, restartDone);

        // A hundred seconds more: a loop count of -1 keeps the tween active, and the finished one
        // does not complete again.
        host.Step(400, 0.25f);
        Assert.True(forever.IsActive);
        Assert.Equal(1, restartDone);
    }

    /// <summary>
    /// The tween ends in the fourth frame and its callback restarts it there, so that frame already
    /// leaves X at 0. If the restart listed the tween a second time, it would advance twice a frame
    /// and stand at 5 instead of 2.5 after the next quarter second; the final count of 1 checks the
    /// same rule.
    /// </summary>
    [Fact]
    public void RestartingFromItsOwnCompletionDoesNotDoubleTheSpeed()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        Tween? t = null;
        int completions = 0;
        t = o.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completions++;
            // The callback runs only from Step, after the assignment to t has finished, so t is
            // not null here.
            t!.Restart();
        });
        host.Step(4, 0.25f);
        Assert.Equal(1, completions);
        Assert.Equal(0f, o.Position.X, 4);
        host.Step(1, 0.25f);
        Assert.Equal(2.5f, o.Position.X, 4);
        host.Step(3, 0.25f);
        Assert.Equal(2, completions);
        Assert.Equal(1, host.Engine.Tweens.Count);
    }

    [Fact]
    public void ATweenMadeDuringAnUpdateFirstMovesInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Target");
        new SceneObject("P").AddComponent<Probe>(p => p.OnUpdateAction = self =>
        {
            // The probe updates each frame, so without this guard it would start another move in
            // the second one.
            if (self.Updates == 1)
            {
                target.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
            }
        });
        host.Step(1, 0.25f);
        // The tween exists by now but has not used the time of the frame it was made in; the next
        // frame brings the first quarter, 2.5.
        Assert.Equal(0f, target.Position.X);
        host.Step(1, 0.25f);
        Assert.Equal(2.5f, target.Position.X, 4);
    }

    /// <summary>
    /// The first half destroys the object before any frame and then runs 2.5 seconds, well past the
    /// tween's end, to show that it goes inactive without its completion. The second half stops
    /// scaled time, where only the tween marked unscaled moves.
    /// </summary>
    [Fact]
    public void TweensDieWithTheirObjectAndUnscaledOnesIgnoreTheTimeScale()
    {
        using var host = new HeadlessHost();
        var doomed = new SceneObject("Doomed");
        bool completed = false;
        var t = doomed.MoveTo(Vector3.One, 1f).OnComplete(() => completed = true);
        doomed.Destroy();
        host.Step(10, 0.25f);
        Assert.False(t.IsActive);
        Assert.False(completed);

        host.Engine.Time.TimeScale = 0;
        var scaled = new SceneObject("Scaled");
        var unscaled = new SceneObject("Unscaled");
        scaled.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        unscaled.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled();
        host.Step(2, 0.25f);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(5f, unscaled.Position.X, 4);
    }

    /// <summary>
    /// Four tweens run on one object at once without disturbing each other. The count and the jump
    /// keep the ease they come with, which also stands half way at half time. The jump's power is
    /// added as height at its peak: X is 4 / 2 = 2 and Y is 1 + 2 = 3, before it lands exactly on
    /// its end point.
    /// </summary>
    [Fact]
    public void CountJumpFadeAndFill()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O") { Position = new Vector3(0, 1, 0) };
        var counted = new List<int>();
        o.CountTo(0, 100, 1f, counted.Add);
        o.JumpTo(new Vector3(4, 1, 0), power: 2f, jumps: 1, duration: 1f);
        var image = o.AddComponent<Image>();
        image.FillAmount = 0;
        image.FillTo(1f, 1f).SetEase(Ease.Linear);
        var group = o.AddComponent<CanvasGroup>();
        group.FadeTo(0f, 1f).SetEase(Ease.Linear);

        host.Step(2, 0.25f);
        Assert.Equal(50, counted[^1]);
        LifecycleTests.AssertNear(new Vector3(2, 3, 0), o.Position);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(0.5f, group.Alpha, 4);
        host.Step(2, 0.25f);
        Assert.Equal(100, counted[^1]);
        Assert.Equal(new Vector3(4, 1, 0), o.Position);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, group.Alpha);
    }

    [Theory]
    [InlineData("group", TweenKind.Fade)]
    [InlineData("image", TweenKind.Fade)]
    [InlineData("sprite", TweenKind.Fade)]
    [InlineData("image", TweenKind.Fill)]
    [InlineData("group and image", TweenKind.Fade)]
    [InlineData("nothing", TweenKind.Fade)]
    public void ATweenAnimationFadesOrFillsWhatItsObjectCarries(string carries, TweenKind kind)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        var group = carries.Contains("group", StringComparison.Ordinal) ? o.AddComponent<CanvasGroup>(g => g.Alpha = 0.8f) : null;
        var image = carries.Contains("image", StringComparison.Ordinal) ? o.AddComponent<Image>(i => { i.Alpha = 0.6f; i.FillAmount = 0.4f; }) : null;
        var sprite = carries == "sprite" ? o.AddComponent<SpriteRenderer>(r => r.Alpha = 0.7f) : null;
        var anim = o.AddComponent<TweenAnimation>(a =>
        {
            a.Kind = kind;
            a.EndFloat = 0.2f;
            a.Duration = 1f;
            a.Ease = Ease.Linear;
        });
        // Reads in the order in which the animation picks its target, group before image before
        // sprite, so the test follows the value that should move. With nothing to fade it gives -1
        // throughout.
        float Value() => kind == TweenKind.Fill ? image!.FillAmount : group?.Alpha ?? image?.Alpha ?? sprite?.Alpha ?? -1f;
        float start = Value();

        anim.Restart();
        host.Step(2, 0.25f);

        // Half way from where it stood to 0.2; a canvas group is faded before a graphic; nothing to fade is no fault.
        Assert.Equal(carries == "nothing" ? -1f : (start + 0.2f) / 2, Value(), 4);
        if (group != null && image != null)
        {
            // The image beside a group keeps its own alpha; only the group, from 0.8 to 0.5 at
            // half time, is faded.
            Assert.Equal(0.6f, image.Alpha);
        }

        if (kind == TweenKind.Fill)
        {
            Assert.Equal(0.6f, image!.Alpha);
        }

        // Rewinding puts back the value read at the restart, not zero or one.
        anim.Rewind();
        Assert.Equal(start, Value(), 4);
    }

    [Fact]
    public void TweenAnimationRestartsRewindsAndTakesANewCompletion()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        var anim = o.AddComponent<TweenAnimation>(a =>
        {
            a.Kind = TweenKind.Scale;
            a.EndValue = new Vector3(2, 2, 1);
            a.Duration = 1f;
            a.Ease = Ease.Linear;
        });
        var log = new List<string>();
        anim.OnCompleteEvent.AddListener(() => log.Add("event"));
        // Assigning OnComplete replaces the earlier callback, while listeners on OnCompleteEvent
        // are kept apart and run first; the log must therefore read event, second.
        anim.OnComplete = () => log.Add("first");
        anim.OnComplete = () => log.Add("second");
        Assert.Equal(1f, anim.Duration);

        // AutoPlay is not set, so half a second passes without any change until Restart is called.
        host.Step(2, 0.25f);
        Assert.Equal(Vector3.One, o.LocalScale);
        anim.Restart();
        host.Step(2, 0.25f);
        Assert.Equal(1.5f, o.LocalScale.X, 4);
        host.Step(2, 0.25f);
        Assert.Equal(2f, o.LocalScale.X, 4);
        Assert.Equal(new[] { "event", "second" }, log);

        anim.Rewind();
        Assert.Equal(1f, o.LocalScale.X, 4);
        Assert.False(anim.IsPlaying);
        host.Step(2, 0.25f);
        Assert.Equal(1f, o.LocalScale.X, 4);

        anim.Restart();
        host.Step(1, 0.25f);
        Assert.Equal(1.25f, o.LocalScale.X, 4);
        // Rewinding drops the quarter second already played. Play then starts from the beginning
        // and reaches 1.5 in two frames; going on from the old time would give 1.75.
        anim.Rewind();
        anim.Play();
        host.Step(2, 0.25f);
        Assert.Equal(1.5f, o.LocalScale.X, 4);
    }

    [Fact]
    public void TweenAnimationWithAutoPlayStartsByItself()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("O");
        o.AddComponent<TweenAnimation>(a =>
        {
            a.Kind = TweenKind.LocalMove;
            a.EndValue = new Vector3(0, 4, 0);
            a.Duration = 1f;
            a.Ease = Ease.Linear;
            a.AutoPlay = true;
        });
        // The first of the three frames only starts the animation, so half a second of movement
        // remains: 4 * 0.5 = 2.
        host.Step(3, 0.25f);
        Assert.Equal(2f, o.LocalPosition.Y, 4);
    }
}
