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
                var set = Part("Rims " + k, root.Transform);
                set.AddComponent<Item>().wheelRadius = spec.WheelRadius;
                var mesh = RimDesigns.Build(k, spec.WheelRadius, spec.RimColor, spec.Trim);
                for (var i = 0; i < wheelPositions.Length; i++)
                {
                    var rim = Part(WheelNames[i] + " rim", set.Transform);
                    rim.Transform.LocalPosition = wheelPositions[i];
                    rim.AddComponent<MeshFilter>().SharedMesh = mesh;
                    rim.AddComponent<MeshRenderer>().SharedMaterial = CarMaterials.Paint;
                }
            }

            var bottom = spec.WheelRadius * 0.55f;
            var top = bottom + spec.BodySize.Y;
            for (var k = 0; k < StickerDesigns.COUNT; k++)
            {
                var set = Part("Stickers " + k, root.Transform);
                set.AddComponent<StickerSet>();
                if (StickerDesigns.Build(k, spec.BodySize, bottom, top) is { } mesh)
                {
                    set.AddComponent<MeshFilter>().SharedMesh = mesh;
                    set.AddComponent<MeshRenderer>().SharedMaterial = DecalMaterial;
                }
            }
        });
        return preview;
    }

    private static GameObject Part(string name, Transform parent)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, false);
        return part;
    }
}
