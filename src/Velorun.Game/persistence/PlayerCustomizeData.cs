namespace Velorun.Persistence;

/// <summary>One car's record: upgrade levels and their maxima, ownership, bought and fitted customisations.</summary>
[Serializable]
public class PlayerCustomizeData
{
    public CarID carId;
    public int acceleration;
    public int speed;
    public int resistance;
    public int nitroSpeed;
    public int grip;
    public int maxAcceleration;
    public int maxSpeed;
    public int maxResistance;
    public int maxNitroSpeed;
    public int maxGrip;
    public bool owned;
    public bool[] sticker = new bool[PlayerDataPersistant.STICKER_COUNT];
    public bool[] clrs = new bool[PlayerDataPersistant.CLR_COUNT];
    public bool[] rims = new bool[PlayerDataPersistant.RIM_COUNT];
    public int currRim;
    public int currClr;
    public int currSticker;

    /// <summary>An empty record; templates set their fields in the scene.</summary>
    public PlayerCustomizeData()
    {
    }

    public PlayerCustomizeData(CarID carId, int acceleration, int speed, int resistance, int nitroSpeed, int grip, bool owned,
        int maxAcceleration, int maxSpeed, int maxResistance, int maxNitroSpeed, int maxGrip,
        bool[] clrs, bool[] sticker, bool[] rims, int currClr, int currSticker, int currRim)
    {
        this.carId = carId;
        this.acceleration = acceleration;
        this.speed = speed;
        this.resistance = resistance;
        this.nitroSpeed = nitroSpeed;
        this.grip = grip;
        this.owned = owned;
        this.maxAcceleration = maxAcceleration;
        this.maxSpeed = maxSpeed;
        this.maxResistance = maxResistance;
        this.maxNitroSpeed = maxNitroSpeed;
        this.maxGrip = maxGrip;
        this.clrs = clrs;
        this.sticker = sticker;
        this.rims = rims;
        this.currClr = currClr;
        this.currSticker = currSticker;
        this.currRim = currRim;
    }

    /// <summary>Marks the car owned and saves the whole progress record.</summary>
    public void BuyCar()
    {
        owned = true;
        PlayerDataPersistant.Instance.SaveGameData();
    }

    /// <summary>Level of stat <paramref name="i"/> (0 acceleration, 1 speed, 2 resistance, 3 nitro speed, 4 grip; others acceleration).</summary>
    public int GetStatAmountByIndex(int i) => i switch
    {
        1 => speed,
        2 => resistance,
        3 => nitroSpeed,
        4 => grip,
        _ => acceleration,
    };

    /// <summary>Highest level of stat <paramref name="i"/>, by the same indices.</summary>
    public int GetMaxAmountByIndex(int i) => i switch
    {
        1 => maxSpeed,
        2 => maxResistance,
        3 => maxNitroSpeed,
        4 => maxGrip,
        _ => maxAcceleration,
    };

    /// <summary>Whether item <paramref name="arrayIndex"/> of the kind is bought (any kind but stickers and rims means paint).</summary>
    public bool GetCustomizationValueByIndex(CustomiztionType t, int arrayIndex) => ArrayOf(t)[arrayIndex];

    /// <summary>The fitted item of the kind.</summary>
    public int GetCurrentItemByIndex(CustomiztionType t) => t switch
    {
        CustomiztionType.Sticker => currSticker,
        CustomiztionType.Rim => currRim,
        _ => currClr,
    };

    internal bool[] ArrayOf(CustomiztionType t) => t switch
    {
        CustomiztionType.Sticker => sticker,
        CustomiztionType.Rim => rims,
        _ => clrs,
    };
}
