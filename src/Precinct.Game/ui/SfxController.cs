using Precinct.Engine.Audio;
using Precinct.Engine.Scene;
using Precinct.Game.Core;

namespace Precinct.Game.UI;

/// <summary>
/// The game's sounds and its music loop; effects play only while the player has them on. Both
/// sound at this computer's volumes (the preferences), and not at all while muted; the music
/// keeps running, silent, so unmuting brings it back where it is.
/// </summary>
public sealed class SfxController : SceneObject
{
    public const string Click = "sfx/click";
    public const string Collect = "sfx/collect";
    public const string Success = "sfx/success";
    public const string MissionStart = "sfx/mission_start";
    public const string Music = "music/main";

    public SfxController()
        : base("SfxController")
    {
    }

    public GameController gameController = null!;

    private IAudioPlayer? Audio => stage?.Audio;

    private bool EffectsOn => gameController.settingsController.sfxEnabled;

    private Preferences Preferences => gameController.settingsController.preferences;

    public void PlayClick() => Play(Click);

    public void PlayCollect() => Play(Collect);

    public void PlaySuccess() => Play(Success);

    public void PlayMissionStart() => Play(MissionStart);

    private void Play(string id)
    {
        float volume = Preferences.EffectsVolume;
        if (EffectsOn && volume > 0f)
        {
            Audio?.PlayEffect(id, volume);
        }
    }

    /// <summary>The music's level, and its level while an overlay lowers it (an ad playing its own sound).</summary>
    public const float MusicVolume = 0.5f;

    public const float DuckedMusicVolume = 0.15f;

    private bool musicDucked;

    public bool IsMusicDucked => musicDucked;

    private float MusicLevel => (musicDucked ? DuckedMusicVolume : MusicVolume) * Preferences.MusicVolume;

    /// <summary>The volumes follow the preferences as they change (a slider dragged, the mute key).</summary>
    protected override void OnStart() => Preferences.Changed += OnPreferencesChanged;

    private void OnPreferencesChanged()
    {
        if (Audio is { IsMusicPlaying: true } audio)
        {
            audio.PlayMusic(Music, MusicLevel);
        }
    }

    public void SetBgLoop(bool enabled)
    {
        if (enabled)
        {
            Audio?.PlayMusic(Music, MusicLevel);
        }
        else
        {
            Audio?.StopMusic();
        }
    }

    /// <summary>Lowers the music, or brings it back up; music the player turned off stays off, and comes back at the right level when turned on.</summary>
    public void SetMusicDucked(bool ducked)
    {
        musicDucked = ducked;
        if (Audio is { IsMusicPlaying: true } audio)
        {
            audio.PlayMusic(Music, MusicLevel);
        }
    }
}
