using Velorun.Engine;

namespace Velorun.Content;

/// <summary>A driving button: reports true when pressed and false when let go, tinting like any button.</summary>
public sealed class PointerHold : Selectable
{
    public UIEvent<bool> OnHold = new();

    private bool held;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && !held)
        {
            held = true;
            OnHold.Invoke(true);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Release();
    }

    // A button hidden while held lets go, so the car does not keep steering.
    protected override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    private void Release()
    {
        if (held)
        {
            held = false;
            OnHold.Invoke(false);
        }
    }
}
