/*
 * Builds the panel once in the constructor, with a body text that stays empty until Setup fills
 * it. Setup is handed the counts and does not look them up, so the caller must call it again
 * whenever the station changes. Both buttons leave through the navigation controller passed in at
 * construction.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Text;
using Precinct.Engine.UI;

namespace Precinct.Game.UI;

/// <summary>The station's summary: how many floors and free slots it has, and what to do next.</summary>
public sealed class StationInfoVC : ViewController
{
    // Gold darkened for contrast on the cream body.
    private const string Amount = "<color=#B87A00>";

    private readonly NavigationController navigation;
    /// <summary>
    /// The counts the body text was last built from; -1 matches no real count, so the first Setup
    /// writes the text even for 0 floors and 0 slots.
    /// </summary>
    private int shownFloors = -1, shownFreeSlots = -1;

    public StationInfoVC(NavigationController navigation)
        : base("StationInfoVC")
    {
        this.navigation = navigation;
        var panel = Ui.Image(this, "Panel", "ui/panel", Ui.Center, Vector2.Zero, new Vector2(640f, 420f), ImageType.Sliced);
        headerText = Ui.Label(panel, "HeaderText", "YOUR STATION", Ui.Top, new Vector2(0f, -18f), new Vector2(520f, 52f), 36f, Rgba.White, bold: true);
        var body = Ui.Image(panel, "Body", "ui/panel_body", Ui.Bottom, new Vector2(0f, 18f), new Vector2(604f, 320f), ImageType.Sliced);
        bodyText = Ui.Label(body, "BodyText", "", Ui.Top, new Vector2(0f, -26f), new Vector2(564f, 170f), 27f, Palette.Ink);
        bodyText.wrap = true;
        continueButton = Ui.TextButton(body, "ContinueButton", "ui/button_green", "Continue", Ui.Bottom, new Vector2(0f, 26f), new Vector2(260f, 84f), 32f);
        // Pops whichever controller is topmost at the click, which is this one only while nothing
        // is stacked above it.
        continueButton.onClick += navigation.PopTopMostViewController;
        closeButton = Ui.IconButton(panel, "CloseButton", "ui/button_close", Ui.TopRight, new Vector2(22f, 22f), new Vector2(72f, 72f));
        closeButton.onClick += navigation.PopTopMostViewController;
    }

    public readonly UILabel headerText;

    public readonly UILabel bodyText;

    public readonly UIButton continueButton;

    public readonly UIButton closeButton;

    /// <summary>Updates the summary for a station of <paramref name="floors"/> floors with <paramref name="freeSlots"/> empty slots.</summary>
    public void Setup(int floors, int freeSlots)
    {
        // Both counts must match to skip the rebuild, since one sentence holds both.
        if (floors == shownFloors && freeSlots == shownFreeSlots)
        {
            return;
        }

        shownFloors = floors;
        shownFreeSlots = freeSlots;
        // Each noun takes its singular only at exactly 1: Setup(1, 0) reads "1 floor and 0 free
        // room slots".
        bodyText.text = "Your station has " + Amount + floors + "</color> " + (floors == 1 ? "floor" : "floors")
            + " and " + Amount + freeSlots + "</color> free room " + (freeSlots == 1 ? "slot" : "slots")
            + ".\nThe glowing plus marks show where new rooms can go.";
    }
}
