using System.Numerics;

namespace Velorun.Track;

/// <summary>
/// What a garage car costs and how it drives from its first to its last upgrade, read from the "cars" list of the
/// configuration. A range holds the value at the lowest level (X) and at the highest (Y).
/// </summary>
[Serializable]
public class CarRules
{
    public string name = "Car";
    public int price;
    public Vector2 acceleration = new(12f, 20f);

    /// <summary>Cruising limit, km/h.</summary>
    public Vector2 maxSpeed = new(160f, 240f);

    /// <summary>Speed the nitro drives towards, km/h.</summary>
    public Vector2 nitroSpeed = new(205f, 300f);

    public Vector2 resistance = new(0.5f, 0.7f);

    /// <summary>Highest level of each stat.</summary>
    public int maxLevel = 6;
}
