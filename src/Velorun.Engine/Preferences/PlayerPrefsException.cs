namespace Velorun.Engine;

/// <summary>Raised by a preference store that cannot take a value; the earlier value stays.</summary>
public sealed class PlayerPrefsException(string message) : Exception(message);
