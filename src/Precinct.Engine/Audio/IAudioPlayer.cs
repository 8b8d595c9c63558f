namespace Precinct.Engine.Audio;

/// <summary>Plays the game's sounds by id ("sfx/click", "music/main"); the host decides how they are made.</summary>
public interface IAudioPlayer
{
    void PlayEffect(string soundId, float volume = 1f);

    void PlayMusic(string musicId, float volume = 1f);

    void StopMusic();

    bool IsMusicPlaying { get; }
}
