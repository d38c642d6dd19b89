namespace Velorun.Engine;

/// <summary>
/// The push-notification client. The desktop has no push service, so this one records how it was started and logs;
/// notifications would be shown in game while it has focus.
/// </summary>
public static class PushNotifications
{
    public static bool Started { get; private set; }

    public static string? AppId { get; private set; }

    public static bool AutoPromptPermission { get; private set; }

    public static bool InAppLaunchUrls { get; private set; }

    /// <summary>Starts the client with the application's push id; opened notifications go to the handler.</summary>
    public static void Start(string appId, Action<string>? notificationOpened, bool autoPromptPermission, bool inAppLaunchUrls)
    {
        AppId = appId;
        AutoPromptPermission = autoPromptPermission;
        InAppLaunchUrls = inAppLaunchUrls;
        Started = true;
        Log.Info("Push notifications: local client started for app " + appId + ".");
    }

    /// <summary>Asks the player for permission; the desktop has nothing to ask, so the answer is no.</summary>
    public static void PromptForPermission(Action<bool>? answered)
    {
        Log.Info("Push notifications: permission prompt skipped on the desktop.");
        answered?.Invoke(false);
    }
}
