using Microsoft.Xna.Framework.Audio;
using RummyNine.Engine;

namespace RummyNine.Desktop.Services;

/// <summary>
/// Plays clips through MonoGame's sound effects. A machine without a sound device (or any failure to start audio)
/// makes the service silent for the rest of the run instead of failing the game.
/// </summary>
public sealed class DesktopAudioService : IAudioService, IDisposable
{
    private readonly ILogSink log;
    private SoundEffectInstance? music;
    private float musicVolume = 1f;

    public DesktopAudioService(ILogSink log)
    {
        this.log = log;
        try
        {
            // Creating one tiny effect starts OpenAL; without a device it throws here rather than mid-game.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            IsAvailable = true;
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    public bool IsAvailable { get; private set; }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            if (music is not null) Try(() => music.Volume = musicVolume);
        }
    }

    public void PlayEffect(AudioClip clip, float volume = 1f, float pitch = 0f)
    {
        if (!IsAvailable) return;
        Try(() =>
        {
            var effect = EffectOf(clip);
            effect?.Play(Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, -1f, 1f), 0f);
        });
    }

    public void PlayMusic(AudioClip clip, bool loop = true, float volume = 1f)
    {
        StopMusic();
        musicVolume = Math.Clamp(volume, 0f, 1f);
        if (!IsAvailable) return;
        Try(() =>
        {
            if (EffectOf(clip) is not { } effect) return;
            music = effect.CreateInstance();
            music.IsLooped = loop;
            music.Volume = musicVolume;
            music.Play();
        });
    }

    public void StopMusic()
    {
        var m = music;
        music = null;
        if (m is not null) Try(() => { m.Stop(); m.Dispose(); });
    }

    private static SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.HostData is SoundEffect cached) return cached;
        if (clip.Samples.Length == 0) return null;
        var pcm = new byte[clip.Samples.Length * 2];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var s = (short)Math.Clamp(clip.Samples[i] * 32767f, short.MinValue, short.MaxValue);
            pcm[i * 2] = (byte)s;
            pcm[i * 2 + 1] = (byte)(s >> 8);
        }
        var effect = new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono);
        clip.HostData = effect;
        return effect;
    }

    private void Try(Action action)
    {
        try { action(); }
        catch (Exception e) { GoSilent(e); }
    }

    private void GoSilent(Exception e)
    {
        if (IsAvailable || music is null) log.Warning($"No sound device available, playing silently ({e.GetType().Name}: {e.Message})");
        IsAvailable = false;
        music = null;
    }

    public void Dispose() => StopMusic();
}
