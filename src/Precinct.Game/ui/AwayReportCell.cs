/*
 * Draws one row of the away report and passes its button presses on to the screen that holds it.
 * The constructor builds the icon, two labels and the button once, and Setup then binds them to a
 * line, so a row can be filled again for another report. Refresh turns the line's state into the
 * button and detail text. A press goes to the owner, which may mark the line done and call Refresh
 * on this row.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// One line of the away report: its icon, what happened, when (in blue, before the detail) and,
/// where there is somewhere to go or something to do, its button.
/// </summary>
public sealed class AwayReportCell : UIImage
{
    public const float Width = 940f;
    public const float Height = 100f;

    public AwayReportCell()
        : base("AwayReportCell", "ui/panel_body")
    {
        type = ImageType.Sliced;
        sizeDelta = new Vector2(Width, Height);
        iconImage = Ui.Decor(this, "IconImage", "icon/clock", Ui.Left, new Vector2(14f, 0f), new Vector2(76f, 76f), preserveAspect: true);
        titleLabel = Ui.Label(this, "TitleLabel", "", Ui.TopLeft, new Vector2(104f, -8f), new Vector2(610f, 42f), 28f, Palette.Ink, TextAlignment.Left, bold: true);
        titleLabel.minFontSize = 18f;
        detailLabel = Ui.Label(this, "DetailLabel", "", Ui.BottomLeft, new Vector2(104f, 6f), new Vector2(620f, 46f), 21f, Palette.Ink, TextAlignment.Left);
        detailLabel.wrap = true;
        detailLabel.minFontSize = 15f;
        actionButton = Ui.TextButton(this, "ActionButton", "ui/button_blue", "", Ui.Right, new Vector2(-14f, 0f), new Vector2(180f, 68f), 24f);
        // The caption is taken as the button's first child, so this cast fails if the button is
        // built with something else there first.
        actionText = (UILabel)actionButton.GetChild(0);
        actionButton.onClick += OnActionPressed;
    }

    public readonly UIImage iconImage;
    public readonly UILabel titleLabel;
    public readonly UILabel detailLabel;
    public readonly UIButton actionButton;
    public readonly UILabel actionText;

    /// <summary>
    /// Null until Setup runs; until then Refresh and a button press do nothing.
    /// </summary>
    public AwayReportLine? line;

    public AwayReportVC? owner;

    /// <summary>Fills the row from its line; the row's and its button's names carry the line's place.</summary>
    public void Setup(AwayReportVC screen, AwayReportLine shown, int index)
    {
        owner = screen;
        line = shown;
        string idx = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        name = "AwayReportCell" + idx;
        actionButton.name = "AwayReportAction" + idx;
        iconImage.Sprite = shown.icon;
        titleLabel.text = shown.title;
        Refresh();
        localScale = Vector3.One;
    }

    /// <summary>Shows the button, or what became of the line once its button's work is done.</summary>
    public void Refresh()
    {
        if (line is null)
        {
            return;
        }

        // The owner sets done after collecting or releasing, so the button disappears on the
        // Refresh that follows.
        bool hasAction = line.action != AwayReportAction.None && !line.done;
        actionButton.SetActive(hasAction);
        actionText.text = Caption(line.action);
        string detail = line.done ? DoneText(line.action) : line.detail;
        detailLabel.text = "<color=#2459B8>" + line.when + "</color>  " + detail;
    }

    /// <summary>
    /// An action without a caption gives an empty text; for None the button is hidden anyway.
    /// </summary>
    public static string Caption(AwayReportAction action) => action switch
    {
        AwayReportAction.OpenRoom => "Open room",
        AwayReportAction.CollectTraining => "Collect",
        AwayReportAction.ReleasePatient => "Release",
        AwayReportAction.OpenMap => "City map",
        AwayReportAction.OpenColdCases => "Cold cases",
        AwayReportAction.OpenDailyGoals => "Daily goals",
        _ => "",
    };

    /// <summary>
    /// Needs only two texts, because the owner marks a line done just for a collected training or a
    /// released patient.
    /// </summary>
    private static string DoneText(AwayReportAction action) => action == AwayReportAction.ReleasePatient ? "Released, back at work." : "Collected.";

    private void OnActionPressed()
    {
        if (line is not null)
        {
            owner?.OnActionPressed(this);
        }
    }
}
