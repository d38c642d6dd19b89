/*
 * Builds the wheel as world objects under one root, with a canvas for the texts and buttons, and
 * connects both to a SpinManager. Build lays out camera, rail, strip, pointer and confetti, then
 * fills the manager's fields, and BuildCanvas comes last because its labels read the price from
 * the manager. No cards are placed here: the manager gets the prize table, a card template from
 * SliceTemplate and the empty parent for the cards. Camera and canvas hang under the root, so
 * switching the root switches the whole screen.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The prize wheel screen: a strip of eight prize cards that scrolls under a pointer, pins between the cards that
/// tick against it, a confetti burst and a win display per card, filmed by the wheel's own camera far below the
/// world; buttons on its own canvas.
/// </summary>
public static class PrizeWheelBuilder
{
    /// <summary>Where the wheel's objects sit, out of sight of every other camera.</summary>
    public static readonly Vector3 Origin = new(0f, -1000f, 0f);

    /// <summary>
    /// Makes 128 sprite pixels cover 7.2 units, slightly less than the 7.5 units between a card's
    /// two edges, so a thin gap of 0.3 remains between neighbours.
    /// </summary>
    public const float CardPixelsPerUnit = 128f / 7.2f;

    /// <summary>
    /// The prize table in strip order. The travel rule lands the centred pointer on cards 4 and 6 twice as often as on
    /// 0, 1, 3 and 7, and never on 2 and 5, so those two carry the smallest prizes; a spin pays about 590 coins'
    /// worth on average, less than a bought ticket costs, so buying tickets is a gamble for the 2,000 slice.
    /// </summary>
    public static RewardItem[] PrizeTable() => new[]
    {
        Item(RewardType.Coin, 400, 0x2BB3A3),
        Item(RewardType.Ticket, 1, 0xE0568A),
        Item(RewardType.Coin, 100, 0x5F7896),
        Item(RewardType.Rim, 600, 0xA9B4C6),
        Item(RewardType.Coin, 250, 0xF08A24),
        Item(RewardType.Ticket, 1, 0x8A5BD6),
        Item(RewardType.Coin, 300, 0x4CB944),
        Item(RewardType.Car, 2000, 0xE23B3B),
    };

    /// <summary>
    /// Builds the wheel under <paramref name="parent"/> (or at the root), switched off; the screen manager switches it
    /// on as its <c>SpinUI</c> screen (<see cref="UIManager.spinUIMan"/>).
    /// </summary>
    public static SpinManager Build(Transform? parent = null, AudioClip? pointHitSound = null)
    {
        var root = new GameObject("SpinUI");
        // Off before the camera and the manager are added, so neither is active while the screen
        // is being put together.
        root.SetActive(false);
        root.Layer = LayerMask.UI;
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }
        // Set after parenting, and as a world position, so the wheel ends up at Origin wherever
        // the parent stands. Set earlier, it would be kept as a local offset and shift with the
        // parent.
        root.Transform.Position = Origin;

        // Raised a little so the title and the ticket count fit between the screens' top bar and the pins.
        var camObject = Child("WheelCamera", root.Transform, new Vector3(0f, 0.8f, -20f));
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half the visible height: with the camera raised by 0.8, the view runs from -7.7 to 9.3
        // and takes in the rail, from -6 to 6, and the pointer at 6.1.
        cam.OrthographicSize = 8.5f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.FromHex(0x1A1033);
        // The camera draws the UI layer alone, so an object left on another layer is missing from
        // the wheel; Child sets the layer for that reason.
        cam.CullingMask = 1 << LayerMask.UI;
        cam.Depth = 50f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 60f;

        // The camera stands at z -20, so a larger z is further back: rail at 3, its edges at 2.5,
        // cards at 0, pointer at -1 and confetti at -3. A one-pixel sprite at one pixel per unit
        // takes its size in units straight from the scale, here 40 by 12.
        Sprite(Child("Rail", root.Transform, new Vector3(0f, 0f, 3f)), Solid("Rail", 0x2C1B54), 1f, new Vector3(40f, 12f, 1f));
        Sprite(Child("RailTop", root.Transform, new Vector3(0f, 5.6f, 2.5f)), Solid("RailEdge", 0xF2C14E), 1f, new Vector3(40f, 0.18f, 1f));
        Sprite(Child("RailBottom", root.Transform, new Vector3(0f, -5.6f, 2.5f)), Solid("RailEdge", 0xF2C14E), 1f, new Vector3(40f, 0.18f, 1f));

        var strip = Child("Strip", root.Transform, Vector3.Zero);
        var list = strip.AddComponent<AnimationList>();
        var chunks = Child("Chunks", strip.Transform, Vector3.Zero);

        var pointer = Child("Pointer", root.Transform, new Vector3(0f, 6.1f, -1f));
        // 48 sprite pixels over 1.6 units, which is 30 pixels per unit.
        Sprite(pointer, ExtrasArt.PointerRest, 48f / 1.6f, Vector3.One);

        var confetti = Child("Confetti", root.Transform, new Vector3(0f, 1f, -3f));
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.Duration = 1f;
        ps.Loop = true;
        ps.StartLifetime = 1.6f;
        ps.StartSpeed = 9f;
        ps.StartSize = 0.45f;
        ps.EndSize = 0.2f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.EndColor = new Color(1f, 0.4f, 0.7f, 0f);
        ps.StartVariation = 0.5f;
        ps.GravityModifier = 1.2f;
        ps.EmissionRate = 90f;
        ps.ShapeAngle = 70f;
        ps.ShapeRadius = 1f;
        // Turns the local +Z axis to point up along +Y.
        confetti.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        var wheel = root.AddComponent<SpinManager>();
        // Must be set before BuildCanvas, which writes this price on the two buy buttons and into
        // the offer's text.
        wheel.spinCost = Configurations.Instance.economy.spinTicketPrice;
        wheel.rewarItem = PrizeTable();
        wheel.rewardSprites = new Sprite?[] { ExtrasArt.Coin, ExtrasArt.Ticket, ExtrasArt.Car, ExtrasArt.Rim };
        // Resting pin first, struck pin second.
        wheel.pointSprite = new Sprite?[] { ExtrasArt.PinRest, ExtrasArt.PinHit };
        wheel.listAnim = list;
        wheel.chunksParent = chunks.Transform;
        wheel.sliceTemplate = SliceTemplate();
        wheel.pointer = pointer.Transform;
        wheel.particleAnim = confetti;
        wheel.pointHitSound = pointHitSound;
        BuildCanvas(root, wheel);
        return wheel;
    }

    private static string Coins(int amount) => PlayerDataPersistant.FormatNumber(amount);

    private static RewardItem Item(RewardType type, int amount, uint color) =>
        new() { rewardType = type, amountOrID = amount, itemBgColor = Color.FromHex(color) };

    /// <summary>
    /// Adds the texts and buttons and stores on the manager those it needs later: the ticket count,
    /// the free-ticket line, the offer panel and the three main buttons. Spin, Back and both Buy
    /// buttons call the manager's handlers, so the manager must exist before this runs.
    /// </summary>
    private static void BuildCanvas(GameObject root, SpinManager wheel)
    {
        var canvas = DefaultControls.CreateCanvas("WheelCanvas", 20);
        canvas.Transform.SetParent(root.Transform, false);
        var t = canvas.Transform;
        var title = DefaultControls.CreateText("Title", t, "PRIZE WHEEL", 54, new Vector2(500f, 80f), new Vector2(-330f, 232f));
        title.FontStyle = FontStyle.Bold;
        title.OutlineWidth = 3f;
        title.Color = Color.FromHex(0xF2C14E);
        var tickets = DefaultControls.CreateText("Tickets", t, "0", 40, new Vector2(160f, 50f), new Vector2(440f, 232f), TextAnchor.MiddleLeft);
        tickets.FontStyle = FontStyle.Bold;
        ExtrasUI.Image("TicketIcon", t, ExtrasArt.Ticket, new Vector2(64f, 64f), new Vector2(320f, 232f));
        wheel.spinsText = tickets;
        var free = DefaultControls.CreateText("FreeTicket", t, "", 22, new Vector2(360f, 30f), new Vector2(400f, 176f), TextAnchor.MiddleCenter);
        free.Color = Color.FromHex(0xC9B8FF);
        wheel.freeTicketText = free;

        var spin = DefaultControls.CreateButton("Spin", t, "SPIN  (1 TICKET)", new Vector2(360f, 84f), new Vector2(0f, -290f));
        spin.GetComponent<Image>()!.Color = Color.FromHex(0xE23B3B);
        spin.OnClick.AddListener(wheel.OnClickSpin);
        spin.IsDefault = true;
        var buy = DefaultControls.CreateButton("Buy", t, "+1 TICKET  " + Coins(wheel.spinCost), new Vector2(250f, 64f), new Vector2(400f, -290f));
        buy.GetComponent<Image>()!.Color = Color.FromHex(0x4CB944);
        buy.OnClick.AddListener(wheel.OnClickBuySpin);
        var back = DefaultControls.CreateButton("Back", t, "BACK", new Vector2(180f, 64f), new Vector2(-480f, -290f));
        back.OnClick.AddListener(wheel.OnClickBack);
        back.IsBack = true;

        var offer = DefaultControls.CreatePanel("GetMoreSpins", t, new Vector2(560f, 300f));
        var offerText = DefaultControls.CreateText("Text", offer.Transform, "OUT OF TICKETS\nBuy one for " + Coins(wheel.spinCost) + " coins?", 34, new Vector2(520f, 140f), new Vector2(0f, 50f));
        offerText.FontStyle = FontStyle.Bold;
        var offerBuy = DefaultControls.CreateButton("Buy", offer.Transform, "BUY  " + Coins(wheel.spinCost), new Vector2(220f, 70f), new Vector2(-120f, -85f));
        offerBuy.GetComponent<Image>()!.Color = Color.FromHex(0x4CB944);
        offerBuy.OnClick.AddListener(wheel.OnClickBuySpin);
        var close = DefaultControls.CreateButton("Close", offer.Transform, "LATER", new Vector2(220f, 70f), new Vector2(120f, -85f));
        // Only hides the offer; the wheel screen behind it stays open.
        close.OnClick.AddListener(() => offer.GameObject.SetActive(false));
        close.IsBack = true;
        // Opens on the choice that spends nothing.
        close.IsDefault = true;
        offer.GameObject.AddComponent<Modal>().FirstFocus = close;
        offer.GameObject.SetActive(false);
        wheel.getMoreSpins = offer.GameObject;
        // The main screen's buttons only; the offer's own Buy and Close are not among them.
        wheel.btns = new[] { spin, buy, back };
    }

    // One prize card: tinted card, icon, amount, two pins on its edges and the win display in front.
    private static SpinPart SliceTemplate()
    {
        // Builds one card as a template, with its icon sprites left null and no amounts set, since
        // these differ from prize to prize. The references on SpinPart and EndRewardObject are how
        // a card's parts are reached, so a part added here needs a field there if it is to change
        // per prize.
        var slice = GameObject.CreateTemplate("Slice");
        slice.Layer = LayerMask.UI;
        var part = slice.AddComponent<SpinPart>();
        // Half of a 7.5-unit card; the pins below repeat the value as side * 3.75, so change them
        // together.
        part.halfWidth = 3.75f;
        part.spRend = Sprite(Child("Card", slice.Transform, Vector3.Zero), ExtrasArt.Slice, CardPixelsPerUnit, Vector3.One);
        part.iconSpRend = Sprite(Child("Icon", slice.Transform, new Vector3(0f, 1.2f, -0.6f)), null, 64f / 3.6f, Vector3.One);
        part.valueText = Text(Child("Value", slice.Transform, new Vector3(0f, -2.7f, -0.8f)), 60, 0.3f);
        // Runs twice, with side -1 for the left edge and 1 for the right.
        for (var side = -1; side <= 1; side += 2)
        {
            var pin = Child(side < 0 ? "PinLeft" : "PinRight", slice.Transform, new Vector3(side * 3.75f, 5.1f, -0.3f));
            Sprite(pin, ExtrasArt.PinRest, 24f / 0.7f, Vector3.One);
            // Half of the pin's drawn width: 24 pixels at 24 / 0.7 pixels per unit cover 0.7
            // units, so the hit range matches the picture.
            pin.AddComponent<PointCollider>().halfWidth = 0.35f;
        }

        // At z -2 the win display stands in front of the card's own icon and amount, at -0.6 and
        // -0.8.
        var win = Child("Win", slice.Transform, new Vector3(0f, 0f, -2f));
        var reward = win.AddComponent<EndRewardObject>();
        part.endRewardObj = reward;
        reward.bgSpriteRend = Sprite(Child("Glow", win.Transform, new Vector3(0f, 0.6f, 0.2f)), ExtrasArt.Glow, 128f / 11f, Vector3.One);
        reward.bgSpriteRend1 = Sprite(Child("Burst", win.Transform, new Vector3(0f, 0.6f, 0.1f)), ExtrasArt.Glow, 128f / 7f, Vector3.One);
        reward.bgSpriteRend1.Color = new Color(1f, 1f, 0.85f, 0.9f);
        reward.iconSpriteRend = Sprite(Child("Icon", win.Transform, new Vector3(0f, 0.9f, -0.1f)), null, 64f / 5f, Vector3.One);
        // The shadow is the same size as the icon, moved 0.15 right and down and 0.1 further back;
        // the amount's shadow below works alike with 0.12.
        reward.iconSpriteRend1 = Sprite(Child("IconShadow", win.Transform, new Vector3(0.15f, 0.75f, 0f)), null, 64f / 5f, Vector3.One);
        reward.iconSpriteRend1.Color = new Color(0f, 0f, 0f, 0.35f);
        reward.quantText = Text(Child("Amount", win.Transform, new Vector3(0f, -2.6f, -0.1f)), 90, 0.3f);
        reward.quantText1 = Text(Child("AmountShadow", win.Transform, new Vector3(0.12f, -2.72f, 0f)), 90, 0.3f);
        reward.quantText1.Color = new Color(0.1f, 0.05f, 0.2f);
        // Hidden until a win; the card keeps its reference in endRewardObj to find it while it is
        // off.
        win.SetActive(false);
        return part;
    }

    private static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name) { Layer = LayerMask.UI };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// A null sprite is accepted for renderers whose picture is set later, such as the icons. The
    /// drawn size is pixels divided by pixelsPerUnit, times scale.
    /// </summary>
    private static SpriteRenderer Sprite(GameObject go, Sprite? sprite, float pixelsPerUnit, Vector3 scale)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.PixelsPerUnit = pixelsPerUnit;
        go.Transform.LocalScale = scale;
        return sr;
    }

    /// <summary>
    /// Centres the text on its object, so amounts of different lengths stay in the middle of the
    /// card.
    /// </summary>
    private static TextMesh Text(GameObject go, int fontSize, float characterSize)
    {
        var tm = go.AddComponent<TextMesh>();
        tm.FontSize = fontSize;
        tm.CharacterSize = characterSize;
        tm.Alignment = TextAlignment.Center;
        tm.Pivot = new Vector2(0.5f, 0.5f);
        tm.Color = Color.White;
        return tm;
    }

    /// <summary>
    /// The type is written as Engine.Sprite because the plain name Sprite in an expression here
    /// means the method above.
    /// </summary>
    private static Sprite Solid(string name, uint color) => Engine.Sprite.Create(Texture2D.Filled(1, 1, Color.FromHex(color), name), name: name);
}
