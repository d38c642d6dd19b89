/*
 * Builds in code the templates for the coin, the checkpoint gate, the two timer sheets and the
 * rival's carrier. TrafficContent.BuildPoolList calls these methods and hands the results to
 * ObjectsPool as prefabs. A method first creates the root with its layer, collider and behaviours,
 * then fills a MeshBuilder and attaches the mesh as a child through TrafficModelBuilder.Part. Part
 * copies the root's layer, so the layer has to be set before. Origins lie at road level, with x
 * across the road and z along it.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>The other objects the spawner puts on the road: the coin, the checkpoint gate, the timer sheets and the rival.</summary>
public static class PickupBuilder
{
    /// <summary>
    /// Distance from the road's centre to a post's centre, the same 10.5 that
    /// RoadPainter.ShoulderEdge uses. The posts' outer faces reach 10.75, just inside the barrier
    /// line at 10.8.
    /// </summary>
    public const float GATE_HALF_WIDTH = 10.5f;
    public const float GATE_HEIGHT = 6.5f;
    private static readonly Color Gold = Color.FromHex(0xF7C531);
    private static readonly Color DeepGold = Color.FromHex(0xC98E12);
    private static readonly Color Steel = Color.FromHex(0x5A6370);
    private static readonly Color Banner = Color.FromHex(0x16324F);
    private static readonly Color Gain = new(0.1f, 0.85f, 0.35f, 0.75f);
    private static readonly Color Loss = new(0.92f, 0.12f, 0.12f, 0.75f);

    /// <summary>
    /// Shared by the coin, the gate lights and the rival's marker, so a change here shows on all
    /// three; their colours come from the mesh vertices.
    /// </summary>
    private static readonly Material Glow = new("PickupGlow") { Color = Color.White, Unlit = true };
    private static readonly Material Sheet = new("TimerSheet") { Color = Color.White, Unlit = true, Transparent = true, Fog = false };

    /// <summary>A spinning, hovering coin on a kinematic trigger that rolls forward with the traffic.</summary>
    public static GameObject Coin()
    {
        var coin = GameObject.CreateTemplate("Coin");
        coin.Layer = LayerMask.Bonus;
        var body = coin.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centre 1 and height 2 run the trigger from the road up to 2 m. At 2.4 m it is over twice
        // as wide as the 1.1 m coin, so a car need not hit the coin exactly.
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(2.4f, 2f, 1.6f);
        coin.AddComponent<SpawnableObjectType>().type = ObjectsPool.ObjectType.BonusCoin;
        var bonus = coin.AddComponent<BonusActivity>();
        bonus.verticalSpeed = 5f;
        bonus.verticalDistance = 0.2f;

        var mesh = new MeshBuilder();
        // The three layers grow deeper along z (0.1, 0.14, 0.16), so the inner disc and the bar
        // stand out on both faces instead of vanishing inside the rim.
        mesh.AddCylinder(Vector3.Zero, Vector3.UnitZ, 0.55f, 0.1f, Gold, 20);
        mesh.AddCylinder(Vector3.Zero, Vector3.UnitZ, 0.4f, 0.14f, DeepGold, 20);
        mesh.AddBox(Vector3.Zero, new Vector3(0.12f, 0.42f, 0.16f), Gold);
        var visual = TrafficModelBuilder.Part("Visual", coin, mesh.Build("coin"), Glow);
        visual.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        // Spinner overwrites the rotation of the object it sits on, so it goes on this child and
        // the trigger box on the root keeps its orientation.
        visual.AddComponent<Spinner>();
        return coin;
    }

    /// <summary>A gantry across the whole road with a trigger volume between its posts.</summary>
    public static GameObject CheckpointGate()
    {
        var gate = GameObject.CreateTemplate("CheckpointGate");
        gate.Layer = LayerMask.Bonus;
        var body = gate.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The trigger stands on the road and reaches 6.5 m up, and its 21 m width runs from post
        // centre to post centre, so it covers all the lanes.
        box.Center = new Vector3(0f, GATE_HEIGHT * 0.5f, 0f);
        box.Size = new Vector3(GATE_HALF_WIDTH * 2f, GATE_HEIGHT, 2f);
        gate.AddComponent<SpawnableObjectType>().type = ObjectsPool.ObjectType.Checkpoint;
        gate.AddComponent<Checkpoint2>();

        var frame = new MeshBuilder();
        for (var side = -1; side <= 1; side += 2)
        {
            frame.AddBox(new Vector3(side * GATE_HALF_WIDTH, GATE_HEIGHT * 0.5f, 0f), new Vector3(0.5f, GATE_HEIGHT, 0.5f), Steel);
            frame.AddBox(new Vector3(side * GATE_HALF_WIDTH, 0.15f, 0f), new Vector3(1.2f, 0.3f, 1.2f), Steel * 0.8f);
        }
        // The width of 21.5 m is the distance between the posts' outer faces, and a centre of 6.3
        // with a height of 0.4 ends flush with the post tops at 6.5.
        frame.AddBox(new Vector3(0f, GATE_HEIGHT - 0.2f, 0f), new Vector3(GATE_HALF_WIDTH * 2f + 0.5f, 0.4f, 0.5f), Steel);
        // Spans 4.7 to 6.1 m, so its top edge meets the underside of the beam. In depth it runs
        // from -0.2 to 0.1, which the lights below have to clear.
        frame.AddBox(new Vector3(0f, GATE_HEIGHT - 1.1f, -0.05f), new Vector3(GATE_HALF_WIDTH * 1.2f, 1.4f, 0.3f), Banner);
        TrafficModelBuilder.Part("Gantry", gate, frame.Build("gantry"), CarMaterials.Paint);

        // A chequered band and lit strips on both faces make the gate read from far away, whichever way one drives.
        var lights = new MeshBuilder();
        var squares = 16;
        var width = GATE_HALF_WIDTH * 1.2f;
        for (var face = -1; face <= 1; face += 2)
        {
            // With a depth of 0.04, lights at ±0.2 stand 0.02 proud of the banner's back and clear
            // of its other face; moved much closer in, they would be hidden by it.
            var z = face * 0.2f;
            for (var i = 0; i < squares; i++)
            {
                for (var row = 0; row < 2; row++)
                {
                    // Adding the row to the column shifts the second row by one square, which
                    // turns stripes into a chequer.
                    var c = (i + row) % 2 == 0 ? Color.White : Color.FromHex(0x111111);
                    // A square is 12.6 / 16 = 0.7875 m wide, so the centres run from about -5.906
                    // to 5.906 and the band ends level with the banner's sides.
                    var x = -width * 0.5f + (i + 0.5f) * width / squares;
                    lights.AddBox(new Vector3(x, GATE_HEIGHT - 0.6f - row * 0.3f, z), new Vector3(width / squares, 0.3f, 0.04f), c);
                }
            }
            lights.AddBox(new Vector3(0f, GATE_HEIGHT - 1.65f, z), new Vector3(width, 0.12f, 0.04f), Gold);
            for (var side = -1; side <= 1; side += 2)
            {
                // The posts reach ±0.25 in depth, hence z * 1.5 = ±0.3. A height of 5.7 around
                // 3.25 keeps the strip between 0.4 and 6.1 m, above the foot and below the beam.
                lights.AddBox(new Vector3(side * (GATE_HALF_WIDTH - 0.3f), GATE_HEIGHT * 0.5f, z * 1.5f), new Vector3(0.12f, GATE_HEIGHT - 0.8f, 0.04f), Gold);
            }
        }
        TrafficModelBuilder.Part("Lights", gate, lights.Build("gate lights"), Glow);
        return gate;
    }

    /// <summary>A lit strip on one lane that adds (positive) or takes away run time while the car is on it.</summary>
    public static GameObject TimerSheet(bool positive)
    {
        var sheet = GameObject.CreateTemplate(positive ? "TimeSheetPlus" : "TimeSheetMinus");
        sheet.Layer = LayerMask.Bonus;
        var box = sheet.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        // The same 3.2 by 14 m footprint as the quad drawn below; keep the two in step, or the
        // trigger no longer matches the strip the player sees.
        box.Size = new Vector3(3.2f, 2f, 14f);
        sheet.AddComponent<SpawnableObjectType>().type = ObjectsPool.ObjectType.RoadTimerSheet;
        sheet.AddComponent<RoadSheetBehaviour>().isPostive = positive;

        var colour = positive ? Gain : Loss;
        var mesh = new MeshBuilder();
        // Lies above the lane markings, which RoadPainter puts at 0.02. The signs go another 0.01
        // higher, because surfaces at equal height would flicker.
        const float y = 0.04f;
        mesh.AddQuad(new Vector3(-1.6f, y, -7f), new Vector3(-1.6f, y, 7f), new Vector3(1.6f, y, 7f), new Vector3(1.6f, y, -7f), colour * 0.7f);
        var mark = new Color(1f, 1f, 1f, 0.9f);
        for (var k = 0; k < 3; k++)
        {
            // Signs sit at z = -4.5, 0 and 4.5. The crosswise bar alone reads as a minus; the
            // lengthwise bar added for a positive sheet makes it a plus.
            var z = -4.5f + k * 4.5f;
            mesh.AddQuad(new Vector3(-0.9f, y + 0.01f, z - 0.15f), new Vector3(-0.9f, y + 0.01f, z + 0.15f), new Vector3(0.9f, y + 0.01f, z + 0.15f), new Vector3(0.9f, y + 0.01f, z - 0.15f), mark);
            if (positive)
            {
                mesh.AddQuad(new Vector3(-0.15f, y + 0.01f, z - 0.9f), new Vector3(-0.15f, y + 0.01f, z + 0.9f), new Vector3(0.15f, y + 0.01f, z + 0.9f), new Vector3(0.15f, y + 0.01f, z - 0.9f), mark);
            }
        }
        TrafficModelBuilder.Part("Sheet", sheet, mesh.Build(sheet.Name), Sheet);
        return sheet;
    }

    /// <summary>The rival's carrier: body, collider and shadow, dressed with the opponent's car when a race starts.</summary>
    public static GameObject Rival()
    {
        var rival = GameObject.CreateTemplate("Rival");
        rival.Tag = RivalCar.RIVAL_TAG;
        rival.Layer = LayerMask.Traffic;
        // Unlike the coin and the gate, this body is not made kinematic nor its box a trigger, so
        // the rival can be hit; the constraints keep a hit from lifting or turning it.
        var body = rival.AddComponent<Rigidbody>();
        body.Mass = 1300f;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var box = rival.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.75f, 0f);
        box.Size = new Vector3(1.9f, 1.3f, 4.4f);
        var car = rival.AddComponent<RivalCar>();
        car.clampSpeedAt = 320f;

        // A floating marker over the opponent's car, visible among traffic.
        var marker = new MeshBuilder();
        // The two triangles share their corners in opposite order, so the marker can be seen from
        // ahead and from behind.
        marker.AddTriangle(new Vector3(-0.4f, 0.5f, 0f), new Vector3(0.4f, 0.5f, 0f), new Vector3(0f, 0f, 0f), Color.FromHex(0xFF3B30));
        marker.AddTriangle(new Vector3(0.4f, 0.5f, 0f), new Vector3(-0.4f, 0.5f, 0f), new Vector3(0f, 0f, 0f), Color.FromHex(0xFF3B30));
        car.marker = TrafficModelBuilder.Part("Marker", rival, marker.Build("rival marker"), Glow);
        car.marker.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        // Made without Part, since the board needs a SpriteRenderer and no mesh. At 3.7 it floats
        // above the marker, whose top is at 2.4 + 0.5 = 2.9.
        var avatar = GameObject.CreateTemplate("Avatar");
        avatar.Transform.SetParent(rival.Transform, false);
        avatar.Transform.LocalPosition = new Vector3(0f, 3.7f, 0f);
        car.avatarBoard = avatar.AddComponent<SpriteRenderer>();

        var blob = new MeshBuilder();
        // At 2.4 by 5.2 m the blob shows 0.25 m beside the collider and 0.4 m beyond either end.
        blob.AddQuad(new Vector3(-1.2f, 0f, -2.6f), new Vector3(-1.2f, 0f, 2.6f), new Vector3(1.2f, 0f, 2.6f), new Vector3(1.2f, 0f, -2.6f), new Color(0f, 0f, 0f, 0.55f));
        var shadow = TrafficModelBuilder.Part(GameInitializer.VEH_SHADOW, rival, blob.Build("rival shadow"), CarMaterials.Shadow);
        var follow = shadow.AddComponent<PlayerShadow>();
        follow.playerRef = rival;
        follow.terrainHeight = CarModelBuilder.SHADOW_TERRAIN_HEIGHT;
        // The offset is read from the component, so this line has to come after AddComponent.
        shadow.Transform.LocalPosition = new Vector3(0f, follow.shadowVerticalOffset + CarModelBuilder.SHADOW_TERRAIN_HEIGHT, 0f);
        return rival;
    }
}
