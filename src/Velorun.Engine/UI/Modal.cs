namespace Velorun.Engine;

/// <summary>
/// Marks a popup: while its object is active, only widgets inside it take the pointer, keys and gamepad. The popup
/// opened last is on top; closing it hands input back to the one below (or to the whole screen) and puts the key
/// focus back where it was before it opened.
/// </summary>
public sealed class Modal : Behaviour
{
    /// <summary>Where the key focus goes when the popup opens; the first widget in reading order when not set.</summary>
    public Selectable? FirstFocus;

    /// <summary>What Esc or gamepad B does here; without listeners the popup's back button is pressed.</summary>
    public UIEvent OnBack = new();

    /// <summary>Keys that go back here besides Esc and gamepad B (the pause popup's own pause keys, say).</summary>
    public KeyCode[] AlsoBack = Array.Empty<KeyCode>();

    internal Selectable? focusBefore;

    protected override void OnEnable() => EventSystem.ForCurrentHost()?.OpenModal(this);

    protected override void OnDisable() => EventSystem.ForCurrentHost()?.CloseModal(this);
}
