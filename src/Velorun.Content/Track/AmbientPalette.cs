using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The colours of an ambient's road, ground and sky.</summary>
internal sealed record AmbientPalette(
    Color Asphalt,
    Color Shoulder,
    Color Marking,
    Color EdgeLine,
    Color Rail,
    Color Post,
    Color GroundLeft,
    Color GroundRight,
    Color Sky,
    Color Horizon,
    bool Night);
