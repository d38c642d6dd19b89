using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The garage model of a catalogue car: a copy of the car's body and wheels, its 15 paints, its four rim sets
/// and its 17 sticker sets, all hidden but the fitted ones.
/// </summary>
public static class CarPreviewBuilder
{
    public static readonly string[] WheelNames = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };

    public static readonly Material DecalMaterial = new("GarageDecal") { Color = Color.White };

    public static CarPreview Build(CarData car, CarSpec spec, Transform parent)
    {
        var template = CarCatalog.Template(car).Transform;
        var root = new GameObject("Preview " + spec.Name);
        // Hidden until shown, so that showing it is what makes it.
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        var preview = root.AddComponent<CarPreview>();
        preview.carID = car.carID;
        preview.carClrs = GaragePalette.For(spec.Paint);

        // Eleven models with their rims and stickers are a good part of start-up: each is made when first shown.
        preview.DeferBuild(() =>
        {
            var body = EngineObject.Instantiate(template.Find("Body")!.GameObject, root.Transform);
            EngineObject.DestroyImmediate(body.GetComponent<CarCustomizations>());
            preview.rend = body.GetComponent<MeshRenderer>();
            var wheelPositions = new Vector3[WheelNames.Length];
            for (var i = 0; i < WheelNames.Length; i++)
            {
                var source = template.Find(WheelNames[i])!;
                wheelPositions[i] = source.LocalPosition;
                var wheel = EngineObject.Instantiate(source.GameObject, root.Transform);
                EngineObject.DestroyImmediate(wheel.GetComponent<PlayerWheelsRotation>());
            }

            for (var k = 0; k < RimDesigns.COUNT; k++)
            {
                BuildRims(k, spec, wheelPositions, root.Transform).AddComponent<Item>().wheelRadius = spec.WheelRadius;
            }
            for (var k = 0; k < StickerDesigns.COUNT; k++)
            {
                BuildStickers(k, spec, root.Transform).AddComponent<StickerSet>();
            }
        });
        return preview;
    }

    /// <summary>Rim design <paramref name="design"/> for a car of this spec: one rim at each wheel position, in wheel order.</summary>
    public static GameObject BuildRims(int design, CarSpec spec, IReadOnlyList<Vector3> wheelPositions, Transform parent)
    {
        var set = Part("Rims " + design, parent);
        var mesh = RimDesigns.Build(design, spec.WheelRadius, spec.RimColor, spec.Trim);
        for (var i = 0; i < wheelPositions.Count; i++)
        {
            var rim = Part(WheelNames[i] + " rim", set.Transform);
            rim.Transform.LocalPosition = wheelPositions[i];
            rim.AddComponent<MeshFilter>().SharedMesh = mesh;
            rim.AddComponent<MeshRenderer>().SharedMaterial = CarMaterials.Paint;
        }
        return set;
    }

    /// <summary>Sticker set <paramref name="set"/> on a car of this spec (set 0 is bare).</summary>
    public static GameObject BuildStickers(int set, CarSpec spec, Transform parent)
    {
        var stickers = Part("Stickers " + set, parent);
        var bottom = spec.WheelRadius * 0.55f;
        if (StickerDesigns.Build(set, spec.BodySize, bottom, bottom + spec.BodySize.Y) is { } mesh)
        {
            stickers.AddComponent<MeshFilter>().SharedMesh = mesh;
            stickers.AddComponent<MeshRenderer>().SharedMaterial = DecalMaterial;
        }
        return stickers;
    }

    private static GameObject Part(string name, Transform parent)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, false);
        return part;
    }
}
