using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Economy;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.FindingOpponent;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Start;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Lobby;

/// <summary>
/// One player at the online screens: a whole headless game with its menus, pointed at the test server, playing as a
/// guest. Several run side by side on the test thread; every step enters this client's scene, and waiting ticks every
/// client of the table with short real waits for the network.
/// </summary>
public sealed class LobbyClient : HeadlessGame
{
    public const string MenusRoot = "Canvas/Menus/";

    public LobbyClient(Uri server, int seed) : base(server, new MemorySettingsStore(), seed)
    {
        Tick();
        Do(() => Scene.Root.GetComponentInChildren<StartMenuEventListener>(true)!.OnGuestLoginResponse(PopupsManager.Responses.positive));
        Settle();
    }

    public RoomSessionManager Session => Scene.GetInstance<RoomSessionManager>()!;
    public MatchManager Match => Scene.GetInstance<MatchManager>()!;
    public int Coins => Scene.GetInstance<EconomyManager>()!.coins.Count;
    public FindingOpponentMenuEventListener WaitingRoom => Menu.MenuOf(MenuManager.States.FindingOpponent)!.GetComponent<FindingOpponentMenuEventListener>()!;
    public MenuManager.States State => Menu.currentState;

    public void Tick() => TickFrame();

    public void Settle()
    {
        for (var i = 0; i < 40; i++) Tick();
    }

    public void Type(string path, string text)
    {
        var field = Find(path).GetComponent<InputField>()!;
        Do(() => field.SetTextWithoutNotify(text));
    }

    /// <summary>Answers the open popup (1 yes, -1 no, 0 ok).</summary>
    public void Answer(int response)
    {
        Assert.True(Read(() => Popup.IsOpen), "no popup is open");
        Do(() => Popup.OnClickButton(response));
        Settle();
    }

    public string PopupText => Read(() => Popup.body.Content);

    public void Until(Func<bool> condition, string what, IReadOnlyList<LobbyClient>? others = null, double seconds = 20) =>
        HeadlessGame.Until(new[] { this }.Concat(others ?? []).ToList(), condition, what, seconds);

    /// <summary>The state is shown, its slide is over and nothing is loading.</summary>
    public void UntilScreen(MenuManager.States state, IReadOnlyList<LobbyClient>? others = null) =>
        Until(() => Shows(state), "the " + state + " screen", others);

    /// <summary>From the main menu to the room list of public (or private) online play.</summary>
    public void OpenRoomList(bool privateRooms)
    {
        Press(MenusRoot + "MainMenuScreen/PlayButton");
        UntilScreen(MenuManager.States.GameMode);
        Press(MenusRoot + (privateRooms ? "GameModeScreen/FriendsCard/FriendsButton" : "GameModeScreen/OnlineCard/OnlineButton"));
        UntilScreen(MenuManager.States.JoinRoom);
    }

    /// <summary>Ticks this client and the others for a stretch of real time.</summary>
    public void Pump(IReadOnlyList<LobbyClient> others, int milliseconds) => HeadlessGame.Pump(new[] { this }.Concat(others).ToList(), milliseconds);

    protected override void Close()
    {
        using (Scene.Enter())
        {
            Session.Disconnect();
            Scene.GetInstance<RummyNine.Game.Presence.PresenceHubManager>()?.GameObject.Destroy();
        }
        for (var i = 0; i < 3; i++) Tick();
    }
}
