using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>An object of the level filed in the spatial index by its box, category and layer mask.</summary>
public class LevelObject : Behaviour
{
    public string? category;
    public int layersMask;

    [NonSerialized]
    protected Transform? _transform;
    protected Matrix4x4G _localToWorld;
    protected Matrix4x4G _worldToLocal;
    protected BoundsG _bounds;
    [NonSerialized]
    protected LevelCell? cell;

    public Matrix4x4G LocalToWorld => _localToWorld;

    public Matrix4x4G WorldToLocal => _worldToLocal;

    public LevelCell? Cell => cell;

    public virtual bool IsMovable => false;

    /// <summary>The object's world box; writing it re-files the object, which must be registered already.</summary>
    public BoundsG Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            var target = cell!.FindObjectContainmentCell(this);
            if (target != cell)
            {
                cell.DetachObject(this);
                cell = target;
                cell.AttachObject(this);
            }
        }
    }

    public string? Category
    {
        get => category;
        set
        {
            cell?.NotifyObjectCategory(this, category, value);
            category = value;
        }
    }

    public int LayersMask
    {
        get => layersMask;
        set
        {
            cell?.NotifyObjectLayersMask(this, layersMask, value);
            layersMask = value;
        }
    }

    /// <summary>Files the object in the index and lets a token on it replace the box ("OnInit").</summary>
    public virtual void Initialize()
    {
        CacheMatrices();
        _bounds = ComputeWorldBounds();
        var root = GetComponentInParent<LevelManager>()?.RootCell;
        if (root is not null)
        {
            cell = root.FindObjectContainmentCell(this);
            cell.AttachObject(this);
        }
        SendMessage(Mark.OnInitMessage, SendMessageOptions.DontRequireReceiver);
    }

    protected void CacheMatrices()
    {
        _transform = Transform;
        _localToWorld = _transform.LocalToWorldMatrix;
        _worldToLocal = _transform.WorldToLocalMatrix;
    }

    /// <summary>The renderer's world box, else the collider's, else a point at the object's position.</summary>
    protected BoundsG ComputeWorldBounds()
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            return renderer.Bounds;
        }
        if (GetComponent<Collider>() is { } collider)
        {
            return collider.Bounds;
        }
        return new BoundsG(Transform.Position, Vector3G.zero);
    }
}
