using Velorun.Engine;

namespace Velorun.UI;

/// <summary>A bar's track flashes when its button is pressed with too little charge to fire, so the press is not lost in silence.</summary>
public class EmptyBarFlash : Behaviour
{
    public const int NITRO = 0;
    public const int SLOW_MOTION = 1;

    /// <summary>The tracks of the nitro and slow-motion bars.</summary>
    public Image[] tracks = Array.Empty<Image>();
    public Color flashColor = new(0.95f, 0.2f, 0.15f, 0.95f);
    public float flashSeconds = 0.4f;

    private Color[] restColors = Array.Empty<Color>();
    private float[] left = Array.Empty<float>();

    /// <summary>Seconds of flash left on a bar.</summary>
    public float FlashLeft(int bar) => bar < left.Length ? left[bar] : 0f;

    protected override void Awake()
    {
        restColors = new Color[tracks.Length];
        left = new float[tracks.Length];
        for (var i = 0; i < tracks.Length; i++)
        {
            restColors[i] = tracks[i].Color;
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = 0f;
            tracks[i].Color = restColors[i];
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < left.Length; i++)
        {
            if (left[i] <= 0f)
            {
                continue;
            }
            // Real time: the flash answers a press even while slow motion or a pause holds the game.
            left[i] = MathF.Max(0f, left[i] - Time.UnscaledDeltaTime);
            var pulse = MathF.Abs(MathF.Sin(left[i] / flashSeconds * MathF.PI * 2f));
            tracks[i].Color = Color.Lerp(restColors[i], flashColor, pulse);
        }
    }

    public void Flash(int bar)
    {
        if (bar >= 0 && bar < left.Length)
        {
            left[bar] = flashSeconds;
        }
    }
}
