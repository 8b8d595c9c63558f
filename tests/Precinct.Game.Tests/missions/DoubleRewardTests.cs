/*
 * Plays a mission through the real screens up to the rewards screen, then checks what happens to
 * the balances when the player asks for a second payment by watching a video.
 * CollectedWithVideoReady does the shared work and returns the balances from just before the first
 * payment. Each test then taps the double button, lets the simulated video run and compares a new
 * snapshot with the old one. The order matters: the video has to be loaded before the pin is
 * tapped, and the snapshot taken before that tap, because the tap itself pays the first haul.
 */
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Monetisation;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Economy;
using static Precinct.Game.Tests.Missions.MissionTables;

namespace Precinct.Game.Tests.Missions;

/// <summary>A collected mission's haul doubled for a watched video, from the pin to Continue.</summary>
public class DoubleRewardTests
{
    /// <summary>
    /// A record, so two snapshots compare by value and one Assert.Equal covers all five figures.
    /// Items are summed over the kinds, which shows how many were gained but not which.
    /// </summary>
    private sealed record Haul(int coins, int gems, int xp, int level, int items);

    private static Haul Take(GameController g) => new(
        g.walletController.GetBalance(Currency.CoinsId), g.walletController.GetBalance(Currency.DiamondsId),
        g.progressController.experience, g.progressController.level, g.inventoryController.items.Sum(i => i.amount));

    /// <summary>A won mission waiting on the map with a video ready; the player has tapped its pin.</summary>
    private static (MissionGame game, Haul before) CollectedWithVideoReady(AdShowScript? show = null, bool levelUpOnSecondPay = false)
    {
        var content = RulesContent.FromRepository();
        // The base rewards are set on the entry for level 10, the level the player is given below,
        // so the payment does not depend on the repository's balance tables.
        content.Levels[10].missionBaseCoins = 100;
        content.Levels[10].missionBaseXP = 20;
        var game = MissionGame.Start(Make(new[] { Kind(PoliceMissionType.Robery, LocationType.Building, PatrolWest, Detectives) }, new[] { (LocationType.Building, 6) }), content);
        var ads = game.Rules.Headless.Ads;
        ads.AutoWatch = true;
        ads.VideoFillRate = 1f;
        // With no script the ad network's AutoWatch setting decides, and the video is watched to
        // its end.
        if (show is { } s)
        {
            ads.ScriptShow(s);
        }

        game.Game.progressController.level = 10;
        game.Build(Detectives);
        game.BuildAndFill(PatrolWest);
        var patrol = game.Rules.Seat(game.Rules.Room(PatrolWest), 9)[0];
        var detective = game.Rules.Seat(game.Rules.Room(Detectives), 9)[0];
        var m = game.Waiting(PoliceMissionType.Robery, 36, duration: 300);
        var host = game.Rules.Host;
        host.Tap("MapButton");
        host.RunFor(0.3f);
        host.Tap("Pin" + m.locationId);
        host.RunFor(0.3f);
        // The slot order follows the order of rooms in the mission kind: the patrol officer goes
        // in slot 0 and the detective in slot 1.
        foreach (var (slot, officer) in new[] { (0, patrol), (1, detective) })
        {
            host.Tap("Slot" + slot + "Button");
            host.RunFor(0.3f);
            host.Tap("SelectButton" + officer.id);
            host.RunFor(0.3f);
        }

        host.Tap("StartButton");
        // The duration is read after the start tap, so the wait follows the running mission and
        // goes one past its end.
        game.Rules.Wait(m.stateDuration + 1);
        game.Step(2);
        host.RunUntil(() => game.Game.adController.IsRewardedVideoLoaded, 600, "a video to be ready");
        if (levelUpOnSecondPay)
        {
            // The mission's 30 experience leave the bar full; the second 30 pass it.
            var progress = game.Game.progressController;
            // With 500 required, for example, the bar is set to 470: the first payment brings it
            // to 500 and the second to 530.
            progress.experience = progress.GetCurrentLevel().experienceRequired - 30;
        }

        // Taken after the experience is adjusted and before the pin is tapped, so the first
        // payment is the only thing between this snapshot and the rewards screen.
        var before = Take(game.Game);
        host.Tap("Pin" + m.locationId);
        host.RunFor(0.3f);
        Assert.Same(game.Game.hudVC.rewardsVC, game.Game.navigationController.Top);
        return (game, before);
    }

