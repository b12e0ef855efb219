/*
 * Builds the mode-choice screen in code and connects it to its GameModeMenuEventListener. The
 * listener is added first because the back button, the cards and the focus scope take its methods
 * as their handlers. The balance label starts empty and is handed to the listener, which fills it
 * in OnEnable, whereas the fees are written once, during the build.
 */
using RummyNine.Game.Localization;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Economy;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.GameMode;

/// <summary>Three cards side by side: practice, play online, play with friends, each with its entry fee; the balance above them.</summary>
public static class GameModeScreenBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("GameModeScreen");
        var l = screen.AddComponent<GameModeMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key102"));
        BackButton(screen, l.OnClickBackButton);
        // May be null when the scene holds no economy manager; the cards then show a fee of 0.
        var economy = ctx.Scene.Scene.GetInstance<EconomyManager>();
        // The fees below are read against what the player holds.
        l.balanceTxt = Label(screen, "Balance", new RectF(340, 112, 600, 40), "", 24, Accent, TextAlignment.Center, true);
        // Title and Text are localization keys, resolved in the loop; Title serves as both the
        // heading and the button caption.
        var cards = new (string Name, string Title, string Text, int Fee, Face Face, Action Click)[]
        {
            ("Practice", "Menus.Key26", "Menus.Key27", economy?.PracticeOffline.EntryFee ?? 0, Face.Green, l.OnClickPracticeButton),
            ("Online", "Menus.Key28", "Menus.Key29", economy?.PublicOnline.EntryFee ?? 0, Face.Blue, l.OnClickPlayOnlineButton),
            ("Friends", "Menus.Key30", "Menus.Key31", economy?.PrivateOnline.EntryFee ?? 0, Face.Blue, l.OnClickPlayWithFriendsButton),
        };
        Button? first = null;
        for (var i = 0; i < cards.Length; i++)
        {
            var c = cards[i];
            // A step of 360 with a width of 340 leaves gaps of 20: the cards start at 110, 470 and
            // 830.
            var panel = Panel(screen, c.Name + "Card", new RectF(110 + i * 360, 170, 340, 400));
            Label(panel, "Title", new RectF(20, 24, 300, 44), L(c.Title), 30, Accent, TextAlignment.Center, true);
            var text = Label(panel, "Text", new RectF(30, 90, 280, 120), L(c.Text), 21, null, TextAlignment.Center);
            text.Wrap = true;
            Label(panel, "Fee", new RectF(20, 236, 300, 30), string.Format(CultureInfo.InvariantCulture, L("Menus.Key32"), LocalizationManager.Number(c.Fee)), 20, Muted, TextAlignment.Center);
            var b = Button(panel, c.Name + "Button", new RectF(50, 300, 240, 66), c.Face, L(c.Title), c.Click, 24);
            // Only the first pass assigns, so the practice button becomes the scope's default.
            first ??= b;
        }
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = first;
        scope.back = l.OnClickBackButton;
        return screen;
    }
}
