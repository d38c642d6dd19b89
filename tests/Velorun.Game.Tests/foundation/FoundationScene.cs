using Velorun.Engine;

namespace Velorun.Game.Tests.Foundation;

/// <summary>A fresh headless host with the log captured; dispose to tear the scene down.</summary>
public sealed class FoundationScene : IDisposable
{
    public FoundationScene()
    {
        Host = new GameHost(Clock);
        Log.AddSink(LogLines);
    }

    public ManualClock Clock { get; } = new();
    public CapturingLogSink LogLines { get; } = new();
    public GameHost Host { get; }

    public void Frames(int count) => Host.StepFrames(count);

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(LogLines);
    }
}
