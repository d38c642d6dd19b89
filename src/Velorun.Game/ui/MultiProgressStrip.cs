using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// In the multiplayer race, a strip from start to finish with both cars on it and the gap between them in metres,
/// so the player always knows where the rival is.
/// </summary>
public class MultiProgressStrip : Behaviour
{
    public GameObject? holder;

    /// <summary>The track the markers move along; each marker is anchored on it by its progress.</summary>
    public RectTransform? track;
    public RectTransform? playerMarker;
    public RectTransform? rivalMarker;
    public Text? gapText;

    /// <summary>Shown when the player leads ("AHEAD") and when the rival does ("BEHIND").</summary>
    public GameObject? aheadLabel;
    public GameObject? behindLabel;

    /// <summary>Metres the player leads by; negative when behind.</summary>
    public float Gap { get; private set; }

    public float PlayerProgress { get; private set; }

    public float RivalProgress { get; private set; }

    protected override void OnEnable() => holder?.SetActive(false);

    protected override void LateUpdate()
    {
        var run = GamePlay.Instance;
        var car = run?.player;
        var multi = RaceHooks.Multiplayer;
        var rival = multi?.Rival;
        var show = GameCore.Instance?.gameMode == GameMode.Multi && car.IsAlive() && rival is not null && multi!.BetDistance > 0f;
        if (holder is not null && holder.ActiveSelf != show)
        {
            holder.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var length = multi!.BetDistance * 1000f;
        // Both run down the same straight road, so the gap along it is the difference of their forward positions.
        Gap = car!.Transform.Position.Z - rival!.GameObject.Transform.Position.Z;
        PlayerProgress = Math.Clamp(car.Distance / length, 0f, 1f);
        RivalProgress = Math.Clamp((car.Distance - Gap) / length, 0f, 1f);
        Place(playerMarker, PlayerProgress);
        Place(rivalMarker, RivalProgress);
        gapText?.SetNumber((long)MathF.Round(MathF.Abs(Gap)));
        var ahead = Gap >= 0f;
        if (aheadLabel is not null && aheadLabel.ActiveSelf != ahead)
        {
            aheadLabel.SetActive(ahead);
        }
        if (behindLabel is not null && behindLabel.ActiveSelf == ahead)
        {
            behindLabel.SetActive(!ahead);
        }
    }

    private static void Place(RectTransform? marker, float progress)
    {
        if (marker is null)
        {
            return;
        }
        var y = marker.AnchorMin.Y;
        marker.AnchorMin = new System.Numerics.Vector2(progress, y);
        marker.AnchorMax = new System.Numerics.Vector2(progress, y);
    }
}
