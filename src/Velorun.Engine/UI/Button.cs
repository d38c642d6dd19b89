namespace Velorun.Engine;

/// <summary>A clickable widget: a click on it (press and release over it) calls <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick = new();

    /// <summary>The screen's way back: Esc or gamepad B presses it while it can take input.</summary>
    public bool IsBack;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    internal override void Submit() => OnPointerClick(null!);
}
