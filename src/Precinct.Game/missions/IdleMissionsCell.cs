/*
 * Draws one cold case as a row whose button, countdown and check mark depend on the case's state.
 * Cells are pooled: the constructor builds the widgets once, and Setup binds the cell to a case
 * each time the screen rebuilds its lists, so it must reset everything an earlier case may have
 * left. Between rebuilds, Update changes only the countdown of a running case. The cell never
 * alters a case; a press is passed to the screen, which asks the controller and redraws through
 * its change event.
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
/// One cold case on the missions screen: its name and running time, the coins and experience it
/// pays, and a button that starts it or collects it; a running case counts down instead.
/// </summary>
public sealed class IdleMissionsCell : UIObject
{
    /// <summary>
    /// Null until the first Setup, and Update and OnClaimButtonPressed do nothing until then. Each
    /// later Setup replaces it.
    /// </summary>
    private IdleMissionsItem? item;
    private DailyMissionsVC? screen;
    private string? shownRemaining;

    public IdleMissionsCell()
        : base("IdleMissionsCell")
    {
        sizeDelta = new Vector2(MissionsCellParts.Width, MissionsCellParts.Height);
        (bg0, bg1) = MissionsCellParts.Backgrounds(this);
        iconImage = MissionsCellParts.Icon(this);
        titleLabel = MissionsCellParts.Title(this);
        (reward0icon, reward0text) = MissionsCellParts.Reward(this, "Reward0", "icon/coins", 130f);
        (reward1icon, reward1text) = MissionsCellParts.Reward(this, "Reward1", "icon/experience", 300f);
        // Set once here because this slot shows experience only; the other slot's tooltip depends
        // on the currency and is set in Setup.
        reward1icon.tooltip = "Experience";
        durationLabel = Ui.Label(this, "DurationLabel", "", Ui.BottomLeft, new Vector2(470f, 18f), new Vector2(230f, 34f), 22f, Palette.Ink.WithAlpha(0.8f), TextAlignment.Left);

        timeRemainingBox = Ui.Box(this, "TimeRemainingBox", Ui.Right, new Vector2(-18f, 0f), new Vector2(200f, 64f));
        var clock = Ui.Decor(timeRemainingBox, "TimeRemainingIcon", "icon/clock", Ui.Left, Vector2.Zero, new Vector2(50f, 50f), preserveAspect: true);
        timeRemainingText = Ui.Label(timeRemainingBox, "TimeRemainingText", "-", Ui.Right, Vector2.Zero, new Vector2(144f, 48f), 30f, Palette.PoliceBlue, bold: true);

        checkImage = MissionsCellParts.Check(this);
        claimButton = MissionsCellParts.ClaimButton(this);
        claimButton.onClick += OnClaimButtonPressed;
    }

    /// <summary>"Start" or "Claim"; its first child is the caption.</summary>
    public readonly UIButton claimButton;

    public readonly UIImage bg0, bg1;
    public readonly UIImage iconImage;
    public readonly UILabel titleLabel;
    public readonly UILabel durationLabel;
    public readonly UIImage reward0icon;
    public readonly UILabel reward0text;
    public readonly UIImage reward1icon;
    public readonly UILabel reward1text;
    public readonly UIObject timeRemainingBox;
    public readonly UILabel timeRemainingText;
    public readonly UIImage checkImage;

    public IdleMissionsItem? Item => item;

    /// <summary>
    /// Binds the cell to a case and redraws it whole. It runs again after each start, solve or
    /// claim while the screen shows, so no state change has to be handled elsewhere in the cell.
    /// </summary>
    public void Setup(GameController gameController, IdleMissionsItem listItem, DailyMissionsVC owner)
    {
        item = listItem;
        screen = owner;
        var idle = gameController.idleMissionController;
        var c = listItem.idleMission;
        string idx = listItem.cellIdx.ToString(CultureInfo.InvariantCulture);
        name = "IdleMissionsCell" + idx;
        claimButton.name = "IdleMissionClaimButton" + idx;

        // The title and icon come from the template, since a day's case carries only the index of
        // its kind. The index must lie within the template list; loading a save drops cases where
        // it does not.
        var template = idle.GetMissionTemplateForType(c.id);
        titleLabel.text = template.title;
        iconImage.Sprite = template.icon.Length > 0 ? template.icon : "icon/missions";
        durationLabel.text = "Duration: " + NumUtil.FormatRemainingTime(c.stateDuration);

        MissionsCellParts.ShowRow(bg0, bg1, listItem.cellIdx);
        bool appeared = c.state == (int)IdleMissionState.Appeared;
        // Both reward boxes are hidden first, so a reused cell does not keep showing a payment
        // that this case lacks.
        reward0icon.parent!.SetActive(false);
        reward1icon.parent!.SetActive(false);
        foreach (var reward in c.rewards)
        {
            if (reward.type == (int)IdleMissionRewardType.Currency)
            {
                // A case not yet started shows what it would pay now; a started one holds its bonus already.
                int amount = appeared
                    ? IdleMissionsController.GetRewardWithMultiplier(reward.amount, gameController.balanceController.GetIdleMissionRewardMultiplier())
                    : reward.amount;
                MissionsCellParts.ShowReward(reward0icon, reward0text, gameController.walletController.GetCurrency(reward.id).icon, amount);
                reward0icon.tooltip = gameController.walletController.GetCurrency(reward.id).name;
            }
            else if (reward.type == (int)IdleMissionRewardType.Experience)
            {
                MissionsCellParts.ShowReward(reward1icon, reward1text, null, reward.amount);
            }
        }

        // The cast relies on the caption being the button's first child; another widget placed
        // before it would make this throw.
        var caption = (UILabel)claimButton.GetChild(0);
        // Forgets the previous case's text. If the cell is reused and the formatter returns the
        // same string object, Update would otherwise see no change and leave the "-" set below.
        shownRemaining = null;
        switch ((IdleMissionState)c.state)
        {
            case IdleMissionState.Appeared:
                checkImage.SetActive(false);
                timeRemainingBox.SetActive(false);
                claimButton.SetActive(true);
                caption.text = "Start";
                // One case at a time: while any case is Started or Completed, every "Start" button
                // is grey, so a solved case must be collected before the next can begin.
                SetEnabled(!idle.HasActiveMission(), "ui/button_blue");
                break;
            case IdleMissionState.Started:
                checkImage.SetActive(false);
                timeRemainingBox.SetActive(true);
                // A placeholder until the next Update writes the real time.
                timeRemainingText.text = "-";
                claimButton.SetActive(false);
                break;
            case IdleMissionState.Completed:
                checkImage.SetActive(false);
                timeRemainingBox.SetActive(false);
                claimButton.SetActive(true);
                caption.text = "Claim";
                SetEnabled(true, "ui/button_green");
                break;
            // Claimed cases end here: only the check mark is left, with no button to press.
            default:
                checkImage.SetActive(true);
                timeRemainingBox.SetActive(false);
                claimButton.SetActive(false);
                break;
        }
    }

    private void SetEnabled(bool enabled, string sprite)
    {
        claimButton.interactable = enabled;
        claimButton.Sprite = enabled ? sprite : "ui/button_grey";
    }

    /// <summary>A running case counts down to its end.</summary>
    protected override void Update()
    {
        // Lets only a running case through and binds it to c; a cell without an item fails the
        // pattern too.
        if (item is not { idleMission: { state: (int)IdleMissionState.Started } c })
        {
            return;
        }

        // Start plus duration gives the end: a case started at 1000 for 180 seconds has 80 left at
        // 1100. The controller solves it only once the end is less than the present time, so it
        // shows 0 at 1180 and is solved from 1181, when the change event has the screen set the
        // cell up again.
        string text = NumUtil.FormatRemainingTime(c.stateStartTime + c.stateDuration - TimeUtil.GetUnixTime());
        if (!ReferenceEquals(text, shownRemaining))
        {
            shownRemaining = text;
            timeRemainingText.text = text;
        }
    }

    public void OnClaimButtonPressed()
    {
        if (item is not null)
        {
            // The item is passed along, so the screen acts on the case shown at the press even if
            // this cell is bound to another one during the call.
            screen?.OnClaimIdleMissionPressed(item);
        }
    }
}
