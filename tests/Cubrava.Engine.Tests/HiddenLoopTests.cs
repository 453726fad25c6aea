/*
 * Checks what tweens do while their object is inactive in the hierarchy. Twins drives two
 * identical endless loops, one under a parent that the tests switch off, and records the last
 * value each loop wrote. The tests step a headless host frame by frame and compare the two values
 * once the object is back. A tween with a fixed number of loops is checked apart, because it runs
 * on while hidden, and so are finding, killing and destroying a loop that is parked. The host is
 * created before the scene objects and disposed when the test ends.
 */
using System.Numerics;

namespace Cubrava.Engine.Tests;

/// <summary>
/// Endless loops of hidden objects are not stepped, yet once shown they stand exactly where a twin
/// that stayed in sight stands, whenever in the frame the object comes back.
/// </summary>
public class HiddenLoopTests
{
    public enum ShownFrom
    {
        BetweenFrames,
        AnUpdate,
        TheTweenPass,
    }

    /// <summary>Two equal loops, one on an object under a parent that can be hidden, one always in sight.</summary>
    private sealed class Twins
    {
        public Twins(bool unscaled)
        {
            Parent = new SceneObject("Parent");
            Hidden = new SceneObject("Hidden", Parent);
            Seen = new SceneObject("Seen");
            HiddenTween = Make(Hidden, v => HiddenValue = v, () => HiddenSteps++, unscaled);
            SeenTween = Make(Seen, v => SeenValue = v, null, unscaled);
        }

        public SceneObject Parent { get; }

        public SceneObject Hidden { get; }

        public SceneObject Seen { get; }

        public Tween HiddenTween { get; }

        public Tween SeenTween { get; }

        public float HiddenValue { get; private set; }

        public float SeenValue { get; private set; }

        public int HiddenSteps { get; private set; }

        /// <summary>
        /// Both loops come from here so that they differ just in their owner and in the step
        /// counter, which the twin in sight does without.
        /// </summary>
        private static Tween Make(SceneObject o, Action<float> set, Action? counted, bool unscaled)
        {
            var t = o.FloatTo(() => 0f, v =>
            {
                set(v);
                counted?.Invoke();
            }, 1f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(0.1f);
            return t.SetUnscaled(unscaled);
        }

        /// <summary>
        /// Compares the values the setters last received, so a loop that has caught up its time but
        /// not yet written its value fails too. The tolerance allows for time added up in different
        /// roundings.
        /// </summary>
        public void AssertSame(string when) => Assert.True(MathF.Abs(HiddenValue - SeenValue) < 1e-4f, $"{when}: hidden {HiddenValue}, seen {SeenValue}");
    }

    // Uneven frames, so that a loop that skipped or doubled a frame's time would show it.
    private static float Dt(int frame) => frame % 7 == 3 ? 1f / 30f : 1f / 60f;

