namespace Velorun.Persistence;

/// <summary>
/// A catalogue car's template as the progress record sees it: the default record (id, starting levels and
/// maxima) set on the car's player controller.
/// </summary>
public interface ICarTemplate
{
    PlayerCustomizeData CustomizationData { get; }
}
