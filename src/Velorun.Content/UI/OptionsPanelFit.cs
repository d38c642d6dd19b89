using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// The options popup at its own height: with the race's resume and quit buttons (opened from a race) it is tall
/// enough for them; without them (opened from the menus) it drops the empty lower part, its rows staying where
/// they stand under its top edge.
/// </summary>
public sealed class OptionsPanelFit : Behaviour
{
    public RectTransform? panel;
    public GameObject? pauseButtons;
    public float fullHeight = 660f;
    public float compactHeight = 540f;

    private bool? compact;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (panel is null || pauseButtons is null)
        {
            return;
        }
        var wanted = !pauseButtons.ActiveSelf;
        if (compact == wanted)
        {
            return;
        }
        // Rows are placed from the panel's middle: moving the top edge by half the change moves each row with it.
        var shift = (compact is null ? (wanted ? fullHeight - compactHeight : 0f) : (wanted ? 1f : -1f) * (fullHeight - compactHeight)) * 0.5f;
        compact = wanted;
        panel.SizeDelta = new Vector2(panel.SizeDelta.X, wanted ? compactHeight : fullHeight);
        for (var i = 0; i < panel.ChildCount; i++)
        {
            if (panel.GetChild(i) is RectTransform rect && rect.GameObject != pauseButtons)
            {
                rect.AnchoredPosition -= new Vector2(0f, shift);
            }
        }
    }
}
