namespace Velorun.Engine;

/// <summary>
/// A full-screen effect on a camera's object, applied by the backend after the camera has drawn. Switched with
/// <see cref="Behaviour.Enabled"/>; headless runs keep the settings and draw nothing.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    /// <summary>Whether the backend applies it this frame.</summary>
    public bool IsApplied => IsActiveAndEnabled;
}
