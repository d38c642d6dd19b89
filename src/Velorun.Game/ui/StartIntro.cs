using System.Collections;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The intro scene: starts the push and advertising clients and opens the main scene after 2 seconds. The main scene
/// is built while the intro shows, so it is ready when the wait ends.
/// </summary>
public class StartIntro : Behaviour
{
    public const string MAIN_SCENE = "Garage";
    public const float INTRO_SECONDS = 2f;

    public string pushAppId = "velorun-desktop";

    /// <summary>
    /// Work the main scene's first frame would do, in steps; once the scene is built, one step runs each frame while
    /// the intro waits, so the first frame after the wait has less to do.
    /// </summary>
    public Func<IEnumerable<object?>>? prepareMainScene;

    protected override void Start()
    {
        PushNotifications.Start(pushAppId, NotificationOpened, autoPromptPermission: false, inAppLaunchUrls: false);
        PushNotifications.PromptForPermission(null);
        Advertising.ValidateIntegration();
        StartCoroutine(FadeTo());
    }

    private IEnumerator FadeTo()
    {
        var load = GameHost.Current?.Scenes.LoadSceneAsync(MAIN_SCENE);
        if (load is not null)
        {
            load.AllowSceneActivation = false;
            if (prepareMainScene is not null)
            {
                StartCoroutine(Prepare(load, prepareMainScene));
            }
        }
        // Real seconds: the frame that builds the main scene is long, and game time counts at most a third of a second a frame.
        yield return new WaitForSecondsRealtime(INTRO_SECONDS);
        if (load is not null)
        {
            load.AllowSceneActivation = true;
        }
    }

    private static IEnumerator Prepare(AsyncOperation load, Func<IEnumerable<object?>> steps)
    {
        while (load.Progress < 0.9f)
        {
            yield return null;
        }
        foreach (var _ in steps())
        {
            yield return null;
        }
    }

    private static void NotificationOpened(string notification)
    {
    }
}
