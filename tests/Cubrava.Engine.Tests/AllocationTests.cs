/*
 * Checks that the engine's frames, and the showing and hiding of pooled objects, allocate no
 * managed memory once they have run for a while. Each test builds a scene, runs the work once
 * unmeasured, then runs it again between two readings of GC.GetAllocatedBytesForCurrentThread and
 * expects no difference. That counter covers the calling thread alone, so work done on other
 * threads would not show.
 */
using System.Collections;
using System.Numerics;

namespace Cubrava.Engine.Tests;

public class AllocationTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void OnUpdate() => Ticks++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator EveryWhile()
        {
            // The wait is made once and yielded again on each round, so the routine itself creates
            // nothing inside the loop.
            var wait = Wait.Seconds(0.05f);
            while (true)
            {
                yield return wait;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.MakeCanvas();
        UiKit.Element("Button", canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        // Two hundred hidden objects stand for a filled pool, so the measured frames include
        // whatever inactive objects cost.
        var pool = new SceneObject("Pool");
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Pooled", pool);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<Ticker>();
            o.SetActive(false);
        }

        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Live");
            var t = o.AddComponent<Ticker>();
            // Endless loops keep the tweens running through both the warm-up and the measured
            // frames; one that ended early would leave less to measure.
            o.AddComponent<SpriteRenderer>().FadeTo(0.2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
            o.MoveTo(new Vector3(1, 1, 0), 0.4f).SetLoops(-1);
            t.StartRoutine(i % 2 == 0 ? t.EveryFrame() : t.EveryWhile());
        }

        host.PointerDownScreen(new Vector2(10, 10));
        // First-time costs, such as compiling methods and growing lists, fall into these 120
        // frames and stay out of the next 120.
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ShowingAndHidingAnimatedCopiesAllocatesNothing()
    {
        // What a pooled effect goes through each time it is used: shown, its animations restarted
        // from their start, hidden again, its endless loop parked.
        using var host = new HeadlessHost();
        var copies = new List<(SceneObject Obj, TweenAnimation Pulse, TweenAnimation Fade)>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject("Copy");
            o.AddComponent<SpriteRenderer>();
            var pulse = o.AddComponent<TweenAnimation>(t =>
            {
                t.Kind = TweenKind.Scale;
                t.EndValue = new Vector3(1.2f, 1.2f, 1f);
                t.Loops = -1;
                t.LoopType = LoopType.Yoyo;
            });
            var fade = o.AddComponent<TweenAnimation>(t => t.Kind = TweenKind.Fade);
            copies.Add((o, pulse, fade));
        }

        // Takes the copies one after another at five frames each, so a cycle over the eight of
        // them is 40 frames.
        void Cycle()
        {
            foreach (var (obj, pulse, fade) in copies)
            {
                obj.SetActive(true);
                pulse.Restart();
                fade.Restart();
                host.Step(3);
                obj.SetActive(false);
                host.Step(2);
            }
        }

        // This first cycle pays the one-time costs; the second starts from the state it leaves, as
        // a reused effect does.
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
