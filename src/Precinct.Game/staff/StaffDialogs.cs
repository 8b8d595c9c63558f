using Precinct.Game.Core;
using Precinct.Game.Station;

namespace Precinct.Game.Staff;

/// <summary>
/// The dialogs around an officer's training and treatment: the note that a training is done,
/// and the offers to finish a running training or treatment for diamonds.
/// </summary>
public sealed class StaffDialogs
{
    private readonly GameController g;

    public StaffDialogs(GameController gameController)
    {
        g = gameController;
    }

    /// <summary>Tells the player which skill rose and to what level.</summary>
    public void OnTrainingCollected(TrainingResult result)
    {
        var skill = g.skillController.GetSkill(result.skillId);
        var dialog = g.hudVC.generalDialogVC;
        dialog.Setup(g, "Training Finished",
            result.member.name + " did finish training, the " + (skill?.name ?? "") + " skill increased to " + result.newLevel + ".", "Continue", null, null);
        g.navigationController.PresentViewController(dialog);
    }

    /// <summary>Asks to finish a running training for diamonds.</summary>
    public void OfferTrainingRush(Room room, Staff s)
    {
        var staff = g.staffController;
        var skill = g.skillController.GetSkill(room.importantStatIds[0]);
        var dialog = g.hudVC.rushDialogVC;
        dialog.Setup(g, "RUSH", "Do you want to finish the " + (skill?.name ?? "") + " training of " + s.name + " now?",
            room.GetTrainingRushPrice(s, staff.GetRemainingTrainingTime(s, room)), "Yes", "No", paid =>
            {
                if (paid)
                {
                    staff.OnTrainingRushPaid(s);
                }
            },
            () => staff.IsTraining(s) && staff.GetRemainingTrainingTime(s, room) >= 0);
        g.navigationController.PresentViewController(dialog);
    }

    /// <summary>Asks to finish a running treatment for diamonds.</summary>
    public void OfferHealingRush(Room room, Staff s)
    {
        var staff = g.staffController;
        var dialog = g.hudVC.rushDialogVC;
        dialog.Setup(g, "RUSH", "Do you want to finish the medical treatment of " + s.name + " now?",
            staff.GetRecoveryRushPrice(s, staff.GetRemainingRecoveryTime(s)), "Yes", "No", paid =>
            {
                if (paid)
                {
                    staff.OnHealingRushPaid(room, s);
                }
            },
            () => staff.IsInjured(s) && staff.GetRemainingRecoveryTime(s) >= 0);
        g.navigationController.PresentViewController(dialog);
    }
}
