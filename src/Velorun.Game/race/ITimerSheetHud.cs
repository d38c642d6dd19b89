namespace Velorun.Race;

/// <summary>The in-race display's timer-sheet indicator; the display implements it beside <see cref="IRaceHud"/>.</summary>
public interface ITimerSheetHud
{
    /// <summary>While shown, the run clock gains (positive sheet) or loses time.</summary>
    void ShowHideOnTimerSheet(bool isPositive, bool show);
}
