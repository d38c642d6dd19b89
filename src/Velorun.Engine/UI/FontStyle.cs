namespace Velorun.Engine;

/// <summary>Weight of a label's font.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
