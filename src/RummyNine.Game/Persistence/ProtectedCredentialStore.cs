using RummyNine.Engine;

namespace RummyNine.Game.Persistence;

/// <summary>
/// The desktop stand-in for a platform keystore: the stored sign-in lives in its own settings file inside a
/// folder that only the user may open (mode 0700 on Unix), apart from the ordinary settings file.
/// </summary>
public static class ProtectedCredentialStore
{
    public const string FileName = "credentials.json";

    /// <summary>The credential store beside the given settings file, in a private sub-folder.</summary>
    public static ISettingsStore Open(string settingsFilePath, ILogSink log)
    {
        var folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsFilePath))!, "private");
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return new JsonFileSettingsStore(Path.Combine(folder, FileName), log);
    }
}
