using System.Diagnostics;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Sound;

namespace RummyNine.Desktop.Services;

/// <summary>
/// <c>--sound-check</c>: makes the game's sounds and plays every effect, then every music, one after another with a
/// pause between them, through the desktop audio service, printing each clip's name and length. With OpenAL's wave
/// backend selected the run leaves a WAV file of everything played; without any device it runs silent.
/// <c>--clips A,B</c> plays only those clips. <c>--record FILE</c> plays the same sequence into OpenAL's loopback
/// device instead and writes the mix to a WAV file, computed as fast as the machine can, not at the pace of sound.
/// </summary>
public static class SoundCheck
{
    public const double PauseSeconds = 0.4;

    public static async Task<int> Run(TextWriter output, string? record = null, string? clips = null)
    {
        var log = new ConsoleLogSink();
        var watch = Stopwatch.StartNew();
        var bank = SoundBank.Synthesize();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "sounds made in {0:F0} ms", watch.Elapsed.TotalMilliseconds));
        var wanted = clips?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
        var played = bank.Effects.Concat(bank.Musics).Where(c => c.Samples.Length > 0 && (wanted is null || wanted.Contains(c.Name))).ToList();
        if (wanted is not null && wanted.Except(played.Select(c => c.Name)).FirstOrDefault() is { } unknown)
        {
            output.WriteLine("no such clip: " + unknown);
            return 2;
        }
        if (record is not null) return Record(output, record, played);

        using var audio = new DesktopAudioService(log);
        output.WriteLine(audio.IsAvailable ? "audio device open" : "no audio device: silent");
        using var voice = audio.CreateVoice("SoundCheck");
        var pace = audio.IsAvailable;
        // A pause first, so the recording starts in silence.
        if (pace) await Task.Delay(TimeSpan.FromSeconds(PauseSeconds));
        foreach (var clip in played)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "clip {0} {1:F3}", clip.Name, clip.Length));
            voice.Play(clip, loop: false);
            if (pace) await Task.Delay(TimeSpan.FromSeconds(clip.Length + PauseSeconds));
        }
        voice.Stop();
        return 0;
    }

    /// <summary>The same sequence (pause, clip, pause, ...) through the loopback device, written as 16-bit mono WAV.</summary>
    private static int Record(TextWriter output, string wavPath, IReadOnlyList<AudioClip> clips)
    {
        var rate = clips.Count > 0 ? clips[0].SampleRate : 44100;
        using var loopback = OpenAlLoopback.Open(rate, out var why);
        if (loopback is null)
        {
            output.WriteLine("no loopback device: " + why);
            return 3;
        }
        output.WriteLine("loopback device open");
        var pause = (int)Math.Round(PauseSeconds * rate);
        var mix = new List<short>(loopback.Render(pause));
        foreach (var clip in clips)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "clip {0} {1:F3}", clip.Name, clip.Length));
            using (loopback.Play(DesktopAudioService.Pcm16(clip.Samples), clip.SampleRate))
                mix.AddRange(loopback.Render((int)Math.Ceiling(clip.Length * rate)));
            mix.AddRange(loopback.Render(pause));
        }
        WriteWav(wavPath, mix, rate);
        return 0;
    }

    private static void WriteWav(string path, List<short> samples, int rate)
    {
        using var file = new BinaryWriter(File.Create(path));
        var bytes = samples.Count * 2;
        file.Write("RIFF"u8);
        file.Write(36 + bytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1); // PCM
        file.Write((short)1); // mono
        file.Write(rate);
        file.Write(rate * 2);
        file.Write((short)2);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(bytes);
        foreach (var s in samples) file.Write(s);
    }
}
