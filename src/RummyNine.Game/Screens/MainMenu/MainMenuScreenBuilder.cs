/*
 * Builds the main menu's object tree in code and wires it to its listener. Build creates the
 * screen, adds a MainMenuEventListener, and then stores in that listener's fields the texts,
 * images and nodes that change at run time, while the buttons call its OnClick methods. Row lays
 * out the two lines of secondary buttons and returns them in order, so that Build can reach one of
 * them afterwards. Positions are fixed numbers arranged around a horizontal centre of 640.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.MainMenu;

/// <summary>The main menu: the player at the top, the play button in the middle, every other screen below it.</summary>
public static class MainMenuScreenBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("MainMenuScreen");
        // Added before any widget, because the button handlers below are bound to this instance
        // and its fields are filled along the way.
        var l = screen.AddComponent<MainMenuEventListener>();
        // Stays idle until its Check method is called with a room.
        screen.AddComponent<UnfinishedMatchOffer>();
        Background(screen);
        Title(screen, L("StartMenu.Key35"));

        // The player: avatar, name and coins; the avatar opens the profile.
        var avatar = Ui.Node(screen, "Avatar", new RectF(20, 12, 68, 68));
        Ui.Image(avatar, ctx.Sprites?.Disc, new Color(255, 255, 255, 60));
        l.playerAvatar = Ui.Image(avatar, "Picture", new RectF(4, 4, 60, 60), null);
        l.playerAvatar.RaycastTarget = true;
        var profile = avatar.AddComponent<Button>();
        profile.TargetGraphic = l.playerAvatar;
        profile.TooltipText = L("Menus.Key110");
        profile.OnClick.AddListener(l.OnClickProfileButton);
        l.playerName = Label(screen, "PlayerName", new RectF(100, 16, 340, 34), "", 26, null, TextAlignment.Left, true);
        l.greeting = Label(screen, "Greeting", new RectF(100, 50, 340, 26), L("Wording.Key1"), 18, Muted);

        var coins = Ui.Node(screen, "Coins", new RectF(930, 18, 220, 56));
        Ui.Image(coins, ctx.Sprites?.SeatPanel, new Color(0, 0, 0, 120), sliced: true);
        Label(coins, "Icon", new RectF(10, 6, 44, 44), "\u25CF", 34, Accent, TextAlignment.Center);
        l.coinsTxt = Label(coins, "Count", new RectF(56, 6, 150, 44), "0", 26, Accent, TextAlignment.Left, true);

        var bell = Button(screen, "NotificationsButton", new RectF(1170, 18, 90, 56), Face.Grey, L("Menus.Key21"), l.OnClickOpenNotificationsButton, 16);
        // Starts at 66 in a button 90 wide and is 34 wide, so the badge overhangs the right edge
        // by 10, and the top edge by 10 as well.
        l.container = Ui.Node(bell.GameObject, "Badge", new RectF(66, -10, 34, 34));
        Ui.Image(l.container, ctx.Sprites?.Disc, new Color(220, 40, 40));
        l.countTxt = Label(l.container, "Count", new RectF(0, 0, 34, 34), "0", 18, Color.White, TextAlignment.Center, true);
        // Hidden from the start, so the placeholder "0" is not seen until the badge is activated.
        l.container.SetActive(false);

        var play = Button(screen, "PlayButton", new RectF(480, 170, 320, 110), Face.Green, L("Menus.Key23"), l.OnClickStartGameButton, 44);
        var row1 = new (string, string, Action, Face)[]
        {
            ("HowToPlayButton", "Menus.Key103", l.OnClickHowToPlayButton, Face.Blue),
            ("OnlinePlayersButton", "Menus.Key104", l.OnClickOnlinePlayerMenuButton, Face.Blue),
            ("ShopButton", "Menus.Key114", l.OnClickShopButton, Face.Blue),
            ("LeaderboardButton", "Menus.Key113", l.OnClickLeabderboardButton, Face.Blue),
        };
        var row2 = new (string, string, Action, Face)[]
        {
            ("ProfileButton", "Menus.Key110", l.OnClickProfileButton, Face.Grey),
            ("SettingsButton", "Menus.Key111", l.OnClickSettingsButton, Face.Grey),
            ("WatchAdButton", "", l.OnClickWatchRewardedAdButton, Face.Grey),
            ("LogoutButton", "Menus.Key24", l.OnClickLogoutButton, Face.Red),
        };
        Row(screen, row1, 330);
        var buttons = Row(screen, row2, 414);
        // Index 2 is WatchAdButton, so this depends on the order of row2: moving that entry would
        // put the advert text on another button. A label is created here if the button has none.
        l.watchAdText = buttons[2].GameObject.Find("Label")?.GetComponent<Text>() ?? Label(buttons[2].GameObject, "Label", new RectF(0, 0, 230, 66), "", 20, Color.White, TextAlignment.Center, true);
        l.watchAdText.RichText = true;
        l.watchAdText.FontSize = 20;

        Button(screen, "QuitButton", new RectF(20, 650, 150, 52), Face.Grey, L("GameplayMenu.Key225"), l.OnClickBackButton, 22);

        l.offlineImg = Ui.Node(screen, "Offline", new RectF(1000, 664, 260, 36));
        Label(l.offlineImg, "Text", new RectF(0, 0, 260, 36), "\u25CB " + L("Menus.Key25"), 20, Muted, TextAlignment.Right);
        // Shares its rectangle with the offline node above, so the two would overlap if both
        // showed text; this one starts empty.
        l.onlinePlayersTxt = Label(screen, "OnlinePlayers", new RectF(1000, 664, 260, 36), "", 20, new Color(120, 230, 140), TextAlignment.Right);

        // The layer stays 0, so Tab walks the whole screen. Enter presses play unless Tab has
        // reached another widget, and Escape does the same as the quit button.
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = play;
        scope.back = l.OnClickBackButton;
        return screen;
    }

    private static List<Button> Row(GameObject screen, (string Name, string Key, Action Click, Face Face)[] items, float y)
    {
        const float w = 230, gap = 20;
        // Centres the row on 640: four items take 4 * 230 + 3 * 20 = 980, so x starts at 640 - 490
        // = 150 and the last button ends at 1130.
        var x = 640 - (items.Length * w + (items.Length - 1) * gap) / 2;
        var list = new List<Button>();
        foreach (var (name, key, click, face) in items)
        {
            // An empty key is not looked up; the button gets a single space as its text, to be set
            // later.
            list.Add(Button(screen, name, new RectF(x, y, w, 66), face, key.Length == 0 ? " " : L(key), click, 22));
            x += w + gap;
        }
        return list;
    }
}
