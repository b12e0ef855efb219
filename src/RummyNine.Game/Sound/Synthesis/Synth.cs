namespace RummyNine.Game.Sound.Synthesis;

/// <summary>
/// The few building blocks the game's sounds are made of: tones with an envelope, filtered noise, and mixing into
/// a buffer of float samples. Everything is deterministic (the noise has its own fixed-seed generator), so the
/// same sounds come out on every machine.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private uint noiseState;

    public Synth(uint seed) => noiseState = seed == 0 ? 0x9E3779B9u : seed;

    public enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>A buffer of <paramref name="seconds"/> of silence.</summary>
    public static float[] Silence(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    public static int At(float seconds) => (int)(seconds * SampleRate);

    /// <summary>White noise in -1..1 (xorshift32).</summary>
    public float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }

    public static float Oscillator(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)(2 * p - 1) * 0.7f,
        };
    }

    /// <summary>Attack, then an exponential decay to silence at the end of the note.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        if (t < 0 || t >= length) return 0f;
        var a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        var d = (float)Math.Exp(-t / Math.Max(decay, 1e-4f));
        // A short fade at the very end so no note stops with a click.
        var tail = Math.Min(1f, (length - t) / 0.01f);
        return a * d * tail;
    }

    /// <summary>Adds a tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static void Tone(float[] buffer, float start, float length, float fromHz, float toHz, float volume,
        Wave wave = Wave.Sine, float attack = 0.005f, float decay = 10f)
    {
        var first = At(start);
        var n = At(length);
        double phase = 0;
        for (var i = 0; i < n && first + i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = fromHz + (toHz - fromHz) * (t / length);
            phase += hz / SampleRate;
            if (first + i >= 0) buffer[first + i] += Oscillator(wave, phase) * volume * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>A bell: a few inharmonic partials, each fading on its own.</summary>
    public static void Bell(float[] buffer, float start, float length, float hz, float volume)
    {
        ReadOnlySpan<float> ratios = [1f, 2.0f, 2.76f, 4.07f, 5.4f];
        ReadOnlySpan<float> levels = [1f, 0.55f, 0.4f, 0.25f, 0.12f];
        for (var k = 0; k < ratios.Length; k++)
            Tone(buffer, start, length, hz * ratios[k], hz * ratios[k], volume * levels[k] / 2.3f, Wave.Sine, 0.002f, length / (1.5f + k));
    }

    /// <summary>
    /// Adds noise through a one-pole band of frequencies whose centre glides; card slides, flicks and crackle.
    /// </summary>
    public void Noise(float[] buffer, float start, float length, float fromHz, float toHz, float volume,
        float attack = 0.01f, float decay = 10f)
    {
        var first = At(start);
        var n = At(length);
        float low = 0, band = 0;
        for (var i = 0; i < n && first + i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = fromHz + (toHz - fromHz) * (t / length);
            // State-variable filter, band-pass output.
            var f = 2f * (float)Math.Sin(Math.PI * Math.Min(hz, SampleRate / 6f) / SampleRate);
            var input = NextNoise();
            low += f * band;
            var high = input - low - 0.6f * band;
            band += f * high;
            if (first + i >= 0) buffer[first + i] += band * volume * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        if (max < 1e-6f) return buffer;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>The frequency of a note given as semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * (float)Math.Pow(2, semitonesFromA4 / 12.0);
}
