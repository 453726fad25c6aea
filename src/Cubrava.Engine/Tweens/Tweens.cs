/*
 * Builds tweens for scene objects and their components through the runner of the object's own
 * engine. Each method registers a tween with a callback that writes the blended value, then stores
 * the end value on the returned tween, which callers can configure further. Storing it after
 * Create works because a new tween first advances in a later frame. Where a begin callback exists,
 * it reads the start value once, after the delay, so a restart reuses that start.
 */
using System.Numerics;

namespace Cubrava.Engine;

/// <summary>The tweens the game makes, as extension methods on their targets.</summary>
public static class Tweens
{
    private static TweenRunner R(SceneObject o) => o.Engine.Tweens;

    /// <summary>
    /// The callbacks are static and reach everything through the tween, so no closure is allocated
    /// per call; Owner is non-null because Create receives o.
    /// </summary>
    public static Tween MoveTo(this SceneObject o, Vector3 to, float duration) =>
        R(o).Create(o, o, duration, static t => t.From = t.Owner!.Position,
            static (t, e) => t.Owner!.Position = Vector3.Lerp(t.From, t.To, e)).WithTo(to);

    public static Tween LocalMoveTo(this SceneObject o, Vector3 to, float duration) =>
        R(o).Create(o, o, duration, static t => t.From = t.Owner!.LocalPosition,
            static (t, e) => t.Owner!.LocalPosition = Vector3.Lerp(t.From, t.To, e)).WithTo(to);

    /// <summary>Turns about z to the given angle in degrees (world rotation).</summary>
    public static Tween RotateTo(this SceneObject o, float degrees, float duration) =>
        R(o).Create(o, o, duration, static t => t.FromF = t.Owner!.Rotation,
            static (t, e) => t.Owner!.Rotation = MathUtil.Lerp(t.FromF, t.ToF, e)).WithToF(degrees);

    public static Tween LocalRotateTo(this SceneObject o, float degrees, float duration) =>
        R(o).Create(o, o, duration, static t => t.FromF = t.Owner!.LocalRotation,
            static (t, e) => t.Owner!.LocalRotation = MathUtil.Lerp(t.FromF, t.ToF, e)).WithToF(degrees);

    public static Tween ScaleTo(this SceneObject o, Vector3 to, float duration) =>
        R(o).Create(o, o, duration, static t => t.From = t.Owner!.LocalScale,
            static (t, e) => t.Owner!.LocalScale = Vector3.Lerp(t.From, t.To, e)).WithTo(to);

    /// <summary>Jumps to a world position: straight in x, with <paramref name="jumps"/> arcs of height <paramref name="power"/> in y.</summary>
    public static Tween JumpTo(this SceneObject o, Vector3 to, float power, int jumps, float duration)
    {
        var tw = R(o).Create(o, o, duration, static t => t.From = t.Owner!.Position, static (t, e) =>
        {
            var p = Vector3.Lerp(t.From, t.To, e);
            var phase = e * t.Count;
            // Position within the current arc, 0..1. With two jumps, e = 0.25 gives phase 0.5, the
            // top of the first arc; e = 0.5 gives 0, a landing.
            var frac = phase - MathF.Floor(phase);
            // An overshooting ease can pass 1; without this the object would start another arc
            // beyond its target.
            if (e >= 1f)
            {
                frac = 0;
            }

            // 4 * frac * (1 - frac) peaks at 1 when frac is 0.5, so Power is the full height above
            // the straight path.
            p.Y += t.Power * 4f * frac * (1 - frac);
            t.Owner!.Position = p;
        }).WithTo(to);
        tw.Power = power;
        // A count of zero would keep the phase at 0 and flatten the jump, so at least one arc is
        // made.
        tw.Count = Math.Max(1, jumps);
        return tw.SetEase(Ease.Linear);
    }

    /// <summary>Counts whole numbers from one value to another, handing each to <paramref name="set"/>.</summary>
    public static Tween CountTo(this SceneObject o, int from, int to, float duration, Action<int> set)
    {
        // No begin callback, since the start is given rather than read. The setter runs on each
        // applied step, so it can receive the same number repeatedly; halves round to the even
        // number, 2.5 to 2.
        var tw = R(o).Create(o, o, duration, null, (t, e) => set((int)MathF.Round(MathUtil.Lerp(t.FromF, t.ToF, e))));
        tw.FromF = from;
        tw.ToF = to;
        return tw.SetEase(Ease.Linear);
    }

    /// <summary>Animates any float from a getter's start value to <paramref name="to"/>.</summary>
    public static Tween FloatTo(this SceneObject o, Func<float> get, Action<float> set, float to, float duration)
    {
        // The getter runs when the tween begins, not here, so changes made during the delay count.
        var tw = R(o).Create(o, o, duration, t => t.FromF = get(), (t, e) => set(MathUtil.Lerp(t.FromF, t.ToF, e)));
        tw.ToF = to;
        return tw;
    }

    /// <summary>
    /// SetTarget replaces only the target; the owner stays the scene object. Killing by either the
    /// component or its object therefore finds this tween.
    /// </summary>
    public static Tween FadeTo(this Graphic g, float alpha, float duration) =>
        g.SceneObject.FloatTo(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetTarget(g);

    public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        r.SceneObject.FloatTo(() => r.Alpha, a => r.Alpha = a, alpha, duration).SetTarget(r);

    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration) =>
        g.SceneObject.FloatTo(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetTarget(g);

    public static Tween FillTo(this Image img, float amount, float duration) =>
        img.SceneObject.FloatTo(() => img.FillAmount, a => img.FillAmount = a, amount, duration).SetTarget(img);

    /// <summary>Kills every tween on the object.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => o.Engine.Tweens.Kill(o, complete);

    private static Tween WithTo(this Tween t, Vector3 to)
    {
        t.To = to;
        return t;
    }

    private static Tween WithToF(this Tween t, float to)
    {
        t.ToF = to;
        return t;
    }
}
