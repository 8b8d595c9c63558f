namespace Precinct.Game.Tutorial;

/// <summary>How a tutorial dialog ends: a tap, a room standing built, or a map mission decided.</summary>
public enum TutorialDialogContinueBehaviour
{
    Click = 0,
    WaitForRoomIsBuild = 1,
    WaitForMissionToFinish = 2,
}
