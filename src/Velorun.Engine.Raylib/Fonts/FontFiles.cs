namespace Velorun.Engine.Raylib;

/// <summary>The TrueType files text is drawn with: a regular face and a bold one (the regular file when none is bold).</summary>
public sealed record FontFiles(string Regular, string Bold);
