namespace RummyNine.Server.Hosting;

/// <summary>The folder holding the server's files (the SQLite database, the mail outbox). Created on first use,
/// for the server's user only; the sub-folders are the server's own and are kept that way.</summary>
public sealed class ServerDataDirectory
{
    public ServerDataDirectory(string path)
    {
        FullPath = Path.GetFullPath(path);
        PrivateFiles.CreateFolder(FullPath);
    }

    public string FullPath { get; }

    /// <summary>A sub-folder of the data folder, created when missing.</summary>
    public string SubFolder(string name)
    {
        var folder = Path.Combine(FullPath, name);
        PrivateFiles.CreateFolder(folder);
        PrivateFiles.Restrict(folder);
        return folder;
    }

    public static ServerDataDirectory From(IConfiguration configuration)
    {
        var configured = configuration[ServerDefaults.DataDirKey];
        return new ServerDataDirectory(string.IsNullOrWhiteSpace(configured) ? ServerDefaults.DefaultDataDir : configured);
    }
}
