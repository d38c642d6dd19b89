using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>What <see cref="GarageScreensBuilder.Build"/> made: the screens the screen manager switches and their stage.</summary>
public sealed class GarageScreens
{
    public required UIGaragePage Page { get; init; }
    public required MorePanels MorePanels { get; init; }
    public required MultiModeUI Multi { get; init; }
    public required MapPage Map { get; init; }
    public required MapPageMult MultiMap { get; init; }
    public required GarageStage Stage { get; init; }
}
