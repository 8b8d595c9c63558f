/*
 * Shows small test sheets on the overlay layer and checks input, draw order, queueing and music
 * volume around them. A sheet goes up through the layer or its own Show, becomes current or waits
 * in line, and on Close gives way to the next. TestSheet counts its button presses and keeps a
 * journal of the shown and closed calls, which is how the tests tell a sheet that was up from one
 * that never was. Input tests compare the game below before and after a move.
 */
using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.UI;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>
/// A sheet on the overlay layer stands over everything: the player's taps, drags, wheel turns and
/// the back key reach only the sheet, the music is lowered while it asks, and a second sheet waits.
/// </summary>
public class OverlayTests
{
    /// <summary>A sheet with a button in the middle and a cancel button the back key presses.</summary>
    private sealed class TestSheet : Overlay
    {
        /// <summary>
        /// The buttons are named after the sheet, so a test can tap "SheetAction" or
        /// "PaymentCancel" while several sheets exist.
        /// </summary>
        public TestSheet(string name, bool withCancel = true)
            : base(name)
        {
            action = Ui.TextButton(this, name + "Action", "ui/button_green", "Go", Ui.Center, Vector2.Zero, new Vector2(260f, 90f), 28f);
            action.onClick += () => Actions++;
            var cancel = Ui.TextButton(this, name + "Cancel", "ui/button_red", "Cancel", Ui.Bottom, new Vector2(0f, 40f), new Vector2(220f, 80f), 28f);
            cancel.onClick += () =>
            {
                Cancels++;
                Close();
            };
            // With null the back key has no button to press, yet the sheet still keeps it from the
            // screen below.
            backButton = withCancel ? cancel : null;
        }

        public readonly UIButton action;

        public int Actions { get; private set; }

        public int Cancels { get; private set; }

        public List<string> Journal { get; } = new();

        protected internal override void OnShown() => Journal.Add("shown");

        protected internal override void OnClosed() => Journal.Add("closed");
    }

    private static OverlayLayer Layer(TestGame game) => game.Game.hudVC.overlayLayer;

    /// <summary>
    /// A point 200 off the centre, away from the sheet's action button in the middle.
    /// </summary>
    private static Vector2 Middle(TestGame game) => game.Stage.ScreenSize * 0.5f + new Vector2(0f, 200f);

    /// <summary>What the player tries below the sheet, and how to tell that it reached the game.</summary>
    private static readonly Dictionary<string, (Action<TestGame> act, Func<TestGame, object> seen)> Attempts = new()
    {
        ["tap the Build button"] = (g => g.Host.TapAt(g.Game.hudVC.buildButton.ScreenCenter), g => g.Game.navigationController.Top?.name ?? "none"),
        ["tap a room"] = (g => Player.Tap(g, g.Game.roomsController.GetRoom(Room.ReceptionId)!), g => g.Game.navigationController.Top?.name ?? "none"),
        ["turn the wheel over the station"] = (g => g.Host.Wheel(Middle(g), 3f), g => g.Scene.cameraRig.zoom),
        ["drag across the station"] = (g => g.Host.Drag(Middle(g), Middle(g) + new Vector2(220f, 60f)), g => g.Scene.cameraRig.Goal),
        ["tap the dialog's Continue"] = (g => g.Host.TapAt(g.Game.hudVC.generalDialogVC.continueButton.ScreenCenter), g => g.Game.navigationController.Stack.Count),
    };

    /// <summary>
    /// Only the names are handed to the theory; the test looks up the delegates by name.
    /// </summary>
    public static TheoryData<string> AttemptNames => new(Attempts.Keys);

    /// <summary>
    /// Makes the same move twice, under the sheet and after it closes. The second run proves that
    /// the move does change the game, so the first was stopped by the sheet and not by a move that
    /// never works.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttemptNames))]
    public void Nothing_below_a_sheet_takes_the_pointer_and_once_it_closes_the_same_move_works(string attempt)
    {
        var game = new TestGame();
        var (act, seen) = Attempts[attempt];
        if (attempt.Contains("room", StringComparison.Ordinal))
        {
            // Tapped while it is being built, the reception offers to finish it for diamonds.
            Player.Build(game, Room.ReceptionId);
        }

        if (attempt.Contains("dialog", StringComparison.Ordinal))
        {
            // The Continue button can only be tried with a dialog on the stack, and a tap that
            // reaches it changes the stack count.
            var dialog = game.Game.hudVC.generalDialogVC;
            dialog.Setup(game.Game, "NOTE", "A note.", "Continue", null, null);
            game.Game.navigationController.PresentViewController(dialog);
        }

        // Lets the game settle, so that a dialog still growing in cannot blur the comparison.
        game.Host.RunFor(0.5f);
        var sheet = new TestSheet("Sheet");
        Layer(game).Show(sheet);
        game.Host.Step();
        // Read with the sheet already up, so anything that showing it changes is not taken for an
        // effect of the move.
        object before = seen(game);

        act(game);
        game.Host.RunFor(0.5f);
        Assert.Equal(before, seen(game));
        Assert.True(sheet.IsShown);
        Assert.Equal(0, sheet.Actions);

        sheet.Close();
        game.Host.Step();
        act(game);
        game.Host.RunFor(0.5f);
        Assert.NotEqual(before, seen(game));
    }

