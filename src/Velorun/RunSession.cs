using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;

namespace Velorun;

/// <summary>One run of the program: what to load, when to stop and what to report.</summary>
public sealed class RunSession
{
    private readonly LaunchOptions options;

    public RunSession(LaunchOptions options) => this.options = options;

    /// <summary>Scripted input for headless runs and the autopilot.</summary>
    public ScriptedInput Input { get; } = new();

    public void Start(GameHost host)
    {
        GameSounds.Register();
        if (options.QuickRace)
        {
            QuickRace.Create(options);
        }
    }

    public bool ShouldStop(GameHost host)
    {
        if (host.QuitRequested)
        {
            return true;
        }
        if (options.Frames is { } frames && host.TimeState.FrameCount >= frames)
        {
            return true;
        }
        return options.Seconds is { } seconds && host.TimeState.UnscaledTime >= seconds;
    }

    public void Finish(GameHost host) => host.NotifyApplicationQuit();

    public void WriteReport(double wallSeconds)
    {
    }
}
