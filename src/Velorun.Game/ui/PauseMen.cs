using System.Collections;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The pause menu of the free-drive scene: pauses with escape, retries the scene or goes back to the garage.</summary>
public class PauseMen : Behaviour
{
    public const int KEYBOARD = 0;
    public const int MOBILE = 1;
    public const string PLEASE_WAIT = "Please Wait...";

    /// <summary>The keys that pause, as in the race: Esc, P and the gamepad's Start.</summary>
    public static readonly KeyCode[] PauseKeys = { KeyCode.Escape, KeyCode.P, KeyCode.JoystickButton7 };

    public GameObject? PauseMenu;
    public GameObject? mobileControlls;
    public GameObject? startFade;
    public GameObject? Info;
    public Text? LoadingText;
    public string garageName = "Garage";
    public float fadeTime = 3f;
    public bool started;

    /// <summary>The scene's driving input scheme: 0 keyboard, 1 on-screen controls.</summary>
    public int controllType;

    protected override void Awake()
    {
        // Only the keyboard scheme changes the on-screen controls here; in the mobile scheme they
        // keep the state the scene gave them.
        if (controllType == KEYBOARD)
        {
            mobileControlls?.SetActive(false);
        }
        startFade?.SetActive(true);
    }

    protected override void Start() => StartCoroutine(FadeIn());

    protected override void Update()
    {
        // The open menu is a popup and takes its own keys (the one that paused resumes); these only pause.
        if (PauseMenu is not null && !PauseMenu.ActiveSelf && PausePressed())
        {
            Pause();
        }
    }

    private static bool PausePressed()
    {
        for (var i = 0; i < PauseKeys.Length; i++)
        {
            if (Input.GetKeyDown(PauseKeys[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Switches the scene between the on-screen controls and the keys, showing the controls only while they drive.</summary>
    public void ShowTouchControls(bool touch)
    {
        controllType = touch ? MOBILE : KEYBOARD;
        mobileControlls?.SetActive(touch);
    }

    public void Pause()
    {
        if (!started)
        {
            return;
        }
        PauseMenu?.SetActive(true);
        SetListener(false);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        // The controls come back only in the mobile scheme, so a keyboard player does not get them
        // on resuming.
        if (controllType == MOBILE)
        {
            mobileControlls?.SetActive(true);
        }
        SetListener(true);
        PauseMenu?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Retry()
    {
        SetListener(true);
        if (LoadingText is not null)
        {
            LoadingText.Value = PLEASE_WAIT;
        }
        PauseMenu?.SetActive(false);
        // The time scale is static, not part of the scene, so a 0 left by Pause has to be undone
        // before the reload.
        Time.TimeScale = 1f;
        var scenes = GameHost.Current?.Scenes;
        scenes?.LoadScene(scenes.ActiveSceneName);
    }

    public void Exit()
    {
        LoadingText?.GameObject.SetActive(true);
        Time.TimeScale = 1f;
        if (LoadingText is not null)
        {
            LoadingText.Value = PLEASE_WAIT;
        }
        // Garage means the garage, not the landing screen the main scene otherwise opens on.
        UIManager.OpeningPage = UIScreens.GarageScreen;
        GameHost.Current?.Scenes.LoadScene(garageName);
    }

#pragma warning disable IDE1006 // The game's own name for it.
    public void info() => Info?.SetActive(!(Info?.ActiveSelf ?? false));
#pragma warning restore IDE1006

    public void SetTrue(GameObject target) => target.SetActive(true);

    public void SetFalse(GameObject target) => target.SetActive(false);

    private IEnumerator FadeIn()
    {
        // Starts from normal speed whatever scale the previous scene left behind.
        Time.TimeScale = 1f;
        yield return new WaitForSeconds(fadeTime);
        startFade?.SetActive(false);
        // From here on Pause is accepted.
        started = true;
    }

    private static void SetListener(bool on)
    {
        // Looked up on each call, so no reference to the listener is kept; a scene without one is
        // left alone.
        var listener = FindObjectOfType<AudioListener>(true);
        if (listener is not null)
        {
            listener.Enabled = on;
        }
    }
}
