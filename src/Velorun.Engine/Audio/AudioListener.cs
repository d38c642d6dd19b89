namespace Velorun.Engine;

/// <summary>The ears of the scene, usually on the main camera. The last one enabled is the one that hears.</summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    /// <summary>Master volume of every source, 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnEnable()
    {
        if (GameHost.Current is { } host)
        {
            AudioSystem.For(host).Listener = this;
        }
    }

    protected override void OnDisable()
    {
        if (GameHost.Current is { } host && ReferenceEquals(AudioSystem.For(host).Listener, this))
        {
            AudioSystem.For(host).Listener = null;
        }
    }
}
