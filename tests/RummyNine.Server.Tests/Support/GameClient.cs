using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Engine.Testing;
using RummyNine.Game.Account;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// One headless game client: a scene with the settings, economy and account managers, pointed at a test
/// server. Calls are made on the test thread and the scene is ticked until their callbacks have run.
/// </summary>
public sealed class GameClient
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public GameClient(Uri server, MemorySettingsStore? settings = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Harness = new SceneHarness(services: new SceneServices { Settings = Settings });
        var managers = new GameObject("Managers", Harness.Scene.Root);
        Prefs = managers.AddComponent<PlayerPrefsManager>();
        Economy = managers.AddComponent<EconomyManager>();
        Account = managers.AddComponent<AccountServiceManager>();
        Account.serverAddress = server.ToString();
        Account.honorCardsSource = () => HonorCards;
        Harness.Tick();
    }

    public SceneHarness Harness { get; }
    public MemorySettingsStore Settings { get; }
    public PlayerPrefsManager Prefs { get; }
    public EconomyManager Economy { get; }
    public AccountServiceManager Account { get; }
    public HonorCards HonorCards { get; } = new();
    public PlayerData Data => Account.playerData;

    /// <summary>Starts a request and ticks until its callback has been answered <paramref name="answers"/> times.</summary>
    public List<string?> Call(Action<Action<string?>> start, int answers = 1)
    {
        var results = new List<string?>();
        Harness.Scene.MakeCurrent();
        start(error => results.Add(error));
        RunUntil(() => results.Count >= answers);
        // A few more frames show whether anything answers more often than it should.
        for (var i = 0; i < 5; i++)
        {
            Harness.Tick();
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
        Waiting.Until(condition, () => Harness.Tick(), Timeout, () => "The account service did not answer in time.");
    }

    /// <summary>Ticks the scene for a stretch of real time, so late answers have the chance to arrive.</summary>
    public void PumpFor(TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            Harness.Tick();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs async test set-up off the scene's synchronization context.</summary>
    public static T Sync<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public static void Sync(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}
