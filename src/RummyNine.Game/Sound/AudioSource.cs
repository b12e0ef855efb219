using RummyNine.Engine;

namespace RummyNine.Game.Sound;

/// <summary>
/// An audio player in the scene: a clip with a loop flag, played on a voice of the platform's audio service.
/// The sound manager keeps a pool of them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice? voice;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;

    private IAudioVoice Voice => voice ??= Scene.Services.Audio.CreateVoice(GameObject.Name);

    /// <summary>True while the source's own clip is looping.</summary>
    public bool IsLooping => voice?.IsLooping ?? false;

    /// <summary>Plays <see cref="clip"/> with <see cref="loop"/>, replacing what this source played.</summary>
    public void Play()
    {
        if (clip is not null) Voice.Play(clip, loop, volume);
    }

    /// <summary>Plays a clip once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip oneShot) => Voice.PlayOneShot(oneShot, volume);

    public void Stop() => voice?.Stop();

    protected override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }
}
