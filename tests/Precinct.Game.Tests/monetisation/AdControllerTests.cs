/*
 * Drives the game's ad controller inside a whole simulated game, with a simulated ad network
 * standing behind it. A test first scripts how the network answers loads or shows, then lets the
 * host run game time, because answers, timeouts and rewards arrive only as frames pass. Shows go
 * through ShowRewardedVideo, whose returned attempt is watched until it completes. Results are
 * read from the attempt, the controller's flags, the recorded events, the log and the screen on
 * top. Where earlier output would blur a check, a mark is taken just before the action and only
 * what follows it is read.
 */
using Precinct.Engine.Core;
using Precinct.Game.Monetisation;
using Precinct.Game.Platform;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;
using Xunit;

namespace Precinct.Game.Tests.Monetisation;

public sealed class AdControllerTests
{
    /// <summary>
    /// Also the prefix of the event names: a show records this text plus "Started", and plus
    /// "Finished" when it pays.
    /// </summary>
    private const string Placement = "TestRewardedVideo";

    /// <summary>
    /// Read from the game on each call, so after a scene restart it gives the new scene's
    /// controller; a test that needs the old one must keep its own reference.
    /// </summary>
    private static AdController Ads(TestGame game) => game.Game.adController;

    /// <summary>
    /// The since value is the line count taken before the action under test. The result is a copy,
    /// so lines logged later don't appear in it.
    /// </summary>
    private static List<string> LogLines(TestGame game, int since) => game.Host.Log!.Lines.Skip(since).ToList();

    /// <summary>A game whose first loads answer as scripted, run until they have.</summary>
    private static TestGame WithLoads(AdLoadOutcome video, AdLoadOutcome? interstitial = null, bool autoWatch = true)
    {
        var game = new TestGame();
        game.Headless.Ads.AutoWatch = autoWatch;
        // The answers must be queued before the host runs, since the controller asks for its first
        // load during that run.
        game.Headless.Ads.ScriptVideoLoad(video);
        if (interstitial is { } i)
        {
            game.Headless.Ads.ScriptInterstitialLoad(i);
        }

        // Seven seconds are enough for a failed video load followed by the interstitial load, and
        // stay well short of the next 30-s check.
        game.Host.RunFor(7f);
        return game;
    }

    /// <summary>
    /// The columns are the video's answer, the interstitial's answer, whether an ad ends up ready,
    /// and the type reported for it. A null interstitial means the video filled, so no fallback is
    /// scripted.
    /// </summary>
    public static TheoryData<AdLoadOutcome, AdLoadOutcome?, bool, string?> LoadCycle => new()
    {
        { AdLoadOutcome.Fill, null, true, "video" },
        { AdLoadOutcome.NoFill, AdLoadOutcome.Fill, true, "interstitial" },
        { AdLoadOutcome.NetworkError, AdLoadOutcome.NoFill, false, null },
    };

    [Theory]
    [MemberData(nameof(LoadCycle))]
    public void The_load_cycle_keeps_a_video_ready_falls_back_to_an_interstitial_and_waits_for_the_next_check_after_both_fail(AdLoadOutcome video, AdLoadOutcome? interstitial, bool loaded, string? type)
    {
        var game = WithLoads(video, interstitial);
        var ads = Ads(game);

        Assert.Equal(loaded, ads.rewardedVideoLoaded);
        Assert.False(ads.rewardedVideoLoading);
        var events = game.Events();
        // Still one after a fallback: asking for the interstitial doesn't count as a second video
        // request.
        Assert.Equal(1, game.CountEvents("RewardedVideoRequested"));
        if (loaded)
        {
            Assert.Equal(type, ads.rewardedVideoType);
            var loadedEvent = Assert.Single(events, e => e.name == "RewardedVideoLoaded");
            Assert.Equal(type, loadedEvent.parameters.GetProperty("type").GetString());
            return;
        }

        Assert.Equal(1, game.CountEvents("RewardedVideoFailedToLoad"));
        // Nothing is asked for again before the next 30-s check, then it is.
        game.Host.RunFor(22.5f);
        // The 7 s of the setup plus 22.5 s make 29.5 s, just before the check; one more second
        // makes 30.5 s, just past it.
        Assert.Equal(1, game.CountEvents("RewardedVideoRequested"));
        game.Host.RunFor(1f);
        Assert.Equal(2, game.CountEvents("RewardedVideoRequested"));
    }

