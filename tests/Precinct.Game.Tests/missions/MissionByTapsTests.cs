/*
 * Plays one two-room mission through the interface, once as a success and once as a failure.
 * Levels and mission tables are prepared first, then rooms are built and officers seated, and from
 * there on mostly taps drive the game. The shared `host` passes taps and time on, while wallet,
 * navigation stack and mission object show the effect of each step. Balances are read just before
 * the tap that changes them, so the order of reads and taps matters.
 */
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Tests.Economy;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Missions;

/// <summary>A mission played the way the player plays it: the map button, the pin, the slots, start, and the pin again.</summary>
public class MissionByTapsTests
{
    /// <summary>
    /// The failure share is 0.33, not an exact third: 10 500 * 0.33 = 3 465, and 30 * 0.33 = 9.9
    /// drops to 9.
    /// </summary>
    public static TheoryData<bool, int, int> Outcomes => new()
    {
        // success, coins (100 base * 35 * 2 rooms, plus 50 % at level 10; a failure pays a third), experience (20 * 1.5)
        { true, 10_500, 30 },
        { false, 3_465, 9 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_two_room_mission_goes_from_its_pin_to_the_rewards_screen(bool success, int coins, int xp)
    {
        var content = RulesContent.FromRepository();
        // The reward row is changed before Start, since Start builds the game's content from this
        // object. The row only counts because the player is put on level 10 below.
        content.Levels[10].missionBaseCoins = 100;
        content.Levels[10].missionBaseXP = 20;
        var game = MissionGame.Start(Make(new[] { Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, Detectives) }, new[] { (LocationType.Building, 6) }), content);
        game.Game.progressController.level = 10;
        // Build runs no frame, so both rooms stand when BuildAndFill steps and fills the map; the
        // only mission kind here needs both.
        game.Build(Detectives);
        game.BuildAndFill(PatrolWest);
        var patrol = game.Rules.Seat(game.Rules.Room(PatrolWest), 9)[0];
        var detective = game.Rules.Seat(game.Rules.Room(Detectives), 9)[0];

        // Two officers with every skill at 9 bring 36; a mission a thousand times stronger is all but lost.
        var m = game.Waiting(PoliceMissionType.Robery, success ? 36 : 36_000, duration: 300);
        var host = game.Rules.Host;
        var wallet = game.Game.walletController;
        var navigation = game.Game.navigationController;
        host.Tap("MapButton");
        host.RunFor(0.3f);
        Assert.True(game.Game.mapNode.activeSelf);

        // Pins are named after the mission's place, not its position in the active list.
        host.Tap("Pin" + m.locationId);
        host.RunFor(0.3f);
        var start = game.Game.hudVC.missionStartVC;
        Assert.Same(start, navigation.Top);
        foreach (var (slot, officer) in new[] { (0, patrol), (1, detective) })
        {
            host.Tap("Slot" + slot + "Button");
            host.RunFor(0.3f);
            host.Tap("SelectButton" + officer.id);
            host.RunFor(0.3f);
        }

        // Read before the start tap, which charges the cost at once: energyCost counts per room,
        // hence twice.
        int energy = wallet.GetBalance(Currency.EnergyId);
        host.Tap("StartButton");
        Assert.Equal(MissionState.Started, m.state);
        Assert.Equal(new[] { patrol.id, detective.id }, m.staffIds);
        Assert.Equal(energy - (2 * game.Missions.GetMissionTemplateForType(m.type)!.energyCost), wallet.GetBalance(Currency.EnergyId));
        Assert.Empty(navigation.Stack);

        game.Rules.Wait(m.stateDuration + 1);
        game.Step(2);
        Assert.Equal(success ? MissionState.CompletedSuccess : MissionState.CompletedFailure, m.state);

        // Read before the pin is tapped, because the rewards are already in the wallet while the
        // rewards screen is open, before ContinueButton.
        int coinsBefore = wallet.GetBalance(Currency.CoinsId);
        int xpBefore = game.Game.progressController.experience;
        host.Tap("Pin" + m.locationId);
        host.RunFor(0.3f);

        var rewards = game.Game.hudVC.rewardsVC;
        Assert.Same(rewards, navigation.Top);
        Assert.Equal(RewardsVC.ModeMission, rewards.mode);
        Assert.Equal(success, rewards.successBG.activeSelf);
        Assert.Equal(!success, rewards.failedBG.activeSelf);
        Assert.Equal(coins, rewards.coinsGained);
        Assert.Equal(xp, rewards.xpGained);

        // Diamonds may come with a success too; the coins are exactly the mission's.
        Assert.Equal(coinsBefore + coins, wallet.GetBalance(Currency.CoinsId));
        Assert.Equal(xpBefore + xp, game.Game.progressController.experience);
        Assert.Equal(!success, game.Game.staffController.IsInjured(patrol));
        Assert.Equal(!success, game.Game.staffController.IsInjured(detective));

        host.Tap("ContinueButton");
        host.RunFor(0.3f);
        Assert.Empty(navigation.Stack);
        Assert.DoesNotContain(m, game.Active);
    }
}
