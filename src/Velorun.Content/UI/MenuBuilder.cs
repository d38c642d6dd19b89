/*
 * Builds the menu screens in code and registers them with UIManager, which holds the references
 * through which they are shown later. Each public Build method creates one screen, wires its
 * buttons to the component placed on it, stores the result in the manager's fields and, apart from
 * the top bar, returns that component. The popups get a canvas of their own, while the other
 * screens hang under the parent given by the caller. The popups and the pre-run card are left
 * hidden; the landing screen and top bar are left active. The class holds only constants and
 * shared read-only values.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The screens around the race: the top bar, the landing screen, the popups and the pre-run screen.</summary>
public static class MenuBuilder
{
    // On the desktop the tilt reading comes from the keys or the gamepad's stick, so that is what the first choice is.
    public static readonly string[] ControlChoices = { "Keys or gamepad", "On-screen buttons", "Buttons, auto throttle" };

    /// <summary>The quick race offers every mode before the multiplayer one.</summary>
    private const int QuickRaceModes = (int)GameMode.Multi;

    /// <summary>The landing screen's side buttons: their distance from the edge and the centre of each row.</summary>
    public const float SIDE_X = 56f;

    /// <summary>Where PLAY stands, from the screen's middle.</summary>
    public const float PLAY_X = 355f;

    /// <summary>
    /// Middle of the left and right screen edges as fractions of the parent. On the right, side
    /// buttons need a negative x offset to move inwards, hence -SIDE_X there.
    /// </summary>
    public static readonly Vector2 LeftEdge = new(0f, 0.5f);
    public static readonly Vector2 RightEdge = new(1f, 0.5f);

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// Builds the strip with the driver's level and coins. The coin label joins the caller's list,
    /// while name, level and progress are stored in the manager. The texts set here are starting
    /// values.
    /// </summary>
    public static void BuildTopBar(UIManager screens, Transform parent, List<Text> coinLabels)
    {
        var bar = UIKit.Node("TopBar", parent, Vector2.Zero);
        // The anchors span the whole top edge, so the width in SizeDelta is an addition to the
        // parent's width: 0 means exactly as wide, at any window size. Only the height of 84 is a
        // fixed measure.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, 84f);
        bar.AnchoredPosition = Vector2.Zero;
        var level = UIKit.Box("Level", bar, Vector2.Zero, Vector2.Zero, UIKit.Panel, 26f);
        UIKit.Place(level.RectTransform, TopLeft, TopLeft, new Vector2(20f, -16f), new Vector2(300f, 56f));
        UIKit.Icon("Star", level.Transform, UIIcons.Star, 44f, new Vector2(-118f, 0f));
        screens.playerNameText = UIKit.Label("Name", level.Transform, "Driver", 16, new Vector2(200f, 22f), new Vector2(10f, 13f), TextAnchor.MiddleLeft, false, UIKit.Muted);
        // Shares the lower line of the panel with the progress bar: the text covers -90 to 10 and
        // the bar 23 to 133, inside a half width of 150. A longer level text would run towards the
        // bar.
        screens.playerLevelText = UIKit.Label("LevelText", level.Transform, "Level 1", 22, new Vector2(100f, 26f), new Vector2(-40f, -10f), TextAnchor.MiddleLeft, true);
        screens.levelProgressBar = UIKit.Bar("Progress", level.Transform, new Vector2(110f, 14f), new Vector2(78f, -10f), UIKit.Gold);

        var coins = UIKit.Box("Coins", bar, Vector2.Zero, Vector2.Zero, UIKit.Panel, 26f);
        UIKit.Place(coins.RectTransform, TopRight, TopRight, new Vector2(-20f, -16f), new Vector2(220f, 56f));
        UIKit.Icon("Coin", coins.Transform, UIIcons.Coin, 42f, new Vector2(-80f, 0f));
        // Added to the list and not to a field of its own, so whoever updates the list updates
        // this count along with the other coin labels in it.
        coinLabels.Add(UIKit.Label("Count", coins.Transform, "0", 28, new Vector2(150f, 50f), new Vector2(24f, 0f), TextAnchor.MiddleCenter, true, UIKit.Gold));
        screens.topBar = bar.GameObject;
    }

    /// <summary>Rows of side buttons from the top, with room for each caption.</summary>
    public static float SideRowY(int row) => 95f - row * 110f;

    /// <summary>
    /// Builds the first screen and leaves it active. The LandingPage component is created early
    /// because the button handlers below are its methods.
    /// </summary>
    public static LandingPage BuildLanding(UIManager screens, Transform parent)
    {
        var root = UIKit.Fill("LandingPage", parent);
        var landing = root.GameObject.AddComponent<LandingPage>();
        var shade = UIKit.Gradient("Shade", root, new Color(0.03f, 0.05f, 0.1f, 0.85f), new Color(0.03f, 0.05f, 0.1f, 0.15f));
        // Lowers the top anchor so that the gradient covers the bottom 55% of the screen and
        // leaves the title's area unshaded.
        shade.RectTransform.AnchorMax = new Vector2(1f, 0.55f);

        UIKit.Label("Title", root, "VELORUN", 110, new Vector2(900f, 130f), new Vector2(0f, 150f), TextAnchor.MiddleCenter, true, Color.White)
            .OutlineWidth = 4f;
        UIKit.Label("Tagline", root, "ENDLESS TRAFFIC RACING", 26, new Vector2(700f, 40f), new Vector2(0f, 70f), TextAnchor.MiddleCenter, true, UIKit.Accent);

        // Right of the showroom car, which stands in the middle of the screen under the title.
        UIKit.Button("Play", root, "PLAY", new Vector2(300f, 88f), new Vector2(PLAY_X, -20f), UIKit.Accent, landing.OnClickPlay, UIIcons.Play).IsDefault = true;
        // Passes true to the same OnClickChooseGame method to ask for the multiplayer choice, so
        // it needs a lambda where PLAY can hand over its method directly.
        UIKit.Button("Arena", root, "MULTIPLAYER", new Vector2(300f, 60f), new Vector2(PLAY_X, -106f), UIKit.Purple,
            () => landing.OnClickChooseGame(true), UIIcons.Flag);

        var quick = UIKit.Box("QuickRace", root, Vector2.Zero, Vector2.Zero, UIKit.Panel, 20f);
        UIKit.Place(quick.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(900f, 110f));
        UIKit.Label("Label", quick.Transform, "QUICK RACE", 18, new Vector2(300f, 26f), new Vector2(0f, 34f), TextAnchor.MiddleCenter, true, UIKit.Muted);
        // Counts game modes from 0 up to, but not including, Multi. This relies on the enum's
        // order: a mode placed after Multi gets no button here.
        for (var i = 0; i < QuickRaceModes; i++)
        {
            // A copy per turn of the loop. The lambda runs long after the loop has ended, and if
            // it captured i itself, each button would start the mode of the final count.
            var mode = i;
            var name = PreRunScreen.ModeTitle((GameMode)i);
            // The offsets centre a row of four: -321, -107, 107 and 321, with 14 units between
            // buttons 200 wide. A fifth would land at 535, outside the panel's half width of 450,
            // so more modes need a new layout.
            UIKit.Button(name, quick.Transform, name, new Vector2(200f, 52f), new Vector2(-321f + i * 214f, -14f), UIKit.Blue, () =>
            {
                // Straight to the pre-run screen of that mode, without the garage and the maps.
                landing.SetActive(false);
                // Despite the method's name, the value passed is the number of the game mode. The
                // landing screen is hidden first, so it does not stay up behind the pre-run
                // screen.
                screens.SetTrafficDirection(mode);
            });
        }

        // Left and right columns use the same row heights: SideRowY gives 95, -15 and -125 for
        // rows 0, 1 and 2.
        UIKit.SideButton(root, "Options", "OPTIONS", UIIcons.Gear, LeftEdge, new Vector2(SIDE_X, SideRowY(0)), landing.OnClickOptions);
        UIKit.SideButton(root, "Upgrade", "GARAGE", UIIcons.Garage, LeftEdge, new Vector2(SIDE_X, SideRowY(1)), landing.OnClickUpgrade);
        UIKit.SideButton(root, "Achievements", "ACHIEVEMENTS", UIIcons.Star, RightEdge, new Vector2(-SIDE_X, SideRowY(0)), landing.OnClickAchievements);
        UIKit.SideButton(root, "Leaderboard", "LEADERBOARDS", UIIcons.Trophy, RightEdge, new Vector2(-SIDE_X, SideRowY(1)), landing.OnClickLeaderboard);
        // Leaving the game from its first screen: progress is saved on the way out, as with the window's close button.
        UIKit.SideButton(root, "Quit", "QUIT", UIIcons.Close, RightEdge, new Vector2(-SIDE_X, SideRowY(2)), Application.Quit);
        // The manager keeps the screen's game object, while the caller gets the LandingPage
        // component on it.
        screens.landingPage = root.GameObject;
        return landing;
    }

    /// <summary>
    /// The popups' own canvas draws above every screen's (the garage's, the wheel's), so their dim covers all of
    /// it; the daily bonus, the graphics panel and the services views, opened over them, draw higher still.
    /// </summary>
    public const int POPUPS_SORTING_ORDER = 30;

    /// <summary>
    /// Builds the options, the coin shortage and the purchase question as siblings under one root.
    /// That root is inactive and carries the dim and the Modal, so switching it on or off affects
    /// all of them together. No parent is asked for, as the canvas is created here.
    /// </summary>
    public static PopupsMan BuildPopups(UIManager screens)
    {
        var canvas = DefaultControls.CreateCanvas("PopupsCanvas", POPUPS_SORTING_ORDER);
        var root = UIKit.Fill("PopupsMan", canvas.Transform);
        root.GameObject.SetActive(false);
        UIKit.Blocker("Dim", root, UIKit.Dim);
        // The race's pause keys close the pause popup as they opened it.
        root.GameObject.AddComponent<Modal>().AlsoBack = new[] { KeyCode.P, KeyCode.JoystickButton7 };
        // Created before the panels because their buttons and switches are wired to its methods.
        var popups = root.GameObject.AddComponent<PopupsMan>();

        // Used both from the menu and as the pause popup. The two uses differ in the pause buttons
        // at the bottom, which form a group of their own.
        var options = UIKit.Box("Options", root, new Vector2(600f, 660f), Vector2.Zero, UIKit.Panel.WithAlpha(1f), 24f);
        UIKit.Icon("Gear", options.Transform, UIIcons.Gear, 46f, new Vector2(-130f, 280f));
        UIKit.Label("Title", options.Transform, "OPTIONS", 40, new Vector2(260f, 56f), new Vector2(20f, 280f), TextAnchor.MiddleCenter, true);
        // IsBack makes this the button that the back keys stand for while the options are open.
        UIKit.Button("Close", options.Transform, "", new Vector2(52f, 52f), new Vector2(250f, 280f), UIKit.Row, popups.OnClickBack, UIIcons.Close).IsBack = true;
        UIKit.Label("ControlsLabel", options.Transform, "CONTROLS", 22, new Vector2(200f, 40f), new Vector2(-150f, 200f), TextAnchor.MiddleLeft, true, UIKit.Muted);
        // The listener receives the position of the picked entry, so the order of ControlChoices
        // decides what each number means to OnClickInputMode. It matches the order of inputModeUI
        // in HudBuilder.
        popups.controlDropDown = DefaultControls.CreateDropdown("Controls", options.Transform, ControlChoices, new Vector2(300f, 52f), new Vector2(110f, 200f));
        popups.controlDropDown.OnValueChanged.AddListener(popups.OnClickInputMode);
        popups.controlDropDown.IsDefault = true;
        UIKit.Label("QualityLabel", options.Transform, "QUALITY", 22, new Vector2(200f, 40f), new Vector2(-150f, 136f), TextAnchor.MiddleLeft, true, UIKit.Muted);
        popups.qualityDropDown = DefaultControls.CreateDropdown("Quality", options.Transform, QualityChoice.Names, new Vector2(300f, 52f), new Vector2(110f, 136f));
        popups.qualityDropDown.OnValueChanged.AddListener(popups.ChangeQualityLevel);
        (popups.musicToggle, popups.musicSlider) = SoundRow(options.Transform, "Music", "MUSIC", 72f);
        // Listeners are attached after SoundRow has set the slider's starting value, and that
        // value is set without notifying, so building the popup does not call OnMusicVolume or
        // change a volume.
        popups.musicToggle.OnValueChanged.AddListener(popups.OnMusicSwitch);
        popups.musicSlider.OnValueChanged.AddListener(popups.OnMusicVolume);
        (popups.soundsToggle, popups.soundsSlider) = SoundRow(options.Transform, "Effects", "EFFECTS", 14f);
        popups.soundsToggle.OnValueChanged.AddListener(popups.OnSoundsSwitch);
        popups.soundsSlider.OnValueChanged.AddListener(popups.OnSoundsVolume);
        UIKit.Label("GhostsLabel", options.Transform, "GHOSTS", 22, new Vector2(200f, 40f), new Vector2(-150f, -40f), TextAnchor.MiddleLeft, true, UIKit.Muted);
        popups.ghostsToggle = DefaultControls.CreateToggle("GhostsSwitch", options.Transform, "", new Vector2(50f, 44f), new Vector2(-10f, -40f));
        popups.ghostsToggle.OnValueChanged.AddListener(popups.OnGhostsSwitch);
        UIKit.Label("GhostsHint", options.Transform, "your best run, from the next race", 16, new Vector2(230f, 40f), new Vector2(155f, -40f),
            TextAnchor.MiddleLeft, false, UIKit.Muted);
        // Wrapping is switched on because the text is far longer than the 520 units of its box.
        // Keep the keys named here in step with the ones the game reads.
        UIKit.Label("Keys", options.Transform, "Race: arrows or A/D steer, W/S throttle and brake, space nitro, shift slow motion, Esc or P pause. "
            + "Menus: arrows or d-pad move, Enter or A picks, Esc or B goes back.",
            16, new Vector2(520f, 60f), new Vector2(0f, -95f), TextAnchor.MiddleCenter, false, UIKit.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The gap above the pause buttons holds the save folder button and, left of it, the graphics settings button
        // when the scene has them; the version sits under everything.
        UIKit.Button("SaveFolder", options.Transform, "OPEN SAVE FOLDER", new Vector2(250f, 48f), new Vector2(135f, -150f), UIKit.Row,
            popups.OnClickOpenSaveFolder);
        // Centred 14 units above the panel's lower edge (660 / 2 - 316), just under the pause
        // buttons, which end at -270 - 35 = -305.
        UIKit.Label("Version", options.Transform, "Velorun " + Application.Version, 15, new Vector2(300f, 22f), new Vector2(0f, -316f),
            TextAnchor.MiddleCenter, false, UIKit.Muted);
        // Groups resume, quit and the bet warning under one node, so that a single SetActive adds
        // them for a pause or takes them away in the menu.
        var pauseButtons = UIKit.Node("GamePauseButtons", options.Transform, new Vector2(560f, 80f), new Vector2(0f, -270f));
        // Both buttons call OnClickQuitResume; false means go on with the race and true means
        // leave it.
        UIKit.Button("Resume", pauseButtons, "RESUME", new Vector2(250f, 70f), new Vector2(-135f, 0f), UIKit.Green,
            () => popups.OnClickQuitResume(false), UIIcons.Play);
        UIKit.Button("Quit", pauseButtons, "QUIT RACE", new Vector2(250f, 70f), new Vector2(135f, 0f), UIKit.Red,
            () => popups.OnClickQuitResume(true), UIIcons.Garage);
        popups.gamePauseBtns = pauseButtons.GameObject;
        // Gets the same pause group that PopupsMan holds, so both work from one object and its
        // active state tells them which use of the panel is on show.
        var fit = options.GameObject.AddComponent<OptionsPanelFit>();
        fit.panel = options.RectTransform;
        fit.pauseButtons = pauseButtons.GameObject;
        // Hidden until a first press on QUIT RACE needs confirming. At 65 above the group's centre
        // it stands at -205 in the panel, between the save folder button, which ends at -174, and
        // the pause buttons, which start at -235.
        var quitSure = UIKit.Label("QuitSure", pauseButtons, "Leaving loses the bet: press QUIT RACE again", 20, new Vector2(540f, 30f), new Vector2(0f, 65f),
            TextAnchor.MiddleCenter, true, UIKit.Gold);
        quitSure.GameObject.SetActive(false);
        popups.quitSureObj = quitSure.GameObject;

        var poor = UIKit.Box("NotEnoughCoins", root, new Vector2(500f, 300f), Vector2.Zero, UIKit.Panel, 24f);
        UIKit.Icon("Coin", poor.Transform, UIIcons.Coin, 70f, new Vector2(0f, 90f));
        UIKit.Label("Title", poor.Transform, "NOT ENOUGH COINS", 34, new Vector2(460f, 50f), new Vector2(0f, 26f), TextAnchor.MiddleCenter, true);
        UIKit.Label("Text", poor.Transform, "Collect more coins on the road, then come back.", 20, new Vector2(460f, 40f), new Vector2(0f, -22f),
            TextAnchor.MiddleCenter, false, UIKit.Muted);
        var ok = UIKit.Button("Ok", poor.Transform, "OK", new Vector2(200f, 60f), new Vector2(0f, -92f), UIKit.Accent, popups.OnClickBack);
        // The only button of this popup, so it is marked as both back and default: the keys for
        // picking and for going back both close it.
        ok.IsBack = true;
        ok.IsDefault = true;

        // Needs the finished PopupsMan and the shared root, and returns the panel's object for the
        // list below.
        var confirm = PurchaseConfirmBuilder.Build(popups, root);

        // Keep this order, with options at 0, the coin shortage at 1 and the purchase question at
        // 2, because a popup picked by its index depends on it. The first two panels are left
        // active here and are hidden only by their inactive root.
        popups.popups = new[] { options.GameObject, poor.GameObject, confirm };
        screens.popupsMan = popups;
        return popups;
    }

    /// <summary>
    /// Builds the card shown before a race. Back goes to the screen itself and RACE! to the
    /// initializer, which must not be null since its handler and game object are used here.
    /// </summary>
    public static PreRunScreen BuildPreRun(UIManager screens, Transform parent, GameInitializer initializer)
    {
        var holder = UIKit.Fill("PreRun", parent);
        var screen = holder.GameObject.AddComponent<PreRunScreen>();
        var card = UIKit.Box("Panel", holder, Vector2.Zero, Vector2.Zero, UIKit.Panel, 24f);
        UIKit.Place(card.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(680f, 250f));
        // The Single title is a starting text; the world and about lines start empty. PreRunScreen
        // holds all three labels so that it can fill them for the chosen mode.
        screen.modeText = UIKit.Label("Mode", card.Transform, PreRunScreen.ModeTitle(GameMode.Single), 44, new Vector2(600f, 56f), new Vector2(0f, 80f), TextAnchor.MiddleCenter, true);
        screen.worldText = UIKit.Label("World", card.Transform, "", 22, new Vector2(600f, 32f), new Vector2(0f, 34f), TextAnchor.MiddleCenter, true, UIKit.Accent);
        screen.aboutText = UIKit.Label("About", card.Transform, "", 20, new Vector2(600f, 32f), new Vector2(0f, -4f), TextAnchor.MiddleCenter, false, UIKit.Muted);
        screen.backButton = UIKit.Button("Back", card.Transform, "BACK", new Vector2(200f, 64f), new Vector2(-150f, -78f), UIKit.Row, screen.OnClickBack);
        screen.backButton.IsBack = true;
        screen.playButton = UIKit.Button("Play", card.Transform, "RACE!", new Vector2(260f, 72f), new Vector2(120f, -78f), UIKit.Accent,
            initializer.OnClickedPlayrace, UIIcons.Flag);
        screen.playButton.IsDefault = true;
        // Lies on the same line as the two buttons and overlaps both: it covers -150 to 150, while
        // BACK ends at -50 and RACE! starts at -10. The text and the buttons are therefore
        // alternatives, not to be shown together.
        screen.loadingText = UIKit.Label("Loading", card.Transform, "LOADING...", 28, new Vector2(300f, 60f), new Vector2(0f, -78f), TextAnchor.MiddleCenter, true);
        screen.initializer = initializer;
        screen.screens = screens;
        screen.panel = card.GameObject;
        // Only the card is hidden. The holder with the PreRunScreen component stays active and can
        // show the card again through its panel field.
        card.GameObject.SetActive(false);
        // Kept inactive along with the card, so the initializer does not run until something
        // switches it on. The manager receives it in the next line.
        initializer.GameObject.SetActive(false);
        screens.gameInitializer = initializer;
        return screen;
    }

    // An on/off switch and a volume slider on one row of the options popup.
    private static (Toggle Switch, Slider Volume) SoundRow(Transform panel, string name, string caption, float y)
    {
        // The name is a prefix for the three children, as in MusicLabel, MusicSwitch and
        // MusicVolume, which keeps the names of the two rows apart. All three share y, so they
        // line up.
        UIKit.Label(name + "Label", panel, caption, 22, new Vector2(200f, 40f), new Vector2(-150f, y), TextAnchor.MiddleLeft, true, UIKit.Muted);
        var toggle = DefaultControls.CreateToggle(name + "Switch", panel, "", new Vector2(50f, 44f), new Vector2(-10f, y));
        var slider = DefaultControls.CreateSlider(name + "Volume", panel, new Vector2(180f, 28f), new Vector2(170f, y));
        // The range is set before the value, so that 1 is a valid position when it is assigned. It
        // means full volume until the saved setting is applied.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        return (toggle, slider);
    }

}
