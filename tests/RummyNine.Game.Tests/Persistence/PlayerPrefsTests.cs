/*
 * Checks the settings layer from both sides: values go through PlayerPrefsManager or
 * StorageHandler, and the raw settings of the SceneHarness show which key and format they end up
 * in. Each of these tests opens its own harness, so no value carries over from one to the next.
 * The credential store test stands apart: it works on a real temporary folder and looks at its
 * file permissions.
 */
using System.Text.Json;
using RummyNine.Engine.Testing;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Tests.Persistence;

public sealed class PlayerPrefsTests
{
    [Fact]
    public void A_fresh_install_reads_every_default()
    {
        using var scene = new SceneHarness();
        // The argument of most getters is the fallback for a key that was never written, so each
        // call here must hand its own argument back.
        Assert.Equal(0, PlayerPrefsManager.GetGameSound(0));
        Assert.False(PlayerPrefsManager.GetGameIncomplete(0));
        Assert.False(PlayerPrefsManager.HasGameLanguage());
        Assert.Equal("English", PlayerPrefsManager.GetGameLanguage("English"));
        Assert.Equal("N/A", PlayerPrefsManager.GetEmail("N/A"));
        Assert.Equal("N/A", PlayerPrefsManager.GetPassword("N/A"));
        Assert.Equal(2, PlayerPrefsManager.GetPingLimit(2));
        Assert.Equal(1, PlayerPrefsManager.GetRegion(1));
        Assert.Equal(0, PlayerPrefsManager.GetWarningTimer(0));
        // The first argument is a prefix to the key, not a fallback; only the 500 is the default.
        Assert.Equal(500, PlayerPrefsManager.GetCoins("GUEST_", 500));
        // With nothing stored the answer is null, not an empty record, so callers have to check
        // for it.
        Assert.Null(PlayerPrefsManager.GetNotifications<SampleNotifications>());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_counts_as_an_incomplete_game(int stored, bool incomplete)
    {
        using var harness = new SceneHarness();
        // Writes the raw number past the manager, because SetGameIncomplete takes a bool and could
        // not store 2 or -1.
        harness.Services.Settings.SetInt("INCOMPLETE_GAME", stored);
        Assert.Equal(incomplete, PlayerPrefsManager.GetGameIncomplete(0));
    }

    [Fact]
    public void Settings_are_written_under_their_fixed_keys()
    {
        using var harness = new SceneHarness();
        PlayerPrefsManager.SetGameSound(1);
        PlayerPrefsManager.SetGameIncomplete(true);
        PlayerPrefsManager.SetGameLanguage("German");
        PlayerPrefsManager.SetEmail("a@b.co");
        PlayerPrefsManager.SetPingLimit(3);
        PlayerPrefsManager.SetRegion(4);
        PlayerPrefsManager.SetWarningTimer(5);
        PlayerPrefsManager.SetCoins("ID_", 77);
        // Reads the raw keys, since a getter and setter that changed key together would still
        // agree with each other while values already stored on a player's device were lost.
        var s = harness.Services.Settings;
        Assert.Equal((1, 1, "German", "a@b.co"), (s.GetInt("GAME_SOUND"), s.GetInt("INCOMPLETE_GAME"), s.GetString("GAME_LANGUAGE"), s.GetString("EMAIL")));
        // The coins key is the prefix followed by COINS, so "ID_" gives ID_COINS and balances
        // under different prefixes stay apart.
        Assert.Equal((3, 4, 5, 77), (s.GetInt("PING_LIMIT"), s.GetInt("REGION"), s.GetInt("WARNING_TIMER"), s.GetInt("ID_COINS")));
    }

    /// <summary>
    /// The JSON carries these public field names as they are, so renaming a field here changes the
    /// stored text the test compares.
    /// </summary>
    public sealed class SampleNotifications
    {
        public string fileName = "Notifications";
        public List<SampleNotification> userNotifications = new();
    }

    public sealed class SampleNotification
    {
        public int ID;
        public int coins;
        public string title = "";
        public bool isReadByUser;
    }

    [Fact]
    public void Notifications_round_trip_through_the_storage_handler_as_json_with_field_names()
    {
        using var harness = new SceneHarness();
        var record = new SampleNotifications { userNotifications = [new SampleNotification { ID = 3, coins = 50, title = "Gift" }] };
        // The name passed in plays no part for this record: it is saved as "ignored.dat", loaded
        // as "other-name", and both calls meet at the NOTIFICATIONS setting.
        StorageHandler.SaveData(record, "ignored.dat");
        // The comparison covers order as well as names: fileName first, then userNotifications.
        using (var doc = JsonDocument.Parse(harness.Services.Settings.GetString("NOTIFICATIONS")))
            Assert.Equal(["fileName", "userNotifications"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        var loaded = StorageHandler.LoadData<SampleNotifications>("other-name")!;
        Assert.Equal((3, 50, "Gift", false), (loaded.userNotifications[0].ID, loaded.userNotifications[0].coins, loaded.userNotifications[0].title, loaded.userNotifications[0].isReadByUser));
    }

    [Fact]
    public void A_stored_notifications_text_that_is_not_json_fails_the_caller()
    {
        using var harness = new SceneHarness();
        harness.Services.Settings.SetString("NOTIFICATIONS", "{broken");
        // The parse error passes through LoadData, so a damaged text is not mistaken for the null
        // of a fresh install.
        Assert.Throws<JsonException>(() => StorageHandler.LoadData<SampleNotifications>("x"));
    }

    [Fact]
    public void The_protected_credential_store_lives_in_a_folder_only_the_user_can_open()
    {
        // Unix file modes do not exist on Windows, where File.GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        // The GUID gives each run its own root, so a folder left by another run cannot supply the
        // permissions under test.
        var root = Path.Combine(Path.GetTempPath(), "rn-cred-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only the directory of the settings path matters to the check: the store puts its
            // file in a "private" folder beside settings.json.
            var store = ProtectedCredentialStore.Open(Path.Combine(root, "settings.json"), new RummyNine.Engine.RecordingLogSink());
            store.SetString("PASSWORD", "session:abc");
            store.Save();
            var folder = Path.Combine(root, "private");
            // Equality, not a flag test: the mode must be exactly 0700, so a single group or other
            // bit fails it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.True(File.Exists(Path.Combine(folder, ProtectedCredentialStore.FileName)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
