using System.Globalization;
using System.Numerics;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The frame-time display the settings put on the main camera: a smoothed frame time and its rate, in a label across
/// the top of the screen, (screen height × 2) / 30 pixels high. The label lives on its own canvas while this is on.
/// </summary>
public class FPS : Behaviour
{
    public const string FORMAT = "{0:0.0} ms ({1:0.} fps)";
    public const float SMOOTHING = 0.1f;

    public float deltaTime;
    public Color color = Color.White;

    private GameObject? labelObject;
    private Canvas? canvas;
    private Text? label;
    private int shownTenths = -1;
    private int shownRate = -1;

    /// <summary>The label's height (and font size) on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static int LabelHeight(int screenHeight) => screenHeight * 2 / 30;

    /// <summary>The label text for a smoothed frame time in seconds.</summary>
    public static string Format(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, FORMAT, deltaTime * 1000f, deltaTime > 0f ? 1f / deltaTime : 0f);

    /// <summary>The label, while the display is on.</summary>
    public Text? Label => label;

    protected override void OnEnable()
    {
        canvas = DefaultControls.CreateCanvas("FPS Label", 1000);
        labelObject = canvas.GameObject;
        label = DefaultControls.CreateText("FPS Text", canvas.Transform, "", 10, new Vector2(100f, 10f));
        label.Alignment = TextAnchor.UpperLeft;
        label.RaycastTarget = false;
        shownTenths = -1;
        Layout();
    }

    protected override void Update()
    {
        deltaTime += (Time.DeltaTime - deltaTime) * SMOOTHING;
        Layout();
        // Labels rebuild their text only when the shown figures change.
        var tenths = (int)MathF.Round(deltaTime * 10000f);
        var rate = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime) : 0;
        if (label is not null && (tenths != shownTenths || rate != shownRate))
        {
            shownTenths = tenths;
            shownRate = rate;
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

    // One canvas unit per pixel, so the label's height is in screen pixels.
    private void Layout()
    {
        if (canvas is null || label is null)
        {
            return;
        }
        canvas.ReferenceResolution = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        var height = LabelHeight(Screen.Height);
        var rect = (RectTransform)label.Transform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(Screen.Width, height);
        label.FontSize = height;
        label.Color = color;
    }
}
