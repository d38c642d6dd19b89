using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// The real main scene on a stepped clock, worked the way a player works it: clicks at a button's place on the
/// screen and key presses, both through the scripted input.
/// </summary>
public sealed class MainSceneDriver : IDisposable
{
    public MainSceneDriver()
    {
        Host = new GameHost(new ManualClock(), Input);
        Log.AddSink(LogLines);
        PlayerPrefs.UseMemory();
        GameScenes.Register(Host.Scenes);
        Host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        Frames(10);
        Main = GameScenes.Main!;
        // The daily bonus may greet the player first.
        if (Find("Claim") is { } claim)
        {
            Click(claim);
        }
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();
    public CapturingLogSink LogLines { get; } = new();
    public GameScenes.MainScene Main { get; }

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Steps until the condition holds, at most the given game seconds.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60f; i++)
        {
            if (condition())
            {
                return true;
            }
            Frames(1);
        }
        return condition();
    }

    /// <summary>A showing, interactable widget by its object's name, optionally below an object of another name.</summary>
    public static Selectable? Find(string name, string? under = null)
    {
        var buttons = EngineObject.FindObjectsOfType<Selectable>();
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.GameObject.Name != name || !b.IsActiveAndEnabled || !b.Interactable)
            {
                continue;
            }
            for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            {
                if (under is null || t.GameObject.Name == under)
                {
                    return b;
                }
            }
        }
        return null;
    }

    public static Selectable Showing(string name, string? under = null) =>
        Find(name, under) ?? throw new InvalidOperationException("No button " + name + " under " + under + " is showing.");

    /// <summary>Clicks at the middle of a widget's place on the screen, whatever lies on top of it.</summary>
    public void Click(Selectable button, int settle = 20)
    {
        Input.Click(button.RectTransform.ScreenRect.Center);
        Frames(settle);
    }

    public void Click(string name, string? under = null, int settle = 20) => Click(Showing(name, under), settle);

    public void Tap(KeyCode key, int settle = 3)
    {
        Input.Tap(key);
        Frames(settle);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(LogLines);
GameStatics.ResetStaticsForTests();
    }
}
