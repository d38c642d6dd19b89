namespace Velorun.Race;

/// <summary>A recorded run a ghost follows: its path and the car it drove (the ghost takes that car's shape).</summary>
public sealed record GhostRun(RunPath Path, int Car);
