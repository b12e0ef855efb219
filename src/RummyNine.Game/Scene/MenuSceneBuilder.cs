using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Account;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Persistence;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.ComingSoon;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.SceneSetup;

/// <summary>
/// The full screens of the state machine. Adding a screen is one folder under Screens/ and one line in
/// <see cref="Screens"/>; a state without a line shows the coming-soon screen. The table is the gameplay screen.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>One line per full screen: its state and the builder of its object.</summary>
    private static readonly Dictionary<States, Func<ScreenContext, GameObject>> Screens = new()
    {
        [States.Start] = RummyNine.Game.Screens.Start.StartScreenBuilder.Build,
        [States.Main] = RummyNine.Game.Screens.MainMenu.MainMenuScreenBuilder.Build,
        [States.GameMode] = RummyNine.Game.Screens.GameMode.GameModeScreenBuilder.Build,
        [States.Practice] = RummyNine.Game.Screens.Practice.PracticeScreenBuilder.Build,
        [States.OnlinePlayers] = RummyNine.Game.Screens.OnlinePlayers.OnlinePlayersScreenBuilder.Build,
        [States.Notifications] = RummyNine.Game.Screens.Notifications.NotificationsScreenBuilder.Build,
        [States.HowToPlay] = RummyNine.Game.Screens.HowToPlay.HowToPlayScreenBuilder.Build,
        [States.CreateGame] = RummyNine.Game.Screens.CreateRoom.CreateRoomScreenBuilder.Build,
        [States.JoinRoom] = RummyNine.Game.Screens.JoinRoom.JoinRoomScreenBuilder.Build,
        [States.FindingOpponent] = RummyNine.Game.Screens.FindingOpponent.FindingOpponentScreenBuilder.Build,
        [States.Shop] = RummyNine.Game.Screens.Shop.ShopScreenBuilder.Build,
        [States.Profile] = RummyNine.Game.Screens.Profile.ProfileScreenBuilder.Build,
        [States.Settings] = RummyNine.Game.Screens.Settings.SettingsScreenBuilder.Build,
        [States.ConnectionSettings] = RummyNine.Game.Screens.ConnectionSettings.ConnectionSettingsScreenBuilder.Build,
        [States.Leaderboard] = RummyNine.Game.Screens.Leaderboard.LeaderboardScreenBuilder.Build,
    };

    public static MenuManager Build(SceneContext ctx)
    {
        var menu = ctx.Scene.GetInstance<MenuManager>() ?? ctx.Canvas.AddComponent<MenuManager>();
        var sprites = ctx.Scene.GetInstance<SpritesManager>();
        var root = new GameObject("Menus", ctx.Canvas);
        root.Rect.Stretch();
        // Above the table, below the table's panels and the popups.
        if (ctx.Canvas.Find("Table") is { } table) root.SetSiblingIndex(table.SiblingIndex + 1);
        var screens = new ScreenContext(ctx, root, menu, sprites);

        for (var i = 0; i < MenuManager.StatesCount; i++)
        {
            var state = (States)i;
            if (state == States.Gameplay) continue;
            var screen = Screens.TryGetValue(state, out var build) ? build(screens) : ComingSoonScreenBuilder.Build(screens, state);
            Register(menu, state, screen);
        }
        BuildGameplayScreen(ctx, menu);
        RummyNine.Game.Screens.Invitation.InvitationOverlayBuilder.Build(screens);
        var replays = RummyNine.Game.Screens.Replays.ReplayViewerBuilder.Build(screens);
        ctx.Scene.GetInstance<ReferenceManager>()?.Register(replays);

        var keyboard = root.AddComponent<MenuKeyboard>();
        keyboard.menu = menu;
        keyboard.overlay = () => replays.IsOpen ? replays.root : null;
        var frame = Ui.Image(root, "FocusFrame", new RectF(0, 0, 10, 10), sprites?.Frame ?? Engine.Graphics.Sprite.White, sliced: true);
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        keyboard.focusFrame = frame;
        ctx.Managers.AddComponent<TargetFrameRate>();
        ctx.Scene.GetInstance<ReferenceManager>()?.Register(menu);
        return menu;
    }

    /// <summary>Gives a screen object the slide of a screen change and puts it in its state's place.</summary>
    public static void Register(MenuManager menu, States state, GameObject screen)
    {
        var scale = screen.GetComponent<ScaleTweenHandler>() ?? screen.AddComponent<ScaleTweenHandler>();
        scale.duration = 0.35f;
        scale.openEase = Ease.OutCubic;
        scale.closeEase = Ease.OutCubic;
        var position = screen.GetComponent<PositionTweenHandler>() ?? screen.AddComponent<PositionTweenHandler>();
        position.duration = 0.35f;
        menu.allMenus[(int)state] = screen;
    }

    /// <summary>
    /// The table is the gameplay screen. Opened from the menus, its match starts each time it is shown and ends each
    /// time it is hidden; the direct table of the start-up flags keeps starting its own matches.
    /// </summary>
    private static void BuildGameplayScreen(SceneContext ctx, MenuManager menu)
    {
        var refs = ctx.Scene.GetInstance<ReferenceManager>();
        var table = ctx.Canvas.Find("Table");
        var gameplay = refs?.Get<GameplayMenuEventListener>();
        if (table is null || gameplay is null) return;
        Register(menu, States.Gameplay, table);
        if (!ctx.Options.Menus || ctx.Options.Practice is not null)
        {
            menu.defaultState = States.Gameplay;
            return;
        }
        table.SetActive(false);
        var visibility = table.AddComponent<ScreenVisibility>();
        visibility.Shown = gameplay.OnScreenOpened;
        visibility.Hidden = gameplay.OnScreenClosed;
        gameplay.LeftToMenu = inviteOnly => menu.ChangeState(inviteOnly ? States.OnlinePlayers : States.GameMode);
        if (refs?.gameConclusionHandler is { } results) results.Hooks.GoToMainMenu = () => menu.ChangeState(States.Main);

        // A first practice table plays with jokers in sequences and in sets.
        if (ctx.Scene.GetInstance<RummyNine.Game.Cards.CardsManager>() is { } cards) cards.useJokerInSet = cards.useJokerInSequence = true;
        var match = ctx.Scene.GetInstance<MatchManager>();
        var account = ctx.Scene.GetInstance<AccountServiceManager>();
        if (match is null || account is null) return;
        var data = account.playerData;
        match.Hooks.LocalProfile = () => new LocalProfile(data.ShownName, data.AvatarIndex, data.Level);
        match.Hooks.StaysSignedIn ??= () => data.KeepMeLoggedin;
        match.Hooks.SavePlayerData ??= () => account.SaveData(PopupsManager.DefaultCallback);
        var rooms = ctx.Scene.GetInstance<RummyNine.Game.Online.RoomSessionManager>();
        match.Hooks.SetGameIncomplete ??= status => PlayerPrefsManager.SetGameIncomplete(status, match.matchData.IsOnline ? rooms?.CurrentRoom?.Name : null,
            match.matchData.IsOnline ? rooms?.GuestSessionToken : null);
    }
}
