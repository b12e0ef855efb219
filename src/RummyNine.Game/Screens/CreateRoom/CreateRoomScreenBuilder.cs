/*
 * Builds the create-room screen in code and returns its root object. One static method adds the
 * listener component first, then creates each control and stores those the listener must read or
 * write in its fields, while buttons get the listener's methods as callbacks. It holds no state
 * between calls; everything lives on the returned screen.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.HonorCards;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.SetupPanels;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.CreateRoom;

/// <summary>The new-room set-up: one panel of table settings, the coins and fee, create; the set-up panels on top.</summary>
public static class CreateRoomScreenBuilder
{
    /// <summary>The waiting-time choices: seconds followed by their unit character.</summary>
    public static readonly string[] WaitingTimes = ["15s", "30s", "45s", "60s", "90s"];

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("CreateRoomScreen");
        // Added before any control because the back, change-values and create callbacks are bound
        // to this instance. Its control and panel fields are only filled by the lines below.
        var l = screen.AddComponent<CreateRoomMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key106"));
        BackButton(screen, l.OnClickBackButton);

        // Child rectangles fit this 800 by 560 panel, not the screen: the create button at x 270
        // with width 260 is centred on 400, half the panel's width.
        var panel = Panel(screen, "Panel", new RectF(240, 110, 800, 560));
        Label(panel, "PlayersLabel", new RectF(40, 34, 340, 40), L("Lobby.Key1"), 24);
        l.maxPlayers = Dropdown(panel, "MaxPlayers", new RectF(420, 30, 200, 48), ["2", "3", "4", "5", "6"]);
        // Picks by position, not by player count: index 2 of the list is "4". Reordering the
        // options changes the default.
        l.maxPlayers.SetValueWithoutNotify(2);
        Label(panel, "WaitingLabel", new RectF(40, 98, 340, 40), L("Lobby.Key2"), 24);
        l.waitingTime = Dropdown(panel, "WaitingTime", new RectF(420, 94, 200, 48), WaitingTimes);
        l.useJokerInSequence = Toggle(panel, "JokerInSequence", new RectF(40, 164, 360, 40), L("Menus.Key41"), true);
        l.useJokerInSet = Toggle(panel, "JokerInSet", new RectF(420, 164, 340, 40), L("Menus.Key42"), true);
        Label(panel, "TurnTimeLabel", new RectF(40, 228, 340, 40), L("Menus.Key43"), 24);
        l.turnTimeSlider = Slider(panel, "TurnTime", new RectF(420, 242, 240, 14), 0, 5, 4);
        // Starts blank, like the values, coins and fee labels below; the listener holds the
        // reference through which the text is set.
        l.turnTimeTxt = Label(panel, "TurnTimeValue", new RectF(680, 228, 100, 40), "", 24, Accent, TextAlignment.Left, true);
        Label(panel, "ValuesLabel", new RectF(40, 294, 340, 40), L("Menus.Key47"), 24);
        Button(panel, "ChangeValuesButton", new RectF(420, 286, 200, 56), Face.Grey, L("Menus.Key48"), () => l.OnClickChangeValuesButton(), 22);
        l.valuesTxt = Label(panel, "Values", new RectF(40, 348, 720, 30), "", 20, Muted);
        l.coinsTxt = Label(panel, "Coins", new RectF(40, 398, 340, 34), "", 22, Accent, TextAlignment.Left, true);
        l.entryFeeTxt = Label(panel, "EntryFee", new RectF(420, 398, 340, 34), "", 22, null);
        var create = Button(panel, "CreateButton", new RectF(270, 460, 260, 72), Face.Green, L("Lobby.Key3"), l.OnClickCreateButton, 30);

        // Focus starts on the create button, and going back runs the same handler as the on-screen
        // back button.
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = create;
        scope.back = l.OnClickBackButton;
        // These panels are children of the screen, not of the settings panel, and are created last
        // so that they lie over it.
        l.gameTypeMenu = SetupPanelsBuilder.GameType(screen);
        l.nameMenu = SetupPanelsBuilder.RoomInfo(screen, RoomInfoMenuEventListener.Type.Name, 2);
        l.passwordMenu = SetupPanelsBuilder.RoomInfo(screen, RoomInfoMenuEventListener.Type.Password, 5);
        l.changeValuesPanel = CardsValuesPanelBuilder.Build(screen, ctx.Sprites);
        return screen;
    }
}
