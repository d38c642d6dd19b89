namespace Velorun.Engine;

/// <summary>Whether a named message must reach a handler.</summary>
public enum SendMessageOptions
{
    /// <summary>An error is logged when no component handles the message.</summary>
    RequireReceiver = 0,

    /// <summary>A message nobody handles is dropped silently.</summary>
    DontRequireReceiver = 1,
}