    [Fact]
    public void A_close_tells_the_ad_completed_and_asks_for_the_next_one_in_the_same_frame()
    {
        var game = WithLoads(AdLoadOutcome.Fill);
        Ads(game).ShowRewardedVideo(Placement, null);
        game.Host.RunUntil(() => game.CountEvents("RewardedVideoCompleted") > 0, 1200);

        var names = game.EventNames();
        int completed = names.IndexOf("RewardedVideoCompleted");
        // The run stops once the completion is counted, so the next request must already stand
        // right behind it in the list.
        Assert.Equal("RewardedVideoRequested", names[completed + 1]);
        Assert.True(Ads(game).rewardedVideoLoading);
    }

    /// <summary>How the ad is shown (a script or a change before the show), and whether it pays.</summary>
    public static TheoryData<string, bool> ShowPaths => new()
    {
        { "watched", true },
        { "closed early", false },
        { "late reward within a second", true },
        { "late reward after the grace", false },
        { "expired", false },
        { "interstitial watched", true },
        { "interstitial closed early", false },
    };

    [Theory]
    [MemberData(nameof(ShowPaths))]
    public void Each_show_attempt_has_its_own_outcome_and_only_a_reward_pays(string path, bool rewarded)
    {
        // The path text selects the setup here and in the switch below. A path without a case
        // there, such as "watched", plays with the network's default show.
        bool interstitial = path.StartsWith("interstitial", StringComparison.Ordinal);
        // A video that doesn't fill is what brings the interstitial in. Automatic watching is off
        // only where the test closes the ad itself.
        var game = WithLoads(interstitial ? AdLoadOutcome.NoFill : AdLoadOutcome.Fill, interstitial ? AdLoadOutcome.Fill : null, autoWatch: path != "interstitial closed early");
        var net = game.Headless.Ads;
        var ads = Ads(game);
        Assert.True(ads.IsRewardedVideoLoaded);
        switch (path)
        {
            case "closed early":
                net.ScriptShow(AdShowScript.CloseAfter(4f));
                break;
            case "late reward within a second":
                // The two late rewards, 0.5 s and 1.5 s, lie on either side of the one-second
                // grace.
                net.ScriptShow(AdShowScript.LateReward(0.5f));
                break;
            case "late reward after the grace":
                net.ScriptShow(AdShowScript.LateReward(1.5f));
                break;
            case "expired":
                // An hour on, between two checks: the controller still counts the ad as ready, the network no longer.
                game.Host.FrameStep = 0.5f;
                // Half-second frames cover the hour in about 7,200 steps instead of some 216,000;
                // the normal step is restored before the show.
                game.Host.RunFor(3601f);
                game.Host.FrameStep = 1f / 60f;
                break;
        }

        int mark = game.EventMark();
        int logMark = game.Host.Log!.Lines.Count;
        var done = new List<AdResult>();
        var attempt = ads.ShowRewardedVideo(Placement, done.Add);
        // Even an expired ad doesn't complete inside the call; the outcome comes with later
        // frames.
        Assert.False(attempt.completed);
        if (path == "interstitial closed early")
        {
            game.Host.RunFor(2f);
            // The close button isn't up after two seconds, so Back is the only input given, and
            // the attempt must still end unpaid.
            Assert.False(game.Host.IsShown("AdCloseButton"));
            game.Host.PressBack();
        }

        game.Host.RunUntil(() => attempt.completed, 1500, path);
        // Runs on past completion so that a reward arriving after the grace, or a second callback,
        // would show up in the checks below.
        game.Host.RunFor(2f);

        Assert.Equal(rewarded, attempt.rewarded);
        Assert.Same(attempt, Assert.Single(done));
        var names = game.EventNames(mark);
        Assert.Equal(Placement + "Started", names[0]);
        Assert.Equal(rewarded, names.Contains(Placement + "Finished"));
        // An expired ad records its start but never a show.
        Assert.Equal(path != "expired", names.Contains("RewardedVideoShown"));
        var log = LogLines(game, logMark);
        Assert.Contains("[AM] started", log);
        Assert.Contains("[AM] ended", log);
        Assert.Contains(rewarded ? "[AM] rewarded" : "[AM] not rewarded", log);
        var dialog = game.Game.hudVC.generalDialogVC;
        // The failure dialog is on top exactly when nothing was paid.
        Assert.Equal(!rewarded, ReferenceEquals(game.Game.navigationController.Top, dialog));
        if (!rewarded)
        {
            Assert.Equal("OOPS", dialog.headerText.text);
            Assert.Equal("Failed to play the video, please try again later!", dialog.descriptionText.text);
            Assert.Equal("Continue", dialog.continueText.text);
        }

        if (rewarded)
        {
            // The reward is saved at once.
            Assert.StartsWith("Saving savegame: ", log[log.IndexOf("[AM] rewarded") + 1], StringComparison.Ordinal);
        }
        Assert.False(game.Game.hudVC.overlayLayer.IsBlocking);
    }

