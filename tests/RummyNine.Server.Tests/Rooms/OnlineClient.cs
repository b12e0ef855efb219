using RummyNine.Engine;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.SceneSetup;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// One game client of the shared headless harness: a whole game scene whose room session talks to the test server,
/// in frames of a tenth of a second. Steps read as a player's: connect, create or join, wait for an answer. Waiting
/// ticks the scene (the network's answers are handled at the start of a frame) and gives the network real time
/// between ticks.
/// </summary>
public sealed class OnlineClient : HeadlessGame
{
    public const float Frame = 1f / 10f;

    /// <param name="settings">The device's settings store, to start the game again on the same device.</param>
    /// <param name="menus">Opens on the start screen with the menus live, as the window does.</param>
    public OnlineClient(Uri server, int seed = 1, string? token = null, RummyNine.Engine.ISettingsStore? settings = null, bool menus = false)
        : base(settings is null ? SceneServices.Recording() : new SceneServices { Settings = settings }, new GameSceneOptions { Seed = seed, Headless = true, Menus = menus })
    {
        using (Scene.Enter())
        {
            Session = Scene.GetInstance<RoomSessionManager>()!;
            Match = Scene.GetInstance<MatchManager>()!;
            Session.serverAddress = server;
            if (Environment.GetEnvironmentVariable("RN_ONLINE_LOGS") == "1") Scene.GetInstance<RummyNine.Game.Managers.LogManager>()!.isLogsActive = true;
            Session.pingIntervalSeconds = 0.5f;
            Session.connectTimeoutSeconds = 30f;
            // A tick is a tenth of a scene second with about a millisecond of real time between, so the seat's minute
            // would be over in a few real seconds: one slow connect on a loaded machine and a reconnect gives up as
            // out of time. Kept far past any wait here; the tests of that time set their own.
            Session.reconnectSeconds = 3600f;
            // Likewise a client a test stops ticking for a while (a cut one) would count itself fallen behind; the
            // tests of that set their own.
            Match.fellBehindSeconds = 3600f;
            if (token is not null) Session.sessionTokenSource = (_, _) => Task.FromResult<(string?, string?)>((token, null));
            Popups = new MatchPopupLog();
            Match.Popups = Popups;
        }
    }

    protected override float FrameSeconds => Frame;

    public RoomSessionManager Session { get; }
    public MatchManager Match { get; }
    public MatchPopupLog Popups { get; }
    public MatchData Data => Match.matchData;

    /// <summary>Every answer the session gave a callback, in order (null for success).</summary>
    public List<string?> Answers { get; } = new();

    public Action<string?> Record => a => Answers.Add(a);

    public void Do(Action<RoomSessionManager> step)
    {
        using var _ = Scene.Enter();
        step(Session);
    }

    public T Read<T>(Func<OnlineClient, T> read)
    {
        using var _ = Scene.Enter();
        return read(this);
    }

    public void Tick() => TickFrame();

    /// <summary>Ticks (with real time in between) until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    // Generous: the whole suite runs beside this, and a loaded machine slows connecting most.
    public Task Until(Func<bool> condition, string what, double seconds = 30) => Until([this], condition, what, seconds);

    public static Task Until(IReadOnlyList<OnlineClient> clients, Func<bool> condition, string what, double seconds = 30) =>
        UntilAsync(clients, condition, what, seconds);

    /// <summary>Connects (the session joins the lobby) and waits for the answer.</summary>
    public async Task ConnectAsync()
    {
        var before = Answers.Count;
        Do(s => s.ConnectToServer(Record));
        await Until(() => Answers.Count > before, "the connection");
        Assert.Null(Answers[^1]);
    }

    /// <summary>Runs an operation and waits for its callback's answer.</summary>
    public async Task<string?> AnswerOf(Action<RoomSessionManager, Action<string?>> operation, string what)
    {
        var before = Answers.Count;
        Do(s => operation(s, Record));
        await Until(() => Answers.Count > before, what);
        return Answers[^1];
    }

    protected override void Close()
    {
        using (Scene.Enter()) Session.Disconnect();
        for (var i = 0; i < 3; i++) Tick();
    }
}
