using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.Game.Tests.UI;

/// <summary>
/// A headless host with an empty in-memory preference store, a fresh progress record holding the given coins and
/// tickets, default engine settings and a log capture.
/// </summary>
public class UIScene : IDisposable
{
    public UIScene(int coins = 1000, int tickets = 0)
    {
        Host = new GameHost(new ManualClock());
        Log.AddSink(LogLines);
        PlayerPrefs.UseMemory();
        GameStatics.ResetStaticsForTests();
        Record.Coins = coins;
        Record.TicketSpin = tickets;
        Configurations.instance = new Configurations { dailyRewardPrices = new[] { 100, 200, 300, 400, 500 } };
    }

    public GameHost Host { get; }

    public CapturingLogSink LogLines { get; } = new();

    public static PlayerDataPersistant Record => PlayerDataPersistant.Instance;

    public void Frames(int count) => Host.StepFrames(count);

    public void Seconds(float seconds) => Host.StepFrames((int)Math.Round(seconds * 60));

    public virtual void Dispose()
    {
        CalendarClock.Set(null);
        Log.RemoveSink(LogLines);
        Host.Dispose();
        GameStatics.ResetStaticsForTests();
        GC.SuppressFinalize(this);
    }
}
