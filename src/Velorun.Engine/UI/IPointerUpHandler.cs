namespace Velorun.Engine;

/// <summary>Told when the press that began on the widget ends, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
