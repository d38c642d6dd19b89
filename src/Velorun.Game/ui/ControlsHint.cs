using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The controls of the player's first race, shown on its pre-race screen, before the start, so they are read before
/// the car moves: the keys, the gamepad or the on-screen buttons, whichever the player drives with. Any input closes
/// it (and still reaches the screen, so RACE! starts at once); once seen it never shows again.
/// </summary>
public class ControlsHint : Behaviour
{
    public const string SHOWN_KEY = "CONTROLS_HINT_SHOWN";

    /// <summary>Rows every kind lists in this place: a multiplayer race has no slow motion and no pause button.</summary>
    public const int SLOW_MOTION_ROW = 3;
    public const int PAUSE_ROW = 4;

    public enum Kind
    {
        Keys,
        Gamepad,
        Buttons,
        AutoThrottleButtons,
    }

    /// <summary>Input this soon after it opens does not close it: a key still held from the menu is not an answer.</summary>
    public float ignoreInputSeconds = 0.5f;

    public GameObject? panel;

    /// <summary>The rows for each kind, in <see cref="Kind"/> order.</summary>
    public GameObject[] kindRows = Array.Empty<GameObject>();

    /// <summary>The in-race display, whose on-screen buttons tell which controls the player uses.</summary>
    public InGameUIPage? page;

    private float shownFor = -1f;
    private bool seen;

    public bool IsShown => shownFor >= 0f;

    public Kind ShownKind { get; private set; }

    protected override void OnEnable()
    {
        Hide();
        seen = PlayerPrefs.GetInt(SHOWN_KEY, 0) != 0;
    }

    protected override void Update()
    {
        if (IsShown)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor > ignoreInputSeconds && Input.AnyInput)
            {
                Dismiss();
            }
            return;
        }
        if (!seen && !AttractMode.IsRunning && !Autopilot.IsDriving && !RaceTape.IsPlaying)
        {
            Show(ChosenKind());
        }
    }

    // Leaving the pre-race screen takes the card with it; one shown long enough to read counts as seen.
    protected override void OnDisable()
    {
        if (shownFor > ignoreInputSeconds)
        {
            Dismiss();
        }
        Hide();
    }

    /// <summary>The controls the player drives with: a connected gamepad, else the on-screen buttons when they are up, else the keys.</summary>
    public Kind ChosenKind()
    {
        if (Input.GamepadPresent)
        {
            return Kind.Gamepad;
        }
        var screens = UIManager.Current;
        var widgets = page?.inputModeUI ?? Array.Empty<GameObject>();
        var mode = screens?.InputMode ?? 0;
        // Scheme 0 steers by tilt, which the desktop reads from the keys or the stick; a player on the keys gets no
        // driving buttons in the race, whatever the scheme.
        if (mode <= 0 || mode >= widgets.Length || !widgets[mode].IsAlive() || !widgets[mode].ActiveSelf
            || EventSystem.Current?.KeysInCharge == true)
        {
            return Kind.Keys;
        }
        return mode == UIManager.AUTO_THROTTLE_INPUT_MODE ? Kind.AutoThrottleButtons : Kind.Buttons;
    }

    private void Show(Kind kind)
    {
        ShownKind = kind;
        shownFor = 0f;
        panel?.SetActive(true);
        for (var i = 0; i < kindRows.Length; i++)
        {
            kindRows[i]?.SetActive(i == (int)kind);
        }
        var multi = GameCore.Instance?.gameMode == GameMode.Multi;
        var onScreen = kind is Kind.Buttons or Kind.AutoThrottleButtons;
        ShowRow(kind, SLOW_MOTION_ROW, !multi);
        ShowRow(kind, PAUSE_ROW, !(multi && onScreen));
    }

    private void ShowRow(Kind kind, int row, bool shown)
    {
        var rows = (int)kind < kindRows.Length ? kindRows[(int)kind] : null;
        if (rows.IsAlive() && row < rows!.Transform.ChildCount)
        {
            rows.Transform.GetChild(row).GameObject.SetActive(shown);
        }
    }

    private void Dismiss()
    {
        Hide();
        seen = true;
        PlayerPrefs.SetInt(SHOWN_KEY, 1);
        PlayerPrefs.Save();
    }

    private void Hide()
    {
        shownFor = -1f;
        panel?.SetActive(false);
    }
}
