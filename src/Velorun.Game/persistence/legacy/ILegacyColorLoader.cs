using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>The paint holder on the older player vehicle, which lies outside the game.</summary>
public interface ILegacyColorLoader
{
    Material? Material { get; }
}
