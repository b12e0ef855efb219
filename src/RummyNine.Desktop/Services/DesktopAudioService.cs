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
    private readonly List<DesktopVoice> voices = new();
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

    public IAudioVoice CreateVoice(string name)
    {
        var v = new DesktopVoice(this, name);
        voices.Add(v);
        return v;
    }

    /// <summary>Turns a clip into a sound effect once (16-bit mono PCM); later plays reuse it.</summary>
    internal static SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.HostData is SoundEffect cached) return cached;
        if (clip.Samples.Length == 0) return null;
        var effect = new SoundEffect(Pcm16(clip.Samples), clip.SampleRate, AudioChannels.Mono);
        clip.HostData = effect;
        return effect;
    }

    internal static byte[] Pcm16(float[] samples)
    {
        var pcm = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = (short)Math.Clamp(samples[i] * 32767f, short.MinValue, short.MaxValue);
            pcm[i * 2] = (byte)s;
            pcm[i * 2 + 1] = (byte)(s >> 8);
        }
        return pcm;
    }

    internal void Try(Action action)
    {
        if (!IsAvailable) return;
        try { action(); }
        catch (Exception e) { GoSilent(e); }
    }

    private void GoSilent(Exception e)
    {
        if (IsAvailable || music is null) log.Warning($"No sound device available, playing silently ({e.GetType().Name}: {e.Message})");
        IsAvailable = false;
        music = null;
    }

    internal void Forget(DesktopVoice voice) => voices.Remove(voice);

    public void Dispose()
    {
        StopMusic();
        foreach (var v in voices.ToArray()) v.Dispose();
    }
}

/// <summary>
/// One audio player of the desktop: its own clip on one sound instance, and one-shots on instances of their own that
/// are kept until they end so <see cref="Stop"/> can silence them too.
/// </summary>
internal sealed class DesktopVoice(DesktopAudioService owner, string name) : IAudioVoice
{
    // More overlapping one-shots than this on one voice are inaudible anyway; the oldest is cut.
    private const int MaxOneShots = 12;
    private readonly List<SoundEffectInstance> oneShots = new();
    private SoundEffectInstance? current;

    public string Name => name;

    public bool IsLooping { get; private set; }

    public void Play(AudioClip clip, bool loop, float volume = 1f)
    {
        StopCurrent();
        IsLooping = loop;
        owner.Try(() =>
        {
            if (DesktopAudioService.EffectOf(clip) is not { } effect) return;
            current = effect.CreateInstance();
            current.IsLooped = loop;
            current.Volume = Math.Clamp(volume, 0f, 1f);
            current.Play();
        });
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        owner.Try(() =>
        {
            if (DesktopAudioService.EffectOf(clip) is not { } effect) return;
            Prune();
            if (oneShots.Count >= MaxOneShots)
            {
                oneShots[0].Dispose();
                oneShots.RemoveAt(0);
            }
            var shot = effect.CreateInstance();
            shot.Volume = Math.Clamp(volume, 0f, 1f);
            shot.Play();
            oneShots.Add(shot);
        });
    }

    public void Stop()
    {
        StopCurrent();
        var shots = oneShots.ToArray();
        oneShots.Clear();
        owner.Try(() => { foreach (var s in shots) { s.Stop(); s.Dispose(); } });
    }

    private void StopCurrent()
    {
        IsLooping = false;
        var c = current;
        current = null;
        if (c is not null) owner.Try(() => { c.Stop(); c.Dispose(); });
    }

    private void Prune()
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
            if (oneShots[i].State == SoundState.Stopped)
            {
                oneShots[i].Dispose();
                oneShots.RemoveAt(i);
            }
    }

    public void Dispose()
    {
        Stop();
        owner.Forget(this);
    }
}
