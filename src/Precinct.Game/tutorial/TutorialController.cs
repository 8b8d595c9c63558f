using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Tutorial;

/// <summary>How far the guided first session has come.</summary>
public sealed class TutorialController : SceneObject
{
    public TutorialController()
        : base("TutorialController")
    {
    }

    public GameController gameController = null!;
    public int currentId = -1;
    public List<TutorialDialogSaveData> dialogs = new();

    /// <summary>The last trigger reported, and its value.</summary>
    public TutorialTrigger? lastTrigger;

    public int lastTriggerValue;

    public void CheckTrigger(TutorialTrigger trigger, int value)
    {
        lastTrigger = trigger;
        lastTriggerValue = value;
    }

    public TutorialControllerSaveData GetSaveData() => new() { currentId = currentId, dialogs = new List<TutorialDialogSaveData>(dialogs) };

    public void LoadSaveGame(TutorialControllerSaveData? data)
    {
        currentId = data?.currentId ?? -1;
        dialogs = data?.dialogs is null ? new() : new List<TutorialDialogSaveData>(data.dialogs);
    }
}
