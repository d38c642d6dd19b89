/*
 * Builds the widgets of the race display in code and stores the ones that change during a race in
 * fields of InGameUIPage, which is how the running game reaches them. Build creates an inactive
 * full-screen root, adds the page to it, then lets one helper per region hang its widgets under
 * that root. The order counts: the ghost line reads the clock that BuildTop stored on the page, so
 * it has to come later. Button handlers are wired here to methods of the page or, for the view
 * switch, of the race camera. The class keeps no state between calls.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The in-race display, laid out for 1280x720 and scaled with the window: coins and distance at the top with the
/// clock of the time trial, the signs down the left, the speed with its nitro and slow-motion bars at the bottom,
/// pause (or the multiplayer quit) top right, and the driving buttons of each control scheme.
/// </summary>
public static class HudBuilder
{
    /// <summary>Name of the race camera's view-switch button.</summary>
    public const string CAMERA_SWITCH = "CameraView";

    /// <summary>
    /// Corners and edge middles as fractions of the parent, x to the right and y up. Each is passed
    /// to UIKit.Place twice, so a widget's own corner meets the same corner of its parent. Offsets
    /// therefore point inwards: negative y goes down from the top, negative x goes left from the
    /// right edge.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>
    /// Builds the display (inactive) under <paramref name="parent"/>; coin labels for the screen manager go to
    /// <paramref name="coinLabels"/>. With a race camera, the display carries its view-switch button.
    /// </summary>
    public static InGameUIPage Build(Transform parent, List<Text> coinLabels, FollowPlayer? raceCamera = null)
    {
        var root = UIKit.Fill("InGameUIPage", parent);
        // Switched off before any component or child is added, so the display is put together
        // while hidden. Nothing in Build switches it on again; the caller does that when a race
        // needs it.
        root.GameObject.SetActive(false);
        var page = root.GameObject.AddComponent<InGameUIPage>();
        // The race's keys drive the car, so the focus never lands on its buttons (the results are a popup of their own).
        root.GameObject.AddComponent<PointerOnly>();

        // Runs before BuildGhostLine, which dereferences page.timerObj without a null check.
        BuildTop(page, root);
        BuildSigns(page, root);
        BuildSpeed(page, root);
        BuildCountdown(page, root);
        BuildButtons(page, root);
        HudFeedbackBuilder.Build(page, root);
        // Looks up the MultiProgressStrip on the page at this moment, so a strip added after this
        // call would not be in the ghost line's list.
        BuildGhostLine(page, root);
        // Without a camera no button is created at all, rather than one that is hidden.
        if (raceCamera is not null)
        {
            BuildCameraSwitch(root, raceCamera);
        }
        // The results get the finished page and the caller's coin label list. The running coin
        // count of the display is not put in that list; it is reached through page.coinsText.
        page.gameOverPage = ResultsBuilder.Build(root, page, coinLabels);
        return page;
    }

    /// <summary>
    /// Fills the top edge: coins left, distance and clock in the middle, and pause, multiplayer
    /// quit and its warning right. Boxes are created with zero position and size because the Place
    /// call after each one sets both.
    /// </summary>
    private static void BuildTop(InGameUIPage page, RectTransform root)
    {
        var coins = UIKit.Box("CoinsBg", root, Vector2.Zero, Vector2.Zero, UIKit.Panel, 28f);
        UIKit.Place(coins.RectTransform, TopLeft, TopLeft, new Vector2(20f, -20f), new Vector2(190f, 56f));
        UIKit.Place(UIKit.Icon("Coin", coins.Transform, UIIcons.Coin, 42f).RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(8f, 0f), new Vector2(42f, 42f));
        page.coinsText = UIKit.HudLabel("Coins", coins.Transform, "0", 32, new Vector2(120f, 50f), new Vector2(22f, 0f), TextAnchor.MiddleLeft,
            UIKit.Gold);
        page.coinsBg = coins.GameObject;

        var meters = UIKit.Box("Distance", root, Vector2.Zero, Vector2.Zero, UIKit.Panel, 30f);
        UIKit.Place(meters.RectTransform, TopCentre, TopCentre, new Vector2(0f, -16f), new Vector2(330f, 66f));
        UIKit.Place(UIKit.Icon("Road", meters.Transform, UIIcons.Road, 44f).RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(14f, 0f), new Vector2(44f, 44f));
        // Right-aligned, so the unit follows the number however many digits it has.
        page.meterText = UIKit.HudLabel("Meters", meters.Transform, "0", 42, new Vector2(220f, 60f), new Vector2(10f, 0f), TextAnchor.MiddleRight);
        UIKit.Label("Unit", meters.Transform, "m", 22, new Vector2(30f, 40f), new Vector2(138f, -6f), TextAnchor.MiddleLeft, true, UIKit.Muted);

        // Starts 10 units under the distance panel, which ends at -16 - 66 = -82. The whole box is
        // handed over as timerObj, so hiding it takes the icon and the digits along.
        var clock = UIKit.Box("Clock", root, Vector2.Zero, Vector2.Zero, UIKit.PanelLight, 24f);
        UIKit.Place(clock.RectTransform, TopCentre, TopCentre, new Vector2(0f, -92f), new Vector2(230f, 50f));
        UIKit.Place(UIKit.Icon("ClockIcon", clock.Transform, UIIcons.Clock, 34f).RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(14f, 0f), new Vector2(34f, 34f));
        page.timeText = UIKit.HudLabel("Time", clock.Transform, "00:00:00", 30, new Vector2(170f, 46f), new Vector2(18f, 0f));
        page.timerObj = clock.GameObject;

        // Created with an empty handler; the page receives the Button itself, so what a press does
        // has to be attached through page.pauseButton.
        var pause = UIKit.Button("Pause", root, "", new Vector2(64f, 64f), Vector2.Zero, UIKit.PanelLight, NoAction, UIIcons.Pause);
        UIKit.Place(UIKit.Rect(pause), TopRight, TopRight, new Vector2(-20f, -20f), new Vector2(64f, 64f));
        page.pauseButton = pause;

        // Has the same corner, offset and size as the pause button, so only one of the two should
        // be active at a time. That choice is left to the holder of pauseButton and quitBtn.
        var quit = UIKit.Button("QuitMulti", root, "", new Vector2(64f, 64f), Vector2.Zero, UIKit.Red, page.OnClickQuitMulti, UIIcons.Close);
        UIKit.Place(UIKit.Rect(quit), TopRight, TopRight, new Vector2(-20f, -20f), new Vector2(64f, 64f));
        page.quitBtn = quit.GameObject;
        // The warning for the first press on quit, hidden until then. It ends 96 units from the
        // right edge, 12 clear of the button (20 + 64 = 84), and shares its centre line: -22 - 30
        // and -20 - 32 are both -52.
        var sure = UIKit.Box("QuitSure", root, Vector2.Zero, Vector2.Zero, UIKit.Panel, 16f);
        UIKit.Place(sure.RectTransform, TopRight, TopRight, new Vector2(-96f, -22f), new Vector2(300f, 60f));
        UIKit.Label("Hint", sure.Transform, "Press again to leave the race", 20, new Vector2(290f, 56f));
        sure.GameObject.SetActive(false);
        page.quitSureObj = sure.GameObject;
    }

    // Under the distance (or under the time trial's clock, or Multi's race strip), in the ghost's pale blue; the label
    // on the display's root shows and hides it.
    private static void BuildGhostLine(InGameUIPage page, RectTransform root)
    {
        // The same offset as the clock, so this is the line's spot directly under the distance
        // when nothing else occupies that place.
        var place = new Vector2(0f, -92f);
        var panel = UIKit.Box("Ghost", root, Vector2.Zero, Vector2.Zero, UIKit.Panel, 20f);
        UIKit.Place(panel.RectTransform, TopCentre, TopCentre, place, new Vector2(330f, 44f));
        // Sits on the root and not on the panel, because the panel is switched off below and the
        // label has to keep working to switch it on again.
        var line = root.GameObject.AddComponent<GhostGapLabel>();
        line.text = UIKit.HudLabel("Gap", panel.Transform, "", 24, new Vector2(320f, 40f), Vector2.Zero, TextAnchor.MiddleCenter,
            new Color(0.65f, 0.85f, 1f));
        line.panel = panel.GameObject;
        // Lists what may stand between the distance and this line: the clock, plus the race
        // strip's holder when the page has a strip with one. Otherwise the list holds the clock
        // alone.
        line.above = page.GetComponent<MultiProgressStrip>()?.holder is { } strip ? [page.timerObj!, strip] : [page.timerObj!];
        line.place = place;
        panel.GameObject.SetActive(false);
    }

    private static void BuildSigns(InGameUIPage page, RectTransform root)
    {
        // The coins panel ends at -20 - 56 = -76, so the first sign starts 20 lower at -96. The
        // second starts at -96 - 54 - 8 = -158, which leaves 8 units between them; a change of
        // sign height must move it too.
        page.highSpeedObj = Sign(page, root, "HighSpeed", "HIGH SPEED", UIIcons.Gauge, UIKit.Accent, -96f, true);
        page.wrongLaneObj = Sign(page, root, "WrongLane", "WRONG LANE", UIIcons.Warning, UIKit.Red, -158f, false);

        // Fits between the pause button, which ends at -84, and the camera button, which starts at
        // -164: the sheet covers -100 to -154.
        var sheet = UIKit.Box("TimeSheet", root, Vector2.Zero, Vector2.Zero, UIKit.Green, 16f);
        UIKit.Place(sheet.RectTransform, TopRight, TopRight, new Vector2(-20f, -100f), new Vector2(250f, 54f));
        UIKit.Place(UIKit.Icon("Icon", sheet.Transform, UIIcons.Clock, 36f).RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(12f, 0f), new Vector2(36f, 36f));
        UIKit.HudLabel("Label", sheet.Transform, "TIME SHEET", 24, new Vector2(190f, 50f), new Vector2(22f, 0f));
        sheet.GameObject.SetActive(false);
        // The timer sits on the sheet it controls and gets the box image with two colours, green
        // for clrPos and red for clrNeg. The page stores the timer component here, while the two
        // signs are stored as game objects.
        var timer = sheet.GameObject.AddComponent<MiniTimeTrialTimer>();
        timer.img = sheet;
        timer.clrPos = UIKit.Green;
        timer.clrNeg = UIKit.Red;
        timer.page = page;
        page.timerSheetObj = timer;
    }

    /// <summary>
    /// Makes one warning sign with its own timer and returns it hidden. The flag highSpeed is
    /// passed on to MiniTimer and tells the two signs apart, so it must agree with the page field
    /// the result is stored in.
    /// </summary>
    private static GameObject Sign(InGameUIPage page, RectTransform root, string name, string title, Sprite icon, Color color, float y, bool highSpeed)
    {
        var sign = UIKit.Box(name, root, Vector2.Zero, Vector2.Zero, color.WithAlpha(0.92f), 16f);
        UIKit.Place(sign.RectTransform, TopLeft, TopLeft, new Vector2(20f, y), new Vector2(300f, 54f));
        UIKit.Place(UIKit.Icon("Icon", sign.Transform, icon, 38f).RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(10f, 0f), new Vector2(38f, 38f));
        // Across the 300 units of the sign the icon ends at 48 and the timer box starts at 300 - 8
        // - 84 = 208. The title, 150 wide and shifted 18 to the left, covers 57 to 207, so a
        // longer title or wider box needs new numbers.
        UIKit.HudLabel("Title", sign.Transform, title, 22, new Vector2(150f, 50f), new Vector2(-18f, 0f));
        var time = UIKit.Box("TimerBg", sign.Transform, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.35f), 10f, false);
        UIKit.Place(time.RectTransform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(84f, 40f));
        var label = UIKit.HudLabel("Timer", time.Transform, "0.00", 22, new Vector2(80f, 40f));
        sign.GameObject.SetActive(false);
        var timer = sign.GameObject.AddComponent<MiniTimer>();
        timer.highSpeed = highSpeed;
        timer.timerText = label;
        timer.page = page;
        return sign.GameObject;
    }

    /// <summary>
    /// Lays out the speed readout with the two gauges on one line beneath it, nitro left and slow
    /// motion right. The page later writes to the text and to the bars' fill.
    /// </summary>
    private static void BuildSpeed(InGameUIPage page, RectTransform root)
    {
        var panel = UIKit.Box("Speed", root, Vector2.Zero, Vector2.Zero, UIKit.Panel, 26f);
        UIKit.Place(panel.RectTransform, BottomCentre, BottomCentre, new Vector2(0f, 16f), new Vector2(380f, 140f));
        UIKit.Place(UIKit.Icon("Gauge", panel.Transform, UIIcons.Gauge, 40f).RectTransform, TopLeft, TopLeft, new Vector2(22f, -16f),
            new Vector2(40f, 40f));
        page.speedText = UIKit.HudLabel("Value", panel.Transform, "0", 58, new Vector2(200f, 70f), new Vector2(-10f, 28f));
        UIKit.Label("Unit", panel.Transform, "km/h", 18, new Vector2(70f, 30f), new Vector2(120f, 18f), TextAnchor.MiddleLeft, true, UIKit.Muted);

        UIKit.Icon("NitroIcon", panel.Transform, UIIcons.Nitro, 26f, new Vector2(-158f, -38f));
        page.nitroBarIndicator = UIKit.Bar("NitroBar", panel.Transform, new Vector2(130f, 16f), new Vector2(-80f, -38f), UIKit.Blue);
        // Together, so a race without slow motion shows neither.
        var slowmo = UIKit.Node("SlowMo", panel.Transform, new Vector2(380f, 140f));
        UIKit.Icon("SlowMoIcon", slowmo, UIIcons.SlowMo, 26f, new Vector2(22f, -38f));
        page.slowmoBar = UIKit.Bar("SlowMoBar", slowmo, new Vector2(130f, 16f), new Vector2(100f, -38f), UIKit.Purple);
        page.slowmoGauge = slowmo.GameObject;
        // Both bars start empty, so no charge is shown before the page sets a value.
        page.nitroBarIndicator.FillAmount = 0f;
        page.slowmoBar.FillAmount = 0f;
    }

    // Big in the middle of the road, above the car.
    private static void BuildCountdown(InGameUIPage page, RectTransform root)
    {
        // The digit is only a starting text. The label is hidden at once and shown through
        // page.countdownText when a countdown runs.
        page.countdownText = UIKit.HudLabel("Countdown", root, "3", 160, new Vector2(300f, 220f), new Vector2(0f, 80f));
        page.countdownText.GameObject.SetActive(false);
    }

    private static void BuildButtons(InGameUIPage page, RectTransform root)
    {
        // Every button keeps to a strip along the bottom edge, below the car in any lane, small and see-through.
        var pointer = UIKit.Fill("PointerButtons", root);
        // Its right edge is 228 units from the screen's edge, 16 clear of the manual brake, which
        // reaches 124 + 88 = 212. The radius of 44 is half of 88, which makes it round.
        var nitro = Hold("Nitro", pointer, UIIcons.Nitro, BottomRight, new Vector2(-228f, 24f), new Vector2(88f, 88f), UIKit.Blue, 44f);
        nitro.OnHold.AddListener(page.TriggerNitro);
        // A plain button that fires per click, whereas nitro reports through OnHold. It is kept
        // separately as slowmoBtn so that it can be hidden while nitro stays.
        var slowmo = UIKit.Button("SlowMo", pointer, "", new Vector2(72f, 72f), Vector2.Zero, UIKit.Purple.WithAlpha(0.55f), page.TriggerSlowMo, UIIcons.SlowMo);
        UIKit.Place(UIKit.Rect(slowmo), BottomRight, BottomRight, new Vector2(-328f, 24f), new Vector2(72f, 72f));
        slowmo.GetComponent<Image>()!.CornerRadius = 36f;
        page.slowmoBtn = slowmo.GameObject;
        page.pointerButtons = pointer.GameObject;

        // The keys or the gamepad's stick steer: nothing on screen.
        var keys = UIKit.Fill("KeyControls", root);

        // Manual scheme: steering left, gas in the right corner and brake 12 units beside it (24 +
        // 88 + 12 = 124).
        var manual = UIKit.Fill("ButtonControls", root);
        Steering(page, manual);
        var gas = Hold("Gas", manual, UIIcons.Up, BottomRight, new Vector2(-24f, 24f), new Vector2(88f, 110f), UIKit.Green, 22f);
        gas.OnHold.AddListener(page.OnUpPointer);
        var brake = Hold("Brake", manual, UIIcons.Down, BottomRight, new Vector2(-124f, 24f), new Vector2(88f, 88f), UIKit.Red, 22f);
        brake.OnHold.AddListener(page.OnDownPointer);

        // Automatic throttle: no gas button, so the brake moves into the corner and grows. It
        // calls the same page method as the manual brake.
        var auto = UIKit.Fill("AutoThrottleControls", root);
        Steering(page, auto);
        var autoBrake = Hold("Brake", auto, UIIcons.Down, BottomRight, new Vector2(-24f, 24f), new Vector2(104f, 96f), UIKit.Red, 22f);
        autoBrake.OnHold.AddListener(page.OnDownPointer);

        // The order matches MenuBuilder.ControlChoices: keys, on-screen buttons, automatic
        // throttle. Reorder both together. The empty keys node keeps the first place filled
        // although it draws nothing.
        page.inputModeUI = new[] { keys.GameObject, manual.GameObject, auto.GameObject };
    }

    // Below the pause button, clear of the time-trial sheet: the race camera cycles its three views.
    private static void BuildCameraSwitch(RectTransform root, FollowPlayer raceCamera)
    {
        var view = UIKit.Button(CAMERA_SWITCH, root, "", new Vector2(64f, 64f), Vector2.Zero, UIKit.PanelLight, raceCamera.ChangeCameraMode, UIIcons.CameraView);
        UIKit.Place(UIKit.Rect(view), TopRight, TopRight, new Vector2(-20f, -164f), new Vector2(64f, 64f));
        // The camera gets the button it is switched by, so it can reach the button without
        // searching for it by name.
        raceCamera.cameraSwitchBtn = view;
    }

    /// <summary>
    /// Adds a left and right pair under the given scheme's parent. It is called once for each
    /// scheme with buttons, so each has its own pair and hiding one scheme leaves the other's
    /// intact. The second button starts at 24 + 104 + 12 = 140.
    /// </summary>
    private static void Steering(InGameUIPage page, RectTransform parent)
    {
        var left = Hold("Left", parent, UIIcons.Left, BottomLeft, new Vector2(24f, 24f), new Vector2(104f, 104f), UIKit.PanelLight, 52f);
        left.OnHold.AddListener(page.OnLeftPointer);
        var right = Hold("Right", parent, UIIcons.Right, BottomLeft, new Vector2(140f, 24f), new Vector2(104f, 104f), UIKit.PanelLight, 52f);
        right.OnHold.AddListener(page.OnRightPointer);
    }

    /// <summary>
    /// Makes a see-through button that reports being held, and returns it so that the caller can
    /// add the listener; until then a press reaches no handler. The one anchor given serves for
    /// both the parent's and the button's own corner.
    /// </summary>
    private static PointerHold Hold(string name, Transform parent, Sprite icon, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var rt = UIKit.Node(name, parent, size);
        UIKit.Place(rt, anchor, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color.WithAlpha(0.55f);
        image.CornerRadius = radius;
        image.ShadowOffset = new Vector2(0f, -5f);
        // Sized by the shorter side so that it fits oblong buttons too: for the 88 by 110 gas
        // button, 88 * 0.58 gives about 51 units.
        UIKit.Icon("Icon", rt, icon, MathF.Min(size.X, size.Y) * 0.58f);
        var hold = rt.GameObject.AddComponent<PointerHold>();
        hold.TargetGraphic = image;
        return hold;
    }

    /// <summary>
    /// Stands in the handler argument of UIKit.Button for the pause button, whose action is
    /// attached elsewhere.
    /// </summary>
    private static void NoAction()
    {
    }
}
