namespace Velorun.Engine;

/// <summary>
/// Widgets under this object are worked by pointer or touch only; the key focus never lands on them. The race's
/// on-screen controls carry it, because their keys drive the car directly and the arrows must keep steering.
/// </summary>
public sealed class PointerOnly : Behaviour
{
}
