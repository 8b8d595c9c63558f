/*
 * Pins down how the desktop program's command line is read, by passing argument arrays to
 * LaunchOptions.Parse. A good line gives an options object and a null error; a bad one gives null
 * and a message that names the reason. Each test checks one side of that contract, so a new option
 * needs its accepted values here and its refusals in the table of bad lines. Parse is handed text
 * alone: the paths in these tests need not exist.
 */
using Precinct.Desktop;

namespace Precinct.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void The_options_of_a_smoke_run_are_read()
    {
        // Most options take the argument after them as their value, and they may be combined in
        // one line.
        var o = LaunchOptions.Parse(new[] { "--smoke", "120", "--screenshot", "/tmp/s.png", "--window", "1920x1080", "--data-dir", "/tmp/d", "--seed", "42" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(120, o.SmokeFrames);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal((1920, 1080), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("/tmp/d", o.DataDir);
        // The seed is an unsigned 64-bit number, which is why -1 is among the refused values
        // further down.
        Assert.Equal(42UL, o.Seed);
        // An option left out keeps its default: no delay here, and no hover below.
        Assert.Equal(TimeSpan.Zero, o.CloudDelay);
        Assert.Equal(TimeSpan.FromMilliseconds(2500), LaunchOptions.Parse(new[] { "--cloud-delay", "2500" }, out _)!.CloudDelay);
        Assert.Null(o.Hover);
        // Tells a size the user asked for from the default one, which the width and height alone
        // could not show.
        Assert.True(o.WindowGiven);
        Assert.False(LaunchOptions.Parse(new[] { "--smoke", "5" }, out _)!.WindowGiven);
    }

    [Fact]
    public void A_smoke_run_can_press_keys_at_frames()
    {
        var o = LaunchOptions.Parse(new[] { "--smoke", "120", "--press", "F1@60", "--press", "enter@90" }, out var error);
        Assert.Null(error);
        // Repeating --press adds to the list in the order given. Each entry holds the frame first,
        // although the text puts the key first, and "enter" in lower case still finds Key.Enter.
        Assert.Equal(new[] { (60, Precinct.Engine.Input.Key.F1), (90, Precinct.Engine.Input.Key.Enter) }, o!.Presses);
    }

    [Fact]
    public void A_smoke_run_can_rest_the_pointer_from_a_frame_on()
    {
        var o = LaunchOptions.Parse(new[] { "--smoke", "120", "--hover", "1200,40@60" }, out var error);
        Assert.Null(error);
        // The frame is split off after the @, while the position stays as text and is not parsed
        // into numbers.
        Assert.Equal((60, "1200,40"), o!.Hover);
    }

    [Fact]
    public void The_delivery_helper_runs_on_a_data_folder_and_a_sample_notification_can_be_asked_for()
    {
        var helper = LaunchOptions.Parse(new[] { "--deliver-notifications", "--data-dir", "/tmp/d" }, out var error);
        var sample = LaunchOptions.Parse(new[] { "--try-notification", "5" }, out var sampleError);
        // The combined value is null only when both parses succeeded; otherwise the first error
        // shows in the failure.
        Assert.Null(error ?? sampleError);
        Assert.Equal((true, "/tmp/d"), (helper!.DeliverNotifications, helper.DataDir));
        Assert.Equal(5, sample!.TryNotificationSeconds);
    }

    /// <summary>
    /// The leading minus of -24 must be read as part of the value and not as the start of another
    /// option. 720 hours is 30 days ahead.
    /// </summary>
    [Theory]
    [InlineData("720", 720)]
    [InlineData("-24", -24)]
    public void The_clock_can_be_put_ahead_or_behind_by_whole_hours(string hours, int expected)
    {
        var o = LaunchOptions.Parse(new[] { "--clock-offset", hours }, out var error);
        Assert.Null(error);
        Assert.Equal(TimeSpan.FromHours(expected), o!.ClockOffset);
    }

    /// <summary>
    /// The two settings are separated by a comma and may come in either order; one that is not
    /// given stays null, which keeps it apart from any chosen outcome.
    /// </summary>
    [Theory]
    [InlineData("init-fail=no-products", Precinct.Game.Platform.InitializationFailureReason.NoProductsAvailable, null)]
    [InlineData("init-fail=unknown-app,answer=pay", Precinct.Game.Platform.InitializationFailureReason.AppNotKnown, Precinct.Game.Platform.PurchaseScript.Pay)]
    [InlineData("answer=deferred", null, Precinct.Game.Platform.PurchaseScript.Defer)]
    [InlineData("answer=error,init-fail=unavailable", Precinct.Game.Platform.InitializationFailureReason.PurchasingUnavailable, Precinct.Game.Platform.PurchaseScript.StoreError)]
    public void The_simulated_store_can_be_made_to_fail_its_start_or_answer_a_payment_otherwise(string store, Precinct.Game.Platform.InitializationFailureReason? failure, Precinct.Game.Platform.PurchaseScript? answer)
    {
        var o = LaunchOptions.Parse(new[] { "--store", store }, out var error);
        Assert.Null(error);
        Assert.Equal((failure, answer), (o!.StoreInitializeFailure, o.StoreBuyAnswer));
    }

    [Fact]
    public void The_save_is_exported_or_imported_from_the_folder_named()
    {
        var export = LaunchOptions.Parse(new[] { "--export-save", "out.json", "--data-dir", "/tmp/d" }, out var error);
        // --verbose may accompany an import, unlike the options that ask for a window or another
        // kind of run.
        var import = LaunchOptions.Parse(new[] { "--import-save", "in.json", "--verbose" }, out var importError);
        Assert.Null(error ?? importError);
        // The path not asked for stays null, which shows which of the two runs was chosen.
        Assert.Equal(("out.json", null, "/tmp/d"), (export!.ExportSavePath, export.ImportSavePath, export.DataDir));
        Assert.Equal((null, "in.json"), (import!.ExportSavePath, import.ImportSavePath));
    }

    /// <summary>
    /// Each row pairs a command line with a fragment of the message it must produce. The rows cover
    /// unknown names, missing values, values out of range or of the wrong form, options that need
    /// --smoke or --benchmark beside them, and runs that exclude each other. In "--data-dir --smoke
    /// 5" the next option must not be swallowed as the folder's name, and "12@3" shows that a
    /// number does not pass as a key's name.
    /// </summary>
    [Theory]
    [InlineData("--smok", "unknown option")]
    [InlineData("--smoke", "--smoke needs")]
    [InlineData("--smoke 0", "--smoke needs")]
    [InlineData("--smoke -5", "--smoke needs")]
    [InlineData("--benchmark lots", "--benchmark needs")]
    [InlineData("--window 1334", "--window needs")]
    [InlineData("--window 10x10", "--window needs")]
    [InlineData("--window 1334x750x2", "--window needs")]
    [InlineData("--screenshot a.png", "goes with --smoke")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--data-dir --smoke 5", "--data-dir needs")]
    [InlineData("--smoke 5 --benchmark 5", "pick one")]
    [InlineData("--seed -1", "--seed needs")]
    [InlineData("--seed", "--seed needs")]
    [InlineData("--clock-offset 1.5", "--clock-offset needs")]
    [InlineData("--clock-offset 90000", "--clock-offset needs")]
    [InlineData("--smoke 5 --hover 10,20", "--hover needs")]
    [InlineData("--hover 10,20@5", "--hover goes with --smoke")]
    [InlineData("--smoke 5 --press Q", "--press needs KEY@FRAME")]
    [InlineData("--smoke 5 --press Hyper@3", "--press needs KEY@FRAME")]
    [InlineData("--smoke 5 --press 12@3", "--press needs KEY@FRAME")]
    [InlineData("--press B@5", "--press goes with --smoke")]
    [InlineData("--export-save", "--export-save needs a file name")]
    [InlineData("--import-save --data-dir d", "--import-save needs a file")]
    [InlineData("--export-save a.json --import-save b.json", "separate runs; pick one")]
    [InlineData("--export-save a.json --smoke 5", "--export-save runs on its own, without a window")]
    [InlineData("--import-save a.json --late-game", "--import-save runs on its own, without a window")]
    [InlineData("--import-save a.json --check-content", "--import-save runs on its own, without a window")]
    [InlineData("--dump-frame /tmp/f", "--dump-frame goes with --smoke FRAMES or --benchmark FRAMES")]
    [InlineData("--dump-frame --benchmark 5", "--dump-frame needs a folder")]
    [InlineData("--deliver-notifications --smoke 5", "--deliver-notifications runs on its own")]
    [InlineData("--cloud-delay soon", "--cloud-delay needs")]
    [InlineData("--cloud-delay 60001", "--cloud-delay needs")]
    [InlineData("--try-notification soon", "--try-notification needs")]
    [InlineData("--try-notification 90000", "--try-notification needs")]
    [InlineData("--store init-fail=sometimes", "--store needs")]
    [InlineData("--store answer=maybe", "--store needs")]
    [InlineData("--store", "--store needs")]
    public void A_bad_command_line_is_refused_with_the_reason(string commandLine, string reason)
    {
        // Splitting at spaces turns "--smoke 5" into two arguments, so a row cannot hold a value
        // that itself contains a space.
        var o = LaunchOptions.Parse(commandLine.Split(' '), out var error);
        // No half-filled options come back with an error, so a caller can test either result.
        Assert.Null(o);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// "fill" sets both rates at once, while "video" and "interstitial" set one each. A rate not
    /// mentioned is null, which differs from 0, a fill the user asked for. Both 0 and 1 are
    /// accepted, so the range includes its ends.
    /// </summary>
    [Theory]
    [InlineData("fill=0", 0f, 0f)]
    [InlineData("fill=0.5", 0.5f, 0.5f)]
    [InlineData("video=0,interstitial=1", 0f, 1f)]
    [InlineData("interstitial=0.25", null, 0.25f)]
    public void The_simulated_ad_network_fill_can_be_set_for_both_kinds_or_each(string ads, float? video, float? interstitial)
    {
        var o = LaunchOptions.Parse(new[] { "--ads", ads }, out var error);
        Assert.Null(error);
        Assert.Equal((video, interstitial), (o!.AdVideoFillRate, o.AdInterstitialFillRate));
    }

    /// <summary>
    /// The rows are a rate above 1, one below 0, an unknown name and a name without a value.
    /// </summary>
    [Theory]
    [InlineData("fill=2")]
    [InlineData("fill=-1")]
    [InlineData("rate=0.5")]
    [InlineData("fill")]
    public void An_ad_fill_out_of_range_or_unknown_is_refused(string ads)
    {
        Assert.Null(LaunchOptions.Parse(new[] { "--ads", ads }, out var error));
        Assert.Contains("--ads needs", error, StringComparison.Ordinal);
    }
}
