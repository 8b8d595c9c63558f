using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Audio;
using Precinct.Engine.Audio;

namespace Precinct.Desktop.Audio;

/// <summary>
/// Plays the synthesised sounds through MonoGame. A machine without a working audio device
/// (a CI box under Xvfb, a broken driver) gets a silent player instead of a crash.
/// </summary>
public sealed class MonoGameAudioPlayer : IAudioPlayer, IDisposable
{
    private readonly Action<string> log;

    // Null marks an id already found unknown or unplayable, so it is reported once and then costs a lookup.
    private readonly Dictionary<string, SoundEffect?> effects = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> rendered = new(StringComparer.Ordinal);
    private SoundEffectInstance? music;
    private string? musicId;
    private bool silent;
    private bool disposed;

    public MonoGameAudioPlayer(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        AlsaErrorSilencer.Install();
        try
        {
            SoundEffect.Initialize();
        }
        catch (Exception ex) when (IsAudioUnavailable(ex))
        {
            GoSilent(ex);
        }
    }

    /// <summary>
    /// True from <see cref="PlayMusic"/> until <see cref="StopMusic"/>, also on a silent machine,
    /// so the game's own logic never depends on whether there is a sound card.
    /// </summary>
    public bool IsMusicPlaying => musicId is not null;

    /// <summary>
    /// Synthesises every sound ahead of use; safe to call from a background thread at start-up
    /// so the first play of the music doesn't stall a frame.
    /// </summary>
    public void Prerender()
    {
        foreach (var id in SoundSynth.KnownIds)
        {
            if (silent || disposed)
            {
                return;
            }

            rendered.TryAdd(id, SoundSynth.RenderBytes(id));
        }
    }

    public void PlayEffect(string soundId, float volume = 1f)
    {
        if (silent || disposed || Effect(soundId) is not { } effect)
        {
            return;
        }

        try
        {
            // False only when every voice is busy; dropping a UI blip then is the right call.
            _ = effect.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f);
        }
        catch (InstancePlayLimitException)
        {
            // Every voice is busy: this one blip is dropped, the device is fine.
        }
        catch (Exception ex) when (IsAudioUnavailable(ex))
        {
            GoSilent(ex);
        }
    }

    public void PlayMusic(string musicId, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(musicId);
        if (disposed)
        {
            return;
        }

        float level = Math.Clamp(volume, 0f, 1f);
        if (this.musicId == musicId)
        {
            if (music is not null)
            {
                music.Volume = level;
            }

            return;
        }

        StopMusic();
        this.musicId = musicId;
        if (silent || Effect(musicId) is not { } effect)
        {
            return;
        }

        try
        {
            music = effect.CreateInstance();
            music.IsLooped = true;
            music.Volume = level;
            music.Play();
        }
        catch (InstancePlayLimitException)
        {
            // Left stopped; the next PlayMusic with another id, or a restart, tries again.
        }
        catch (Exception ex) when (IsAudioUnavailable(ex))
        {
            GoSilent(ex);
        }
    }

    public void StopMusic()
    {
        musicId = null;
        if (music is null)
        {
            return;
        }

        var playing = music;
        music = null;
        try
        {
            playing.Stop();
        }
        catch (Exception ex) when (IsAudioUnavailable(ex))
        {
            GoSilent(ex);
        }

        playing.Dispose();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        StopMusic();
        disposed = true;
        foreach (var effect in effects.Values)
        {
            effect?.Dispose();
        }

        effects.Clear();
        rendered.Clear();
    }

    private SoundEffect? Effect(string soundId)
    {
        if (effects.TryGetValue(soundId, out var cached))
        {
            return cached;
        }

        SoundEffect? effect = null;
        if (!SoundSynth.IsKnown(soundId))
        {
            log($"Audio: no sound is made for '{soundId}'; it stays silent.");
        }
        else
        {
            // The buffer is copied into the device, so the rendered bytes need not be kept.
            var pcm = rendered.TryRemove(soundId, out var ready) ? ready : SoundSynth.RenderBytes(soundId);
            try
            {
                effect = new SoundEffect(pcm, SoundSynth.SampleRate, AudioChannels.Mono);
            }
            catch (Exception ex) when (IsAudioUnavailable(ex))
            {
                GoSilent(ex);
                return null;
            }
        }

        effects[soundId] = effect;
        return effect;
    }

    private void GoSilent(Exception ex)
    {
        if (silent)
        {
            return;
        }

        silent = true;
        music = null;
        rendered.Clear();
        log($"Audio: no usable audio device ({ex.GetType().Name}); the game runs without sound.");
    }

    // OpenAL can fail on a missing device, a missing native library or a driver that
    // refuses a context; each surfaces as one of these, possibly wrapped by a type initialiser.
    private static bool IsAudioUnavailable(Exception ex) => ex is NoAudioHardwareException
        or DllNotFoundException
        or EntryPointNotFoundException
        or TypeInitializationException
        or InvalidOperationException;
}
