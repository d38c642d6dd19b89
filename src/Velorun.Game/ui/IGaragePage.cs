namespace Velorun.UI;

/// <summary>The garage page as the screen manager switches it; the garage's page component implements it.</summary>
public interface IGaragePage
{
    /// <summary>Shows or hides the garage (<paramref name="state"/>) and, with it, its user interface (<paramref name="ui"/>).</summary>
    void SetActive(bool ui, bool state);
}
