using Velorun.Engine;

namespace Velorun.Engine.Tests.Support;

/// <summary>A fresh host on a manual clock with the log captured; dispose to tear the scene down.</summary>
public sealed class HeadlessScene : IDisposable
{
    public HeadlessScene()
    {
        Host = new GameHost(Clock, Input);
        Log.AddSink(LogLines);
    }

    public ManualClock Clock { get; } = new();
    public ScriptedInput Input { get; } = new();
    public CapturingLogSink LogLines { get; } = new();
    public GameHost Host { get; }

    public void Frames(int count, double seconds = 1.0 / 60.0) => Host.StepFrames(count, seconds);

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(LogLines);
    }
}
