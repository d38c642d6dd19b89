using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>
/// The landing screen shows the game off when nobody plays: after <see cref="idleSeconds"/> without input the
/// autopilot races a random world and mode, with the in-race display hidden and the landing screen's panels faded
/// away to its title and "PRESS ANY KEY", until any input brings the landing screen back. A demonstration race keeps the player's record as it was: the preference store
/// is read through a sandbox that writes nothing, the results are never tallied and the game services hear nothing.
/// </summary>
public class AttractMode : Behaviour
{
    public float idleSeconds = 30f;

    /// <summary>Drawn over the race while it runs: the translucent backdrop and "PRESS ANY KEY".</summary>
    public GameObject? overlay;

    /// <summary>The landing screen's own group; the pointer passes through it while the race runs.</summary>
    public CanvasGroup? landingGroup;

    /// <summary>Screens hidden while the race runs (the in-race display, the pre-run panel).</summary>
    public CanvasGroup[] hiddenGroups = Array.Empty<CanvasGroup>();

    /// <summary>The landing screen's title, the game's name: of the landing screen it alone stays over the race.</summary>
    public GameObject? title;

    /// <summary>Seconds, on the real clock, the panels take to fade away.</summary>
    public float fadeSeconds = 1.5f;

    /// <summary>The driver, switched on only for demonstration races.</summary>
    public Autopilot? driver;

    private static readonly GameMode[] Modes = { GameMode.Single, GameMode.Double, GameMode.TimeTrial, GameMode.FreeRide };

    private static AttractMode? running;
    private readonly List<CanvasGroup> fadedPanels = new();
    private float idle;
    private float faded;
    private bool stopAsked;
    private SandboxPreferenceStore? sandbox;
    private GameMode savedMode;
    private int savedWorld;
    private int savedBestMeters;

    /// <summary>A demonstration race is on: nothing may reach the player's record, boards or achievements.</summary>
    public static bool IsRunning => running.IsAlive();

    protected override void Awake()
    {
        overlay?.SetActive(false);
        if (driver is not null)
        {
            driver.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (ReferenceEquals(running, this))
        {
            if (Input.AnyInput)
            {
                stopAsked = true;
            }
            if (stopAsked)
            {
                // A world being laid finishes its two frames first, so that it does not start a race behind the menu.
                if (!(GamePlay.Instance?.IsLoading ?? false))
                {
                    Stop();
                }
                return;
            }
            FadePanels(MathF.Min(1f, faded + Time.UnscaledDeltaTime / MathF.Max(fadeSeconds, 0.01f)));
            // The run ended: the next demonstration starts instead of the results.
            if (UIManager.Current?.inGamePage?.gameOverPage is { } results && results.GameObject.ActiveInHierarchy)
            {
                StartRace();
            }
            return;
        }
        if (Input.AnyInput || !OnQuietLandingScreen())
        {
            idle = 0f;
            return;
        }
        idle += Time.UnscaledDeltaTime;
        if (idle >= idleSeconds)
        {
            Begin();
        }
    }

    protected override void OnApplicationQuit() => EndSandbox();

    protected override void OnDisable()
    {
        if (ReferenceEquals(running, this))
        {
            End();
        }
    }

    /// <summary>Starts a demonstration race now.</summary>
    public void Begin()
    {
        var core = GameCore.Instance;
        if (ReferenceEquals(running, this) || core is null || UIManager.Current is null || GamePlay.Instance is null)
        {
            return;
        }
        running = this;
        stopAsked = false;
        sandbox = new SandboxPreferenceStore(PlayerPrefs.Store);
        PlayerPrefs.Use(sandbox);
        savedMode = core.gameMode;
        savedWorld = core.CurrentWorld;
        savedBestMeters = PlayerDataPersistant.Instance.BestMeters;
        overlay?.SetActive(true);
        GatherFadedPanels();
        SetHidden(true);
        if (driver is not null)
        {
            driver.Enabled = true;
        }
        StartRace();
    }

    /// <summary>Ends the demonstration and shows the landing screen as it was.</summary>
    public void Stop()
    {
        if (ReferenceEquals(running, this))
        {
            End();
            UIManager.Current?.ShowPage(UIScreens.FirstLand);
        }
    }

    private void End()
    {
        running = null;
        stopAsked = false;
        idle = 0f;
        if (driver is not null)
        {
            driver.Enabled = false;
        }
        var screens = UIManager.Current;
        screens?.QuitGame();
        screens?.gameInitializer?.GameObject.SetActive(false);
        if (GameCore.Instance is { } core)
        {
            core.gameMode = savedMode;
            core.CurrentWorld = savedWorld;
        }
        PlayerDataPersistant.Instance.BestMeters = savedBestMeters;
        SetHidden(false);
        FadePanels(0f);
        overlay?.SetActive(false);
        EndSandbox();
    }

    /// <summary>How far the landing screen's panels have faded away, 0 to 1.</summary>
    public float Faded => faded;

    // Every panel on the landing screen when the race starts, those other screens put there included.
    private void GatherFadedPanels()
    {
        fadedPanels.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var panel = Transform.GetChild(i).GameObject;
            if (!ReferenceEquals(panel, title) && !ReferenceEquals(panel, overlay))
            {
                fadedPanels.Add(panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>());
            }
        }
    }

