namespace Velorun.Engine;

/// <summary>Told when a press begins over the widget (the topmost handler under the pointer).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
