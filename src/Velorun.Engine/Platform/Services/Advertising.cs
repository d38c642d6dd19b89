namespace Velorun.Engine;

/// <summary>The advertising client. The desktop build shows no ads; calls are logged.</summary>
public static class Advertising
{
    public static bool IntegrationValidated { get; private set; }

    public static void ValidateIntegration()
    {
        IntegrationValidated = true;
        Log.Info("Advertising: local client, integration check passed (no ads on the desktop).");
    }
}
