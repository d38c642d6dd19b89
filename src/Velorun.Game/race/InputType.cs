namespace Velorun.Race;

/// <summary>Where the driving input of <see cref="InputSystem"/> comes from.</summary>
public enum InputType
{
    Keyboard = 0,
    Mobile = 1,
}
