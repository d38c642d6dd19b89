namespace Velorun.Engine;

/// <summary>Told when the pointer leaves the widget and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
