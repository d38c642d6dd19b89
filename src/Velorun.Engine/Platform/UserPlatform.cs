namespace Velorun.Engine;

/// <summary>The desktop systems whose folder conventions the game follows.</summary>
public enum UserPlatform
{
    Linux,
    Windows,
    MacOS,
}
