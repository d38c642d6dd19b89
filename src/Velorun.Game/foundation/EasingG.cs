/*
 * Turns an elapsed time into an eased value through static functions that keep no state, so calls
 * are independent and need no order. In forms put their shaping at the start of the change, Out
 * forms at the end, InOut forms at both ends, and OutIn forms join an Out curve to an In curve in
 * the middle. The formulas work on a normalised time, so d must be positive. In the bodies, u runs
 * from 0 to 1, v from 0 to 2 with the halves meeting at 1, and w is a time shifted to reach 0 at a
 * chosen point.
 */
namespace Velorun.Foundation;

/// <summary>
/// Penner easing curves: t is the time since the start, b the start value, c the total change and d the
/// duration; each goes from b at t = 0 to b + c at t = d. t is not clamped, so values outside [0, d] extrapolate.
/// </summary>
public static class EasingG
{
    /// <summary>
    /// Matches the signature of each curve below, so a curve can be stored or passed as a value.
    /// </summary>
    public delegate float EaseFunction(float t, float b, float c, float d);

    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// EaseInOutBack draws each half at half height, which would halve the dip as well. The larger
    /// factor brings it back to about a tenth of c, the same as in EaseInBack.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    public static float EaseNone(float t, float b, float c, float d) => c * t / d + b;

    public static float EaseInQuad(float t, float b, float c, float d)
    {
        var u = t / d;
        return c * u * u + b;
    }

    public static float EaseOutQuad(float t, float b, float c, float d)
    {
        var u = t / d;
        // The product u(u - 2) falls from 0 to -1, hence the negated c. Halfway, u = 0.5 gives b +
        // 0.75·c.
        return -c * u * (u - 2f) + b;
    }

