/*
 * Kinds a Light chooses from; an unset value is Directional, being zero.
 */
namespace Velorun.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
