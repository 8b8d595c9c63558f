namespace Precinct.Game.Core.Save;

/// <summary>How far the tutorial got.</summary>
public sealed class TutorialControllerSaveData
{
    public int currentId;

    public List<TutorialDialogSaveData>? dialogs;
}
