using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The car's health as pips beside the speed: one pip per hit the car can still take, a dim one for each taken.
/// Hidden in the modes where hits cost no health.
/// </summary>
public class HealthPips : Behaviour
{
    public Image[] pips = Array.Empty<Image>();
    public GameObject? holder;
    public Color fullColor = new(0.95f, 0.25f, 0.3f);
    public Color lostColor = new(1f, 1f, 1f, 0.18f);

    private int shown = -1;

    public int ShownHealth => shown;

    protected override void OnEnable()
    {
        shown = -1;
        var mode = GameCore.Instance?.gameMode ?? GameMode.Single;
        holder?.SetActive(mode is not (GameMode.FreeRide or GameMode.Multi));
    }

    protected override void Update()
    {
        var health = GamePlay.Instance?.CarHealth ?? GamePlay.MAX_HEALTH;
        if (health == shown)
        {
            return;
        }
        shown = health;
        for (var i = 0; i < pips.Length; i++)
        {
            pips[i].Color = i < health ? fullColor : lostColor;
        }
    }
}
