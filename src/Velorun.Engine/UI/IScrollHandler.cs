namespace Velorun.Engine;

/// <summary>Told when the wheel turns over the widget.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