    private void FadePanels(float amount)
    {
        if (amount == faded)
        {
            return;
        }
        faded = amount;
        for (var i = 0; i < fadedPanels.Count; i++)
        {
            if (fadedPanels[i].IsAlive())
            {
                fadedPanels[i].Alpha = 1f - amount;
            }
        }
    }

    private void StartRace()
    {
        var screens = UIManager.Current;
        var core = GameCore.Instance;
        if (screens is null || core is null)
        {
            return;
        }
        screens.QuitGame();
        // The cosmetic stream: the gameplay one stays untouched, so seeded runs repeat after a demonstration.
        core.gameMode = Modes[GameRandom.Cosmetic.NextInt(0, Modes.Length)];
        core.CurrentWorld = RandomWorld();
        screens.ShowPage(UIScreens.Init_Booster);
        screens.landingPage?.SetActive(true);
        screens.gameInitializer?.OnClickedPlayrace();
    }

    private int RandomWorld()
    {
        var worlds = Configurations.Instance.worldInfo;
        var playable = 0;
        for (var i = 0; i < worlds.Count; i++)
        {
            playable += worlds[i].worldName == UIWorldItem.COMING_SOON ? 0 : 1;
        }
        var pick = GameRandom.Cosmetic.NextInt(0, Math.Max(1, playable));
        for (var i = 0; i < worlds.Count; i++)
        {
            if (worlds[i].worldName != UIWorldItem.COMING_SOON && pick-- == 0)
            {
                return i;
            }
        }
        return 0;
    }

    private static bool OnQuietLandingScreen()
    {
        var screens = UIManager.Current;
        return screens is not null && screens.currPage == UIScreens.FirstLand
            && screens.landingPage is { ActiveInHierarchy: true }
            && !(screens.dailyBonusPage?.ActiveInHierarchy ?? false)
            && !(screens.popupsMan?.GameObject.ActiveInHierarchy ?? false);
    }

    private void SetHidden(bool hidden)
    {
        for (var i = 0; i < hiddenGroups.Length; i++)
        {
            if (hiddenGroups[i].IsAlive())
            {
                hiddenGroups[i].Alpha = hidden ? 0f : 1f;
                hiddenGroups[i].BlocksRaycasts = !hidden;
                hiddenGroups[i].Interactable = !hidden;
            }
        }
        if (landingGroup.IsAlive())
        {
            landingGroup.BlocksRaycasts = !hidden;
            landingGroup.Interactable = !hidden;
        }
    }

    private void EndSandbox()
    {
        if (sandbox is not null && ReferenceEquals(PlayerPrefs.Store, sandbox))
        {
            PlayerPrefs.Use(sandbox.Underlying);
        }
        sandbox = null;
    }
}
