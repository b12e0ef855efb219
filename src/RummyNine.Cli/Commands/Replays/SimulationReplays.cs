using System.Globalization;
using RummyNine.Game.Bots.Simulation;
using RummyNine.Game.Localization;
using RummyNine.Rules.Replays;

namespace RummyNine.Cli.Commands.Replays;

/// <summary>
/// Writes the replay of every hand of one simulated match into a folder, named by the match's seed and the hand's
/// number (<c>seed-5-hand-2.r9replay</c>), so the same run writes the same files.
/// </summary>
public sealed class SimulationReplays
{
    private readonly string folder;
    private readonly int seed;
    private readonly TextWriter error;

    public SimulationReplays(SimulationOptions options, string folder, TextWriter error)
    {
        this.folder = folder;
        seed = options.Seed;
        this.error = error;
        var seats = Enumerable.Range(0, options.Seats)
            .Select(i => new ReplaySeat(string.Format(CultureInfo.InvariantCulture, LocalizationManager.Localize("Replay.ComputerSeat"), i + 1), true))
            .ToArray();
        Recorder = new ReplayRecorder(seats, "simulation");
        Recorder.HandRecorded += Save;
    }

    public ReplayRecorder Recorder { get; }

    /// <summary>A file could not be written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Makes the folder; says why not and gives false when it cannot be made.</summary>
    public static bool TryPrepare(string folder, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine(string.Format(CultureInfo.CurrentCulture, LocalizationManager.Localize("Replay.Cli.FolderUnusable"), folder, e.Message));
            return false;
        }
    }

    private void Save(Replay replay)
    {
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"seed-{seed}-hand-{replay.Result.HandNumber}{ReplayFile.Extension}"));
        try
        {
            File.WriteAllBytes(path, ReplayFile.WriteBytes(replay));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Failed) error.WriteLine(string.Format(CultureInfo.CurrentCulture, LocalizationManager.Localize("Replay.Cli.WriteFailed"), path, e.Message));
            Failed = true;
        }
    }
}
