using Velorun.Engine;
using Velorun.Race;
using Velorun.Replays;

namespace Velorun.UI;

/// <summary>
/// Beside the results: the run told in a picture (speed over the distance with its moments marked, the best run's
/// line behind it when one is kept), WATCH REPLAY, and SAVE, which keeps the run's replay out of the rotation.
/// </summary>
public sealed class RunPicturePanel : Behaviour
{
    public const string WATCH_REPLAY = "WATCH REPLAY";
    public const string SAVE = "SAVE";
    public const string SAVED = "SAVED";
    public const string NOT_KEPT = "NOT KEPT";

    public const int PICTURE_WIDTH = 500;
    public const int PICTURE_HEIGHT = 230;

    public RawImage? picture;

    /// <summary>The distance the picture's right edge stands for, and the speed its top does.</summary>
    public Text? distanceLabel;
    public Text? speedLabel;

    /// <summary>The key to the best run's line, shown only with one.</summary>
    public GameObject? bestKey;

    public Button? saveButton;
    public Text? saveLabel;

    /// <summary>Plays the run again.</summary>
    public Button? watchButton;

    /// <summary>Watches the run again; the results come back after it.</summary>
    public ReplayWatch? watch;

    private Texture2D? texture;
    private TapedRun? run;
    private string? offered;
    private bool saved;

    /// <summary>The file this run's replay is kept in, once it is written.</summary>
    public string? Offered => offered;

    public bool Saved => saved;

    protected override void Awake() => RunTaping.Taped += OnTaped;

    protected override void OnDestroy() => RunTaping.Taped -= OnTaped;

    // A run left through its results was taped before they showed; one that ended on the road, as they show.
    protected override void OnEnable()
    {
        if (RunTaping.Last is { } last && !ReferenceEquals(last, run))
        {
            OnTaped(last);
        }
        Paint();
        ShowButtons();
    }

    // The run these results are of (a run watched again is not a new one).
    private void OnTaped(TapedRun taped)
    {
        if (ReplayWatch.IsWatching)
        {
            return;
        }
        run = taped;
        offered = taped.Path;
        saved = false;
        ShowButtons();
    }

    public void OnClickSave()
    {
        if (offered is null || saved)
        {
            return;
        }
        if (ReplayShelf.Save(offered) is { } path)
        {
            offered = path;
            saved = true;
        }
        ShowButtons();
    }

    public void OnClickWatch()
    {
        if (run is not null && watch is not null)
        {
            watch.Watch(run);
        }
    }

    private void ShowButtons()
    {
        if (watchButton is not null)
        {
            watchButton.Interactable = run is not null;
        }
        saved |= offered is not null && ReplayShelf.IsSaved(offered);
        if (saveButton is not null)
        {
            saveButton.Interactable = offered is not null && !saved;
        }
        if (saveLabel is not null)
        {
            saveLabel.Value = saved ? SAVED : offered is null ? NOT_KEPT : SAVE;
        }
    }

    private void Paint()
    {
        if (picture is null)
        {
            return;
        }
        texture ??= new Texture2D(PICTURE_WIDTH, PICTURE_HEIGHT, "RunPicture");
        picture.Texture = texture;
        var trace = RunTrace.Current;
        var run = SpeedLine.Of(trace);
        var core = GameCore.Instance;
        // The best kept run of the kind, as its ghost rides.
        var best = core is not null && GhostCar.Runs?.Best(core.gameMode, core.CurrentWorld, MultiModeUI.multGameMode) is { } ghost ? SpeedLine.Of(ghost.Path) : null;
        RunPicture.Paint(texture, run, RunPicture.Marks(trace), best);
        bestKey?.SetActive(best is not null);
        var (distance, speed) = RunPicture.Scale(run, best);
        if (distanceLabel is not null)
        {
            distanceLabel.Value = ((int)distance).ToString("n0", System.Globalization.CultureInfo.InvariantCulture) + " m";
        }
        if (speedLabel is not null)
        {
            speedLabel.Value = ((int)speed).ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        }
    }
}
