using System.Numerics;
using Precinct.Engine.UI;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.Settings;

/// <summary>
/// The display and sound screen, as the player uses it: opened from the settings, the interface
/// size taken at once and kept for the next start, the sliders heard in the music and the clicks.
/// </summary>
public class DisplaySettingsTests
{
    private static TestGame OpenScreen(TestGame? game = null)
    {
        game ??= new TestGame();
        game.Host.Step();
        game.Host.Tap("SettingsButton");
        game.Host.RunFor(0.3f);
        game.Host.Tap("DisplaySettingsButton");
        game.Host.RunFor(0.3f);
        Assert.IsType<DisplaySettingsVC>(game.Game.navigationController.Top);
        return game;
    }

    private static Vector2 SizeOnScreen(UIObject o) => o.RectSize * o.stage!.Canvas.Scale;

    [Theory]
    [InlineData(1334, 750, "UiScaleDownButton", 2, 80, 0.8f)]
    [InlineData(1920, 1080, "UiScaleDownButton", 1, 90, 0.9f)]
    [InlineData(800, 600, "UiScaleDownButton", 3, 80, 0.8f)]
    public void The_interface_size_is_taken_at_once_and_kept_for_the_next_start(int width, int height, string button, int taps, int percent, float factor)
    {
        var game = OpenScreen(new TestGame(width, height));
        var hud = game.Game.hudVC;
        var before = SizeOnScreen(hud.buildButton);
        for (int i = 0; i < taps; i++)
        {
            game.Host.Tap(button);
        }

        Assert.Equal(percent + " %", game.Host.TextOf("UiScaleLabel"));
        Assert.Equal(percent, game.Game.settingsController.preferences.uiScalePercent);
        Assert.False(game.Host.Find<UIButton>(button).interactable && percent == 80, "the end of the range locks its button");
        var after = SizeOnScreen(hud.buildButton);
        Assert.Equal(before.X * factor, after.X, 1);
        Assert.Equal(before.Y * factor, after.Y, 1);
        // The canvas never shrinks below its minimum, so every screen keeps its room.
        Assert.True(game.Stage.Canvas.RectSize.X >= UICanvas.MinimumWidth - 0.5f && game.Stage.Canvas.RectSize.Y >= UICanvas.MinimumHeight - 0.5f);

        var again = game.Reopen(TimeSpan.FromMinutes(1));
        again.Host.Step();
        Assert.Equal(after.X, SizeOnScreen(again.Game.hudVC.buildButton).X, 1);
        // Kept with this computer's preferences, never in the save (which travels).
        again.Game.Save();
        Assert.DoesNotContain("uiScale", again.Stage.Context.Storage.GetString(Precinct.Game.Core.Save.SaveGameStore.SaveKey), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void A_larger_interface_is_offered_up_to_the_largest_size_and_every_step_grows_the_screens(int width, int height)
    {
        // The HUD compacts and the screens fit their panels down to the smallest canvas, which the
        // largest size leaves on a window of any shape: every step up to 150 % is offered.
        var game = OpenScreen(new TestGame(width, height));
        var panel = game.Host.Find<UIImage>("DisplaySettingsVC/Panel");
        float atFirst = SizeOnScreen(panel).X, shown = atFirst;
        for (int percent = 110; percent <= 150; percent += 10)
        {
            Assert.True(game.Host.Find<UIButton>("UiScaleUpButton").interactable, "no step to " + percent + " %");
            Assert.False(game.Host.IsShown("UiScaleRoomNote"));
            game.Host.Tap("UiScaleUpButton");
            game.Host.Step();
            Assert.Equal(percent + " %", game.Host.TextOf("UiScaleLabel"));
            Assert.Equal(UICanvas.ScaleFor(width, height, percent / 100f), game.Stage.Canvas.Scale, 4);
            Assert.True(game.Stage.Canvas.RectSize.X >= UICanvas.MinimumWidth - 0.5f && game.Stage.Canvas.RectSize.Y >= UICanvas.MinimumHeight - 0.5f);

            // The panel grows on screen until it fills the window's height, and stays whole in the window with its close button.
            float now = SizeOnScreen(panel).X * panel.localScale.X;
            bool fills = SizeOnScreen(panel).Y * panel.localScale.Y >= game.Stage.ScreenSize.Y - 2f * ViewController.FitMargin * game.Stage.Canvas.Scale - 1f;
            Assert.True(now > shown || fills, percent + " %: the panel " + now + " did not grow from " + shown);
            shown = now;
            AssertInWindow(game, panel);
            AssertInWindow(game, game.Host.Find<UIButton>("DisplaySettingsCloseButton"));
        }

        Assert.False(game.Host.Find<UIButton>("UiScaleUpButton").interactable, "the end of the range locks its button");
        Assert.True(shown > atFirst * 1.1f, "at 150 % the panel " + shown + " is hardly larger than at 100 % " + atFirst);

        // A scale kept from an earlier start is taken as it is.
        var again = game.Reopen(TimeSpan.FromMinutes(1));
        again.Host.Step();
        Assert.Equal(UICanvas.ScaleFor(width, height, 1.5f), again.Stage.Canvas.Scale, 4);
    }

    [Theory]
    [InlineData("DisplaySettingsButton", "DisplaySettingsVC/Panel")]
    [InlineData(null, "SettingsVC/Panel")]
    public void A_screen_open_through_a_resize_keeps_its_panel_whole_in_the_window_and_takes_its_size_back(string? then, string panelPath)
    {
        // 150 % in a wide window, then the window narrows to the smallest the game allows, with the screen up.
        var game = new TestGame(1920, 1080);
        game.Host.Step();
        var preferences = game.Game.settingsController.preferences;
        preferences.uiScalePercent = 150;
        preferences.Save(game.Stage.Context.Storage);
        game.Host.Tap("SettingsButton");
        game.Host.RunFor(0.3f);
        if (then is not null)
        {
            game.Host.Tap(then);
            game.Host.RunFor(0.3f);
        }

        var panel = game.Host.Find<UIImage>(panelPath);
        game.Host.SetScreenSize(800, 600);
        game.Host.Step();
        AssertInWindow(game, panel);
        Assert.True(panel.localScale.X < 1f, "a panel larger than the canvas is drawn smaller");

        // Back at 100 % in the wide window, the panel takes its own size and place again.
        preferences.uiScalePercent = 100;
        preferences.Save(game.Stage.Context.Storage);
        game.Host.SetScreenSize(1920, 1080);
        game.Host.Step();
        Assert.Equal(1f, panel.localScale.X);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        AssertInWindow(game, panel);
    }

    private static void AssertInWindow(TestGame game, UIObject o)
    {
        var m = o.ScreenMatrix;
        var r = o.LocalRectangle;
        var a = m.Transform(new Vector2(r.x, r.y));
        var b = m.Transform(new Vector2(r.xMax, r.yMax));
        var screen = game.Stage.ScreenSize;
        Assert.True(MathF.Min(a.X, b.X) >= -0.5f && MathF.Min(a.Y, b.Y) >= -0.5f && MathF.Max(a.X, b.X) <= screen.X + 0.5f && MathF.Max(a.Y, b.Y) <= screen.Y + 0.5f, o.name + " leaves the window " + screen);
    }

    [Fact]
    public void The_sliders_set_the_music_and_the_clicks_and_mute_silences_both_until_turned_off()
    {
        var game = OpenScreen();
        var audio = game.Host.Audio!;
        var music = game.Host.Find<UISlider>("MusicVolumeSlider");
        var effects = game.Host.Find<UISlider>("EffectsVolumeSlider");
        Assert.Equal(100, music.Value);

        // Halfway along the track: 50 %, heard at once, the label saying so.
        DragTo(game, music, 0.5f);
        Assert.Equal(50, game.Game.settingsController.preferences.musicVolumePercent);
        Assert.Equal(SfxController.MusicVolume * 0.5f, audio.MusicVolume, 3);
        Assert.Equal("50 %", game.Host.TextOf("MusicVolumeLabel"));

        // Letting go of the effects slider plays a click at its new level.
        int clicks = audio.Played.Count;
        DragTo(game, effects, 0.2f);
        Assert.Equal(20, game.Game.settingsController.preferences.effectsVolumePercent);
        Assert.True(audio.Played.Count > clicks);
        Assert.Equal(0.2f, audio.LastEffectVolume, 3);

        game.Host.Tap("MuteToggle");
        Assert.Equal(0f, audio.MusicVolume);
        clicks = audio.Played.Count;
        game.Game.sfxController.PlayClick();
        Assert.Equal(clicks, audio.Played.Count);

        game.Host.Tap("MuteToggle");
        Assert.Equal(SfxController.MusicVolume * 0.5f, audio.MusicVolume, 3);
        game.Game.sfxController.PlayClick();
        Assert.Equal(0.2f, audio.LastEffectVolume, 3);

        // The settings' music switch still means off, whatever the volume.
        game.Game.settingsController.SetMusicEnabled(false);
        Assert.False(audio.IsMusicPlaying);

        var stored = Preferences.Load(game.Stage.Context.Storage);
        Assert.Equal((50, 20, false), (stored.musicVolumePercent, stored.effectsVolumePercent, stored.muted));
    }

    [Fact]
    public void Reduce_motion_is_a_switch_kept_with_the_preferences_and_the_screen_shows_a_change_made_elsewhere()
    {
        var game = OpenScreen();
        game.Host.Tap("ReduceMotionToggle");
        Assert.True(Preferences.Load(game.Stage.Context.Storage).reduceMotion);

        // The mute key while the screen is up: the switch follows.
        game.Host.PressKey(Precinct.Engine.Input.Key.F8);
        game.Host.Step();
        Assert.True(game.Host.Find<UIToggle>("MuteToggle").isOn);
    }

    private static void DragTo(TestGame game, UISlider slider, float along)
    {
        var m = slider.ScreenMatrix;
        var rect = slider.LocalRectangle;
        var from = m.Transform(rect.center);
        var to = m.Transform(new Vector2(rect.x + along * rect.width, rect.center.Y));
        game.Host.Drag(from, to);
        game.Host.Step();
    }
}
