using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.UI;

/// <summary>A click belongs to the UI it lands on, also when it closes the last screen and uncovers the building.</summary>
public class ClickThroughTests
{
    public static TheoryData<string> ClosingButtons => new() { "NoButton", "YesButton" };

    [Theory]
    [MemberData(nameof(ClosingButtons))]
    public void A_button_that_closes_the_last_screen_does_not_also_tap_the_room_beneath(string button)
    {
        var game = new TestGame();
        game.Host.Step();
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        var g = game.Game;

        // The quit question: "No" keeps playing; "Yes" would quit, which the headless app records.
        game.Host.PressBack();
        game.Host.RunFor(0.3f);
        Assert.Same(g.hudVC.generalDialogVC, g.navigationController.Top);
        var widget = game.Host.Find<UIButton>(button);
        var hits = new List<SceneObject>();
        game.Stage.RaycastWorld(g.mainCamera.Camera.ScreenToWorldPoint(widget.ScreenCenter), hits);
        Assert.Contains(hits, h => h.GetComponentInParent<Room>() is { } r && !r.IsFloorRoom() && r.state > Room.StateNotBuildId);

        game.Host.Tap(button);
        game.Host.RunFor(0.3f);

        Assert.Empty(g.navigationController.Stack);
    }
}
