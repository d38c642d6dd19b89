namespace Velorun.Persistence;

/// <summary>A customisation row of the garage: which kind it is, its index in that kind and whether it is bought.</summary>
public interface ICarCustomizeItem
{
    CustomiztionType Type { get; }

    int Id { get; }

    bool Owned { get; }
}
