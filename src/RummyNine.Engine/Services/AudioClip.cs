namespace RummyNine.Engine;

/// <summary>A mono sound made of float samples in -1..1 (synthesized by the game at start-up).</summary>
public sealed class AudioClip(string name, int sampleRate, float[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = samples;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>A slot for the host's decoded form (e.g. a sound effect object), created lazily.</summary>
    public object? HostData { get; set; }
}