    [Fact]
    public void The_sheet_itself_takes_taps_and_draws_over_every_screen_but_under_the_tooltip()
    {
        var game = new TestGame();
        game.Game.navigationController.PresentViewController(game.Game.hudVC.buildVC);
        var sheet = new TestSheet("Sheet");
        sheet.Show(Layer(game));

        game.Host.Tap("SheetAction");
        Assert.Equal(1, sheet.Actions);
        Assert.Equal(new[] { "shown" }, sheet.Journal);

        var canvas = game.Stage.Canvas;
        // Children later in the canvas draw over earlier ones, so the index tells the order. With
        // the dialog at 5 and the tooltip layer at 9, the overlay layer must lie from 6 to 8. A
        // missing overlay layer gives -1 and fails.
        int IndexOf(string name)
        {
            for (int i = 0; i < canvas.ChildCount; i++)
            {
                if (canvas.GetChild(i).name == name)
                {
                    return i;
                }
            }

            return -1;
        }

        Assert.InRange(IndexOf("OverlayLayer"), IndexOf("GeneralDialogVC") + 1, IndexOf("TooltipLayer") - 1);
        Assert.InRange(IndexOf("OverlayLayer"), IndexOf("RushDialogVC") + 1, IndexOf("TooltipLayer") - 1);
    }

    [Fact]
    public void The_back_key_presses_the_sheets_cancel_and_only_then_reaches_the_screen_below()
    {
        var game = new TestGame();
        var nav = game.Game.navigationController;
        nav.PresentViewController(game.Game.hudVC.buildVC);
        var mute = new TestSheet("Mute", withCancel: false);
        var sheet = new TestSheet("Sheet");

        mute.Show(Layer(game));
        // A sheet without a back button swallows the key: it stays up and the build screen stays
        // on top.
        game.Host.PressBack();
        Assert.True(mute.IsShown);
        Assert.Same(game.Game.hudVC.buildVC, nav.Top);
        // Closed first, as the next sheet would otherwise wait behind it.
        mute.Close();

        sheet.Show(Layer(game));
        game.Host.PressBack();
        Assert.Equal(1, sheet.Cancels);
        Assert.False(Layer(game).IsBlocking);
        Assert.Same(game.Game.hudVC.buildVC, nav.Top);

        // With no sheet left, the same key now pops the build screen.
        game.Host.PressBack();
        Assert.Empty(nav.Stack);
        Assert.Equal(new[] { "shown", "closed" }, sheet.Journal);
    }

    [Fact]
    public void One_sheet_at_a_time_the_next_waits_its_turn_and_one_taken_out_of_line_never_shows()
    {
        var game = new TestGame();
        var layer = Layer(game);
        var payment = new TestSheet("Payment");
        var signIn = new TestSheet("SignIn");
        var ad = new TestSheet("Ad");

        payment.Show(layer);
        signIn.Show(layer);
        ad.Show(layer);
        // Showing the current sheet again must not queue it: only the other two are waiting.
        payment.Show(layer);
        Assert.Same(payment, layer.Current);
        Assert.Equal(2, layer.WaitingCount);
        Assert.False(game.Host.IsShown("SignIn"));

        // Closing a waiting sheet takes it out of the line. It hears neither shown nor closed, and
        // cancelling the payment moves straight on to the ad.
        signIn.Close();
        game.Host.Tap("PaymentCancel");
        Assert.Same(ad, layer.Current);
        Assert.Empty(signIn.Journal);
        Assert.True(game.Host.IsShown("AdAction"));

        game.Host.PressBack();
        Assert.Null(layer.Current);
        Assert.False(layer.blocker.activeSelf);
    }

    [Fact]
    public void The_music_is_lowered_while_a_sheet_asks_even_from_midway_and_comes_back_up_when_it_closes()
    {
        var game = new TestGame();
        var audio = game.Host.Audio!;
        var sfx = game.Game.sfxController;
        Assert.Equal(SfxController.MusicVolume, audio.MusicVolume);

        var quiet = new TestSheet("Quiet");
        quiet.Show(Layer(game));
        game.Host.Step();
        // A sheet lowers the music only when its ducksMusic is set, so this one leaves the volume
        // alone.
        Assert.Equal(SfxController.MusicVolume, audio.MusicVolume);

        // The ad starts playing its sound a moment after its sheet came up.
        quiet.ducksMusic = true;
        // The flag was changed on a sheet already up, and the step lets the layer notice it.
        game.Host.Step();
        Assert.Equal(SfxController.DuckedMusicVolume, audio.MusicVolume);

        game.Game.settingsController.musicEnabled = false;
        // The music is switched off while lowered; closing the sheet must not start it again.
        sfx.SetBgLoop(false);
        quiet.Close();
        Assert.False(audio.IsMusicPlaying);

        var ad = new TestSheet("Ad") { ducksMusic = true };
        ad.Show(Layer(game));
        // Music started under a ducking sheet must begin at the lowered volume, not at full volume
        // first.
        sfx.SetBgLoop(true);
        Assert.Equal(SfxController.DuckedMusicVolume, audio.MusicVolume);
        ad.Close();
        // No step comes between, so closing restores the volume at once.
        Assert.Equal(SfxController.MusicVolume, audio.MusicVolume);
        Assert.False(sfx.IsMusicDucked);
    }
}
