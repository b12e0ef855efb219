/*
 * Checks that the JSON settings store keeps values on disk and recovers from a file it cannot
 * read. A second store opened on the same path plays the part of a restart, so only what reached
 * the file can be seen by it. Each test works in its own temporary folder.
 */
using RummyNine.Engine;

namespace RummyNine.Engine.Tests.Core;

public class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rn-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        // The folder is not made in advance, so it may be missing if a test failed early.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        var log = new RecordingLogSink();
        var a = new JsonFileSettingsStore(FilePath, log);
        a.SetInt("COINS", 500);
        a.SetString("EMAIL", "a@b.c");
        a.SetFloat("VOLUME", 0.25f);
        // Nothing was saved explicitly: each setter has to have written the file by now.
        var b = new JsonFileSettingsStore(FilePath, log);
        Assert.Equal(500, b.GetInt("COINS"));
        Assert.Equal("a@b.c", b.GetString("EMAIL"));
        Assert.Equal(0.25f, b.GetFloat("VOLUME"));
        Assert.Equal(7, b.GetInt("MISSING", 7));
        Assert.Equal(0, b.GetInt("EMAIL")); // a text read as a number gives the default
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"COINS\": 5")]
    public void A_damaged_file_is_set_aside_and_defaults_are_used(string garbage)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, garbage);
        var log = new RecordingLogSink();
        var store = new JsonFileSettingsStore(FilePath, log);
        Assert.Equal(3, store.GetInt("COINS", 3));
        Assert.True(File.Exists(FilePath + ".damaged"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read"));
        // Setting aside the damaged file must leave the store writable, which a new store confirms
        // by reading 9.
        store.SetInt("COINS", 9);
        Assert.Equal(9, new JsonFileSettingsStore(FilePath, log).GetInt("COINS"));
    }
}
