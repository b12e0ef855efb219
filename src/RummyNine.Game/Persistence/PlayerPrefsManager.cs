using System.Text.Json;
using RummyNine.Engine;

namespace RummyNine.Game.Persistence;

/// <summary>
/// The only access to the device's settings store: one read and one write per setting, each with a
/// fixed key and a default the caller passes. Works on the settings of <see cref="Scene.Current"/>.
/// The "PASSWORD" value lives apart in <see cref="credentialStore"/> (a private file on desktop) and only
/// ever holds a session credential, never a typed password.
/// </summary>
public sealed class PlayerPrefsManager : Manager<PlayerPrefsManager>
{
    public const string GAME_SOUND = "GAME_SOUND";
    public const string INCOMPLETE_GAME = "INCOMPLETE_GAME";
    /// <summary>The room of the online match under way beside "INCOMPLETE_GAME" (empty otherwise), so a restarted game can come back to its seat.</summary>
    public const string INCOMPLETE_ROOM = "INCOMPLETE_ROOM";
    /// <summary>
    /// A guest's session token while its online match is under way (beside "INCOMPLETE_ROOM"), kept where the stored
    /// sign-in is, so a restarted game is the same player to the room. Never a password; lowered with the flag.
    /// </summary>
    public const string GUEST_SESSION = "GUEST_SESSION";
    public const string GAME_LANGUAGE = "GAME_LANGUAGE";
    public const string EMAIL = "EMAIL";
    public const string PASSWORD = "PASSWORD";
    public const string PING_LIMIT = "PING_LIMIT";
    public const string REGION = "REGION";
    public const string WARNING_TIMER = "WARNING_TIMER";
    public const string COINS = "COINS";
    public const string NOTIFICATIONS = "NOTIFICATIONS";
    public const string GUEST_PREFIX = "GUEST_";

    /// <summary>1 once the tutorial has been offered on this device (it is offered only once).</summary>
    public const string TUTORIAL_OFFERED = "TUTORIAL_OFFERED";

    /// <summary>Address of the game's server (account service, rooms, presence).</summary>
    public const string SERVER_ADDRESS = "SERVER_ADDRESS";

    /// <summary>1 lets the game sign in over plain http to a server on the public internet.</summary>
    public const string ALLOW_PLAIN_HTTP = "ALLOW_PLAIN_HTTP";

    /// <summary>Where the stored sign-in credential is kept; the scene's settings store when not set.</summary>
    public ISettingsStore? credentialStore;

    internal static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    private static ISettingsStore Settings =>
        (Scene.Current ?? throw new InvalidOperationException("Settings are read through a scene: tick it or enter it first.")).Services.Settings;

    private static ISettingsStore Credentials =>
        Scene.Current?.GetInstance<PlayerPrefsManager>()?.credentialStore ?? Settings;

    public static int GetGameSound(int defaultValue) => Settings.GetInt(GAME_SOUND, defaultValue);
    public static void SetGameSound(int value) => SetInt(GAME_SOUND, value);

    /// <summary>True only for a stored 1.</summary>
    public static bool GetGameIncomplete(int defaultValue) => Settings.GetInt(INCOMPLETE_GAME, defaultValue) == 1;
    public static void SetGameIncomplete(bool status) => SetInt(INCOMPLETE_GAME, status ? 1 : 0);

    /// <summary>
    /// Raises or lowers the flag with the room of the online match under way (null or empty for a match on the
    /// device); lowering it forgets the room. The room's name holds no secret: its password stays on the server.
    /// A guest's session token (<paramref name="guestSession"/>) is kept with an online match's flag, and forgotten with it.
    /// </summary>
    public static void SetGameIncomplete(bool status, string? room, string? guestSession = null)
    {
        var settings = Settings;
        settings.SetInt(INCOMPLETE_GAME, status ? 1 : 0);
        settings.SetString(INCOMPLETE_ROOM, status ? room ?? "" : "");
        settings.Save();
        var credentials = Credentials;
        if (status && !string.IsNullOrEmpty(room) && !string.IsNullOrEmpty(guestSession)) credentials.SetString(GUEST_SESSION, SessionCredential.Encode(guestSession));
        else if (credentials.HasKey(GUEST_SESSION)) credentials.DeleteKey(GUEST_SESSION);
        else return;
        credentials.Save();
    }

