/*
 * Follows an object that changes place, keeping its box, its cell and the matrices of the last two
 * updates current.
 */
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>A level object that moves: it recomputes its box and re-files itself every frame.</summary>
public class MovingLevelObject : LevelObject
{
    protected Matrix4x4G _prevLocalToWorld;
    protected Matrix4x4G _prevWorldToLocal;

    public Matrix4x4G PrevLocalToWorld => _prevLocalToWorld;

    public Matrix4x4G PrevWorldToLocal => _prevWorldToLocal;

    public override bool IsMovable => true;

    public override void Initialize()
    {
        base.Initialize();
        // Both pairs start equal, so that no movement shows before the first update.
        _prevLocalToWorld = _localToWorld;
        _prevWorldToLocal = _worldToLocal;
    }

    protected override void Update()
    {
        // Written to the field, because the Bounds setter requires a cell and there may be none
        // yet.
        _bounds = ComputeWorldBounds();
        if (cell is null)
        {
            cell = GetComponentInParent<LevelManager>()?.RootCell;
            if (cell is null)
            {
                return;
            }
            // Enters at the root; the search below then moves it down to the cell that fits.
            cell.AttachObject(this);
        }
        var target = cell.FindObjectContainmentCell(this);
        if (target != cell)
        {
            cell.DetachObject(this);
            cell = target;
            cell.AttachObject(this);
        }
        // Must precede CacheMatrices, which overwrites the current pair.
        _prevLocalToWorld = _localToWorld;
        _prevWorldToLocal = _worldToLocal;
        CacheMatrices();
    }
}
