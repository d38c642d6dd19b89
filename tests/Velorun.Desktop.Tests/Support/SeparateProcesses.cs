namespace Velorun.Desktop.Tests.Support;

/// <summary>
/// Tests that only start the game as headless processes of its own and read what they leave behind. They touch
/// neither the engine host of this process nor the display, so they run beside the window tests instead of after them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SeparateProcesses
{
    public const string Name = "Separate processes";
}
