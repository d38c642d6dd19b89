namespace Velorun.Engine;

/// <summary>Told when a press began and ended over the widget without turning into another object's drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
