/*
 * Follows each listed screen through one life on the navigation stack and counts its "Opened" and
 * "Closed" events. The theory data gives a screen name and its analytics name, and the switch
 * helper turns the first into the controller and its close button. Counts run from a mark taken
 * before the first presentation, so they add up through the test.
 */
using Precinct.Engine.UI;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>Every screen reports its own opening once it has appeared fresh, and its closing from its close button.</summary>
public class ScreenAnalyticsTests
{
    public static TheoryData<string, string> Screens => new()
    {
        { "BuildVC", "BuildScreen" },
        { "StaffOverviewVC", "StaffOverview" },
        { "HireMoreStaffVC", "HireStaff" },
        { "DailyMissionsVC", "DailyMissions" },
        { "InventoryVC", "Inventory" },
    };

    /// <summary>
    /// A name without an arm of its own falls through to the inventory, so a new row in Screens
    /// needs a new arm here as well.
    /// </summary>
    private static (ViewController screen, UIButton close) Screen(Hud hud, string name) => name switch
    {
        "BuildVC" => (hud.buildVC, hud.buildVC.closeButton),
        "StaffOverviewVC" => (hud.staffOverviewVC, hud.staffOverviewVC.closeButton),
        "HireMoreStaffVC" => (hud.hireMoreStaffVC, hud.hireMoreStaffVC.closeButton),
        "DailyMissionsVC" => (hud.dailyMissionsVc, hud.dailyMissionsVc.closeButton),
        _ => (hud.inventoryVC, hud.inventoryVC.closeButton),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_reports_opened_when_newly_shown_and_closed_from_its_close_button(string screenName, string analyticsName)
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        var hud = game.Game.hudVC;
        var (screen, close) = Screen(hud, screenName);
        Assert.Equal(analyticsName, screen.analyticsName);
        // Events recorded while the game started are left out by counting from this mark.
        int mark = game.EventMark();

        nav.PresentViewController(screen);
        Assert.Equal(0, game.CountEvents(analyticsName + "Opened", mark)); // not before it has grown to full size
        game.Host.RunFor(0.3f);
        Assert.Equal(1, game.CountEvents(analyticsName + "Opened", mark));

        // Covered by a dialog and shown again: not a new opening.
        hud.generalDialogVC.Setup(game.Game, "T", "D", "Continue", null, null);
        nav.PresentViewController(hud.generalDialogVC);
        game.Host.RunFor(0.3f);
        nav.PopTopMostViewController();
        game.Host.RunFor(0.3f);
        Assert.Same(screen, nav.Top);
        Assert.Equal(1, game.CountEvents(analyticsName + "Opened", mark));
        Assert.Equal(0, game.CountEvents(analyticsName + "Closed", mark));

        // The tap uses the button's own name, so the event comes through the same path as a
        // player's closing.
        game.Host.Tap(close.name);
        game.Host.Step();
        Assert.Null(nav.Top);
        Assert.Equal(1, game.CountEvents(analyticsName + "Closed", mark));

        // Leaving another way (everything closed at once) is no close-button closing.
        nav.PresentViewController(screen);
        game.Host.RunFor(0.3f);
        nav.PopAllViewController();
        // The second fresh showing raises the openings from 1 to 2, while closing everything at
        // once leaves the closings at 1.
        Assert.Equal(2, game.CountEvents(analyticsName + "Opened", mark));
        Assert.Equal(1, game.CountEvents(analyticsName + "Closed", mark));
    }
}
