/*
 * Makes the pre-run card follow the run initializer by checking it in every LateUpdate, with no
 * event between them. When the initializer turns on, the card is shown and Describe fills in its
 * texts; while it is on, the buttons give way to the loading line as GamePlay reports loading.
 * OnClickBack only turns the initializer off, and the next LateUpdate hides the card.
 * MenuBuilder.BuildPreRun sets the public fields.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The pre-run screen's panel: shown while the run initializer is on, with the chosen mode and world, its play
/// button and a loading line while the world is being laid.
/// </summary>
public sealed class PreRunScreen : Behaviour
{
    public GameInitializer? initializer;
    public UIManager? screens;
    public GameObject? panel;
    public Text? modeText;
    public Text? worldText;
    public Text? aboutText;
    public Text? loadingText;
    public Button? playButton;
    public Button? backButton;

    /// <summary>
    /// What the last LateUpdate saw. It starts false, so the panel must start switched off too, or
    /// it would stay up until the initializer had gone on and off once.
    /// </summary>
    private bool wasShown;
    private bool wasLoading;

    /// <summary>The mode's name wherever the player picks or sees it: the quick race, the mode choice, this screen.</summary>
    public static string ModeTitle(GameMode mode) => mode switch
    {
        GameMode.Double => "TWO-WAY",
        GameMode.TimeTrial => "TIME TRIAL",
        GameMode.FreeRide => "FREE RIDE",
        GameMode.Multi => "MULTIPLAYER",
        _ => "ONE WAY",
    };

    /// <summary>
    /// The figures in these lines are plain text, so a changed rule, such as the 70 seconds, must
    /// be changed here as well.
    /// </summary>
    public static string ModeAbout(GameMode mode) => mode switch
    {
        GameMode.Double => "Two-way traffic: the right-hand lanes come straight at you.",
        GameMode.TimeTrial => "70 seconds on the clock. Every checkpoint doubles what is left.",
        GameMode.FreeRide => "No damage. Just drive, weave and collect.",
        GameMode.Multi => "Beat your rival to the finish line.",
        _ => "One-way traffic. Get as far as you can before the car gives up.",
    };

    public void OnClickBack()
    {
        RaceHooks.Sounds?.PlayClick();
        if (GameCore.Instance?.gameMode == GameMode.Multi)
        {
            // Only multiplayer asks for the refund, and it does so before the initializer is
            // switched off.
            screens?.morePanels?.RefundUnracedBet();
        }
        initializer?.GameObject.SetActive(false);
        screens?.ShowPage(UIScreens.FirstLand);
    }

    protected override void LateUpdate()
    {
        var shown = initializer.IsAlive() && initializer.GameObject.ActiveSelf;
        var loading = shown && (GamePlay.Instance?.IsLoading ?? false);
        if (shown != wasShown)
        {
            wasShown = shown;
            panel?.SetActive(shown);
            if (shown)
            {
                Describe();
            }
        }
        // Runs each frame while shown, and once more if loading ends by hiding. Hidden in
        // mid-load, loading turns false as well, so the buttons are back for the next time.
        if (loading != wasLoading || shown)
        {
            wasLoading = loading;
            playButton?.GameObject.SetActive(!loading);
            backButton?.GameObject.SetActive(!loading);
            loadingText?.GameObject.SetActive(loading);
        }
    }

    private void Describe()
    {
        var core = GameCore.Instance;
        var mode = core?.gameMode ?? GameMode.Single;
        if (modeText is not null)
        {
            modeText.Value = ModeTitle(mode);
        }
        if (aboutText is not null)
        {
            aboutText.Value = ModeAbout(mode);
        }
        var worlds = Configurations.Instance.worldInfo;
        var world = core?.CurrentWorld ?? 0;
        if (worldText is not null)
        {
            // A world number outside the list leaves the line empty instead of throwing.
            worldText.Value = world >= 0 && world < worlds.Count ? worlds[world].worldName.Trim().ToUpperInvariant() : "";
        }
    }
}
