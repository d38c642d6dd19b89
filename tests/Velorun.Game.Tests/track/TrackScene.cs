/*
 * Gives tests an engine host that they step by hand, and builds straight and curved tokens for
 * them. Frames moves the host on by a fixed time step, a sixtieth of a second by default. The
 * constructor hooks LogLines into the log, so a scene has to be disposed to unhook it.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

/// <summary>A fresh host on a manual clock with the log captured, and helpers to lay tokens.</summary>
public sealed class TrackScene : IDisposable
{
    public TrackScene()
    {
        // Property initialisers run before the constructor body, so Clock and LogLines already
        // exist here.
        Host = new GameHost(Clock);
        Log.AddSink(LogLines);
    }

    public ManualClock Clock { get; } = new();
    public CapturingLogSink LogLines { get; } = new();
    public GameHost Host { get; }

    public void Frames(int count, double seconds = 1.0 / 60.0) => Host.StepFrames(count, seconds);

    public static Mark Straight(float length, float width, Vector3 position = default, float yaw = 0f)
    {
        var token = new GameObject("straight").AddComponent<Mark>();
        token.Transform.Position = position;
        token.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        token.type = MarkType.Rect;
        token.lengthOrRadius = length;
        token.width = width;
        // OnMove comes last, once the position, rotation and size it may depend on are set.
        token.OnMove();
        return token;
    }

    public static Mark Curve(float radius, float width, float arc, float dir, Vector3 position = default, float yaw = 0f)
    {
        var token = new GameObject("curve").AddComponent<Mark>();
        token.Transform.Position = position;
        token.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        token.type = MarkType.Curve;
        token.lengthOrRadius = radius;
        token.width = width;
        token.arcAngle = arc;
        token.curveDir = dir;
        token.OnMove();
        return token;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);
    }

    public void Dispose()
    {
        // The host goes first, so that lines logged during its shutdown can still reach LogLines.
        Host.Dispose();
        Log.RemoveSink(LogLines);
    }
}
