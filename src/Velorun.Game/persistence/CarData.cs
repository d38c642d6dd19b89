namespace Velorun.Persistence;

/// <summary>One entry of the game's car catalogue: the car's template, its name and its price in coins.</summary>
[Serializable]
public class CarData
{
    public ICarTemplate? car;
    public string _name = "";
    public int cost;

    public CarID carID => car!.CustomizationData.carId;

    public int intID => (int)carID;
}
