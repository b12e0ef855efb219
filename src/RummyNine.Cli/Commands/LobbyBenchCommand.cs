/*
 * Times the way from the room list to the first dealt cards with two headless games in one
 * process, playing through a running server. Each round builds a new host and guest: the host
 * opens a room, the guest finds its tile and joins, and the host starts the match. Three readings
 * per round go into lists that end as a median and a maximum. The games advance through
 * Player.Tick, so the waiting helpers take both players and tick both. Do and Read enter a
 * player's own scene for one step, which keeps the two scenes apart.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Start;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>lobby-bench [--server URL] [--rounds N]</c>: two headless games walk the online screens against a running server
/// as players do, ticked with real time; per round the time from pressing join to the waiting room, and from the
/// master's start to the match running on every client and to the first card in every hand (the deal's own pauses
/// and the deck's move included). Prints the median and the worst of the rounds.
/// </summary>
public sealed class LobbyBenchCommand : ICliCommand
{
    public Command Create()
    {
        var server = new Option<string>("--server") { Description = T("CliLobbyBench.Key2"), DefaultValueFactory = _ => "http://127.0.0.1:5080" };
        var rounds = new Option<int>("--rounds") { Description = T("CliLobbyBench.Key3"), DefaultValueFactory = _ => 10 };
        var command = new Command("lobby-bench", T("CliLobbyBench.Key1")) { server, rounds };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var address = new Uri(parse.GetValue(server)!);
            var joins = new List<double>();
            var starts = new List<double>();
            var tables = new List<double>();
            // At least one round runs, because Max and Median both fail on an empty list.
            for (var r = 0; r < Math.Max(1, parse.GetValue(rounds)); r++)
            {
                // The seeds of the two players always differ by 100 within a round: the third
                // round uses 102 and 202. Both are disposed at the end of the round, so no session
                // carries over to the next.
                using var host = new Player(address, 100 + r);
                using var guest = new Player(address, 200 + r);
                var both = new[] { host, guest };
                host.ToRoomList(both);
                host.Press("Canvas/Menus/JoinRoomScreen/Side/NewRoomButton", both);
                host.Until(both, () => host.Shown(States.CreateGame));
                host.Choose("Canvas/Menus/CreateRoomScreen/Panel/MaxPlayers", "2");
                host.Press("Canvas/Menus/CreateRoomScreen/Panel/CreateButton", both);
                // The press before this has no state change to wait for, so a fixed pause passes
                // before the next button is used.
                host.Settle(both);
                host.Press("Canvas/Menus/CreateRoomScreen/GameTypePanel/Panel/SingleButton", both);
                host.Until(both, () => host.Shown(States.FindingOpponent));
                // The name is read once the host's waiting screen is shown, and it lets the guest
                // tell this room from others on the same server.
                var room = host.Read(() => host.Session.CurrentRoom!.Name);

                guest.ToRoomList(both);
                guest.Until(both, () => guest.Read(() => guest.Tiles().Any(t => t.roomName == room)));
                var tile = guest.Read(() => guest.Tiles().First(t => t.roomName == room));
                // The button is looked up under the matching tile, since a fixed scene path could
                // not say which room is meant.
                guest.Do(() => tile.GameObject.Find("JoinButton")!.GetComponent<Button>()!.Press());
                guest.Settle(both);
                // The clock starts after the settling pause, so that half second is not part of
                // the join time.
                var watch = Stopwatch.StartNew();
                guest.Press("Canvas/Menus/JoinRoomScreen/RoomDetails/ConfirmButton", both);
                // Both the screen and the session must have arrived. Shown is not used here, so
                // the reading does not wait for a menu transition to finish.
                guest.Until(both, () => guest.Read(() => guest.Menu.currentState == States.FindingOpponent && guest.Session.InRoom));
                joins.Add(watch.Elapsed.TotalMilliseconds);

                // This wait is outside the timing; the clock restarts only when the start button
                // is there to press.
                host.Until(both, () => host.Read(() => host.Find("Canvas/Menus/FindingOpponentScreen/StartButton").ActiveSelf));
                watch.Restart();
                host.Press("Canvas/Menus/FindingOpponentScreen/StartButton", both);
                // The slower of the two clients decides, as both must be in a running match on the
                // gameplay screen.
                host.Until(both, () => both.All(p => p.Read(() => p.Match.GameStatus != RummyNine.Game.Match.Data.GameConstants.GameStatus.notStated
                    && p.Menu.currentState == States.Gameplay)));
                tables.Add(watch.Elapsed.TotalMilliseconds);
                host.Until(both, () => both.All(p => p.Read(() => p.Match.MyPlayer.GetCardsinHand() > 0)));
                // The watch was not restarted after the tables reading, so this time also counts
                // from the press: readings of 300 and 900 ms mean the cards came 600 ms after the
                // match was running.
                starts.Add(watch.Elapsed.TotalMilliseconds);
            }
            output.WriteLine(Format("CliLobbyBench.Key4", Median(joins), joins.Max(), joins.Count));
            output.WriteLine(Format("CliLobbyBench.Key6", Median(tables), tables.Max(), tables.Count));
            output.WriteLine(Format("CliLobbyBench.Key5", Median(starts), starts.Max(), starts.Count));
            return 0;
        });
        return command;
    }

    /// <summary>
    /// For an even count this takes the upper of the two middle values: with 10 rounds it is index
    /// 5, the sixth smallest. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>A whole headless game with its menus as a guest, ticked with the real time that passed.</summary>
    private sealed class Player : IDisposable
    {
        /// <summary>
        /// Starts before the constructor body, so the first tick also covers the time spent
        /// building the scene, up to the limit in Tick.
        /// </summary>
        private readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// Clock reading in seconds at the previous tick; 0 before the first.
        /// </summary>
        private double last;

        /// <summary>
        /// Settings live in memory, so a player's stored ones play no part, and the server address
        /// is set before the scene is built from them. After one tick the guest login is answered
        /// directly, without a button press.
        /// </summary>
        public Player(Uri server, int seed)
        {
            var settings = new MemorySettingsStore();
            settings.SetString(PlayerPrefsManager.SERVER_ADDRESS, server.ToString());
            Scene = GameSceneBuilder.Build(new SceneServices { Settings = settings }, new GameSceneOptions { Seed = seed, Headless = true, Menus = true });
            Tick();
            Do(() => Scene.Root.GetComponentInChildren<StartMenuEventListener>(true)!.OnGuestLoginResponse(PopupsManager.Responses.positive));
        }

        public Scene Scene { get; }
        public MenuManager Menu => Scene.GetInstance<MenuManager>()!;
        public RoomSessionManager Session => Scene.GetInstance<RoomSessionManager>()!;
        public MatchManager Match => Scene.GetInstance<MatchManager>()!;

        /// <summary>
        /// Throws with the path, so a moved or renamed object is named in the error instead of
        /// showing up as a null reference.
        /// </summary>
        public GameObject Find(string path) => Scene.Root.Find(path) ?? throw new InvalidOperationException("no object " + path);

        public IEnumerable<RoomButtonTile> Tiles() => Scene.Root.GetComponentsInChildren<AvailibleRoomsHandler>().SelectMany(h => h.Tiles);

        public void Tick()
        {
            var now = clock.Elapsed.TotalSeconds;
            // A step is held between 0.001 and 0.1 seconds: a gap of 2 seconds advances the game
            // by 0.1. The rest is dropped, because last moves to now regardless.
            Scene.Tick((float)Math.Clamp(now - last, 1.0 / 1000, 0.1));
            last = now;
        }

        /// <summary>
        /// The scene is entered only for this step and left again even if the step throws.
        /// </summary>
        public void Do(Action step)
        {
            using var _ = Scene.Enter();
            step();
        }

        public T Read<T>(Func<T> read)
        {
            using var _ = Scene.Enter();
            return read();
        }

        /// <summary>
        /// The state alone is not enough: a running transition or an open loading popup means the
        /// screen is not yet ready for a press.
        /// </summary>
        public bool Shown(States state) => Read(() => Menu.currentState == state && Menu.transitionC is null or { IsDone: true }
            && !Scene.GetInstance<PopupsManager>()!.Loading.IsOpen);

        /// <summary>
        /// Ticks every player once after the press and does not wait for its effect; callers follow
        /// with Until or Settle.
        /// </summary>
        public void Press(string path, Player[] all)
        {
            var button = Find(path).GetComponent<Button>()!;
            Do(button.Press);
            foreach (var p in all) p.Tick();
        }

        /// <summary>
        /// Picks the option by its exact text and sets it without raising the dropdown's change
        /// event.
        /// </summary>
        public void Choose(string path, string option) => Do(() =>
        {
            var list = Find(path).GetComponent<Dropdown>()!;
            list.SetValueWithoutNotify(list.Options.FindIndex(o => o.Text == option));
        });

        /// <summary>
        /// Keeps all players ticking for a little over half a second, for steps that offer no
        /// condition to wait on.
        /// </summary>
        public void Settle(Player[] all)
        {
            var until = clock.Elapsed.TotalSeconds + 0.5;
            Until(all, () => clock.Elapsed.TotalSeconds > until);
        }

        /// <summary>
        /// The condition is tested before the first tick, so one that already holds returns at
        /// once. All players are ticked because one may be waiting for something the other does.
        /// The one-millisecond sleep between passes also limits how finely the times are measured.
        /// </summary>
        public void Until(Player[] all, Func<bool> condition)
        {
            var limit = Stopwatch.StartNew();
            while (!condition())
            {
                if (limit.Elapsed.TotalSeconds > 30) throw new TimeoutException("the online screens did not answer in time");
                foreach (var p in all) p.Tick();
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// Each press waits until its screen is fully shown. The walk begins at the main menu, so
        /// it works only for a player who has not yet left it.
        /// </summary>
        public void ToRoomList(Player[] all)
        {
            Until(all, () => Shown(States.Main));
            Press("Canvas/Menus/MainMenuScreen/PlayButton", all);
            Until(all, () => Shown(States.GameMode));
            Press("Canvas/Menus/GameModeScreen/OnlineCard/OnlineButton", all);
            Until(all, () => Shown(States.JoinRoom));
        }

        public void Dispose()
        {
            // The session and the presence hub are shut down inside the scene, and the tick that
            // follows gives it a frame to act on that before the scene is left.
            using (Scene.Enter())
            {
                Session.Disconnect();
                Scene.GetInstance<RummyNine.Game.Presence.PresenceHubManager>()?.GameObject.Destroy();
            }
            Tick();
            Scene.LeaveCurrent();
        }
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
