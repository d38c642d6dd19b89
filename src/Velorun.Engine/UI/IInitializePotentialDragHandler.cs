namespace Velorun.Engine;

/// <summary>Told at the press on a widget that may be dragged (a scroll view stops its glide).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
