namespace Velorun.Engine;

/// <summary>
/// Calls listeners on the pointer's press, release, entry, exit and click over its object: on-screen hold buttons
/// (steer while held, nitro on press and off on release) are wired with it. It does not take drags, so it works
/// inside scroll views.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public UIEvent PointerDown = new();
    public UIEvent PointerUp = new();
    public UIEvent PointerEnter = new();
    public UIEvent PointerExit = new();
    public UIEvent PointerClick = new();

    private bool held;

    /// <summary>True between a press on the object and its release.</summary>
    public bool IsHeld => held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        PointerDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        PointerUp.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => PointerEnter.Invoke();

    public void OnPointerExit(PointerEventData eventData) => PointerExit.Invoke();

    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke();

    // A hold button hidden or switched off mid-press lets go, so nothing stays held.
    protected override void OnDisable()
    {
        if (held)
        {
            held = false;
            PointerUp.Invoke();
        }
    }
}
