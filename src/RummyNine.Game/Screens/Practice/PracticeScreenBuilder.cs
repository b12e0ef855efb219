/*
 * Lays out the practice screen and hands each control to its PracticeMatchMenuEventListener, which
 * holds the behaviour. Labels created with an empty text are filled by the listener when it is
 * enabled or started. The match-type and card-values panels come from their own builders and are
 * attached to the same screen.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.HonorCards;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.SetupPanels;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Practice;

/// <summary>The practice set-up: one panel of table settings, the coins and fee, play; the match-type and card-values panels on top.</summary>
public static class PracticeScreenBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("PracticeScreen");
        // Added before its controls exist, yet its Awake uses the joker toggles, the slider and
        // changeValuesPanel without null checks. All of them must therefore be assigned before
        // Awake runs.
        var l = screen.AddComponent<PracticeMatchMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key107"));
        BackButton(screen, l.OnClickBackButton);

        var panel = Panel(screen, "Panel", new RectF(240, 120, 800, 500));
        Label(panel, "OpponentsLabel", new RectF(40, 34, 340, 40), L("Menus.Key40"), 24);
        // Computer players: one to five, three at first (a table of four).
        l.maxPlayers = Dropdown(panel, "MaxPlayers", new RectF(420, 30, 200, 48), new[] { "1", "2", "3", "4", "5" });
        l.maxPlayers.SetValueWithoutNotify(2);
        l.useJokerInSequence = Toggle(panel, "JokerInSequence", new RectF(40, 104, 360, 40), L("Menus.Key41"), true);
        l.useJokerInSet = Toggle(panel, "JokerInSet", new RectF(420, 104, 340, 40), L("Menus.Key42"), true);
        Label(panel, "TurnTimeLabel", new RectF(40, 174, 340, 40), L("Menus.Key43"), 24);
        // Steps 0 to 5 give turn times from 10 to 60 seconds; the initial 4 agrees with the
        // listener's defaultTimerValue, which Start applies again.
        l.turnTimeSlider = Slider(panel, "TurnTime", new RectF(420, 188, 240, 14), 0, 5, 4);
        l.turnTimeTxt = Label(panel, "TurnTimeValue", new RectF(680, 174, 100, 40), "", 24, Accent, TextAlignment.Left, true);
        Label(panel, "ValuesLabel", new RectF(40, 244, 340, 40), L("Menus.Key47"), 24);
        Button(panel, "ChangeValuesButton", new RectF(420, 236, 200, 56), Face.Grey, L("Menus.Key48"), () => l.OnClickChangeValuesButton(), 22);
        l.valuesTxt = Label(panel, "Values", new RectF(40, 296, 720, 30), "", 20, Muted);
        l.coinsTxt = Label(panel, "Coins", new RectF(40, 346, 340, 34), "", 22, Accent, TextAlignment.Left, true);
        l.entryFeeTxt = Label(panel, "EntryFee", new RectF(420, 346, 340, 34), "", 22, null);
        var play = Button(panel, "PlayButton", new RectF(270, 404, 260, 72), Face.Green, L("Menus.Key23"), l.OnClickPracticeButton, 30);

        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = play;
        // Shares the back button's handler, so both ways back close an open panel before leaving
        // the screen.
        scope.back = l.OnClickBackButton;
        l.gameTypeMenu = SetupPanelsBuilder.GameType(screen);
        l.changeValuesPanel = CardsValuesPanelBuilder.Build(screen, ctx.Sprites);
        return screen;
    }
}