    /// <summary>The guest session kept with the raised flag, or null when none is.</summary>
    public static string? GetGuestSession() =>
        SessionCredential.TryDecode(Credentials.GetString(GUEST_SESSION, ""), out var token) ? token : null;

    /// <summary>The room stored with the raised flag, or "" when none is.</summary>
    public static string GetIncompleteRoom() => Settings.GetString(INCOMPLETE_ROOM, "");

    public static bool HasGameLanguage() => Settings.HasKey(GAME_LANGUAGE);
    public static string GetGameLanguage(string defaultValue) => Settings.GetString(GAME_LANGUAGE, defaultValue);
    public static void SetGameLanguage(string language) => SetString(GAME_LANGUAGE, language);

    public static string GetEmail(string defaultValue) => Settings.GetString(EMAIL, defaultValue);
    public static void SetEmail(string email) => SetString(EMAIL, email);

    public static string GetPassword(string defaultValue) => Credentials.GetString(PASSWORD, defaultValue);

    public static void SetPassword(string password)
    {
        var store = Credentials;
        store.SetString(PASSWORD, password);
        store.Save();
    }

    public static bool GetTutorialOffered() => Settings.GetInt(TUTORIAL_OFFERED, 0) == 1;
    public static void SetTutorialOffered() => SetInt(TUTORIAL_OFFERED, 1);

    public static int GetPingLimit(int defaultValue) => Settings.GetInt(PING_LIMIT, defaultValue);
    public static void SetPingLimit(int index) => SetInt(PING_LIMIT, index);

    public static int GetRegion(int defaultValue) => Settings.GetInt(REGION, defaultValue);
    public static void SetRegion(int index) => SetInt(REGION, index);

    public static int GetWarningTimer(int defaultValue) => Settings.GetInt(WARNING_TIMER, defaultValue);
    public static void SetWarningTimer(int index) => SetInt(WARNING_TIMER, index);

    /// <summary>The coin mirror under prefix + "COINS" (the account's id and "_", or "GUEST_").</summary>
    public static int GetCoins(string prefix, int defaultValue) => Settings.GetInt(prefix + COINS, defaultValue);
    public static void SetCoins(string prefix, int coins) => SetInt(prefix + COINS, coins);

    public static string GetServerAddress(string defaultValue) => Settings.GetString(SERVER_ADDRESS, defaultValue);
    public static void SetServerAddress(string address) => SetString(SERVER_ADDRESS, address);

    /// <summary>True only for a stored 1.</summary>
    public static bool GetAllowPlainHttp() => Settings.GetInt(ALLOW_PLAIN_HTTP, 0) == 1;

    /// <summary>
    /// The stored notifications record, or null when none is stored. Text that is not valid JSON for
    /// the record fails the caller with <see cref="JsonException"/>.
    /// </summary>
    public static T? GetNotifications<T>() where T : class
    {
        if (!Settings.HasKey(NOTIFICATIONS)) return null;
        return JsonSerializer.Deserialize<T>(Settings.GetString(NOTIFICATIONS), RecordJson);
    }

    public static void SetNotifications<T>(T notifications) where T : class =>
        SetString(NOTIFICATIONS, JsonSerializer.Serialize(notifications, RecordJson));

    private static void SetInt(string key, int value)
    {
        var settings = Settings;
        settings.SetInt(key, value);
        settings.Save();
    }

    private static void SetString(string key, string value)
    {
        var settings = Settings;
        settings.SetString(key, value);
        settings.Save();
    }
}
