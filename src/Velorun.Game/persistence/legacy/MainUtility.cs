/*
 * Runs the older main menu. On waking it fixes the screen size and camera shape, then fills the
 * preferences with starting values unless the first-run marker is already stored. After that it
 * only reacts: the Escape key flips the exit menu, and the public methods, called from the scenes,
 * switch panels through one shared helper, touch the money total or hand over to the application.
 */
using System.Globalization;
using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>The older main menu: panel buttons, the exit menu on the back key, and the first-start values.</summary>
public class MainUtility : Behaviour
{
    public GameObject? upPanel;
    public GameObject? LVLPanel;
    public GameObject? Loading;
    public GameObject? exitMenu;
    public GameObject? ClosedPanel1;
    public GameObject? WhellesClosed;
    public GameObject? WatchVideo;
    public GameObject? UpClose;
    public GameObject? dollars;
    public int totalMoney;
    /// <summary>
    /// Preference key that money() reads and writes; the first start writes its coins under
    /// LegacyKeys.Coins, whatever is set here.
    /// </summary>
    public string totalMoneyKey = "";
    public ILegacyMoneyDisplay? moneyDisplay;
    /// <summary>
    /// Reaches the save only through WriteFirstStart, so changing it leaves saves that already hold
    /// the marker as they are.
    /// </summary>
    public int startingScore = 1400;
    public int xx = 1280;
    public int yy = 720;
    public string rateAppsUrl = "";
    public string storeUrl = "";

    protected override void Awake()
    {
        Screen.SetResolution(xx, yy, true);
        if (Camera.Main is { } main)
        {
            // 16:9, the shape of the default 1280 by 720; it does not follow xx and yy if those
            // are changed.
            main.Aspect = 1.7777778f;
        }
        // Any stored value but 3 counts as a first start, and WriteFirstStart then overwrites
        // coins, level and paints.
        if (PlayerPrefs.GetInt(LegacyKeys.FirstRun) != LegacyKeys.Done)
        {
            WriteFirstStart();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && exitMenu.IsAlive())
        {
            exitMenu.SetActive(!exitMenu.ActiveSelf);
        }
    }

#pragma warning disable IDE1006 // the older menu's given names, which its scenes call
    public void videopanel() => Show(WatchVideo, false);

    public void closPanel()
    {
        Show(WhellesClosed, false);
        Show(UpClose, false);
        Show(LVLPanel, false);
    }

    public void upb() => Show(LVLPanel, false);

    public void lvlb() => Show(upPanel, false);

    public void SetTrue(GameObject target) => Show(target, true);

    public void SetFalse(GameObject target) => Show(target, false);

    /// <summary>
    /// Reads the target's state before Show can check it, so the target must exist; ClosedPanel1 is
    /// shown whichever way the target flips.
    /// </summary>
    public void ToggleObject(GameObject target)
    {
        Show(target, !target.ActiveSelf);
        Show(ClosedPanel1, true);
    }

    public void NadaBablo() => Show(dollars, true);

    public void LoadLevel()
    {
        money();
        Show(dollars, false);
    }

    public void money()
    {
        PlayerPrefs.SetInt(totalMoneyKey, PlayerPrefs.GetInt(totalMoneyKey));
        if (moneyDisplay is not null)
        {
            moneyDisplay.Money = 1000;
            moneyDisplay.Refresh();
        }
    }
#pragma warning restore IDE1006

    public void Exit() => Application.Quit();

    public void RateApps() => Application.OpenURL(rateAppsUrl);

    public void OpenURL() => Application.OpenURL(storeUrl);

    private void WriteFirstStart()
    {
        PlayerPrefs.SetInt(LegacyKeys.FirstRun, LegacyKeys.Done);
        PlayerPrefs.SetInt(LegacyKeys.LevelNum, 1);
        PlayerPrefs.SetInt(LegacyKeys.AmbientSound, LegacyKeys.Done);
        PlayerPrefs.SetInt(LegacyKeys.Sea, LegacyKeys.Done);
        PlayerPrefs.SetInt(LegacyKeys.Car0, LegacyKeys.Done);
        PlayerPrefs.SetInt(LegacyKeys.CarColor + "0", 0);
        // ColorPicker keeps a paint index under this same key, so car 1 starts on index 3 and car
        // 0 on index 0.
        PlayerPrefs.SetInt(LegacyKeys.CarColor + "1", LegacyKeys.Done);
        PlayerPrefs.SetInt(LegacyKeys.Coins, startingScore);
        PlayerPrefs.SetInt(LegacyKeys.LevelXP, 1);
        for (var k = 0; k < 10; k++)
        {
            // Here the car number leads the key, "0Ring0" to "9Ring0", while the paint keys end
            // with it.
            var car = k.ToString(CultureInfo.InvariantCulture);
            PlayerPrefs.SetInt(car + LegacyKeys.Ring0, LegacyKeys.Done);
            PlayerPrefs.SetInt(car + LegacyKeys.Spoiler0, LegacyKeys.Done);
            PlayerPrefs.SetInt(car + LegacyKeys.Mirror0, LegacyKeys.Done);
        }
    }

    /// <summary>
    /// Panels left unset or already destroyed are skipped, so a scene need not fill every field.
    /// </summary>
    private static void Show(GameObject? target, bool value)
    {
        if (target.IsAlive())
        {
            target.SetActive(value);
        }
    }
}
