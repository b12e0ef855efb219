using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Account;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Account;

/// <summary>
/// The game's single client of the player-account service. Every request stores its callback in the
/// slot of its kind (a later request of the same kind replaces it) and answers it exactly once on the
/// scene's thread: no text for success, else the text to show. Network work happens off the scene's
/// thread and only ever posts its answer back through <see cref="Scene.MainThread"/>.
/// </summary>
public sealed partial class AccountServiceManager : Manager<AccountServiceManager>
{
    /// <summary>The server address used when none is stored in the settings.</summary>
    public const string DefaultServerAddress = "http://127.0.0.1:5080";

    public bool isLogsActive = true;

    public PlayerData playerData = new();

    /// <summary>Friends linked to the account on the service (user name and avatar URL).</summary>
    public List<AccountFriend> friends = new();

    /// <summary>Server address from the scene; the "SERVER_ADDRESS" setting overrides it.</summary>
    public string serverAddress = DefaultServerAddress;

    /// <summary>The service's 5-character title identifier.</summary>
    public string titleId = "RNINE";

    /// <summary>How long one request may take before it fails.</summary>
    public float requestTimeoutSeconds = 15f;

    /// <summary>Where the player's own honor-card table comes from; the scene's card manager when not set.</summary>
    public Func<HonorCards?>? honorCardsSource;

    /// <summary>The player's own honor-card table, saved and loaded as "HonorCards".</summary>
    public HonorCards? PlayerHonorCards => honorCardsSource is not null ? honorCardsSource() : Scene.GetInstance<CardsManager>()?.honorCards;

    private readonly CallbackSlots callbacks = new();
    private AccountApiClient? api;

    /// <summary>The pending callback of each kind of request, for the current scene's manager.</summary>
    public static class Callback
    {
        public static Action<string?>? OnLogin { get => Slots.OnLogin; set => Slots.OnLogin = value; }
        public static Action<string?>? OnSignup { get => Slots.OnSignup; set => Slots.OnSignup = value; }
        public static Action<string?>? OnStatsUpdated { get => Slots.OnStatsUpdated; set => Slots.OnStatsUpdated = value; }
        public static Action<string?, LeaderboardResponse?>? OnLeaderboardResult { get => Slots.OnLeaderboardResult; set => Slots.OnLeaderboardResult = value; }
        public static Action<string?>? OnFriendsFetched { get => Slots.OnFriendsFetched; set => Slots.OnFriendsFetched = value; }

        private static CallbackSlots Slots => Instance.callbacks;
    }

    /// <summary>True while a session with the service is open.</summary>
    public bool IsSignedIn => playerData.sessionToken is not null && playerData.accountId is not null;

    /// <summary>The stored form of the current session (what a remembered device keeps instead of the password).</summary>
    public string? SessionCredentialText => playerData.sessionToken is null ? null : SessionCredential.Encode(playerData.sessionToken);

    protected override void OnDestroy()
    {
        api?.Dispose();
        api = null;
    }

    /// <summary>The transport for the configured address; rebuilt when the address setting changes.</summary>
    private AccountApiClient Api
    {
        get
        {
            var address = ResolveServerAddress();
            if (api is null || api.BaseAddress != address)
            {
                api?.Dispose();
                api = new AccountApiClient(address, TimeSpan.FromSeconds(requestTimeoutSeconds));
            }
            return api;
        }
    }

    /// <summary>The stored address when it is an absolute http(s) address, else the scene's.</summary>
    public Uri ResolveServerAddress()
    {
        var stored = Scene.Current is null ? serverAddress : PlayerPrefsManager.GetServerAddress(serverAddress);
        if (TryHttpUri(stored, out var uri)) return uri;
        LogWarning($"Server address '{stored}' is not an http(s) address; using {serverAddress}.");
        return TryHttpUri(serverAddress, out uri) ? uri : new Uri(DefaultServerAddress);
    }

    private static bool TryHttpUri(string text, out Uri uri) =>
        Uri.TryCreate(text, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Sends a request and hands its result to <paramref name="onAnswer"/> on the scene's thread.</summary>
    private void Send<T>(HttpMethod method, string path, object? body, bool withSession, Action<ApiResult<T>> onAnswer)
    {
        var scene = Scene;
        var unreachable = LocalizationManager.Localize("Account.Key1");
        var unexpected = LocalizationManager.Localize("Account.Key2");
        if (withSession && playerData.sessionToken is null)
        {
            var notSignedIn = LocalizationManager.Localize("Account.Key3");
            scene.MainThread.Post(() => onAnswer(ApiResult<T>.Fail(notSignedIn, notSignedIn, 401)));
            return;
        }
        var address = ResolveServerAddress();
        if (!ServerAddressPolicy.IsAllowed(address, Scene.Current is not null && PlayerPrefsManager.GetAllowPlainHttp()))
        {
            var refused = LocalizationManager.Localize("Account.Key4").Replace("{0}", address.ToString(), StringComparison.Ordinal);
            LogWarning(refused);
            scene.MainThread.Post(() => onAnswer(ApiResult<T>.Fail(refused, refused, 0)));
            return;
        }
        var client = Api;
        var token = withSession ? playerData.sessionToken : null;
        var localServer = Scene.GetInstance<RummyNine.Game.LocalServer.LocalServerManager>();
        _ = Run();

        async Task Run()
        {
            // The first request to a local address that nobody serves starts the server here.
            if (localServer is not null) await localServer.EnsureServerAsync(address).ConfigureAwait(false);
            var result = await client.SendAsync<T>(method, path, body, token, unreachable, unexpected).ConfigureAwait(false);
            scene.MainThread.Post(() => onAnswer(InPlayersLanguage(result)));
        }
    }

    /// <summary>The server answers in English; its known messages are shown in the player's language.</summary>
    private static ApiResult<T> InPlayersLanguage<T>(ApiResult<T> result)
    {
        if (result.Succeeded || !LocalizationManager.HasInstance) return result;
        var l = LocalizationManager.Instance;
        if (l.CurrentLanguage == "English") return result;
        if (result.Message is not { } message) return result;
        var shown = l.Translator("English", l.CurrentLanguage).Translate(message);
        // The report starts with the message and adds details and the status, which stay as they are.
        return result with { Message = shown, Report = result.Report?.Replace(message, shown, StringComparison.Ordinal) };
    }

    private static void Answer(ref Action<string?>? slot, string? error)
    {
        var callback = slot;
        slot = null;
        callback?.Invoke(error);
    }

    private void Log(string message) => LogManager.Log($"[Account] {message}", !isLogsActive);

    private void LogWarning(string message) => LogManager.LogWarning($"[Account] {message}", !isLogsActive);

    private sealed class CallbackSlots
    {
        public Action<string?>? OnLogin;
        public Action<string?>? OnSignup;
        public Action<string?>? OnStatsUpdated;
        public Action<string?, LeaderboardResponse?>? OnLeaderboardResult;
        public Action<string?>? OnFriendsFetched;
    }
}
