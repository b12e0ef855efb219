namespace RummyNine.Server.Hosting;

/// <summary>The folder holding the server's files (the SQLite database, the mail outbox). Created on first use.</summary>
public sealed class ServerDataDirectory
{
    public ServerDataDirectory(string path)
    {
        FullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(FullPath);
    }

    public string FullPath { get; }

    /// <summary>A sub-folder of the data folder, created when missing.</summary>
    public string SubFolder(string name)
    {
        var folder = Path.Combine(FullPath, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static ServerDataDirectory From(IConfiguration configuration)
    {
        var configured = configuration[ServerDefaults.DataDirKey];
        return new ServerDataDirectory(string.IsNullOrWhiteSpace(configured) ? ServerDefaults.DefaultDataDir : configured);
    }
}
