namespace Precinct.Game.Tutorial;

/// <summary>Where a tutorial dialog's box stands: at the bottom or the top of the window, or where it was.</summary>
public enum TutorialDialogPosition
{
    None = 0,
    Bottom = 1,
    Top = 2,
}
