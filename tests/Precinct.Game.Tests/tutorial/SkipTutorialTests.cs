using Precinct.Engine.Input;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.Tutorial;

namespace Precinct.Game.Tests.Tutorial;

/// <summary>"Skip tutorial" on the first dialog: asked once, confirmed, and the station left as the tour would leave it.</summary>
public class SkipTutorialTests
{
    private static void AskByMouse(TestGame game) => game.Host.Tap("TutorialSkipButton");

    private static void AskByKey(TestGame game)
    {
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
    }

    private static void ConfirmByMouse(TestGame game) => game.Host.Tap("YesButton");

    private static void ConfirmByKey(TestGame game)
    {
        game.Host.PressKey(Key.Enter);
        game.Host.Step();
    }

    public static TheoryData<string, Action<TestGame>, Action<TestGame>> Ways => new()
    {
        { "mouse", AskByMouse, ConfirmByMouse },
        { "keyboard", AskByKey, ConfirmByKey },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Skipping_completes_the_chain_and_leaves_the_station_as_the_tour_would(string way, Action<TestGame> ask, Action<TestGame> confirm)
    {
        var game = new TestGame(tutorial: true);
        var g = game.Game;
        game.Host.RunFor(0.5f);
        int coins = g.walletController.GetBalance(Currency.CoinsId);
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        var scooter = g.roomsController.GetRoom(Room.ScooterLeftId)!;
        int rooms = reception.getBuildPrice() + scooter.getBuildPrice();

        ask(game);
        Assert.True(g.hudVC.generalDialogVC.activeInHierarchy, way + ": the question is asked");
        Assert.Equal(0, game.CurrentId());
        confirm(game);
        game.Host.RunFor(1f);

        var tutorial = game.Tutorial();
        Assert.Null(tutorial.CurrentDialog);
        Assert.False(tutorial.view.activeInHierarchy);
        Assert.Equal(3600, tutorial.currentId);
        Assert.All(tutorial.dialogs, d => Assert.Equal(TutorialDialog.TutorialDialogStateCompleted, d.state));
        Assert.Equal(Room.StateBuildId, reception.state);
        Assert.Equal(Room.StateBuildId, scooter.state);
        Assert.Equal(new GridCoord(1, 0), reception.gridCoord);
        Assert.Equal(new GridCoord(-1, 0), scooter.gridCoord);
        Assert.Equal(2, g.staffController.GetNumUnlockedStaff());
        Assert.Equal(tutorial.HiredOfficer(0)!.id, reception.staff[0]);
        Assert.Equal(tutorial.HiredOfficer(1)!.id, scooter.staff[0]);
        Assert.True(g.walletController.GetBalance(Currency.CoinsId) < coins - rooms, way + ": the rooms and both hires are paid");
        Assert.Empty(g.navigationController.Stack);

        var again = game.Reopen(TimeSpan.FromHours(1));
        again.Host.RunFor(1f);
        Assert.Null(again.Tutorial().CurrentDialog);
    }

    [Fact]
    public void Declining_keeps_the_tour_and_the_question_is_not_asked_again()
    {
        var game = new TestGame(tutorial: true);
        game.Host.RunFor(0.5f);
        AskByMouse(game);
        game.Host.Tap("NoButton");
        game.Host.RunFor(0.5f);

        Assert.Equal(0, game.CurrentId());
        Assert.False(game.Tutorial().view.skipButton.activeInHierarchy);
        AskByKey(game);
        Assert.False(game.Game.hudVC.generalDialogVC.activeInHierarchy);
        Assert.Equal(0, game.CurrentId());
        game.Advance();
        Assert.Equal(100, game.CurrentId());
    }
}
