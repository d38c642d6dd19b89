/*
 * Turns a fixed table of car specifications into the garage's array of CarData. Build walks the
 * table in order, has CarModelBuilder make a template for each entry and stores that template's
 * PlayerMovement in the car field, beside the name and price. Template goes the other way: it
 * casts car back to PlayerMovement to reach the game object, so it throws when car is null or
 * holds another type. Each call to Build makes a new set of templates, so a caller that needs the
 * same objects again must keep the array.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.Content;

/// <summary>
/// The eleven cars of the garage, from a slow free hatchback to fast racers. Each later car costs more, and both its
/// starting values and the values its upgrades reach are higher.
/// </summary>
public static class CarCatalog
{
    /// <summary>
    /// An entry's position becomes its CarID in Build, so inserting or reordering entries shifts
    /// the ids of the cars behind it. The Vector2 values are ranges that CarModelBuilder.Tune
    /// splits into X, the un-upgraded value, and Y, the fully upgraded one: Pebble's top speed runs
    /// from 160 to 240. The last number is the level cap shared by all its upgrades.
    /// </summary>
    public static readonly CarSpec[] Specs =
    {
        new("Pebble", 0, Color.FromHex(0x3FA7D6), Color.FromHex(0x20323D), Color.FromHex(0xB8C2CC),
            new Vector3(1.8f, 0.75f, 3.9f), new Vector3(1.55f, 0.6f, 1.9f), -0.2f, 0.36f, CarShape.Hatch,
            new Vector2(12f, 20f), new Vector2(160f, 240f), new Vector2(205f, 300f), new Vector2(0.5f, 0.7f), 6),
        new("Comet", 11000, Color.FromHex(0xE94F37), Color.FromHex(0x2B2B2B), Color.FromHex(0xD9D9D9),
            new Vector3(1.85f, 0.7f, 4.3f), new Vector3(1.55f, 0.55f, 2.1f), -0.3f, 0.37f, CarShape.Sedan,
            new Vector2(13f, 21f), new Vector2(170f, 250f), new Vector2(215f, 320f), new Vector2(0.5f, 0.72f), 7),
        new("Hornet", 17000, Color.FromHex(0xF6C90E), Color.FromHex(0x111111), Color.FromHex(0x333333),
            new Vector3(1.9f, 0.65f, 4.2f), new Vector3(1.45f, 0.5f, 1.7f), -0.4f, 0.38f, CarShape.Coupe,
            new Vector2(14f, 22f), new Vector2(180f, 265f), new Vector2(230f, 340f), new Vector2(0.5f, 0.72f), 7),
        new("Vesper", 23000, Color.FromHex(0x2E8B57), Color.FromHex(0xE8E3D3), Color.FromHex(0xE0C068),
            new Vector3(1.9f, 0.72f, 4.6f), new Vector3(1.6f, 0.55f, 2.2f), -0.45f, 0.38f, CarShape.Sedan,
            new Vector2(15f, 23f), new Vector2(185f, 275f), new Vector2(235f, 350f), new Vector2(0.55f, 0.75f), 8),
        new("Bulldog", 30000, Color.FromHex(0x5B2A86), Color.FromHex(0x111111), Color.FromHex(0xC0C0C0),
            new Vector3(2.0f, 0.8f, 4.7f), new Vector3(1.55f, 0.5f, 1.9f), -0.55f, 0.42f, CarShape.Muscle,
            new Vector2(16f, 25f), new Vector2(190f, 285f), new Vector2(245f, 360f), new Vector2(0.55f, 0.78f), 8),
        new("Stinger", 38000, Color.FromHex(0xFF7F11), Color.FromHex(0x1B1B1B), Color.FromHex(0x1B1B1B),
            new Vector3(1.95f, 0.6f, 4.4f), new Vector3(1.4f, 0.45f, 1.6f), -0.5f, 0.38f, CarShape.Wedge,
            new Vector2(17f, 26f), new Vector2(200f, 295f), new Vector2(255f, 370f), new Vector2(0.55f, 0.78f), 9),
        new("Aurora", 47000, Color.FromHex(0xF2F2F2), Color.FromHex(0x2F4858), Color.FromHex(0x86BBD8),
            new Vector3(1.95f, 0.62f, 4.5f), new Vector3(1.45f, 0.45f, 1.8f), -0.4f, 0.39f, CarShape.Coupe,
            new Vector2(18f, 27f), new Vector2(210f, 305f), new Vector2(260f, 380f), new Vector2(0.6f, 0.8f), 9),
        new("Tempest", 57000, Color.FromHex(0x1D3557), Color.FromHex(0xE63946), Color.FromHex(0xF1FAEE),
            new Vector3(2.0f, 0.58f, 4.6f), new Vector3(1.4f, 0.42f, 1.7f), -0.55f, 0.39f, CarShape.Wedge,
            new Vector2(19f, 28f), new Vector2(220f, 315f), new Vector2(270f, 390f), new Vector2(0.6f, 0.8f), 10),
        new("Falcon", 68000, Color.FromHex(0x8D99AE), Color.FromHex(0xEF233C), Color.FromHex(0x2B2D42),
            new Vector3(2.0f, 0.56f, 4.7f), new Vector3(1.3f, 0.4f, 1.6f), -0.6f, 0.4f, CarShape.Racer,
            new Vector2(20f, 29f), new Vector2(230f, 325f), new Vector2(280f, 400f), new Vector2(0.62f, 0.82f), 10),
        new("Phantom", 80000, Color.FromHex(0x141414), Color.FromHex(0x7CFC00), Color.FromHex(0x7CFC00),
            new Vector3(2.05f, 0.55f, 4.8f), new Vector3(1.3f, 0.4f, 1.7f), -0.6f, 0.41f, CarShape.Racer,
            new Vector2(21f, 30f), new Vector2(240f, 335f), new Vector2(290f, 410f), new Vector2(0.65f, 0.85f), 10),
        new("Velocita", 95000, Color.FromHex(0xC1121F), Color.FromHex(0xFDF0D5), Color.FromHex(0xFFD60A),
            new Vector3(2.1f, 0.52f, 4.9f), new Vector3(1.25f, 0.38f, 1.6f), -0.7f, 0.42f, CarShape.Racer,
            new Vector2(22f, 32f), new Vector2(250f, 350f), new Vector2(300f, 420f), new Vector2(0.65f, 0.88f), 10),
    };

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
