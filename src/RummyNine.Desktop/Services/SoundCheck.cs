using System.Diagnostics;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Sound;

namespace RummyNine.Desktop.Services;

/// <summary>
/// <c>--sound-check</c>: makes the game's sounds and plays every effect, then every music, one after another with a
/// pause between them, through the desktop audio service, printing each clip's name and length. With OpenAL's wave
/// backend selected the run leaves a WAV file of everything played; without any device it runs silent.
/// </summary>
public static class SoundCheck
{
    public const double PauseSeconds = 0.4;

    public static async Task<int> Run(TextWriter output)
    {
        var log = new ConsoleLogSink();
        var watch = Stopwatch.StartNew();
        var bank = SoundBank.Synthesize();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "sounds made in {0:F0} ms", watch.Elapsed.TotalMilliseconds));
        using var audio = new DesktopAudioService(log);
        output.WriteLine(audio.IsAvailable ? "audio device open" : "no audio device: silent");
        using var voice = audio.CreateVoice("SoundCheck");
        var pace = audio.IsAvailable;
        // A pause first, so the recording starts in silence.
        if (pace) await Task.Delay(TimeSpan.FromSeconds(PauseSeconds));
        foreach (var clip in bank.Effects.Concat(bank.Musics).Where(c => c.Samples.Length > 0))
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "clip {0} {1:F3}", clip.Name, clip.Length));
            voice.Play(clip, loop: false);
            if (pace) await Task.Delay(TimeSpan.FromSeconds(clip.Length + PauseSeconds));
        }
        voice.Stop();
        return 0;
    }
}
