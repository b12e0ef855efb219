/*
 * Runs the built game as a child process through DesktopRun.GameAsync and judges its sound by the
 * lines it prints and, in the two recording tests, by the WAV file it leaves. For a recording,
 * ClipsOf reads the names and lengths of the clips from the output, ReadWav decodes the samples,
 * Segments measures the stretches that sound, and AssertHeard pairs the two lists by position. The
 * other two tests name a sound driver that does not exist and check that the run stays free of
 * errors. Each test works in its own temporary folder, deleted at the end whether it passes or
 * fails.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace RummyNine.Desktop.Tests;

/// <summary>The game's sounds played through OpenAL: recorded to a WAV file by its wave backend, or silent without a device.</summary>
public class SoundTests
{
    [Fact]
    public async Task Every_effect_and_music_is_recorded_to_a_wav_file_with_its_own_length()
    {
        var dir = Directory.CreateTempSubdirectory("rn-sound-");
        try
        {
            // Mixed by OpenAL's loopback device as fast as it computes, not played at the pace of sound.
            var wav = Path.Combine(dir.FullName, "played.wav");
            // The null removes ALSOFT_DRIVERS from the child's environment, so a value set on the
            // machine cannot choose the driver for this run.
            var output = await Run(dir.FullName, new() { ["ALSOFT_DRIVERS"] = null }, "--sound-check", "--record", wav);
            Assert.Contains("loopback device open", output);
            var clips = ClipsOf(output);
            // The number of "clip" lines the check prints; it must change together with the set of
            // clips played.
            Assert.Equal(26, clips.Count);
            AssertHeard(wav, clips);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task The_desktop_audio_service_plays_into_the_sound_device_each_clip_whole()
    {
        var dir = Directory.CreateTempSubdirectory("rn-sound-device-");
        try
        {
            // OpenAL's wave backend is a sound device that writes what it plays to a file, in real time: two short clips.
            var wav = Path.Combine(dir.FullName, "played.wav");
            var conf = Path.Combine(dir.FullName, "alsoft.conf");
            // The config file alone selects the wave backend here, which is why ALSOFT_DRIVERS is
            // removed below.
            File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
            var output = await Run(dir.FullName, new() { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null }, "--sound-check", "--clips", "SlideCard,TurnBell");
            Assert.Contains("audio device open", output);
            var clips = ClipsOf(output);
            // Compares order as well as names, since AssertHeard matches sounds to clips by index.
            Assert.Equal(["SlideCard", "TurnBell"], clips.Select(c => c.Name));
            AssertHeard(wav, clips);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Takes lines of the form "clip NAME SECONDS": "clip TurnBell 0.80" gives ("TurnBell", 0.8). A
    /// name holding a space would shift the length out of its place.
    /// </summary>
    private static List<(string Name, double Length)> ClipsOf(string output) =>
        output.Split('\n').Where(l => l.StartsWith("clip ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => (Name: p[1], Length: double.Parse(p[2], CultureInfo.InvariantCulture))).ToList();

    /// <summary>The recording holds one sound per clip, in order, each about as long as its clip.</summary>
    private static void AssertHeard(string wav, List<(string Name, double Length)> clips)
    {
        // Loud means above 1% of full scale. Clips must lie more than 0.25 s apart in the
        // recording, or two of them merge into one stretch and the count no longer matches.
        var sounding = Segments(ReadWav(wav), 0.01f, 0.25);
        Assert.True(sounding.Count == clips.Count, $"{sounding.Count} sounds heard for {clips.Count} played: {string.Join(", ", sounding.Select(s => s.ToString("F2", CultureInfo.InvariantCulture)))}");
        // A quiet tail falls under the threshold and is not counted, so the lower bound is loose,
        // while the upper one leaves little more than the rounding to 10 ms windows. A clip of
        // 1.00 s passes when between 0.48 s and 1.03 s is heard.
        for (var i = 0; i < clips.Count; i++)
            Assert.True(sounding[i] <= clips[i].Length + 0.03 && sounding[i] >= clips[i].Length * 0.5 - 0.02,
                $"{clips[i].Name}: {clips[i].Length:F2} s made, {sounding[i]:F2} s heard");
    }

    [Fact]
    public async Task A_machine_without_a_sound_device_runs_silent_without_errors()
    {
        var dir = Directory.CreateTempSubdirectory("rn-silent-");
        try
        {
            var output = await RunSoundCheck(dir.FullName, new() { ["ALSOFT_DRIVERS"] = "no-such-device" });
            Assert.Contains("no audio device: silent", output);
            // The clips must still be reported when there is no device to play them.
            Assert.Contains("clip WinningTournament", output);
            Assert.DoesNotContain("[Error]", output);
            Assert.DoesNotContain("Unhandled", output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [RequiresGlFact]
    public async Task The_game_without_a_sound_device_plays_its_table_silently_without_errors()
    {
        var dir = Directory.CreateTempSubdirectory("rn-silent-game-");
        try
        {
            var png = Path.Combine(dir.FullName, "table.png");
            // Runs without a display: SDL draws offscreen, DISPLAY is removed, and the config
            // folder is the test's own.
            var output = await Run(dir.FullName, new() { ["ALSOFT_DRIVERS"] = "no-such-device", ["SDL_VIDEODRIVER"] = "offscreen", ["DISPLAY"] = null, ["XDG_CONFIG_HOME"] = dir.FullName },
                "--seats", "4", "--screenshot", png, "--frames", "240");
            Assert.True(File.Exists(png));
            Assert.Contains("playing silently", output);
            Assert.DoesNotContain("[Error]", output);
            // The expected NoAudioHardwareException itself contains "Exception:", so it is taken
            // out first; any other exception printed that way still fails the test.
            Assert.DoesNotContain("Exception:", output.Replace("NoAudioHardwareException:", ""));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static Task<string> RunSoundCheck(string folder, Dictionary<string, string?> environment) => Run(folder, environment, "--sound-check");

    private static Task<string> Run(string folder, Dictionary<string, string?> environment, params string[] args) =>
        DesktopRun.GameAsync(folder, TimeSpan.FromSeconds(120), environment, args);

    /// <summary>The first channel of a WAV file (16-bit or float). The backend may leave the sizes unwritten, so the data runs to the end of the file.</summary>
    private static (float[] Samples, int Rate) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The first chunk starts at byte 12, after "RIFF", the file size and the form type.
        int channels = 0, rate = 0, bits = 0, pos = 12;
        var isFloat = false;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                // The chunk's fields start 8 bytes in, after its id and size. The "fmt " chunk
                // must come before "data", whose frame size is computed from the channels and bits
                // read here.
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 8));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 22));
                // 0xFFFE: the sub-format's first two bytes carry the real tag.
                if (tag == 0xFFFE) tag = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pos + 32));
                // Format tag 3 is IEEE float; every other tag is read as 16-bit integers below.
                isFloat = tag == 3;
            }
            if (id == "data")
            {
                var start = pos + 8;
                // A size of 0, of all ones, or reaching past the end means it was never filled in,
                // so the rest of the file is taken. Adding an int to a uint is done in long, so
                // the comparison cannot overflow.
                var length = size == 0 || size == uint.MaxValue || start + size > b.Length ? b.Length - start : (int)size;
                // Bytes for one sample of every channel: 2 channels of 16 bits make 4. An
                // incomplete frame at the end is dropped by the division below.
                var frame = channels * bits / 8;
                var samples = new float[length / frame];
                for (var i = 0; i < samples.Length; i++)
                {
                    var at = b.AsSpan(start + i * frame);
                    // Each frame is read at its start, which is the first channel; integers are
                    // scaled to the range -1 to 1, as the threshold expects.
                    samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(at) : BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f;
                }
                return (samples, rate);
            }
            pos += 8 + (int)size;
        }
        throw new InvalidDataException("No data chunk in " + path);
    }

    /// <summary>Lengths of the stretches louder than <paramref name="threshold"/>, joined across quiet gaps shorter than <paramref name="joinGap"/>.</summary>
    private static List<double> Segments((float[] Samples, int Rate) wav, float threshold, double joinGap)
    {
        // Windows of 10 ms, 441 samples at 44100 Hz, which is where the 0.01 added to each length
        // comes from.
        var window = wav.Rate / 100;
        var result = new List<double>();
        double? start = null;
        double last = 0;
        for (var k = 0; k + window <= wav.Samples.Length; k += window)
        {
            var t = k / (double)wav.Rate;
            var loud = false;
            // One sample over the threshold makes the whole window loud.
            for (var i = k; i < k + window && !loud; i++) loud = Math.Abs(wav.Samples[i]) > threshold;
            if (loud)
            {
                // The start stays at the first loud window while last moves on, so a short gap is
                // bridged.
                start ??= t;
                last = t;
            }
            else if (start is { } s && t - last > joinGap)
            {
                // Ends at the close of the last loud window, leaving out the gap: loud windows
                // from 1.00 to 1.49 give 1.49 + 0.01 - 1.00 = 0.50 s.
                result.Add(last + 0.01 - s);
                start = null;
            }
        }
        // A sound with no long enough gap after it before the file ends is still open here and
        // must be counted too.
        if (start is { } open) result.Add(last + 0.01 - open);
        return result;
    }
}
