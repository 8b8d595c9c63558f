/*
 * Covers how preferences travel through a key-value storage. The first test saves changed values,
 * reopens the game on the same storage and compares what comes back, while the theory below it
 * feeds unusable text straight into the storage key before loading. The last theory checks the
 * scale rounding without any storage.
 */
using Precinct.Engine.Storage;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>The machine's preferences live apart from the save, and a bad stored value never leaves the game unusable.</summary>
public class PreferencesTests
{
    [Fact]
    public void Stored_preferences_come_back_in_the_next_game_and_stay_out_of_the_save()
    {
        var storage = new MemoryKeyValueStorage();
        var game = new TestGame(storage: storage);
        var p = game.Game.settingsController.preferences;
        int changes = 0;
        // Five fields are set but one Changed event is expected, so the event belongs to Save and
        // not to the single assignments.
        p.Changed += () => changes++;
        p.uiScalePercent = 130;
        p.musicVolumePercent = 40;
        p.effectsVolumePercent = 0;
        p.muted = true;
        p.reduceMotion = true;
        p.Save(storage);
        game.Game.Save();

        var again = game.Reopen(TimeSpan.FromMinutes(1)).Game.settingsController.preferences;
        Assert.Equal((130, 40, 0, true, true), (again.uiScalePercent, again.musicVolumePercent, again.effectsVolumePercent, again.muted, again.reduceMotion));
        // The stored percentage is still 40, but the effective volume is 0 because muted is true;
        // muting leaves the chosen level intact.
        Assert.Equal(0f, again.MusicVolume);
        Assert.Equal(1, changes);
        Assert.DoesNotContain("uiScalePercent", storage.GetString(Precinct.Game.Core.GameController.SaveKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"uiScalePercent\":5000,\"musicVolumePercent\":-3,\"effectsVolumePercent\":\"loud\",\"muted\":1}")]
    [InlineData("{\"uiScalePercent\":1e400}")]
    public void Unreadable_or_out_of_range_preferences_keep_their_defaults(string stored)
    {
        var storage = new MemoryKeyValueStorage();
        storage.SetString(Preferences.StorageKey, stored);
        var p = Preferences.Load(storage);
        Assert.Equal((100, 100, 100, false, false), (p.uiScalePercent, p.musicVolumePercent, p.effectsVolumePercent, p.muted, p.reduceMotion));
    }

    /// <summary>
    /// Scales land on the nearest ten and then stay within 80 to 150: 84 goes down to 80, 86 up to
    /// 90, and the midpoint 125 goes up to 130.
    /// </summary>
    [Theory]
    [InlineData(10, 80)]
    [InlineData(84, 80)]
    [InlineData(86, 90)]
    [InlineData(125, 130)]
    [InlineData(400, 150)]
    public void A_scale_is_kept_inside_its_range_on_whole_steps(int asked, int kept) =>
        Assert.Equal(kept, Preferences.ClampUiScale(asked));
}
