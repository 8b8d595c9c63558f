using System.Text.Json.Serialization;
using Precinct.Engine.Scene;

namespace Precinct.Game.Tutorial;

/// <summary>
/// One step of the guided first session (content, tutorial.json): a line said by the chief, the
/// widget or room it points at, and how it ends. The chain runs in ascending id order.
/// </summary>
public sealed class TutorialDialog
{
    public const int TutorialDialogStateNotStarted = 0;
    public const int TutorialDialogStateActive = 0;
    public const int TutorialDialogStateCompleted = 1;

    public int id;
    public TutorialTrigger trigger;
    public TutorialDialogPosition dialogPosition;

    /// <summary>The line shown; empty hides the dialog box.</summary>
    public string dialog = "";

    /// <summary>Picture id of the one speaking.</summary>
    public string avatar = "";

    /// <summary>Grey out everything but a hole around a target.</summary>
    public bool hasHighlightTarget;

    /// <summary>The target set from code; none means the step's own target.</summary>
    [JsonIgnore]
    public SceneObject? highlightTarget;

    /// <summary>Side of the square hole, in canvas units.</summary>
    public int targetSize;

    /// <summary>Arrow rotation in degrees; -1 shows no arrow.</summary>
    public int arrowAngle = -1;

    public TutorialDialogContinueBehaviour continueBehaviour;

    /// <summary>The room id for <see cref="TutorialDialogContinueBehaviour.WaitForRoomIsBuild"/>, the index into the map's missions for <see cref="TutorialDialogContinueBehaviour.WaitForMissionToFinish"/>.</summary>
    public float continueBehaviourValue;

    /// <summary>A note for whoever edits the table; the game does not read it.</summary>
    public string info = "";

    /// <summary>0 not started or on screen, 1 completed.</summary>
    public int state;

    /// <summary>The room id or mission index of the continue behaviour, as a whole number.</summary>
    [JsonIgnore]
    public int ContinueValue => (int)continueBehaviourValue;

    public TutorialDialog Copy() => (TutorialDialog)MemberwiseClone();
}
