namespace Velorun.Persistence;

/// <summary>
/// The catalogue cars. The member names prefix the per-car save keys; value 0 carries two names and its key
/// name is "None" (see <see cref="CarIDNames"/>), so never build a key from <c>ToString()</c>.
/// </summary>
public enum CarID
{
    None = 0,
    Car1 = 0,
    Car2 = 1,
    Car3 = 2,
    Car4 = 3,
    Car5 = 4,
    Car6 = 5,
    Car7 = 6,
    Car8 = 7,
    Car9 = 8,
    Car10 = 9,
    Car11 = 10,
}
