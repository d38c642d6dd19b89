namespace Velorun.Engine.Raylib;

/// <summary>A family the game can draw with, and the file names its regular and bold faces have in font folders.</summary>
public sealed record FontFamily(string Name, string RegularFile, string BoldFile);
