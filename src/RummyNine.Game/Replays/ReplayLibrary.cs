using System.Globalization;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Replays;

/// <summary>
/// The player's saved hands: the last <see cref="Kept"/> hands are kept by themselves in a folder of the player's
/// data (older ones are removed as new ones come), and any hand can be saved as a file of the player's choosing.
/// Files are written whole (a temporary file, then a rename), so a crash never leaves half a replay. Every file
/// operation answers with its outcome instead of throwing.
/// </summary>
public sealed class ReplayLibrary
{
    /// <summary>Hands kept by themselves.</summary>
    public const int Kept = 20;

    private readonly TimeProvider clock;
    private int sequence;

    /// <param name="folder">The folder of the kept hands (made when the first hand is kept).</param>
    public ReplayLibrary(string folder, TimeProvider clock)
    {
        Folder = folder;
        this.clock = clock;
    }

    public string Folder { get; }

    /// <summary>The folder beside the settings file the desktop keeps the player's data in.</summary>
    public static string FolderBeside(string settingsFile) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsFile))!, "replays");

    /// <summary>Keeps a finished hand and removes the oldest beyond <see cref="Kept"/>; the path written, or null when it could not be.</summary>
    public string? Keep(Replay replay)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            // Sortable by time; the sequence number tells apart hands finished within the same second.
            var name = string.Create(CultureInfo.InvariantCulture, $"hand-{clock.GetUtcNow():yyyyMMdd-HHmmss}-{sequence++:000}{ReplayFile.Extension}");
            var path = Path.Combine(Folder, name);
            WriteWhole(path, ReplayFile.WriteBytes(replay));
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The kept hands, newest first.</summary>
    public IReadOnlyList<string> List()
    {
        try
        {
            if (!Directory.Exists(Folder)) return Array.Empty<string>();
            // The names sort by the time the hand was kept.
            return Directory.GetFiles(Folder, "hand-*" + ReplayFile.Extension)
                .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>Saves a hand as the file the player chose (the replay ending is added when missing). Null when done, else why not.</summary>
    public static string? SaveAs(Replay replay, string path)
    {
        try
        {
            if (!path.EndsWith(ReplayFile.Extension, StringComparison.OrdinalIgnoreCase)) path += ReplayFile.Extension;
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            WriteWhole(path, ReplayFile.WriteBytes(replay));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Reads a replay file; a file that cannot be read at all comes back as a damaged replay with the reason as its detail.</summary>
    public static ReplayReading Open(string path)
    {
        try
        {
            return ReplayFile.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ReplayReading { Problem = ReplayProblem.Damaged, Detail = e.Message };
        }
    }

    private void Prune()
    {
        var files = List();
        for (var i = Kept; i < files.Count; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file another program holds open goes with a later hand.
            }
        }
    }

    private static void WriteWhole(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
