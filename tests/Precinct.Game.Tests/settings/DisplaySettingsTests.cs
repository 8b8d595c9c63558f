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
    public void A_larger_interface_is_offered_only_where_the_screens_keep_their_room(int width, int height)
    {
        // The HUD's bars need the whole reference canvas: a window of the game's own shape has no room to spare.
        var game = OpenScreen(new TestGame(width, height));
        float scale = game.Stage.Canvas.Scale;
        Assert.False(game.Host.Find<UIButton>("UiScaleUpButton").interactable);
        Assert.True(game.Host.IsShown("UiScaleRoomNote"));
        game.Host.Tap("UiScaleDownButton");
        Assert.True(game.Host.Find<UIButton>("UiScaleUpButton").interactable);
        Assert.False(game.Host.IsShown("UiScaleRoomNote"));

        // A scale kept from a larger window still leaves the canvas its whole room here.
        game.Game.settingsController.preferences.uiScalePercent = 150;
        game.Game.settingsController.preferences.Save(game.Stage.Context.Storage);
        game.Host.Step();
        Assert.Equal(scale, game.Stage.Canvas.Scale, 4);
        Assert.Equal("150 %", game.Host.TextOf("UiScaleLabel"));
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