    [Fact]
    public void A_watched_video_still_pays_when_both_new_loads_fail_in_the_frame_of_its_close()
    {
        var game = WithLoads(AdLoadOutcome.Fill, autoWatch: false);
        var ads = Ads(game);
        var attempt = ads.ShowRewardedVideo(Placement, null);
        // Runs half a second past the video's end; with automatic watching off, the ad stays open
        // until the test closes it.
        game.Host.RunFor(SimulatedAdNetwork.VideoLength + 0.5f);
        var play = game.Headless.Ads.Playing!;
        Assert.True(play.HasEnded);

        // The close, then the new video's and the interstitial's failures, all in one frame.
        play.Close();
        // Posted rather than called directly, so the failures run on the main thread in the coming
        // step, behind the close.
        game.Stage.MainThread.Post(() =>
        {
            ads.OnVideoFailedToLoad("No fill");
            ads.OnAdFailedToLoad("No fill");
        });
        game.Host.Step();
        // Longer than the one-second grace, so the attempt has settled by the checks.
        game.Host.RunFor(1.5f);

        Assert.True(attempt.completed);
        Assert.True(attempt.rewarded);
        Assert.True(ads.rewardedVideoRewarded);
        Assert.NotSame(game.Game.hudVC.generalDialogVC, game.Game.navigationController.Top);
    }

    [Fact]
    public void A_load_that_never_answers_times_out_and_the_cycle_goes_on()
    {
        var game = new TestGame();
        game.Headless.Ads.ScriptVideoLoad(AdLoadOutcome.Hang);
        game.Headless.Ads.ScriptInterstitialLoad(AdLoadOutcome.Fill);
        var ads = Ads(game);

        game.Host.RunFor(AdController.LoadTimeout - 1f);
        Assert.True(ads.rewardedVideoLoading);
        Assert.False(ads.rewardedVideoLoaded);

        // The first second reaches the timeout and the other four leave time for the interstitial,
        // which is tried just as after a failed load.
        game.Host.RunFor(5f);
        Assert.True(ads.rewardedVideoLoaded);
        Assert.Equal(AdController.TypeInterstitial, ads.rewardedVideoType);
        Assert.False(ads.rewardedVideoLoading);
    }

