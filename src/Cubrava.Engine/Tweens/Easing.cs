/*
 * Turns a tween's linear progress into eased progress: Apply limits its input to 0..1 and picks a
 * formula by Ease, leaving the piecewise bounce to Bounce and returning progress unchanged for
 * values without a case.
 */
namespace Cubrava.Engine;

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = t - 1;
                return u * u * u + 1;
            }

            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack:
            {
                const float s = 1.70158f;
                // Dips below 0 before rising: t = 0.5 gives about -0.088, so callers must cope
                // with results outside 0..1.
                return t * t * ((s + 1) * t - s);
            }

            case Ease.OutBack:
            {
                const float s = 1.70158f;
                var u = t - 1;
                return u * u * ((s + 1) * u + s) + 1;
            }

            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                // At t = 1 the formula gives about 1.0005; returning t itself lands exactly on the
                // end.
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // The parabolas share one steepness and meet at height 1; t = 1 gives 0.015625 + 0.984375
        // = 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }

        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5 / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
