using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// The garage's cars: their prices and driving ranges as the configuration file lists them, each drawn with the look
/// of its place in the garage, from a slow free hatchback to fast racers.
/// </summary>
public static class CarCatalog
{
    /// <summary>One look a garage place, in garage order.</summary>
    public static readonly CarLook[] Looks =
    {
        new(Color.FromHex(0x3FA7D6), Color.FromHex(0x20323D), Color.FromHex(0xB8C2CC),
            new Vector3(1.8f, 0.75f, 3.9f), new Vector3(1.55f, 0.6f, 1.9f), -0.2f, 0.36f, CarShape.Hatch), // Pebble
        new(Color.FromHex(0xE94F37), Color.FromHex(0x2B2B2B), Color.FromHex(0xD9D9D9),
            new Vector3(1.85f, 0.7f, 4.3f), new Vector3(1.55f, 0.55f, 2.1f), -0.3f, 0.37f, CarShape.Sedan), // Comet
        new(Color.FromHex(0xF6C90E), Color.FromHex(0x111111), Color.FromHex(0x333333),
            new Vector3(1.9f, 0.65f, 4.2f), new Vector3(1.45f, 0.5f, 1.7f), -0.4f, 0.38f, CarShape.Coupe), // Hornet
        new(Color.FromHex(0x2E8B57), Color.FromHex(0xE8E3D3), Color.FromHex(0xE0C068),
            new Vector3(1.9f, 0.72f, 4.6f), new Vector3(1.6f, 0.55f, 2.2f), -0.45f, 0.38f, CarShape.Sedan), // Vesper
        new(Color.FromHex(0x5B2A86), Color.FromHex(0x111111), Color.FromHex(0xC0C0C0),
            new Vector3(2.0f, 0.8f, 4.7f), new Vector3(1.55f, 0.5f, 1.9f), -0.55f, 0.42f, CarShape.Muscle), // Bulldog
        new(Color.FromHex(0xFF7F11), Color.FromHex(0x1B1B1B), Color.FromHex(0x1B1B1B),
            new Vector3(1.95f, 0.6f, 4.4f), new Vector3(1.4f, 0.45f, 1.6f), -0.5f, 0.38f, CarShape.Wedge), // Stinger
        new(Color.FromHex(0xF2F2F2), Color.FromHex(0x2F4858), Color.FromHex(0x86BBD8),
            new Vector3(1.95f, 0.62f, 4.5f), new Vector3(1.45f, 0.45f, 1.8f), -0.4f, 0.39f, CarShape.Coupe), // Aurora
        new(Color.FromHex(0x1D3557), Color.FromHex(0xE63946), Color.FromHex(0xF1FAEE),
            new Vector3(2.0f, 0.58f, 4.6f), new Vector3(1.4f, 0.42f, 1.7f), -0.55f, 0.39f, CarShape.Wedge), // Tempest
        new(Color.FromHex(0x8D99AE), Color.FromHex(0xEF233C), Color.FromHex(0x2B2D42),
            new Vector3(2.0f, 0.56f, 4.7f), new Vector3(1.3f, 0.4f, 1.6f), -0.6f, 0.4f, CarShape.Racer), // Falcon
        new(Color.FromHex(0x141414), Color.FromHex(0x7CFC00), Color.FromHex(0x7CFC00),
            new Vector3(2.05f, 0.55f, 4.8f), new Vector3(1.3f, 0.4f, 1.7f), -0.6f, 0.41f, CarShape.Racer), // Phantom
        new(Color.FromHex(0xC1121F), Color.FromHex(0xFDF0D5), Color.FromHex(0xFFD60A),
            new Vector3(2.1f, 0.52f, 4.9f), new Vector3(1.25f, 0.38f, 1.6f), -0.7f, 0.42f, CarShape.Racer), // Velocita
    };

    public static readonly CarSpec[] Specs = Combine(GameConfigsAsset.Cars());

    // A car past the looks (the file may list fewer, never more than the car ids) is drawn like the last one.
    private static CarSpec[] Combine(List<CarRules> cars)
    {
        var specs = new CarSpec[cars.Count];
        for (var i = 0; i < specs.Length; i++)
        {
            specs[i] = new CarSpec(cars[i], Looks[Math.Min(i, Looks.Length - 1)]);
        }
        return specs;
    }

    /// <summary>The template object of a catalogue entry.</summary>
    public static GameObject Template(CarData data) => ((PlayerMovement)data.car!).GameObject;

    /// <summary>Builds the catalogue: one template per car, in garage order, ids Car1 to Car11.</summary>
    public static CarData[] Build()
    {
        var cars = new CarData[Specs.Length];
        for (var i = 0; i < Specs.Length; i++)
        {
            var spec = Specs[i];
            // The cast from index to CarID is not checked at run time, so a longer table needs a
            // matching CarID member for each new entry; otherwise the car silently gets an id
            // without a name.
            var template = CarModelBuilder.Build(spec, (CarID)i);
            // The car field takes the movement component and not the game object, which is what
            // Template's cast relies on.
            cars[i] = new CarData
            {
                car = template.GetComponent<PlayerMovement>(),
                _name = spec.Name,
                cost = spec.Price,
            };
        }
        return cars;
    }
}
