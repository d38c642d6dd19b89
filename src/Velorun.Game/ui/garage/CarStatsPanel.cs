using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The shown car's top speed, acceleration, nitro and grip as bars from its current upgrade levels, each bar a share
/// of the best any car of the garage reaches fully upgraded, so that cars compare at a glance. Redrawn only when
/// the shown car or one of its levels changes.
/// </summary>
public class CarStatsPanel : Behaviour
{
    public const int LEVELS = 10;

    /// <summary>The rows, in this order: top speed, acceleration, nitro, grip.</summary>
    public static readonly PlayerDataType[] Stats = { PlayerDataType.MaxSpeed, PlayerDataType.MaxAcceleration, PlayerDataType.MaxNitroSpeed, PlayerDataType.MaxGrip };

    public UIGaragePage? page;
    public Image[] bars = Array.Empty<Image>();
    public Text[] values = Array.Empty<Text>();

    private readonly int[] shownLevels = new int[Stats.Length];
    private float[]? best;
    private int shownCar = -1;

    protected override void OnEnable() => shownCar = -1;

    protected override void Update()
    {
        var cars = page?.PlayerCars ?? Array.Empty<CarData>();
        var index = page?.CurrCarID ?? -1;
        if (index < 0 || index >= cars.Length || cars[index].car is not PlayerMovement car)
        {
            return;
        }
        var record = PlayerDataPersistant.Instance;
        var id = cars[index].carID;
        var changed = index != shownCar;
        for (var s = 0; s < Stats.Length; s++)
        {
            var level = record.GetCarUpgradeValue(id, (int)Stats[s]);
            changed |= level != shownLevels[s];
            shownLevels[s] = level;
        }
        if (!changed)
        {
            return;
        }
        shownCar = index;
        best ??= BestOf(cars);
        for (var s = 0; s < Stats.Length && s < bars.Length; s++)
        {
            var value = Value(car, Stats[s], shownLevels[s]);
            bars[s].FillAmount = best[s] > 0f ? Math.Clamp(value / best[s], 0f, 1f) : 0f;
            if (s < values.Length)
            {
                values[s].SetNumber((long)MathF.Round(value));
            }
        }
    }

    /// <summary>A driving value at an upgrade level. Grip has no value the car's driving reads, so its level out of ten is shown.</summary>
    public static float Value(PlayerMovement car, PlayerDataType stat, int level) =>
        stat == PlayerDataType.MaxGrip ? level : car.GetDataFromIndex(stat, level);

    /// <summary>The bar's share of the best fully upgraded car, 0 to 1.</summary>
    public float Share(int row) => row < bars.Length ? bars[row].FillAmount : 0f;

    private static float[] BestOf(CarData[] cars)
    {
        var best = new float[Stats.Length];
        for (var c = 0; c < cars.Length; c++)
        {
            if (cars[c].car is not PlayerMovement car)
            {
                continue;
            }
            for (var s = 0; s < Stats.Length; s++)
            {
                best[s] = MathF.Max(best[s], Value(car, Stats[s], LEVELS));
            }
        }
        return best;
    }
}
