namespace RummyNine.Server.Hosting;

/// <summary>Folders and files that hold accounts, sessions and live recovery links: readable by the server's user only.</summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) for the server's user only; an existing folder keeps its mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>Options that create a new file for the server's user only.</summary>
    public static FileStreamOptions NewFile(System.IO.FileMode mode = System.IO.FileMode.CreateNew)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// Creates a missing SQLite database file empty and for the server's user only, before SQLite creates it with its
    /// own mode (SQLite then gives its -wal and -shm files the same mode); an existing file is tightened with them.
    /// </summary>
    public static void PrepareSqliteFile(string file)
    {
        if (!File.Exists(file))
        {
            try
            {
                using var created = new FileStream(file, NewFile());
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another process created it first.
            }
        }
        foreach (var side in new[] { file, file + "-wal", file + "-shm" }) Restrict(side);
    }

    /// <summary>Takes group and other rights off an existing file or folder (files left by earlier versions).</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path)) return;
        var mode = File.GetUnixFileMode(path);
        var wanted = mode & (isFolder ? FolderMode : FileMode);
        if (wanted != mode) File.SetUnixFileMode(path, wanted);
    }
}
