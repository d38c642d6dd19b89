namespace Velorun.Engine;

/// <summary>The group a source mixes into; each group has one gain (<see cref="AudioSystem.SetBusGain"/>).</summary>
public enum AudioBus
{
    Music,
    Engine,
    Effects,
    Interface,
}
