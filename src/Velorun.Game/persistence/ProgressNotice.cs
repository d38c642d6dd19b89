using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>
/// Tells the player about trouble with the saved progress: while saving fails, a notice stays on screen saying
/// progress cannot be saved and why, and the save is tried again every <see cref="RETRY_SECONDS"/> (the notice goes
/// when one works). When the progress was restored from the previous copy or started afresh, or the log cannot be
/// written, the landing screen says so once, for a few seconds (after the save trouble, which takes the same place).
/// </summary>
public class ProgressNotice : Behaviour
{
    public const string CANNOT_SAVE = "Progress cannot be saved:\n{0}";
    public const string NO_LOG = "The log cannot be written:\nthe game goes on without it.";
    public const float RESTORE_SECONDS = 8f;
    public const float RETRY_SECONDS = 30f;

    // Longest reason shown; the log has the whole text.
    private const int MaxReason = 72;

    // What was already told, so each is told once whatever scenes come and go.
    private static FilePreferenceStore? toldRestore;
    private static string? toldLogTrouble;

    public GameObject? savePanel;
    public Text? saveText;
    public GameObject? restorePanel;
    public Text? restoreText;
    public GameObject? landing;

    private string? shownProblem;
    private float restoreLeft;
    private float retryLeft;

    protected override void Awake()
    {
        savePanel?.SetActive(false);
        restorePanel?.SetActive(false);
    }

    protected override void Update()
    {
        RetryWhileFailing();
        var problem = PlayerPrefs.SaveProblem;
        if (!ReferenceEquals(problem, shownProblem))
        {
            shownProblem = problem;
            retryLeft = RETRY_SECONDS;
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
        if (problem is not null || landing is null || !landing.ActiveInHierarchy)
        {
            return;
        }
        if (PlayerPrefs.Store is FilePreferenceStore { Recovered: true } store && !ReferenceEquals(store, toldRestore))
        {
            toldRestore = store;
            Tell(store.RecoveryNote);
        }
        else if (FileLogSink.Trouble is { } trouble && !ReferenceEquals(trouble, toldLogTrouble))
        {
            toldLogTrouble = trouble;
            Tell(NO_LOG);
        }
    }

    // Space may come back (a file removed, a disk remounted): the record is saved again, whole, now and then.
    private void RetryWhileFailing()
    {
        if (PlayerPrefs.SaveProblem is null)
        {
            return;
        }
        retryLeft -= Time.UnscaledDeltaTime;
        if (retryLeft > 0f)
        {
            return;
        }
        retryLeft = RETRY_SECONDS;
        // A demonstration keeps its changes to itself; the player's record is tried again once it is over.
        if (PlayerPrefs.Store is FilePreferenceStore)
        {
            PlayerDataPersistant.Instance.SaveIfLoaded();
        }
    }

    private void Tell(string text)
    {
        restoreLeft = RESTORE_SECONDS;
        if (restoreText is not null)
        {
            restoreText.Value = text;
        }
        restorePanel?.SetActive(true);
    }
}
