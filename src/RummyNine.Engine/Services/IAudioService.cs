namespace RummyNine.Engine;

/// <summary>Plays sound effects and one music track, and hands out audio players (voices) of its own.</summary>
public interface IAudioService
{
    /// <summary>Plays a clip once over whatever else plays.</summary>
    void PlayEffect(AudioClip clip, float volume = 1f, float pitch = 0f);

    /// <summary>Starts a music track, replacing the current one.</summary>
    void PlayMusic(AudioClip clip, bool loop = true, float volume = 1f);

    void StopMusic();

    float MusicVolume { get; set; }

    /// <summary>False when the machine has no sound device and the game runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>A new audio player: one clip of its own (looping or not) plus one-shots over it.</summary>
    IAudioVoice CreateVoice(string name);
}

/// <summary>
/// One audio player. <see cref="Play"/> replaces what the voice plays; <see cref="PlayOneShot"/> overlaps earlier
/// sounds of the voice; <see cref="Stop"/> ends both.
/// </summary>
public interface IAudioVoice : IDisposable
{
    string Name { get; }

    void Play(AudioClip clip, bool loop, float volume = 1f);

    void PlayOneShot(AudioClip clip, float volume = 1f);

    void Stop();

    /// <summary>True while the voice's own clip (not its one-shots) is looping.</summary>
    bool IsLooping { get; }
}

/// <summary>What a recording audio service heard: which voice, which clip, looping or not ("stop" has no clip).</summary>
public readonly record struct AudioEvent(string Voice, string? Clip, bool Loop, bool Stopped = false);

/// <summary>Records what was played (tests, headless runs).</summary>
public sealed class RecordingAudioService : IAudioService
{
    /// <summary>Every clip started, by name, in order (effects, voices and one-shots alike).</summary>
    public List<string> Effects { get; } = new();
    public List<AudioEvent> Events { get; } = new();
    public string? Music { get; private set; }
    public float MusicVolume { get; set; } = 1f;
    public bool IsAvailable => true;

    /// <summary>Names of the clips looping on a voice right now.</summary>
    public IEnumerable<string> Looping => voices.Where(v => v.IsLooping).Select(v => v.Clip!);

    private readonly List<Voice> voices = new();

    public void PlayEffect(AudioClip clip, float volume = 1f, float pitch = 0f) => Effects.Add(clip.Name);
    public void PlayMusic(AudioClip clip, bool loop = true, float volume = 1f) { Music = clip.Name; MusicVolume = volume; }
    public void StopMusic() => Music = null;

    public IAudioVoice CreateVoice(string name)
    {
        var v = new Voice(this, name);
        voices.Add(v);
        return v;
    }

    private sealed class Voice(RecordingAudioService owner, string name) : IAudioVoice
    {
        public string Name => name;
        public string? Clip { get; private set; }
        public bool IsLooping { get; private set; }

        public void Play(AudioClip clip, bool loop, float volume = 1f)
        {
            Clip = clip.Name;
            IsLooping = loop;
            owner.Effects.Add(clip.Name);
            owner.Events.Add(new AudioEvent(name, clip.Name, loop));
        }

        public void PlayOneShot(AudioClip clip, float volume = 1f)
        {
            owner.Effects.Add(clip.Name);
            owner.Events.Add(new AudioEvent(name, clip.Name, false));
        }

        public void Stop()
        {
            IsLooping = false;
            Clip = null;
            owner.Events.Add(new AudioEvent(name, null, false, Stopped: true));
        }

        public void Dispose() => owner.voices.Remove(this);
    }
}
