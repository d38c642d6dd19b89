using System.Collections;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The intro scene: starts the push and advertising clients and opens the main scene after 2 seconds.</summary>
public class StartIntro : Behaviour
{
    public const string MAIN_SCENE = "Garage";
    public const float INTRO_SECONDS = 2f;

    public string pushAppId = "velorun-desktop";

    protected override void Start()
    {
        PushNotifications.Start(pushAppId, NotificationOpened, autoPromptPermission: false, inAppLaunchUrls: false);
        PushNotifications.PromptForPermission(null);
        Advertising.ValidateIntegration();
        StartCoroutine(FadeTo());
    }

    private IEnumerator FadeTo()
    {
        yield return new WaitForSeconds(INTRO_SECONDS);
        GameHost.Current?.Scenes.LoadScene(MAIN_SCENE);
    }

    private static void NotificationOpened(string notification)
    {
    }
}
