using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.UI;

/// <summary>The player's three switches: sound effects, music and notifications.</summary>
public sealed class SettingsController : SceneObject
{
    public SettingsController()
        : base("SettingsController")
    {
    }

    public GameController gameController = null!;

    /// <summary>This computer's preferences (scale, volumes, mute, reduced motion), kept apart from the save.</summary>
    public Preferences preferences = new();
    public bool sfxEnabled = true;
    public bool musicEnabled = true;
    public bool notificationsEnabled = true;

    /// <summary>The music switch was set (by the player, and when the save is read).</summary>
    public event Action<bool>? MusicChanged;

    /// <summary>The notifications switch was turned (by the player; not when the save is read).</summary>
    public event Action<bool>? NotificationsChanged;

    /// <summary>Sets the notifications switch and tells whoever schedules them.</summary>
    public void SetNotificationsEnabled(bool on)
    {
        notificationsEnabled = on;
        NotificationsChanged?.Invoke(on);
    }

    /// <summary>Turns the sound effects on or off; the sounds ask the switch each time they play.</summary>
    public void SetSfxEnabled(bool on) => sfxEnabled = on;

    /// <summary>Turns the music on or off; the music loop starts or stops at once.</summary>
    public void SetMusicEnabled(bool on)
    {
        musicEnabled = on;
        MusicChanged?.Invoke(on);
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public SettingsControllerSaveData GetSaveData(SettingsControllerSaveData? into = null)
    {
        var record = into ?? new SettingsControllerSaveData();
        record.sfxEnabled = sfxEnabled;
        record.musicEnabled = musicEnabled;
        record.notEnabled = notificationsEnabled;
        return record;
    }

    public void LoadSaveGame(SettingsControllerSaveData? data)
    {
        if (data is null)
        {
            // A new game, also one started after a save that could not be read: the switches as
            // they stand, the music playing.
            MusicChanged?.Invoke(musicEnabled);
            return;
        }

        notificationsEnabled = data.notEnabled;
        sfxEnabled = data.sfxEnabled;
        musicEnabled = data.musicEnabled;
        MusicChanged?.Invoke(musicEnabled);
    }
}
