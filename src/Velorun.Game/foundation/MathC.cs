using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>Constants and small helpers shared by the track geometry.</summary>
public static class MathC
{
    /// <summary>How one box or rectangle lies relative to another.</summary>
    public enum ClipStatus
    {
        Inside = 0,
        Overlapping = 1,
        Outside = 2,
    }

    public const float ToDegrees = 57.295776f;
    public const float ToRadians = 0.017453292f;
    public const float Epsilon = 1e-5f;
    public const float SqrEpsilon = Epsilon * Epsilon;

    /// <summary>Moves from <paramref name="prevValue"/> toward <paramref name="value"/> by at most the given rise or fall.</summary>
    public static float RateLimit(float prevValue, float value, float posRateLimit, float negRateLimit)
    {
        var delta = value - prevValue;
        if (delta > posRateLimit)
        {
            return prevValue + posRateLimit;
        }
        if (delta < -negRateLimit)
        {
            return prevValue - negRateLimit;
        }
        return value;
    }

    public static ClipStatus GetClipStatus(BoundsG a, BoundsG b)
    {
        if (a.Contains(b))
        {
            return ClipStatus.Inside;
        }
        return a.Intersect(b) ? ClipStatus.Overlapping : ClipStatus.Outside;
    }

    public static bool RectContains(Rect r1, Rect r2) =>
        r1.X <= r2.X && r1.Y <= r2.Y && r1.XMax >= r2.XMax && r1.YMax >= r2.YMax;

    public static bool RectIntersect(Rect r1, Rect r2) =>
        r1.XMax >= r2.X && r1.YMax >= r2.Y && r1.X <= r2.XMax && r1.Y <= r2.YMax;

    public static ClipStatus GetClipStatus(Rect a, Rect b)
    {
        if (RectContains(a, b))
        {
            return ClipStatus.Inside;
        }
        return RectIntersect(a, b) ? ClipStatus.Overlapping : ClipStatus.Outside;
    }
}