    /// <summary>
    /// The wait must be exceeded, not just reached: at exactly 1200 s the video is still withheld.
    /// </summary>
    [Theory]
    [InlineData(1199, false)]
    [InlineData(1200, false)]
    [InlineData(1201, true)]
    public void A_shop_video_comes_back_only_once_its_1200_s_have_passed_and_each_shop_counts_its_own(int secondsLater, bool offered)
    {
        var game = WithLoads(AdLoadOutcome.Fill);
        var ads = Ads(game);
        long now = ((IClock)game.Host.Clock).UnixSeconds;
        ads.lastShopRewardedVideoAdShown = now - secondsLater;

        Assert.Equal(offered, ads.IsShopVideoAvailable(ads.lastShopRewardedVideoAdShown));
        // The energy shop's time was not touched, so a video just watched in the other shop
        // doesn't hold it back.
        Assert.True(ads.IsShopVideoAvailable(ads.lastEnergyShopRewardedVideoAdShown));
    }

    [Fact]
    public void A_save_without_an_ad_record_keeps_both_shop_times_at_zero_and_a_clock_set_back_counts_as_now()
    {
        var game = new TestGame();
        var ads = Ads(game);
        ads.LoadSaveGame(null);
        Assert.Equal(0, ads.lastShopRewardedVideoAdShown);
        Assert.Equal(0, ads.lastEnergyShopRewardedVideoAdShown);

        long now = ((IClock)game.Host.Clock).UnixSeconds;
        // One time lies a day ahead and is pulled back to now; kept as it was, it would withhold
        // the video for 86,400 + 1,200 s. The other, 50 s ago, is kept.
        ads.LoadSaveGame(new Precinct.Game.Core.Save.AdControllerSaveData { lastShopRewardedVideoAdShown = now + 86400, lastEnergyShopRewardedVideoAdShown = now - 50 });
        Assert.Equal(now, ads.lastShopRewardedVideoAdShown);
        Assert.Equal(now - 50, ads.lastEnergyShopRewardedVideoAdShown);
    }

    [Fact]
    public void A_scene_restart_leaves_one_set_of_handlers_and_the_new_scene_gets_the_answers()
    {
        var game = new TestGame();
        var oldAds = Ads(game);
        game.Host.RunFor(0.5f);
        game.Headless.Ads.ScriptVideoLoad(AdLoadOutcome.Fill, AdLoadOutcome.Fill);
        game.Headless.Lifecycle.RestartScene();
        game.Host.RunFor(5f);

        var newAds = Ads(game);
        Assert.NotSame(oldAds, newAds);
        // A handler left behind by the old scene would make this two, and the old controller could
        // then take the answer as well.
        Assert.Equal(1, game.Headless.Ads.VideoListenerCount);
        Assert.True(newAds.rewardedVideoLoaded);
        Assert.False(oldAds.rewardedVideoLoaded);
        Assert.Null(game.Headless.Ads.ConsentGiven);
    }

    [Fact]
    public void Nothing_is_allocated_per_frame_while_the_ad_plays()
    {
        var game = WithLoads(AdLoadOutcome.Fill, autoWatch: false);
        Ads(game).ShowRewardedVideo(Placement, null);
        game.Host.RunFor(1f);
        // Makes sure the ad is really on screen, as an idle game allocating nothing would prove
        // little. The second run before it keeps the cost of opening the ad out of the
        // measurement.
        Assert.IsType<AdPlayerOverlay>(game.Game.hudVC.overlayLayer.Current);

        long bytes = AllocationMeter.Least(() => game.Host.Step(30));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Learn_more_only_reports_leaving_the_app_and_the_ad_plays_on()
    {
        var game = WithLoads(AdLoadOutcome.Fill, autoWatch: false);
        var attempt = Ads(game).ShowRewardedVideo(Placement, null);
        game.Host.RunFor(1f);
        int logMark = game.Host.Log!.Lines.Count;

        game.Host.Tap("LearnMoreButton");
        game.Host.RunFor(0.5f);

        Assert.Contains("HandleRewardBasedVideoLeftApplication event received", LogLines(game, logMark));
        Assert.False(attempt.completed);
        Assert.IsType<AdPlayerOverlay>(game.Game.hudVC.overlayLayer.Current);
        // The overlay must go on blocking while the ad plays, since leaving for the advertiser's
        // page doesn't end the attempt.
        Assert.True(game.Game.hudVC.overlayLayer.IsBlocking);
    }
}
