namespace Precinct.Game.Core.Save;

/// <summary>One tutorial dialog's state.</summary>
public sealed class TutorialDialogSaveData
{
    public int id;

    public int state;
}
