/*
 * Plays headless games against an in-process cloud and checks when a save is uploaded, when the
 * player is asked, and what survives failures. Most tests first leave a station in the cloud with
 * WrittenStation, then start one or more devices on the same device id, which share an account.
 * Advance drives frames and lets answers arrive, while tests that hold or silence the backend use
 * RunFor, as waiting for an answer would stall them. To see what the cloud holds, a test starts
 * another device with empty storage and reads the remote side of its merge question.
 */
using Precinct.Cloud.Core.Client;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Online;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Online;

/// <summary>The save kept in the cloud: headless games against the real account rules in-process, answers on the game clock.</summary>
public sealed class CloudSyncTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has a database of its
    /// own, removed by Dispose.
    /// </summary>
    private readonly CloudFixture cloud = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>Plays on for the seconds of game time in half-second frames, each cloud answer arriving before the next frame.</summary>
    private static void Advance(HeadlessGame game, double seconds)
    {
        float step = game.Host.FrameStep;
        game.Host.FrameStep = 0.5f;
        // Rounds up to whole frames: 29 seconds give 58 frames, and 0.3 seconds would still give
        // one.
        for (int i = 0; i < (int)Math.Ceiling(seconds / 0.5); i++)
        {
            // The game clock and the frame length are moved by the same half second, so timers on
            // either one agree.
            game.Clock.Advance(TimeSpan.FromSeconds(0.5));
            game.Host.Step();
            WaitForAnswer(game);
        }

        game.Host.FrameStep = step;
        game.SettleCloud();
    }

    private static void WaitForAnswer(HeadlessGame game)
    {
        // Waits in real time, since the backend's tasks do not follow the game clock. After ten
        // seconds Wait returns false and play goes on, leaving the test's own asserts to fail.
        if (game.Game.playfabController.RequestsInFlight > 0)
        {
            game.Game.playfabController.LastRequest.Wait(TimeSpan.FromSeconds(10));
        }
    }

    private static void SetCoins(HeadlessGame game, int coins)
    {
        var wallet = game.Game.walletController;
        // Adds the difference, which may be negative: going from 100 to 5 adds -95. The save that
        // follows is what gives the next auto-save something to upload.
        wallet.Add(Currency.CoinsId, coins - wallet.GetBalance(Currency.CoinsId));
        game.Game.Save();
    }

    private static bool Logged(HeadlessGame game, string line) => game.Host.Log!.Lines.Any(l => l.Contains(line, StringComparison.Ordinal));

    private static GeneralDialogView Dialog(HeadlessGame game)
    {
        var d = game.Game.hudVC.generalDialogVC;
        // The second answer is null when its button is hidden, which tells a one-button dialog
        // from a question.
        return new GeneralDialogView(d.activeInHierarchy, d.headerText.text, d.descriptionText.text, d.yesText.text, d.noButton.activeSelf ? d.noText.text : null);
    }

    private readonly record struct GeneralDialogView(bool up, string title, string text, string yes, string? no);

    /// <summary>A station kept in the cloud at version 1, and the storage of the device that wrote it.</summary>
    private MemoryKeyValueStorage WrittenStation(string deviceId, int coins)
    {
        var storage = new MemoryKeyValueStorage();
        var a = cloud.Start(deviceId, storage);
        SetCoins(a, coins);
        Advance(a, PlayFabController.AutoSaveSeconds);
        // The game's log becomes the failure message, because a failed sync here would otherwise
        // surface as a puzzling assert in the calling test.
        Assert.True(PlayFabController.ReadVersion(storage) > 0, string.Join("\n", a.Host.Log!.Lines));
        a.Host.Stage.TearDown();
        return storage;
    }

    [Fact]
    public void A_new_device_logs_in_starts_a_new_game_and_its_first_auto_save_comes_30_seconds_later()
    {
        var storage = new MemoryKeyValueStorage();
        var game = cloud.Start("device-new", storage);

        Assert.Equal(1, game.Game.state);
        Assert.NotEqual("", game.Game.playfabController.uid);
        Assert.True(Logged(game, "Creating new playfab account using native id"));
        Assert.True(game.Game.playfabController.AutoSaveEnabled);

        game.Game.Save();
        // Stops one second short of the interval, then plays that second, so the upload is pinned
        // between the two points. Until then the save waits in latestSaveGame and the stored
        // version stays 0.
        Advance(game, PlayFabController.AutoSaveSeconds - 1);
        Assert.Equal(0u, PlayFabController.ReadVersion(storage));
        Assert.NotNull(game.Game.playfabController.latestSaveGame);

        Advance(game, 1);
        Assert.True(Logged(game, "Playfab save success!"));
        Assert.Equal(1u, PlayFabController.ReadVersion(storage));
        Assert.Null(game.Game.playfabController.latestSaveGame);
        Assert.Null(game.Game.playfabController.lastSyncProblem);
    }

    [Fact]
    public void A_returning_player_whose_cloud_copy_is_unchanged_writes_and_the_stored_version_advances()
    {
        var storage = WrittenStation("device-r", 500);
        var game = cloud.Start("device-r", storage);

        Assert.Equal(1, game.Game.state);
        Assert.True(Logged(game, "Playfab native login success!"));
        Assert.True(Logged(game, "Ready to load!"));
        // WrittenStation left version 1, and the start-up sync alone wrote version 2; the test
        // plays no further time.
        Assert.Equal(2u, PlayFabController.ReadVersion(storage));
        Assert.Equal(500, game.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.False(Dialog(game).up);
    }

    [Fact]
    public void Another_device_writing_in_between_is_never_overwritten_the_merge_screen_asks_and_the_cloud_choice_restarts_onto_it()
    {
        var storageA = WrittenStation("device-shared", 100);
        var storageB = new MemoryKeyValueStorage();
        // Copying the save and its version makes the second storage look like a device that had
        // synced the same station.
        storageB.SetString(GameController.SaveKey, storageA.GetString(GameController.SaveKey));
        PlayFabController.WriteVersion(storageB, PlayFabController.ReadVersion(storageA));

        var b = cloud.Start("device-shared", storageB);
        var a = cloud.Start("device-shared", storageA);
        // A starts after B has already synced, yet equal stations raise no question on either
        // device.
        Assert.False(Dialog(b).up);
        Assert.False(Dialog(a).up);
        Assert.Equal(1, b.Game.state);

        // Both hold the same station at start-up; A now writes on top, then B plays and its next pass finds A's copy.
        SetCoins(a, 1_234_567);
        Advance(a, PlayFabController.AutoSaveSeconds);
        SetCoins(b, 5);
        Advance(b, PlayFabController.AutoSaveSeconds);

        var dialog = Dialog(b);
        Assert.True(dialog.up);
        Assert.Equal(MergeConflictVC.Title, dialog.title);
        Assert.Contains("Coins: 5", dialog.text);
        Assert.Contains("Coins: 1,234,567", dialog.text);
        // Auto-save stays off while the question is open, so B's 5 coins cannot replace A's
        // station before the player chooses.
        Assert.False(b.Game.playfabController.AutoSaveEnabled);
        Assert.True(Logged(b, "Ready to merge!"));

        // The second button takes the cloud copy. That rebuilds the scene, whose own start-up
        // requests need the further step and settle below.
        b.Game.hudVC.generalDialogVC.noButton.Click();
        b.Host.Step();
        b.SettleCloud();
        b.Host.Step();
        b.SettleCloud();

        Assert.Equal(1_234_567, b.Game.walletController.GetBalance(Currency.CoinsId));
        Assert.Equal(1, b.Game.state);
        Assert.True(b.Game.playfabController.AutoSaveEnabled);
        // Two scenes: the one from the start and the one built by the restart.
        Assert.Equal(2, b.ScenesBuilt);
    }

    [Fact]
    public void Choosing_this_device_uploads_the_station_as_it_is_now_and_does_not_restart()
    {
        var storageA = WrittenStation("device-k", 100);
        var storageB = new MemoryKeyValueStorage();
        storageB.SetString(GameController.SaveKey, storageA.GetString(GameController.SaveKey));
        PlayFabController.WriteVersion(storageB, PlayFabController.ReadVersion(storageA));
        var b = cloud.Start("device-k", storageB);
        var a = cloud.Start("device-k", storageA);
        SetCoins(a, 9_000);
        Advance(a, PlayFabController.AutoSaveSeconds);
        SetCoins(b, 42);
        Advance(b, PlayFabController.AutoSaveSeconds);
        Assert.True(Dialog(b).up);

        // Play goes on under the screen: the choice sends the station as it is at the tap.
        SetCoins(b, 43);
        // The first button keeps this device's station.
        b.Game.hudVC.generalDialogVC.yesButton.Click();
        b.Host.Step();
        b.SettleCloud();

        Assert.Equal(1, b.ScenesBuilt);
        // Empty storage on the same account brings up the merge question, whose remote side shows
        // what the cloud really holds. 43 and not 42 proves that the upload was not the text from
        // when the dialog opened.
        var again = cloud.Start("device-k", new MemoryKeyValueStorage());
        var merge = again.Game.mergeConflictVc;
        Assert.NotNull(merge);
        Assert.Equal(43, merge!.remote.coins);
        Assert.True(b.Game.playfabController.AutoSaveEnabled);
    }

    [Fact]
    public void A_new_game_on_a_device_whose_account_holds_a_station_asks_before_anything_is_overwritten()
    {
        // The returned storage is dropped on purpose: the device id still leads to the account,
        // but nothing local is left, as after a reinstall.
        WrittenStation("device-reinstall", 777);
        var game = cloud.Start("device-reinstall", new MemoryKeyValueStorage());

        Assert.True(Logged(game, "Returning user, retrieved user data version from PlayFab: 1"));
        var dialog = Dialog(game);
        Assert.True(dialog.up);
        Assert.Contains("Coins: 777", dialog.text);
        Assert.False(game.Game.playfabController.AutoSaveEnabled);

        // Waiting never writes the fresh game over the old station.
        Advance(game, PlayFabController.AutoSaveSeconds * 3);
        // Three auto-save intervals have passed with the question unanswered, and the old 777
        // coins must still be there.
        var other = cloud.Start("device-reinstall", new MemoryKeyValueStorage());
        Assert.Equal(777, other.Game.mergeConflictVc!.remote.coins);
    }

    [Fact]
    public void A_damaged_local_save_is_never_uploaded_and_the_cloud_copy_is_adopted()
    {
        var storage = WrittenStation("device-d", 777);
        // Cut-off JSON that cannot be parsed, while the stored data version is left in place. The
        // game has to treat the save as missing and not trust the version alone.
        storage.SetString(GameController.SaveKey, "{\"gameController\": [damaged");
        var game = cloud.Start("device-d", storage);

        Assert.True(Logged(game, "No local save found, resolve using the remote save data!"));
        Assert.Equal(1, game.Game.state);
        Assert.Equal(777, game.Game.walletController.GetBalance(Currency.CoinsId));
        // Looks at the cloud copy itself, since the right balance on the first device would not
        // show whether something was uploaded.
        var other = cloud.Start("device-d", new MemoryKeyValueStorage());
        Assert.Equal(777, other.Game.mergeConflictVc!.remote.coins);
    }

    [Fact]
    public void With_the_service_down_the_retry_dialog_offers_play_offline_and_the_save_goes_up_once_it_is_back()
    {
        var storage = WrittenStation("device-o", 300);
        var flaky = new FlakyBackend(new InProcessCloudBackend(cloud.Service)) { down = true };
        var game = cloud.Start("device-o", storage, flaky);

        var dialog = Dialog(game);
        Assert.True(dialog.up);
        Assert.Equal(("OOPS", PlayFabController.RetryText, "Retry", "Play offline"), (dialog.title, dialog.text, dialog.yes, dialog.no));
        // The state stays 0 while the dialog waits, and becomes 1 once the player picks offline
        // play.
        Assert.Equal(0, game.Game.state);

        // "Retry" asks again, and the dialog comes back while the service is down.
        game.Game.hudVC.generalDialogVC.yesButton.Click();
        game.Host.Step();
        game.SettleCloud();
        game.Host.Step();
        Assert.True(Dialog(game).up);

        game.Game.hudVC.generalDialogVC.noButton.Click();
        game.Host.Step();
        Assert.Equal(1, game.Game.state);
        // Offline play starts from the local save, so the 300 coins are there without any answer
        // from the cloud.
        Assert.Equal(300, game.Game.walletController.GetBalance(Currency.CoinsId));
        SetCoins(game, 301);

        // Still down at the first pass: the next try waits longer.
        int calls = flaky.calls;
        Advance(game, PlayFabController.AutoSaveSeconds);
        // The first pass makes exactly one failed call, and the second interval adds none because
        // the wait has grown. The third interval below, with the service back, is long enough for
        // the next try.
        Assert.Equal(calls + 1, flaky.calls);
        Advance(game, PlayFabController.AutoSaveSeconds);
        Assert.Equal(calls + 1, flaky.calls);

        flaky.down = false;
        Advance(game, PlayFabController.AutoSaveSeconds);
        // The login failed at start-up, so the successful pass had to log in before it could
        // upload.
        Assert.NotEqual("", game.Game.playfabController.uid);
        Assert.Null(game.Game.playfabController.latestSaveGame);
        var other = cloud.Start("device-o", new MemoryKeyValueStorage());
        Assert.Equal(301, other.Game.mergeConflictVc!.remote.coins);
    }

    [Fact]
    public void A_request_that_never_answers_times_out_into_the_retry_dialog()
    {
        var storage = WrittenStation("device-t", 10);
        var flaky = new FlakyBackend(new InProcessCloudBackend(cloud.Service)) { silent = true };
        // Started directly because the fixture's Start settles the cloud before returning, and
        // this backend never answers.
        var game = HeadlessGame.Start(TestGame.Content, storage, TestGame.DefaultStart, TimeSpan.FromHours(2), 7, cloud: flaky, deviceId: "device-t");

        game.Host.RunFor(PlayFabController.RequestTimeoutSeconds - 1);
        Assert.False(Dialog(game).up);
        // One second short of the limit shows no dialog; the extra 1.1 seconds cross it with a
        // little room for frame rounding.
        game.Host.RunFor(1.1f);
        Assert.True(Dialog(game).up);
        // The timed-out request must leave the count even though no answer came.
        Assert.Equal(0, game.Game.playfabController.RequestsInFlight);
        game.Host.Stage.TearDown();
    }

    [Fact]
    public void A_save_made_while_a_write_is_in_flight_stays_pending_for_the_next_pass()
    {
        var storage = WrittenStation("device-w", 10);
        var flaky = new FlakyBackend(new InProcessCloudBackend(cloud.Service));
        var game = cloud.Start("device-w", storage, flaky);
        SetCoins(game, 11);

        flaky.Hold();
        // The write that starts here carries 11 coins and is held, so the save of 12 below falls
        // while it is in flight.
        game.Host.RunFor(PlayFabController.AutoSaveSeconds);
        Assert.True(game.Game.playfabController.isSaving);
        SetCoins(game, 12);
        flaky.Release();
        game.SettleCloud();

        Assert.False(game.Game.playfabController.isSaving);
        // Success of the older write must not clear the newer save, or the 12 coins would not go
        // up until the player saved again.
        Assert.NotNull(game.Game.playfabController.latestSaveGame);
        // Spaces are stripped so that the check does not depend on how the JSON is laid out.
        Assert.Contains("\"balance\":12", game.Game.playfabController.latestSaveGame!.Replace(" ", ""));
    }

    [Fact]
    public void A_session_that_expired_while_playing_logs_in_again_and_the_write_goes_through()
    {
        var storage = new MemoryKeyValueStorage();
        var game = cloud.Start("device-long", storage);
        // Moves only the service's time, so the session runs out for the cloud while the game's
        // clock has barely moved.
        cloud.Time.now += TimeSpan.FromHours(25);
        game.Game.Save();
        Advance(game, PlayFabController.AutoSaveSeconds);

        Assert.Null(game.Game.playfabController.lastSyncProblem);
        Assert.Null(game.Game.playfabController.latestSaveGame);
        // Version 1 means one write was accepted: the expired session cost a new login but neither
        // lost nor doubled the save.
        Assert.Equal(1u, PlayFabController.ReadVersion(storage));
    }

    /// <summary>
    /// The upper two values do not fit a signed int: with the same 32 bits, 2147483648 reads as
    /// -2147483648 and 4294967295 as -1. A range-checked conversion would throw on them, and
    /// clamping would change them.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(2147483648u)]
    [InlineData(4294967295u)]
    public void The_data_version_survives_the_int_key_unchanged(uint version)
    {
        var storage = new MemoryKeyValueStorage();
        PlayFabController.WriteVersion(storage, version);
        Assert.Equal(version, PlayFabController.ReadVersion(storage));
    }
}
