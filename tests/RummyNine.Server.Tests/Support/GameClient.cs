using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// A headless client of only the settings, economy and account managers, pointed at a test server. Calls are made
/// on the test thread and the scene is ticked until their callbacks have run.
/// </summary>
public class GameClient : HeadlessGame
{
    public static readonly TimeSpan Timeout = Bound;

    public GameClient(Uri server, MemorySettingsStore? settings = null)
        : this(server, new SceneServices { Settings = settings ?? new MemorySettingsStore() })
    {
    }

    private GameClient(Uri server, SceneServices services) : base(services, new Scene(services, 12345))
    {
        // Current on the test thread, as set-up code between steps reads the managers' instances.
        Scene.MakeCurrent();
        var managers = new GameObject("Managers", Scene.Root);
        Prefs = managers.AddComponent<PlayerPrefsManager>();
        Economy = managers.AddComponent<EconomyManager>();
        Account = managers.AddComponent<AccountServiceManager>();
        Account.serverAddress = server.ToString();
        Account.honorCardsSource = () => HonorCards;
        Tick();
    }

    public PlayerPrefsManager Prefs { get; }
    public EconomyManager Economy { get; }
    public AccountServiceManager Account { get; }
    public HonorCards HonorCards { get; } = new();
    public PlayerData Data => Account.playerData;

    /// <summary>One frame; the scene stays the current one of the test thread.</summary>
    public void Tick()
    {
        TickFrame();
        Scene.MakeCurrent();
    }

    /// <summary>Starts a request and ticks until its callback has been answered <paramref name="answers"/> times.</summary>
    public List<string?> Call(Action<Action<string?>> start, int answers = 1)
    {
        var results = new List<string?>();
        Scene.MakeCurrent();
        start(error => results.Add(error));
        RunUntil(() => results.Count >= answers);
        // A few more frames show whether anything answers more often than it should.
        for (var i = 0; i < 5; i++)
        {
            Tick();
            Thread.Sleep(2);
        }
        return results;
    }

    public string? CallOnce(Action<Action<string?>> start)
    {
        var results = Call(start);
        Assert.Single(results);
        return results[0];
    }

    public void RunUntil(Func<bool> condition)
    {
        Waiting.Until(condition, Tick, Timeout, () => "The account service did not answer in time.");
    }

    /// <summary>Ticks the scene for a stretch of real time, so late answers have the chance to arrive.</summary>
    public void PumpFor(TimeSpan duration)
    {
        Pump([this], (int)duration.TotalMilliseconds);
        Scene.MakeCurrent();
    }

    /// <summary>Runs async test set-up off the scene's synchronization context.</summary>
    public static T Sync<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public static void Sync(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}
