using System.Globalization;
using System.Numerics;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The frame-time display the settings put on the main camera: frames counted over real time (so a paused game, whose
/// game clock stands still, still reads its true rate), shown in a small label in the bottom-left corner, below
/// every button and panel. The label lives on its own canvas while this is on.
/// </summary>
public class FPS : Behaviour
{
    public const string FORMAT = "{0:0.0} ms ({1:0.} fps)";

    /// <summary>Real seconds each reading covers.</summary>
    public const float SAMPLE_SECONDS = 0.5f;

    /// <summary>The average frame time of the last reading, in real seconds.</summary>
    public float deltaTime;
    public Color color = Color.White;

    private GameObject? labelObject;
    private Canvas? canvas;
    private Text? label;
    private int frames;
    private float elapsed;

    /// <summary>The label's height (and font size) on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static int LabelHeight(int screenHeight) => Math.Max(10, screenHeight / 36);

    /// <summary>The label text for an average frame time in seconds; a reading of no time shows no rate.</summary>
    public static string Format(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, FORMAT, deltaTime * 1000f, deltaTime > 0f ? 1f / deltaTime : 0f);

    /// <summary>The label, while the display is on.</summary>
    public Text? Label => label;

    protected override void OnEnable()
    {
        canvas = DefaultControls.CreateCanvas("FPS Label", 1000);
        labelObject = canvas.GameObject;
        var back = DefaultControls.CreatePanel("FPS Back", canvas.Transform, Vector2.Zero);
        back.Color = new Color(0f, 0f, 0f, 0.45f);
        back.RaycastTarget = false;
        label = DefaultControls.CreateText("FPS Text", back.Transform, "", 10, Vector2.Zero);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        frames = 0;
        elapsed = 0f;
        deltaTime = 0f;
        Layout();
    }

    protected override void Update()
    {
        frames++;
        elapsed += Time.UnscaledDeltaTime;
        // The first frame gives a reading at once; later ones wait for a whole sample.
        if (elapsed < SAMPLE_SECONDS && deltaTime > 0f)
        {
            return;
        }
        deltaTime = elapsed / frames;
        frames = 0;
        elapsed = 0f;
        Layout();
        if (label is not null)
        {
            label.Value = Format(deltaTime);
        }
    }

    protected override void OnDisable()
    {
        if (labelObject.IsAlive())
        {
            Destroy(labelObject!);
        }
        labelObject = null;
        canvas = null;
        label = null;
    }

    // One canvas unit per pixel, so the label's height is in screen pixels; a short dark strip in the very corner.
    private void Layout()
    {
        if (canvas is null || label is null)
        {
            return;
        }
        canvas.ReferenceResolution = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        var height = LabelHeight(Screen.Height);
        var back = (RectTransform)label.Transform.Parent!;
        back.AnchorMin = Vector2.Zero;
        back.AnchorMax = Vector2.Zero;
        back.Pivot = Vector2.Zero;
        back.AnchoredPosition = Vector2.Zero;
        back.SizeDelta = new Vector2(height * 8.5f, height + 4f);
        var rect = (RectTransform)label.Transform;
        rect.Stretch();
        rect.SizeDelta = new Vector2(-height * 0.6f, 0f);
        label.FontSize = height;
        label.Color = color;
    }
}
