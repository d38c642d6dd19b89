using System.Globalization;
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// Short rising labels beside the car for what the player just earned: "+1 NEAR MISS" for each near miss and
/// "+N" for the coins of each pickup. A few labels are reused in turn; their texts are made once.
/// </summary>
public class RewardFloaters : Behaviour
{
    public const string NEAR_MISS = "+1 NEAR MISS";

    /// <summary>The reused labels, each on its own object anchored at a point of the screen.</summary>
    public Text[] labels = Array.Empty<Text>();
    public Color nearMissColor = new(0.45f, 0.85f, 1f);
    public Color coinColor = new(1f, 0.82f, 0.25f);
    public float lifeSeconds = 0.9f;

    /// <summary>Canvas units a label rises over its life.</summary>
    public float rise = 70f;

    /// <summary>Where beside the car, metres: near misses above it, coins above and to one side.</summary>
    public Vector3 nearMissOffset = new(0f, 2.2f, 0f);
    public Vector3 coinOffset = new(1.8f, 1.6f, 0f);

    private static readonly string[] CoinTexts = MakeCoinTexts(100);
    private float[] age = Array.Empty<float>();
    private Vector3[] worldOffset = Array.Empty<Vector3>();
    private int next;
    private int nearMisses;
    private int coins;

    protected override void Awake()
    {
        age = new float[labels.Length];
        worldOffset = new Vector3[labels.Length];
    }

    protected override void OnEnable()
    {
        var run = GamePlay.Instance;
        nearMisses = run?.nearMissCount ?? 0;
        coins = run?.CoinsCollected ?? 0;
        for (var i = 0; i < labels.Length; i++)
        {
            age[i] = -1f;
            labels[i].GameObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        var run = GamePlay.Instance;
        if (run is null)
        {
            return;
        }
        var n = run.nearMissCount;
        if (n > nearMisses)
        {
            Spawn(NEAR_MISS, nearMissColor, nearMissOffset);
        }
        nearMisses = n;
        var c = run.CoinsCollected;
        if (c > coins)
        {
            var gained = c - coins;
            Spawn(gained < CoinTexts.Length ? CoinTexts[gained] : "+" + gained.ToString(CultureInfo.InvariantCulture), coinColor, coinOffset);
        }
        coins = c;
        Animate(run.player);
    }

    /// <summary>Labels on screen now.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < age.Length; i++)
            {
                count += age[i] >= 0f ? 1 : 0;
            }
            return count;
        }
    }

    private void Spawn(string text, Color color, Vector3 offset)
    {
        if (labels.Length == 0)
        {
            return;
        }
        var i = next;
        next = (next + 1) % labels.Length;
        labels[i].Value = text;
        labels[i].Color = color;
        age[i] = 0f;
        worldOffset[i] = offset;
        labels[i].GameObject.SetActive(true);
    }

    private void Animate(PlayerMovement? car)
    {
        var cam = Camera.Main;
        var carPosition = car.IsAlive() ? car.PlayerRigidbody?.DrawnPosition ?? car.Transform.Position : Vector3.Zero;
        for (var i = 0; i < labels.Length; i++)
        {
            if (age[i] < 0f)
            {
                continue;
            }
            age[i] += Time.UnscaledDeltaTime;
            var t = age[i] / lifeSeconds;
            if (t >= 1f || cam is null)
            {
                age[i] = -1f;
                labels[i].GameObject.SetActive(false);
                continue;
            }
            var v = cam.WorldToViewportPoint(carPosition + worldOffset[i]);
            var rt = labels[i].RectTransform;
            var anchor = new Vector2(Math.Clamp(v.X, 0.05f, 0.95f), Math.Clamp(v.Y, 0.1f, 0.9f));
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.AnchoredPosition = new Vector2(0f, rise * EasingOut(t));
            labels[i].Color = labels[i].Color.WithAlpha(t < 0.7f ? 1f : (1f - t) / 0.3f);
        }
    }

    private static float EasingOut(float t) => 1f - (1f - t) * (1f - t);

    private static string[] MakeCoinTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = "+" + i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