    public static float EaseInOutQuad(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f)
        {
            return c / 2f * v * v + b;
        }
        // At v = 1 the bracket is -1 and gives c / 2, which meets the first branch; at v = 2 it is
        // -2 and gives c.
        return -c / 2f * ((v - 1f) * (v - 3f) - 1f) + b;
    }

    /// <summary>
    /// Each half gets doubled time and half the change. At t = d / 4 the Out call sees d / 2 and
    /// returns b + 0.375·c; at t = d / 2 the In call starts from its own zero at b + c / 2, so the
    /// halves join.
    /// </summary>
    public static float EaseOutInQuad(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutQuad(t * 2f, b, c / 2f, d) : EaseInQuad(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInCubic(float t, float b, float c, float d)
    {
        var u = t / d;
        return c * u * u * u + b;
    }

    public static float EaseOutCubic(float t, float b, float c, float d)
    {
        // Shifted time runs from -1 to 0, so the cube plus 1 rises from 0 to 1 and flattens at the
        // end.
        var w = t / d - 1f;
        return c * (w * w * w + 1f) + b;
    }

    public static float EaseInOutCubic(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f)
        {
            return c / 2f * v * v * v + b;
        }
        // Over the second half w goes from -1 to 0, so the bracket goes from 1 to 2 and the value
        // from b + c / 2 to b + c.
        var w = v - 2f;
        return c / 2f * (w * w * w + 2f) + b;
    }

    public static float EaseOutInCubic(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutCubic(t * 2f, b, c / 2f, d) : EaseInCubic(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInQuart(float t, float b, float c, float d)
    {
        var u = t / d;
        return c * u * u * u * u + b;
    }

    public static float EaseOutQuart(float t, float b, float c, float d)
    {
        var w = t / d - 1f;
        // An even power loses the sign of w and falls from 1 to 0, so c is negated here, unlike in
        // the cubic and quintic forms.
        return -c * (w * w * w * w - 1f) + b;
    }

    public static float EaseInOutQuart(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f)
        {
            return c / 2f * v * v * v * v + b;
        }
        var w = v - 2f;
        return -c / 2f * (w * w * w * w - 2f) + b;
    }

    public static float EaseOutInQuart(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutQuart(t * 2f, b, c / 2f, d) : EaseInQuart(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInQuint(float t, float b, float c, float d)
    {
        var u = t / d;
        // The higher the power, the later the movement: halfway through, only c / 32 has been
        // covered.
        return c * u * u * u * u * u + b;
    }

    public static float EaseOutQuint(float t, float b, float c, float d)
    {
        var w = t / d - 1f;
        return c * (w * w * w * w * w + 1f) + b;
    }

    public static float EaseInOutQuint(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f)
        {
            return c / 2f * v * v * v * v * v + b;
        }
        var w = v - 2f;
        return c / 2f * (w * w * w * w * w + 2f) + b;
    }

    public static float EaseOutInQuint(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutQuint(t * 2f, b, c / 2f, d) : EaseInQuint(t * 2f - d, b + c / 2f, c / 2f, d);

    /// <summary>
    /// The cosine falls from 1 to 0 over a quarter turn; adding c makes the value start at b.
    /// </summary>
    public static float EaseInSine(float t, float b, float c, float d) => -c * MathF.Cos(t / d * HalfPi) + c + b;

    public static float EaseOutSine(float t, float b, float c, float d) => c * MathF.Sin(t / d * HalfPi) + b;

    public static float EaseInOutSine(float t, float b, float c, float d) => -c / 2f * (MathF.Cos(MathF.PI * t / d) - 1f) + b;

    public static float EaseOutInSine(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutSine(t * 2f, b, c / 2f, d) : EaseInSine(t * 2f - d, b + c / 2f, c / 2f, d);

    // The Expo forms carry small corrections so that they meet their ends more closely; EaseInExpo has no end
    // test and stops at b + 0.999·c.
    public static float EaseInExpo(float t, float b, float c, float d) =>
        t == 0f ? b : c * MathF.Pow(2f, 10f * (t / d - 1f)) + b - c * 0.001f;

    /// <summary>
    /// The exact test on t is needed to land on b + c: the factor 1.001 only nearly cancels the
    /// 2^-10 still left at the end.
    /// </summary>
    public static float EaseOutExpo(float t, float b, float c, float d) =>
        t == d ? b + c : c * 1.001f * (1f - MathF.Pow(2f, -10f * t / d)) + b;

    public static float EaseInOutExpo(float t, float b, float c, float d)
    {
        if (t == 0f)
        {
            return b;
        }
        if (t == d)
        {
            return b + c;
        }
        var v = t / (d / 2f);
        if (v < 1f)
        {
            // At the start the power term is c / 2048, which the subtracted 0.0005·c almost
            // cancels, so the value leaves b without a visible step.
            return c / 2f * MathF.Pow(2f, 10f * (v - 1f)) + b - c * 0.0005f;
        }
        return c / 2f * 1.0005f * (2f - MathF.Pow(2f, -10f * (v - 1f))) + b;
    }

    /// <summary>
    /// The second half inherits the end of EaseInExpo, so at t = d the result is b + 0.9995·c.
    /// </summary>
    public static float EaseOutInExpo(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutExpo(t * 2f, b, c / 2f, d) : EaseInExpo(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInCirc(float t, float b, float c, float d)
    {
        var u = t / d;
        // Needs t within [-d, d]; beyond that the root's argument is negative and the result is
        // NaN.
        return -c * (MathF.Sqrt(1f - u * u) - 1f) + b;
    }

    public static float EaseOutCirc(float t, float b, float c, float d)
    {
        // Here the root is real for t from 0 to 2d, and a negative t gives NaN.
        var w = t / d - 1f;
        return c * MathF.Sqrt(1f - w * w) + b;
    }

    public static float EaseInOutCirc(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f)
        {
            return -c / 2f * (MathF.Sqrt(1f - v * v) - 1f) + b;
        }
        var w = v - 2f;
        return c / 2f * (MathF.Sqrt(1f - w * w) + 1f) + b;
    }

    public static float EaseOutInCirc(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutCirc(t * 2f, b, c / 2f, d) : EaseInCirc(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInElastic(float t, float b, float c, float d)
    {
        if (t == 0f)
        {
            return b;
        }
        var u = t / d;
        if (u == 1f)
        {
            return b + c;
        }
        // One swing lasts 0.3·d, and s is a quarter of it. That shift puts the sine at -1 when w =
        // 0, so the formula peaks at b + c as time runs out.
        var p = d * 0.3f;
        var s = p / 4f;
        var w = u - 1f;
        return -(c * MathF.Pow(2f, 10f * w) * MathF.Sin((w * d - s) * TwoPi / p)) + b;
    }

    public static float EaseOutElastic(float t, float b, float c, float d)
    {
        if (t == 0f)
        {
            return b;
        }
        var u = t / d;
        if (u == 1f)
        {
            return b + c;
        }
        var p = d * 0.3f;
        var s = p / 4f;
        // The swing starts at -c, cancelled by the added c, and then decays around b + c, passing
        // beyond it on the way.
        return c * MathF.Pow(2f, -10f * u) * MathF.Sin((u * d - s) * TwoPi / p) + c + b;
    }

    public static float EaseInOutElastic(float t, float b, float c, float d)
    {
        if (t == 0f)
        {
            return b;
        }
        var v = t / (d / 2f);
        if (v == 2f)
        {
            return b + c;
        }
        var p = d * 0.45f;
        var s = p / 4f;
        // Zero at the midpoint, where the sine is -1 and both branches give b + c / 2; the swing
        // grows before it and decays after it.
        var w = v - 1f;
        if (v < 1f)
        {
            return -c / 2f * MathF.Pow(2f, 10f * w) * MathF.Sin((w * d - s) * TwoPi / p) + b;
        }
        return c / 2f * MathF.Pow(2f, -10f * w) * MathF.Sin((w * d - s) * TwoPi / p) + c + b;
    }

    public static float EaseOutInElastic(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutElastic(t * 2f, b, c / 2f, d) : EaseInElastic(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInBack(float t, float b, float c, float d)
    {
        var u = t / d;
        // The bracket is negative until u is about 0.63, so the value first moves away from the
        // goal, by about 0.1·c at its furthest near u = 0.42.
        return c * u * u * ((BackOvershoot + 1f) * u - BackOvershoot) + b;
    }

    public static float EaseOutBack(float t, float b, float c, float d)
    {
        var w = t / d - 1f;
        // Mirrors EaseInBack: the value passes b + c by about a tenth of c, then settles back.
        return c * (w * w * ((BackOvershoot + 1f) * w + BackOvershoot) + 1f) + b;
    }

    public static float EaseInOutBack(float t, float b, float c, float d)
    {
        var v = t / (d / 2f);
        if (v < 1f)
        {
            return c / 2f * (v * v * ((BackOvershootInOut + 1f) * v - BackOvershootInOut)) + b;
        }
        var w = v - 2f;
        return c / 2f * (w * w * ((BackOvershootInOut + 1f) * w + BackOvershootInOut) + 2f) + b;
    }

    public static float EaseOutInBack(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutBack(t * 2f, b, c / 2f, d) : EaseInBack(t * 2f - d, b + c / 2f, c / 2f, d);

    /// <summary>
    /// EaseOutBounce with time and value both reversed: halfway it gives c - 0.765625·c, so b +
    /// 0.234375·c.
    /// </summary>
    public static float EaseInBounce(float t, float b, float c, float d) => c - EaseOutBounce(d - t, 0f, c, d) + b;

    public static float EaseOutBounce(float t, float b, float c, float d)
    {
        var u = t / d;
        // Four parabolas share the factor 7.5625, which is 2.75 squared, so each reaches b + c
        // exactly where the next begins.
        if (u < 1f / 2.75f)
        {
            return c * (7.5625f * u * u) + b;
        }
        if (u < 2f / 2.75f)
        {
            // Centres the parabola on its low point. For u = 0.5 the shifted value is about
            // -0.0455, giving 0.015625 + 0.75, or 0.765625 of c.
            u -= 1.5f / 2.75f;
            return c * (7.5625f * u * u + 0.75f) + b;
        }
        if (u < 2.5f / 2.75f)
        {
            u -= 2.25f / 2.75f;
            return c * (7.5625f * u * u + 0.9375f) + b;
        }
        u -= 2.625f / 2.75f;
        return c * (7.5625f * u * u + 0.984375f) + b;
    }

    /// <summary>
    /// The inner calls take 0 as their start because their result is halved; b is added afterwards
    /// so that it keeps its full size.
    /// </summary>
    public static float EaseInOutBounce(float t, float b, float c, float d) =>
        t < d / 2f
            ? EaseInBounce(t * 2f, 0f, c, d) * 0.5f + b
            : EaseOutBounce(t * 2f - d, 0f, c, d) * 0.5f + c * 0.5f + b;

    public static float EaseOutInBounce(float t, float b, float c, float d) =>
        t < d / 2f ? EaseOutBounce(t * 2f, b, c / 2f, d) : EaseInBounce(t * 2f - d, b + c / 2f, c / 2f, d);
}
