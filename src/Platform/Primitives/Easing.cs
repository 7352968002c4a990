/*
 * Maps linear progress to eased progress for tweens and keeps no state. Evaluate settles the two
 * ends first, then picks the curve's formula or passes the work to a helper: Pow and InOut for the
 * polynomial curves, BounceOut for the three bounce curves. IsEase and IsLoop tell curves from
 * loop modes by their place in the TweenType enum.
 */
namespace MutantSiege.Platform;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; back and elastic overshoot between).</summary>
public static class Easing
{
    /// <summary>
    /// Relies on the enum's order: the curves run unbroken from Linear to EaseInOutBounce, so a new
    /// one must go between those two. None passes neither this test nor IsLoop.
    /// </summary>
    public static bool IsEase(TweenType type) => type >= TweenType.Linear && type <= TweenType.EaseInOutBounce;

    public static bool IsLoop(TweenType type) => type >= TweenType.Once && type <= TweenType.BackAndForth;

    public static float Evaluate(TweenType type, float t)
    {
        // Fixes the ends exactly and holds progress outside 0..1 to them. Without this EaseInExpo
        // would start at 2^-10, about 0.001, instead of 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float back = 1.70158f;
        // Each half of the in-out curve has its output halved, so it needs a larger constant to
        // keep the same overshoot of about 0.1.
        const float backInOut = back * 1.525f;
        switch (type)
        {
            case TweenType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case TweenType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case TweenType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case TweenType.EaseInQuad: return t * t;
            case TweenType.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case TweenType.EaseInOutQuad: return InOut(t, 2);
            case TweenType.EaseInCubic: return t * t * t;
            case TweenType.EaseOutCubic: return 1f - Pow(1f - t, 3);
            case TweenType.EaseInOutCubic: return InOut(t, 3);
            case TweenType.EaseInQuart: return Pow(t, 4);
            case TweenType.EaseOutQuart: return 1f - Pow(1f - t, 4);
            case TweenType.EaseInOutQuart: return InOut(t, 4);
            case TweenType.EaseInQuint: return Pow(t, 5);
            case TweenType.EaseOutQuint: return 1f - Pow(1f - t, 5);
            case TweenType.EaseInOutQuint: return InOut(t, 5);
            case TweenType.EaseInExpo: return MathF.Pow(2f, 10f * t - 10f);
            case TweenType.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case TweenType.EaseInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case TweenType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case TweenType.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case TweenType.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;
            case TweenType.EaseInBack: return (back + 1f) * t * t * t - back * t * t;
            case TweenType.EaseOutBack:
            {
                float u = t - 1f;
                return 1f + (back + 1f) * u * u * u + back * u * u;
            }
            case TweenType.EaseInOutBack:
                return t < 0.5f
                    ? 4f * t * t * ((backInOut + 1f) * 2f * t - backInOut) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((backInOut + 1f) * (2f * t - 2f) + backInOut) + 2f) / 2f;
            case TweenType.EaseInElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case TweenType.EaseOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case TweenType.EaseInOutElastic:
            {
                const float c = 2f * MathF.PI / 4.5f;
                // The halves meet at 0.5: at the middle the sine's argument is -1.125 · c = -π/2
                // and the power is 1.
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }
            // The out curve with time reversed and the result taken from 1.
            case TweenType.EaseInBounce: return 1f - BounceOut(1f - t);
            case TweenType.EaseOutBounce: return BounceOut(t);
            case TweenType.EaseInOutBounce:
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // Linear lands here, and so do None and the loop modes: progress comes back unchanged.
            default:
                return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The second half mirrors the first, and they meet at 0.5. With n = 2, 0.25 gives 2 · 0.0625 =
    /// 0.125 and 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float InOut(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) / 2f;

    /// <summary>
    /// Four parabolas of equal steepness, each moved to its own low point and lifted so that
    /// neighbours meet at 1; n is d squared, so the first reaches 1 at t = 1 / d. For t = 0.5 the
    /// second applies: t becomes about -0.045 and the result is 0.016 + 0.75 = 0.766.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
