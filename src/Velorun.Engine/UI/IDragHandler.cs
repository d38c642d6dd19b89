namespace Velorun.Engine;

/// <summary>Told every frame the held pointer moves during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
