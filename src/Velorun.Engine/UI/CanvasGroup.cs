namespace Velorun.Engine;

/// <summary>Fades, and switches pointer handling for, a whole subtree of widgets.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of everything below, nested groups included.</summary>
    public float Alpha = 1f;

    /// <summary>Off makes every selectable below non-interactable.</summary>
    public bool Interactable = true;

    /// <summary>Off lets the pointer pass through everything below.</summary>
    public bool BlocksRaycasts = true;
}
