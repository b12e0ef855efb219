namespace RummyNine.Engine;

/// <summary>Plays sound effects and one music track.</summary>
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
}

/// <summary>Records what was played (tests, headless runs).</summary>
public sealed class RecordingAudioService : IAudioService
{
    public List<string> Effects { get; } = new();
    public string? Music { get; private set; }
    public float MusicVolume { get; set; } = 1f;
    public bool IsAvailable => true;

    public void PlayEffect(AudioClip clip, float volume = 1f, float pitch = 0f) => Effects.Add(clip.Name);
    public void PlayMusic(AudioClip clip, bool loop = true, float volume = 1f) { Music = clip.Name; MusicVolume = volume; }
    public void StopMusic() => Music = null;
}
