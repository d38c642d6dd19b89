using Velorun.Audio;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>The popup panel: options (also the in-race pause), "cannot afford", the ask before a purchase and the landing screen's popup.</summary>
public class PopupsMan : Behaviour
{
    public const int HIGH_QUALITY_INDEX = QualityChoice.HIGH_QUALITY_INDEX;

    public GameObject[] popups = Array.Empty<GameObject>();
    public GameObject? gamePauseBtns;
    public Dropdown? controlDropDown;
    public Dropdown? qualityDropDown;
    public Toggle? musicToggle;
    public Slider? musicSlider;
    public Toggle? soundsToggle;

    /// <summary>Ghosts on or off, from the next run on.</summary>
    public Toggle? ghostsToggle;
    public Slider? soundsSlider;

    /// <summary>Shown after a first QUIT RACE in a multiplayer race: leaving loses the bet, so it takes a second press.</summary>
    public GameObject? quitSureObj;

    /// <summary>The ask before a purchase, the popup under <see cref="MenuHooks.PURCHASE_POPUP"/>.</summary>
    public PurchaseConfirm? purchaseConfirm;
    private bool _fromGame;
    private bool _quitAsked;

    public bool QuitAsked
    {
        get => _quitAsked;
        private set
        {
            _quitAsked = value;
            quitSureObj?.SetActive(value);
        }
    }

    /// <summary>Opened from a race: the resume and quit buttons show.</summary>
    public bool FromGamePlay
    {
        // The setter also shows or hides the pause buttons, so assign the property rather than
        // _fromGame.
        get => _fromGame;
        set
        {
            _fromGame = value;
            gamePauseBtns?.SetActive(value);
        }
    }

    /// <summary>The quality dropdown's choice for the engine's quality index.</summary>
    public static int QualityLevel => QualityChoice.Current;

    protected override void OnEnable()
    {
        var screens = UIManager.Current;
        controlDropDown?.SetValueWithoutNotify(screens?.InputMode ?? 2);
        ShowQuality();
        QualitySettings.Changed += ShowQuality;
        ghostsToggle?.SetIsOnWithoutNotify(GhostSetting.On);
        if (SoundManager.Instance is { } sounds)
        {
            musicToggle?.SetIsOnWithoutNotify(sounds.MusicOn);
            soundsToggle?.SetIsOnWithoutNotify(sounds.SoundsOn);
            musicSlider?.SetValueWithoutNotify(sounds.MusicVolumeSetting);
            soundsSlider?.SetValueWithoutNotify(sounds.SoundsVolumeSetting);
        }
    }

    protected override void OnDisable()
    {
        QuitAsked = false;
        QualitySettings.Changed -= ShowQuality;
    }

    // The graphics panel opens over this popup and may change the level while it stays open.
    private void ShowQuality() => qualityDropDown?.SetValueWithoutNotify(QualityLevel);

    /// <summary>The music switch: the sound manager flips its stored switch only when it differs.</summary>
    public void OnMusicSwitch(bool on)
    {
        if (SoundManager.Instance is { } sounds && sounds.MusicOn != on)
        {
            sounds.ToggleMusicOnOff();
        }
    }

    public void OnSoundsSwitch(bool on)
    {
        // The toggle call takes no target state, so calling it when the switch already matches
        // would turn the sounds the wrong way.
        if (SoundManager.Instance is { } sounds && sounds.SoundsOn != on)
        {
            sounds.ToggleSoundsOnOff();
        }
    }

    /// <summary>The ghost switch: stored now, saved when the popup closes, taken by the next run.</summary>
    public void OnGhostsSwitch(bool on) => GhostSetting.Set(on);

    public void OnMusicVolume(float volume)
    {
        if (SoundManager.Instance is { } sounds)
        {
            sounds.MusicVolumeSetting = volume;
        }
    }

    public void OnSoundsVolume(float volume)
    {
        if (SoundManager.Instance is { } sounds)
        {
            sounds.SoundsVolumeSetting = volume;
        }
    }

    public void SetPanelActive(int id, bool fromGame)
    {
        FromGamePlay = fromGame;
        QuitAsked = false;
        GameObject.SetActive(true);
        for (var i = 0; i < popups.Length; i++)
        {
            popups[i]?.SetActive(i == id);
        }
    }

    public void OnClickInputMode(int id)
    {
        RaceHooks.Sounds?.PlayClick();
        if (UIManager.Current is { } screens)
        {
            screens.InputMode = id;
        }
    }

    public void ChangeQualityLevel(int lvl) => QualityChoice.Choose(lvl);

    /// <summary>The folder holding the player's progress: the profile folder, else the preference file's own.</summary>
    public static string SaveFolder =>
        ProfileFolders.Current.ProfileFolder ?? Path.GetDirectoryName(Path.GetFullPath(ProfileFolders.Current.PrefsFile))!;

    public void OnClickOpenSaveFolder()
    {
        RaceHooks.Sounds?.PlayClick();
        Application.OpenFolder(SaveFolder);
    }

    public void OnClickBack()
    {
        RaceHooks.Sounds?.PlayClick();
        // The sound switches and volumes are kept for the next start.
        PlayerPrefs.Save();
        GameObject.SetActive(false);
        // Outside a race there is nothing to resume, so closing the panel is enough.
        if (_fromGame)
        {
            OnClickQuitResume(false);
        }
    }

    public void OnClickQuitResume(bool quit)
    {
        RaceHooks.Sounds?.PlayClick();
        var screens = UIManager.Current;
        if (quit && _fromGame && !QuitAsked && GameCore.Instance?.gameMode == GameMode.Multi)
        {
            QuitAsked = true;
            return;
        }
        if (quit && _fromGame)
        {
            screens?.QuitRaceToResults();
        }
        else if (quit)
        {
            screens?.QuitFromGame();
        }
        else
        {
            screens?.inGamePage?.OnClickResume();
        }
        GameObject.SetActive(false);
    }

    public void GetFreeItemWithVideo()
    {
    }
}
