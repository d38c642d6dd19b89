using Velorun.Engine;
using Velorun.Race;
using Velorun.Replays;

namespace Velorun.UI;

/// <summary>
/// Beside the results: the run told in a picture (speed over the distance with its moments marked, the best run's
/// line behind it when one is kept) and SAVE, which keeps the run's replay out of the rotation.
/// </summary>
public sealed class RunPicturePanel : Behaviour
{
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

    private Texture2D? texture;
    private string? offered;
    private string? seenBefore;
    private bool saved;

    /// <summary>The replay this panel offers to save, once it is written.</summary>
    public string? Offered => offered;

    public bool Saved => saved;

    protected override void OnEnable()
    {
        offered = null;
        saved = false;
        Paint();
        ShowSave();
    }

    // A replay offered on these results is not offered again on the next run's.
    protected override void OnDisable() => seenBefore = offered ?? seenBefore;

    // The replay is written as the run ends, which may come a frame after the results.
    protected override void Update()
    {
        if (offered is null && ReplayShelf.LastWritten is { } path && path != seenBefore)
        {
            offered = path;
            ShowSave();
        }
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
        ShowSave();
    }

    private void ShowSave()
    {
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