    [Theory]
    [InlineData(ShownFrom.BetweenFrames, false)]
    [InlineData(ShownFrom.AnUpdate, false)]
    [InlineData(ShownFrom.TheTweenPass, false)]
    [InlineData(ShownFrom.BetweenFrames, true)]
    [InlineData(ShownFrom.AnUpdate, true)]
    [InlineData(ShownFrom.TheTweenPass, true)]
    public void AHiddenLoopIsNotSteppedAndComesBackWhereItsTwinIs(ShownFrom from, bool unscaled)
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0.5f;
        var twins = new Twins(unscaled);
        int frame = 0;
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step(1, Dt(frame++));
            }
        }

        // Twenty frames, three of them long, last 23/60 s, about 0.38 s. At half speed that is
        // 0.19 s, so the scaled loop too is past its 0.1 s delay and within its first 0.45 s leg.
        Step(20);
        twins.AssertSame("before hiding");
        twins.Parent.SetActive(false);
        Step(1);
        // Read after one hidden frame, so the test leaves open whether the loop is still stepped
        // in the frame that parks it.
        int stepsWhenHidden = twins.HiddenSteps;
        Step(200);
        Assert.Equal(stepsWhenHidden, twins.HiddenSteps);

        switch (from)
        {
            case ShownFrom.BetweenFrames:
                twins.Parent.SetActive(true);
                break;
            case ShownFrom.AnUpdate:
                new SceneObject("Shower").AddComponent<Probe>(p => p.OnUpdateAction = _ => twins.Parent.SetActive(true));
                break;
            case ShownFrom.TheTweenPass:
                // A tween made now ends in the next frame's tween pass, after both loops were stepped.
                var shower = new SceneObject("Shower");
                shower.FloatTo(() => 0f, _ => { }, 1f, 0f).OnComplete(() => twins.Parent.SetActive(true));
                break;
        }

        Step(1);
        twins.AssertSame("the frame it came back");
        // These frames last about 1.13 s, or 0.57 s at half speed. Either is longer than a leg of
        // 0.45 s, so the comparison crosses at least one turn of the yoyo.
        for (int i = 0; i < 60; i++)
        {
            Step(1);
            twins.AssertSame("frame " + i + " after");
        }

        Assert.True(twins.HiddenSteps > stepsWhenHidden);
    }

    [Fact]
    public void PausePlayAndRestartWhileHiddenKeepTheTwinsTogether()
    {
        using var host = new HeadlessHost();
        var twins = new Twins(unscaled: false);
        host.Step(17);
        twins.Parent.SetActive(false);
        host.Step(30);
        // The hidden loop has run 30 frames unseen, now rests for 40 and then runs 23 more. Its
        // catch-up must count 53 frames and leave out the 40.
        twins.HiddenTween.Pause();
        twins.SeenTween.Pause();
        host.Step(40);
        twins.HiddenTween.Play();
        twins.SeenTween.Play();
        host.Step(23);
        twins.Parent.SetActive(true);
        host.Step();
        twins.AssertSame("after a pause while hidden");

        twins.Parent.SetActive(false);
        host.Step(11);
        twins.HiddenTween.Restart();
        twins.SeenTween.Restart();
        host.Step(9);
        twins.Parent.SetActive(true);
        // No frame runs between showing and this check, so the value must be right as soon as
        // SetActive returns, counted from the restart 9 frames ago.
        twins.AssertSame("shown after a restart while hidden");
        host.Step();
        twins.AssertSame("a frame after");

        // Shown in the very frame it was restarted: it has not moved yet, like its twin.
        twins.Parent.SetActive(false);
        host.Step(5);
        twins.HiddenTween.Restart();
        twins.SeenTween.Restart();
        twins.Parent.SetActive(true);
        host.Step(8);
        twins.AssertSame("restarted and shown in one frame");
    }

    [Fact]
    public void ATweenThatEndsRunsOnWhileHiddenAndCompletesOnTime()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var o = new SceneObject("O", parent);
        int completions = 0;
        o.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2).OnComplete(() => completions++);
        parent.SetActive(false);
        // Two loops of 1 s end at 2 s: seven steps of 0.25 s reach 1.75 s, and the eighth
        // completes the tween. Quarters add up exactly in floating point, so the boundary frame is
        // certain.
        host.Step(7, 0.25f);
        Assert.Equal(0, completions);
        host.Step(1, 0.25f);
        Assert.Equal(1, completions);
        Assert.Equal(10f, o.LocalPosition.X);
    }

    [Fact]
    public void AParkedLoopCanBeFoundKilledOrDestroyedWithItsObject()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var r = a.AddComponent<SpriteRenderer>();
        var fade = r.FadeTo(0f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var spin = b.RotateTo(360f, 2f).SetLoops(-1);
        a.SetActive(false);
        b.SetActive(false);
        host.Step(3);
        Assert.Equal(2, host.Engine.Tweens.Count);
        // A parked loop is still counted and is found by the target it was made on, here the
        // renderer and not its object.
        Assert.True(host.Engine.Tweens.IsTweening(r));
        Assert.Equal(1, host.Engine.Tweens.Kill(r));
        Assert.False(fade.IsActive);
        a.SetActive(true);
        host.Step(3);
        // The object was hidden before the first frame, so the alpha still has its starting value,
        // and showing the object must not revive the killed fade.
        Assert.Equal(1f, r.Alpha);

        SceneObject.DestroyImmediate(b);
        Assert.False(spin.IsActive);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }
}
