namespace Velorun.Engine;

/// <summary>
/// Base of the widgets a player works: interactable or not (also off when an enclosing canvas group says so),
/// with normal, highlighted (hovered), pressed and disabled looks shown on <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    public SelectableTransition Transition = SelectableTransition.ColorTint;

    public ColorBlock Colors = ColorBlock.Default;

    public SpriteState SpriteState;

    /// <summary>Takes the key focus when its screen opens with nothing focused (the screen's main action).</summary>
    public bool IsDefault;

    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic;

    private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Interactable, enabled on an active object, and not switched off by an enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.Interactable)
            {
                return false;
            }
        }
        return true;
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
    }

    /// <summary>Enter, Space or gamepad A while the widget has the key focus.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>Left (-1) or right (+1) while the widget has the key focus; true when the widget used it.</summary>
    internal virtual bool Step(int direction) => false;

    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData) => pointerDown = true;

    public virtual void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    private SelectionState StateFor(bool canInteract) => !canInteract ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Shows the state on the target graphic; the drawing pass calls it with the enclosing groups' say.</summary>
    internal virtual void ApplyVisualState(bool groupsInteractable)
    {
        var target = TargetGraphic;
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        var state = StateFor(groupsInteractable && interactable);
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                var tint = state switch
                {
                    SelectionState.Highlighted => Colors.HighlightedColor,
                    SelectionState.Pressed => Colors.PressedColor,
                    SelectionState.Disabled => Colors.DisabledColor,
                    _ => Colors.NormalColor,
                };
                target.stateTint = tint * Colors.ColorMultiplier;
                break;
            case SelectableTransition.SpriteSwap when target is Image image:
                image.overrideSprite = state switch
                {
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }
}
