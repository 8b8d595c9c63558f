namespace Precinct.Engine.Audio;

/// <summary>The audio of a game without speakers: it remembers what was played, so tests can hear it.</summary>
public sealed class RecordingAudioPlayer : IAudioPlayer
{
    private readonly List<string> played = new();

    public IReadOnlyList<string> Played => played;

    public string? CurrentMusic { get; private set; }

    public bool IsMusicPlaying => CurrentMusic is not null;

    public int MaxRecorded { get; set; } = 1000;

    public void PlayEffect(string soundId, float volume = 1f)
    {
        if (played.Count >= MaxRecorded)
        {
            played.RemoveAt(0);
        }

        played.Add(soundId);
        LastEffectVolume = volume;
    }

    /// <summary>The level the last effect was played at.</summary>
    public float LastEffectVolume { get; private set; }

    /// <summary>The level the music plays at now, 0 while none plays.</summary>
    public float MusicVolume { get; private set; }

    public void PlayMusic(string musicId, float volume = 1f)
    {
        CurrentMusic = musicId;
        MusicVolume = volume;
    }

    public void StopMusic()
    {
        CurrentMusic = null;
        MusicVolume = 0f;
    }
}
