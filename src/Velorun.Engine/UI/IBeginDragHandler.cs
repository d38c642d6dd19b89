namespace Velorun.Engine;

/// <summary>Told when the pointer, held down, first moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
