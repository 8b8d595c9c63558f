/*
 * Builds its widgets once in the constructor and fills them from a goal in Setup, which takes the
 * texts and icon from the goal's template and the numbers from the goal itself. The goal's state
 * then decides whether the progress text, the claim button or the check mark shows. After that,
 * Update rewrites only the progress text, reading the same goal object that the controller
 * advances. A press on the button goes to the owning screen together with the list item, so Setup
 * has to run before the cell can show or claim anything.
 */
using System.Globalization;
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>
/// One daily goal on the missions screen: what to do, the progress towards it, the coins (or
/// diamonds) and experience it pays, and a claim button once it is reached.
/// </summary>
public sealed class DailyMissionsCell : UIObject
{
    private DailyMissionsItem? item;
    private DailyMissionsVC? screen;
    /// <summary>
    /// The amount last written to the status label, compared in Update so that the text is rebuilt
    /// only when the number moves. It starts at -1, which no goal amount equals, since progress
    /// starts at 0 and loading clamps it to 0 or more.
    /// </summary>
    private int shownAmount = -1;

    public DailyMissionsCell()
        : base("DailyMissionsCell")
    {
        sizeDelta = new Vector2(MissionsCellParts.Width, MissionsCellParts.Height);
        (bg0, bg1) = MissionsCellParts.Backgrounds(this);
        iconImage = MissionsCellParts.Icon(this);
        titleLabel = MissionsCellParts.Title(this);
        (reward0icon, reward0text) = MissionsCellParts.Reward(this, "Reward0", "icon/coins", 130f);
        (reward1icon, reward1text) = MissionsCellParts.Reward(this, "Reward1", "icon/experience", 300f);
        reward1icon.tooltip = "Experience";
        statusLabel = Ui.Label(this, "StatusLabel", "", Ui.Right, new Vector2(-24f, 0f), new Vector2(190f, 56f), 36f, Palette.PoliceBlue, bold: true);
        checkImage = MissionsCellParts.Check(this);
        claimButton = MissionsCellParts.ClaimButton(this);
        claimButton.onClick += OnClaimButtonPressed;
    }

    /// <summary>The claim button; its first child is the caption.</summary>
    public readonly UIButton claimButton;

    public readonly UILabel statusLabel;
    public readonly UIImage iconImage;
    public readonly UILabel titleLabel;
    public readonly UIImage bg0, bg1;
    public readonly UIImage reward0icon;
    public readonly UILabel reward0text;
    public readonly UIImage reward1icon;
    public readonly UILabel reward1text;
    public readonly UIImage checkImage;

    public DailyMissionsItem? Item => item;

    /// <summary>
    /// Binds the cell to a goal and redraws everything that depends on it. Reaching or claiming a
    /// goal changes which widgets belong on screen, and only this method switches them.
    /// </summary>
    public void Setup(GameController gameController, DailyMissionsItem listItem, DailyMissionsVC owner)
    {
        item = listItem;
        screen = owner;
        var goal = listItem.dailyMission;
        string idx = listItem.cellIdx.ToString(CultureInfo.InvariantCulture);
        name = "DailyMissionsCell" + idx;
        claimButton.name = "DailyMissionClaimButton" + idx;

        // The template may be null; the title is then empty and the general missions icon is used,
        // as it also is when the template's own icon is empty.
        var template = gameController.dailyMissionsController.GetMissionTemplateForType(goal.type);
        titleLabel.text = GetTitle(gameController, goal, template?.title ?? "");
        iconImage.Sprite = template is { icon.Length: > 0 } ? template.icon : "icon/missions";

        MissionsCellParts.ShowRow(bg0, bg1, listItem.cellIdx);
        // Both rewards are hidden first because the loop shows only those the goal has, and
        // loading a save can drop a reward it does not know. There is one slot per reward type, so
        // a second currency reward would overwrite the first.
        reward0icon.parent!.SetActive(false);
        reward1icon.parent!.SetActive(false);
        foreach (var reward in goal.rewards)
        {
            if (reward.type == (int)DailyMissionRewardType.Currency)
            {
                MissionsCellParts.ShowReward(reward0icon, reward0text, gameController.walletController.GetCurrency(reward.id).icon, reward.amount);
                reward0icon.tooltip = gameController.walletController.GetCurrency(reward.id).name;
            }
            else if (reward.type == (int)DailyMissionRewardType.Experience)
            {
                MissionsCellParts.ShowReward(reward1icon, reward1text, null, reward.amount);
            }
        }

        // Each case sets all three widgets, so nothing shown for an earlier state stays behind.
        switch ((DailyMissionState)goal.state)
        {
            case DailyMissionState.Completed:
                checkImage.SetActive(false);
                statusLabel.SetActive(false);
                claimButton.SetActive(true);
                ((UILabel)claimButton.GetChild(0)).text = "Claim";
                claimButton.interactable = true;
                break;
            case DailyMissionState.Claimed:
                checkImage.SetActive(true);
                statusLabel.SetActive(false);
                claimButton.SetActive(false);
                break;
            default:
                checkImage.SetActive(false);
                statusLabel.SetActive(true);
                ShowProgress(goal);
                claimButton.SetActive(false);
                break;
        }
    }

    /// <summary>A goal on its way follows its progress while the screen shows (coins come in all the time).</summary>
    protected override void Update()
    {
        // With 10 asked, a step from 3 to 4 rewrites the label; on reaching 10 the controller sets
        // the state to Completed, and the label is no longer followed here.
        if (item is { dailyMission: { state: (int)DailyMissionState.Appeared } goal } && goal.amount != shownAmount)
        {
            ShowProgress(goal);
        }
    }

    private void ShowProgress(DailyMission goal)
    {
        shownAmount = goal.amount;
        statusLabel.text = NumUtil.Format(goal.amount) + "/" + NumUtil.Format(goal.amountRequired);
    }

    /// <summary>
    /// The goal's text: "{x}" is the amount asked; for a training-room goal "{r}" is the room's
    /// name, for a mission-kind goal "{m}" the kind's title. Other types leave those marks as they are.
    /// </summary>
    public static string GetTitle(GameController gameController, DailyMission goal, string title)
    {
        string text = title.Replace("{x}", NumUtil.Format(goal.amountRequired), StringComparison.Ordinal);
        if (goal.type == (int)DailyMissionType.TrainStaffsInRoom)
        {
            // A target id without a room puts an empty text in place of the mark; the mission kind
            // below does the same.
            text = text.Replace("{r}", gameController.roomsController.GetRoom(goal.targetType)?.getName() ?? "", StringComparison.Ordinal);
        }
        else if (goal.type == (int)DailyMissionType.MissionsOfType)
        {
            text = text.Replace("{m}", gameController.missionController.GetMissionTemplateForType(goal.targetType)?.title ?? "", StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>
    /// Only forwards the item: neither the goal nor the cell changes here, and before Setup a press
    /// does nothing.
    /// </summary>
    public void OnClaimButtonPressed()
    {
        if (item is not null)
        {
            screen?.OnClaimDailyMissionPressed(item);
        }
    }
}
