using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>
/// Tells the player about trouble with the saved progress: while saving fails, a notice stays on screen saying
/// progress cannot be saved and why; when the progress was restored from the previous copy or started afresh, the
/// landing screen says so once, for a few seconds (after the save trouble, which takes the same place, is over).
/// </summary>
public class ProgressNotice : Behaviour
{
    public const string CANNOT_SAVE = "Progress cannot be saved:\n{0}";
    public const float RESTORE_SECONDS = 8f;

    // Longest reason shown; the log has the whole text.
    private const int MaxReason = 72;

    // The store whose restore was already told, so each file's is told once whatever scenes come and go.
    private static FilePreferenceStore? toldRestore;

    public GameObject? savePanel;
    public Text? saveText;
    public GameObject? restorePanel;
    public Text? restoreText;
    public GameObject? landing;

    private string? shownProblem;
    private float restoreLeft;

    protected override void Awake()
    {
        savePanel?.SetActive(false);
        restorePanel?.SetActive(false);
    }

    protected override void Update()
    {
        var problem = PlayerPrefs.SaveProblem;
        if (!ReferenceEquals(problem, shownProblem))
        {
            shownProblem = problem;
            savePanel?.SetActive(problem is not null);
            if (problem is not null && saveText is not null)
            {
                saveText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, CANNOT_SAVE,
                    problem.Length > MaxReason ? problem[..(MaxReason - 1)] + "…" : problem);
            }
        }
        if (restoreLeft > 0f)
        {
            restoreLeft -= Time.UnscaledDeltaTime;
            if (restoreLeft <= 0f)
            {
                restorePanel?.SetActive(false);
            }
            return;
        }
        if (problem is null && landing is not null && landing.ActiveInHierarchy && PlayerPrefs.Store is FilePreferenceStore { Recovered: true } store
            && !ReferenceEquals(store, toldRestore))
        {
            toldRestore = store;
            restoreLeft = RESTORE_SECONDS;
            if (restoreText is not null)
            {
                restoreText.Value = store.RecoveryNote;
            }
            restorePanel?.SetActive(true);
        }
    }
}
