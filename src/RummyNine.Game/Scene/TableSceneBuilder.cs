/*
 * Dresses an already built set of match objects as the playable table and wires them to one
 * gameplay listener, which Build creates, fills and returns. Build decorates the seats, piles,
 * groups and hand first, then adds layers, buttons and panels to the table or the canvas, and near
 * the end hands popups and callbacks to the match. The private helpers make the buttons and two of
 * the panels, and lead their clicks to the listener. Child order decides what draws on top, so the
 * order of the steps matters. The menu builder looks the listener up in the ReferenceManager, so
 * it has to run after Build.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.SceneSetup;

/// <summary>
/// The look of the table and the gameplay screen around the match engine's objects: pictures, felt,
/// seat widgets, piles, group places, the hand, flying cards, the cutting panel, the results and
/// rankings, the buttons with their keyboard help and tooltips, the group view, the profile and show
/// panels, the shared popup; and, while there are no menus, the practice match the game opens onto.
/// </summary>
public static class TableSceneBuilder
{
    /// <summary>
    /// Needs a MatchManager in the scene and an object named Table on the canvas; without the
    /// manager it throws before the table is touched. The ReferenceManager is optional: without it
    /// the rankings and results panels stay undecorated and nothing is registered. Run it once per
    /// scene, since a second call would add the components and children again.
    /// </summary>
    public static GameplayMenuEventListener Build(SceneContext ctx)
    {
        var sprites = ctx.Managers.AddComponent<SpritesManager>();
        sprites.Build(ctx.Options.Headless);
        var match = ctx.Scene.GetInstance<MatchManager>() ?? throw new InvalidOperationException("The match objects are built first.");
        var layout = new TableLayout();
        var table = ctx.Canvas.Find("Table")!;
        // Null while the scene has no MenuManager, so gameplay.speed can be null as well.
        var speed = ctx.Scene.GetInstance<RummyNine.Game.Screens.Menus.MenuManager>();

        // The felt is the table object's own picture, so it draws under everything on the table.
        Ui.Image(table, sprites.Felt);

        var gameplay = table.AddComponent<GameplayMenuEventListener>();
        gameplay.speed = speed;

        foreach (var seat in match.players)
        {
            var view = SeatView.Decorate(seat, seat.widgetIndex == 0);
            view.OnClicked = gameplay.OnClickProfileButton;
            view.OnFastForward = gameplay.OnClickFastForwardButton;
        }
        PileView.Decorate(match.shuffledCards);
        PileView.Decorate(match.discardedCards);
        foreach (var container in match.tableCardsGroupHandler.containers)
            foreach (var group in container.groups)
                GroupView.Decorate(group, match.tableCardsGroupHandler);

        var hand = match.HandCards;
        // Hooked on the hand itself, so card views created after this builder has finished are
        // decorated too.
        hand.OnViewCreated = HandRowView.Decorate;
        var handView = hand.GameObject.AddComponent<HandRowView>();
        handView.layout = layout;
        DealingDeckView.Decorate(match.distributionCards);
        var notice = TurnNotice.Build(table, layout.turnNotice);
        // The notice takes the hand's own index and pushes the hand up by one: with the hand at 5,
        // the notice lands on 5 and the hand moves to 6. The notice therefore draws just beneath
        // the cards.
        notice.GameObject.SetSiblingIndex(table.Children.ToList().IndexOf(hand.GameObject));

        // Added after the hand, so cards in flight pass over the cards lying in it.
        var flights = Ui.Stretch(table, "AnimatedCards").AddComponent<AnimatedCardsHandler>();
        flights.Build(6, 4);
        // Headless scenes (rule tests, simulations) keep the engine's plain timed flights.
        if (!ctx.Options.Headless) match.Flights = flights;
        // Dragged hand cards move above the flights' layer too.
        handView.movingCardsHolder = Ui.Stretch(table, "MovingCards");

        BuildButtons(table, gameplay, layout, sprites);

        var keyboard = gameplay.GameObject.AddComponent<TableKeyboard>();
        keyboard.gameplay = gameplay;
        // The frame only marks the focused control: it is no raycast target, so clicks reach what
        // lies under it, and it stays hidden until the keyboard code needs it.
        var focus = Ui.Image(table, "KeyboardFocus", new RectF(0, 0, 10, 10), sprites.Frame ?? Engine.Graphics.Sprite.White, sliced: true);
        focus.RaycastTarget = false;
        focus.GameObject.SetActive(false);
        keyboard.focusFrame = focus;
        gameplay.keyboard = keyboard;

        // The cutting panel is optional; when the match has none, this builder leaves its subMenus
        // slot unfilled.
        if (match.cuttingPanel is { } cutting)
        {
            CuttingPanelView.Decorate(cutting);
            gameplay.subMenus[GameplayMenuEventListener.CuttingPanel] = cutting.Panel;
        }

        // These panels hang on the canvas and not on the table, so they draw above the whole table
        // and hiding the table does not hide them.
        gameplay.subMenus[GameplayMenuEventListener.ShowPanel] = BuildShowPanel(ctx.Canvas, gameplay, sprites);
        gameplay.subMenus[GameplayMenuEventListener.ProfilePanel] = BuildProfilePanel(ctx.Canvas, gameplay, sprites);
        gameplay.subMenus[GameplayMenuEventListener.ChatPanel] = Ui.Stretch(ctx.Canvas, "ChatPanel");
        gameplay.subMenus[GameplayMenuEventListener.ChatPanel]!.SetActive(false);

        var groupView = DetailedCardsMenuEventListener.Build(ctx.Canvas);
        groupView.gameplay = gameplay;
        gameplay.groupView = groupView;
        // The group handler gets only a delegate, so a click on a group can open the view without
        // the match objects knowing the screen.
        match.tableCardsGroupHandler.OpenGroupView = groupView.Open;

        var refs = ctx.Scene.GetInstance<ReferenceManager>();
        if (refs?.rankingsHandler is { } rankings)
        {
            // Moved to the canvas so that the panel draws and hides independently of its former
            // parent, like the other sub-menus.
            rankings.GameObject.SetParent(ctx.Canvas);
            RankingsPanelView.Decorate(rankings, gameplay.OnClickCloseRankingsButton);
            gameplay.subMenus[GameplayMenuEventListener.RankingsPanel] = rankings.GameObject;
        }

        if (refs?.gameConclusionHandler is { } results)
        {
            var view = ResultsPanelView.Decorate(results, table);
            var notifier = LastMoveNotifier.Build(view.lastMoveRoot);
            // Asking for the text also triggers the notifier, so each call has a visible effect.
            // The closure reads match.lastMove when it is called, not when the scene is built.
            results.Hooks.LastMoveText = () =>
            {
                notifier.Notify();
                return LastMoveNotifier.MoveText(match.lastMove);
            };
            // The group view has no subMenus slot here, so it needs its own Close call beside
            // EnableSubMenus.
            results.Hooks.CloseOtherPanels = () =>
            {
                groupView.Close();
                gameplay.EnableSubMenus(Array.Empty<int>(), new[] { 1, 2, 3, 4 });
            };
            // Settles through the same OnGameFinished path as a finished game, with false and 0,
            // so that leaving and losing end in the same results code.
            gameplay.SettleAsLost = () => results.OnGameFinished(false, 0);
            // Puts the results above the panels made so far. A canvas child added after this line
            // draws over them, so new panels belong before it.
            results.GameObject.SetAsLastSibling();
        }

        var popups = PopupsManager.Build(ctx.Managers, ctx.Canvas);
        match.Popups = new SharedPopups(popups);
        match.Hooks.EnableFastForward = gameplay.EnableFastForward;
        match.Hooks.BotAvatarCount = AvatarArt.Bots.Length;
        // MenuSceneBuilder fetches the listener from this registry and leaves the gameplay screen
        // unset when it is absent.
        refs?.Register(gameplay);
        refs?.Register(groupView);
        refs?.Register(sprites);
        refs?.Register(popups);

        if (ctx.Options.Practice is { } practice)
        {
            // A profile hook that is already set wins; otherwise the player gets a localized name,
            // avatar 0 and level 1, as there is no account to ask.
            match.Hooks.LocalProfile ??= () => new LocalProfile(LocalizationManager.Localize("GameplayMenu.Key221"), 0, 1);
            var starter = ctx.Managers.AddComponent<PracticeTable>();
            starter.seats = practice.Seats;
            starter.singleGame = practice.SingleGame;
            starter.turnTime = practice.TurnTime;
            starter.gameplay = gameplay;
            // Both ways out, leaving the table and closing the results, offer the next match
            // instead of a menu. MenuSceneBuilder returns early when a practice table is set, so
            // it does not overwrite these two.
            gameplay.LeftToMenu = _ => starter.OfferNextMatch();
            if (refs?.gameConclusionHandler is { } r) r.Hooks.GoToMainMenu = starter.OfferNextMatch;
            refs?.Register(starter);
        }
        return gameplay;
    }

    /// <summary>
    /// Places everything from the layout's rectangles, so moving a group of buttons means changing
    /// TableLayout. An icon missing from the sprites yields the default value instead of throwing.
    /// </summary>
    private static void BuildButtons(GameObject table, GameplayMenuEventListener gameplay, TableLayout layout, SpritesManager s)
    {
        static string L(string key) => LocalizationManager.Localize(key);
        var a = layout.actionButtons;
        // The two action buttons stack: each is 66 high and the second starts 76 lower, which
        // leaves a gap of 10.
        var meld = Ui.Button(table, "MeldButton", new RectF(a.X, a.Y, a.Width, 66), s.GreenButton, L("GameplayMenu.Key237"),
            s.Icons.GetValueOrDefault(TableArt.Icon.Meld), L("GameplayMenu.Key238"), gameplay.OnClickMeldButton, 24);
        var discard = Ui.Button(table, "DiscardButton", new RectF(a.X, a.Y + 76, a.Width, 66), s.BlueButton, L("GameplayMenu.Key239"),
            s.Icons.GetValueOrDefault(TableArt.Icon.Discard), L("GameplayMenu.Key240"), gameplay.OnClickDiscardButton, 24);
        // The corner buttons are 70 wide and step by 80. With c.X at 20 they start at 20, 100 and
        // 180, and the row takes 230 in all, so a fourth button needs a wider free area.
        var c = layout.cornerButtons;
        var leave = Ui.Button(table, "LeaveButton", new RectF(c.X, c.Y, 70, c.Height), s.RedButton, null,
            s.Icons.GetValueOrDefault(TableArt.Icon.Leave), L("GameplayMenu.Key241"), gameplay.OnClickLeaveButton);
        var show = Ui.Button(table, "ShowButton", new RectF(c.X + 80, c.Y, 70, c.Height), s.GreyButton, null,
            s.Icons.GetValueOrDefault(TableArt.Icon.Show), L("GameplayMenu.Key242"), gameplay.OnClickShowButton);
        var rankings = Ui.Button(table, "RankingsButton", new RectF(c.X + 160, c.Y, 70, c.Height), s.GreyButton, null,
            s.Icons.GetValueOrDefault(TableArt.Icon.Rankings), L("GameplayMenu.Key243"), gameplay.OnClickRankingsButton);
        gameplay.btns.AddRange(new[] { meld, discard, leave, show, rankings });

        var p = layout.pingBox;
        var ping = Ui.Node(table, "PingBox", p);
        Ui.Image(ping, s.SeatPanel, sliced: true, raycast: true);
        ping.AddComponent<TooltipArea>().TooltipText = L("GameplayMenu.Key244");
        gameplay.pingTxt = Ui.Label(ping, "Ping", new RectF(0, 0, p.Width, p.Height), "0", 20, Color.White, TextAlignment.Center, true);
        // Hidden at first; the listener holds both the box and its text, so it can show and update
        // them later.
        ping.SetActive(false);
        gameplay.pingBox = ping;
    }

    /// <summary>
    /// Builds the panel hidden and with an empty body; the ShowPanel component holds the body label
    /// to fill. The half-transparent picture behind it covers the canvas and catches clicks, so the
    /// table cannot be used while the panel is open.
    /// </summary>
    private static GameObject BuildShowPanel(GameObject canvas, GameplayMenuEventListener gameplay, SpritesManager s)
    {
        var root = Ui.Stretch(canvas, "ShowPanel");
        Ui.Image(root, null, new Color(0, 0, 0, 120), raycast: true);
        // Centred in an area of 1280 by 720: 340 + 600 + 340 across and 110 + 500 + 110 down.
        var panel = Ui.Node(root, "Panel", new RectF(340, 110, 600, 500));
        Ui.Image(panel, s.DarkPanel, sliced: true, raycast: true);
        Ui.Label(panel, "Title", new RectF(20, 10, 560, 40), LocalizationManager.Localize("GameplayMenu.Key245"), 30, Ui.TextGold, TextAlignment.Center, true);
        var show = root.AddComponent<ShowPanel>();
        show.body = Ui.Label(panel, "Body", new RectF(30, 60, 540, 420), "", 20, Ui.TextLight, TextAlignment.TopLeft);
        show.body.Wrap = true;
        Ui.Button(panel, "CloseButton", new RectF(540, 8, 48, 48), s.GreyButton, null, s.Icons.GetValueOrDefault(TableArt.Icon.Close),
            LocalizationManager.Localize("GameplayMenu.Key212"), gameplay.OnClickCloseShowButton);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Splits the work between PlayerProfileHandler, which the listener keeps in gameplay.profile,
    /// and ProfilePanelView, which owns the labels and containers. The returned root is what the
    /// caller stores as the sub-menu, so it is the object that gets shown and hidden.
    /// </summary>
    private static GameObject BuildProfilePanel(GameObject canvas, GameplayMenuEventListener gameplay, SpritesManager s)
    {
        static string L(string key) => LocalizationManager.Localize(key);
        var root = Ui.Stretch(canvas, "ProfilePanel");
        Ui.Image(root, null, new Color(0, 0, 0, 120), raycast: true);
        var panel = Ui.Node(root, "Panel", new RectF(320, 100, 640, 520));
        Ui.Image(panel, s.DarkPanel, sliced: true, raycast: true);
        var profile = root.AddComponent<PlayerProfileHandler>();
        var view = root.AddComponent<ProfilePanelView>();
        view.picture = Ui.Image(panel, "Picture", new RectF(30, 30, 120, 120), null);
        view.info = Ui.Label(panel, "Info", new RectF(170, 26, 440, 130), "", 22, Ui.TextLight, TextAlignment.TopLeft);
        Ui.Label(panel, "ScoreLabel", new RectF(30, 170, 200, 30), L("GameplayMenu.Key246"), 20, Ui.TextLight, TextAlignment.Left);
        view.accumulatedScore = Ui.Label(panel, "Score", new RectF(230, 170, 80, 30), "", 22, Ui.TextGold, TextAlignment.Left, true);
        Ui.Label(panel, "RejoinsLabel", new RectF(330, 170, 200, 30), L("GameplayMenu.Key82"), 20, Ui.TextLight, TextAlignment.Left);
        view.rejoinedTimes = Ui.Label(panel, "Rejoins", new RectF(530, 170, 80, 30), "", 22, Ui.TextGold, TextAlignment.Left, true);
        // Two columns for tiles, x 30 to 300 and 330 to 610; both end at y 502, inside the panel's
        // height of 520.
        view.scoreTilesContainer = Ui.Node(panel, "Scores", new RectF(30, 212, 270, 290));
        view.rejoinTilesContainer = Ui.Node(panel, "RejoinList", new RectF(330, 212, 280, 290));
        // Attached only after the view's labels and containers are assigned, so that it finds them
        // in place.
        view.Attach(profile);
        Ui.Button(panel, "CloseButton", new RectF(580, 8, 48, 48), s.GreyButton, null, s.Icons.GetValueOrDefault(TableArt.Icon.Close),
            L("GameplayMenu.Key212"), gameplay.OnClickCloseProfileButton);
        gameplay.profile = profile;
        root.SetActive(false);
        return root;
    }
}
