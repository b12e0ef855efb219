using System.Buffers.Binary;
using System.Diagnostics;

namespace RummyNine.Desktop.Tests;

public class ScreenshotTests
{
    [RequiresGlFact]
    public async Task The_game_renders_a_1280_by_720_png_without_a_display()
    {
        var dir = Directory.CreateTempSubdirectory("rn-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "out.png");
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "RummyNine.Desktop.dll"), "--screenshot", png, "--frames", "30" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = dir.FullName,
            };
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["SDL_VIDEODRIVER"] = "offscreen";
            start.Environment["XDG_CONFIG_HOME"] = dir.FullName;
            // No sound device here: OpenAL's null driver keeps the run quiet either way.
            start.Environment["ALSOFT_DRIVERS"] = "null";

            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try { await process.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The screenshot run did not finish within 120 s.");
            }

            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{await stdout}\n{await stderr}");
            var bytes = await File.ReadAllBytesAsync(png);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
            Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            // A blank frame compresses to almost nothing; the sample screen does not.
            Assert.True(bytes.Length > 20_000, $"PNG of {bytes.Length} bytes looks empty");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
