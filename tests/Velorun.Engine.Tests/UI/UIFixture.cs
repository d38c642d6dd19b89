using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.UI;

/// <summary>A headless scene with one 1280x720 canvas, widget helpers and pointer gestures.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        Screen.SetSize(screenWidth, screenHeight);
        CanvasObject = GameObject.CreateUI("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessScene Scene { get; } = new();
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public ScriptedInput Input => Scene.Input;

    /// <summary>A widget anchored at one point of its parent, pivot at its centre.</summary>
    public GameObject Widget(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent ?? CanvasObject.Transform);
        var rt = go.RectTransform!;
        rt.SetAnchor(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>A button with an image at the canvas centre plus an offset; counts its clicks.</summary>
    public (Button Button, Counter Clicks) AddButton(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = Widget(name, new Vector2(0.5f, 0.5f), position, size, parent);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var counter = new Counter();
        button.OnClick.AddListener(counter.Hit);
        return (button, counter);
    }

    public void Frames(int n) => Scene.Frames(n);

    /// <summary>Presses and releases at a window point (pixels, origin lower-left), one frame each, plus one to settle.</summary>
    public void Click(Vector2 screenPoint)
    {
        Input.Click(screenPoint);
        Frames(3);
    }

    /// <summary>Holds the button down at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.MousePosition = from;
        Frames(1);
        Input.Press(KeyCode.Mouse0);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Frames(1);
        }
        Input.Release(KeyCode.Mouse0);
        Frames(1);
    }

    public RecordingPainter Draw()
    {
        var painter = new RecordingPainter();
        EventSystem.Current!.Draw(painter);
        return painter;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Screen.SetSize(1280, 720);
    }

    public sealed class Counter
    {
        public int Count;

        public void Hit() => Count++;
    }
}
