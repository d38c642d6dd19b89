namespace Velorun.Engine;

/// <summary>Told when the pointer comes over the widget or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