    [Fact]
    public void A_watched_video_pays_the_haul_once_more_and_the_screen_shows_it_doubled()
    {
        var (game, before) = CollectedWithVideoReady();
        var g = game.Game;
        var host = game.Rules.Host;
        var rewards = g.hudVC.rewardsVC;
        var first = Take(g);
        // These figures are copied now because the screen's own totals double once the video is
        // paid. Items are worked out from the two snapshots instead.
        int coins = rewards.coinsGained, xp = rewards.xpGained, gems = rewards.gemsGained, items = first.items - before.items;
        Assert.True(rewards.doubleRewardButton.activeInHierarchy);
        Assert.Equal("x2 Rewards", rewards.doubleRewardText.text);
        Assert.Equal(140f, rewards.continueButton.anchoredPosition.X);
        // Event lines up to here belong to the setup and are skipped when the video's events are
        // checked.
        int mark = game.Rules.Headless.AppEvents.Lines.Count;

        host.Tap("DoubleRewardButton");
        host.RunFor(0.2f);
        // The button goes and input is blocked while the video is still playing, so a second tap
        // cannot ask for another payment.
        Assert.False(rewards.doubleRewardButton.activeSelf);
        Assert.True(g.hudVC.overlayLayer.IsBlocking);
        host.RunFor(SimulatedAdNetwork.VideoLength + 1f);

        var after = Take(g);
        // The snapshot predates both payments, so the total is twice the haul. With 50 coins
        // before and a haul of 100, the balance must be 250.
        Assert.Equal(before.coins + 2 * coins, after.coins);
        Assert.Equal(before.xp + 2 * xp, after.xp);
        Assert.Equal(before.gems + 2 * gems, after.gems);
        Assert.Equal(before.items + 2 * items, after.items);
        Assert.Equal(2 * coins, rewards.coinsGained);
        Assert.Contains(rewards.Cells, c => c.mode == RewardCell.Coins && c.label.text == "+" + NumUtil.Format(2 * coins));
        var events = game.Rules.Headless.AppEvents.Lines.Skip(mark).ToList();
        Assert.Contains(events, l => l.Contains("\"DoubleMissionRewardedVideoStarted\"", StringComparison.Ordinal));
        Assert.Contains(events, l => l.Contains("\"DoubleMissionRewardedVideoFinished\"", StringComparison.Ordinal));
        Assert.Same(rewards, g.navigationController.Top);

        // The offer is gone for this mission, and Continue is back in the middle.
        host.RunFor(5f);
        // Another video is ready by now, so the button stays hidden because the mission has used
        // its offer and not for lack of a video.
        Assert.True(g.adController.IsRewardedVideoLoaded);
        Assert.False(rewards.doubleRewardButton.activeSelf);
        Assert.Equal(0f, rewards.continueButton.anchoredPosition.X);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_shows_the_oops_dialog_and_is_not_offered_again_for_that_mission()
    {
        // The script closes the video after 3 seconds, and the 6 seconds run below leave time for
        // the dialog to come up.
        var (game, _) = CollectedWithVideoReady(AdShowScript.CloseAfter(3f));
        var g = game.Game;
        var host = game.Rules.Host;
        var first = Take(g);

        host.Tap("DoubleRewardButton");
        host.RunFor(6f);

        Assert.Equal(first, Take(g));
        Assert.Contains(game.Rules.Headless.AppEvents.Lines, l => l.Contains("\"DoubleMissionRewardVideoCanceled\"", StringComparison.Ordinal));
        Assert.Same(g.hudVC.generalDialogVC, g.navigationController.Top);
        Assert.Equal("OOPS", g.hudVC.generalDialogVC.headerText.text);
        // The dialog is on top, so this tap dismisses it and uncovers the rewards screen, which
        // has stayed open beneath.
        host.Tap("ContinueButton");
        host.RunFor(5f);
        Assert.Same(g.hudVC.rewardsVC, g.navigationController.Top);
        Assert.True(g.adController.IsRewardedVideoLoaded);
        Assert.False(g.hudVC.rewardsVC.doubleRewardButton.activeSelf);
    }

    [Fact]
    public void A_level_reached_only_through_the_doubled_experience_is_shown_after_continue()
    {
        var (game, before) = CollectedWithVideoReady(levelUpOnSecondPay: true);
        var g = game.Game;
        var host = game.Rules.Host;
        Assert.Equal(before.level, g.progressController.level);
        // A bar that is exactly full does not raise the level, so the first payment leaves no
        // level-up waiting.
        Assert.Null(g.hudVC.rewardsVC.PendingLevelUp);

        host.Tap("DoubleRewardButton");
        host.RunFor(SimulatedAdNetwork.VideoLength + 1f);
        Assert.Equal(before.level + 1, g.progressController.level);

        host.Tap("ContinueButton");
        host.RunFor(0.3f);
        // The level-up is shown by the same controller in another mode, so the mode has to be
        // checked as well as the top screen.
        Assert.Same(g.hudVC.rewardsVC, g.navigationController.Top);
        Assert.Equal(RewardsVC.ModeLevelUp, g.hudVC.rewardsVC.mode);
    }

    [Fact]
    public void A_screen_presented_over_the_rewards_during_the_video_does_not_lose_the_double_reward()
    {
        var (game, before) = CollectedWithVideoReady();
        var g = game.Game;
        var host = game.Rules.Host;
        var rewards = g.hudVC.rewardsVC;
        int coins = rewards.coinsGained;

        host.Tap("DoubleRewardButton");
        host.RunFor(2f);
        // A question comes up over the rewards screen while the video plays, and hides it.
        var dialog = g.hudVC.generalDialogVC;
        dialog.Setup(g, "QUIT GAME", "Are you sure you want to quit?", "No", "Yes", null, backMeansYes: true);
        g.navigationController.PresentViewController(dialog);
        // Together with the 2 seconds already run, this passes the end of the video while the
        // dialog is still up.
        host.RunFor(SimulatedAdNetwork.VideoLength);

        // The rewards screen is inactive when the video ends, so the payment and the doubled total
        // must not depend on it being visible.
        Assert.False(rewards.activeInHierarchy);
        Assert.Equal(before.coins + 2 * coins, Take(g).coins);
        Assert.Equal(2 * coins, rewards.coinsGained);
    }
}
