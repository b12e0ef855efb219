/*
 * Builds one and the same notice screen for whichever menu state it is given; the name, the title
 * and the way back differ. Build stores the state and the back target in a listener, whose single
 * handler serves the back button, the OK button and the focus scope. Titles use the state's number
 * plus 100 as their text key, so renumbering MenuManager.States changes which texts are shown.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.ComingSoon;

/// <summary>The coming-soon screen of a state whose own screen is not built yet.</summary>
public static class ComingSoonScreenBuilder
{
    /// <summary>The localized name of each screen, by state value.</summary>
    public static string ScreenName(MenuManager.States state) => L("Menus.Key" + (100 + (int)state));

    public static GameObject Build(ScreenContext ctx, MenuManager.States state)
    {
        var screen = ctx.NewScreen(state + "Screen");
        var listener = screen.AddComponent<ComingSoonMenuEventListener>();
        listener.state = state;
        // Back leads to the screen one level up; a state not named here falls through to Main.
        listener.backState = state switch
        {
            MenuManager.States.ConnectionSettings => MenuManager.States.Settings,
            MenuManager.States.JoinRoom or MenuManager.States.CreateGame or MenuManager.States.FindingOpponent => MenuManager.States.GameMode,
            _ => MenuManager.States.Main,
        };
        Background(screen);
        Title(screen, ScreenName(state));
        BackButton(screen, listener.OnClickBackButton);
        var panel = Panel(screen, "Panel", new RectF(340, 220, 600, 280));
        Label(panel, "Heading", new RectF(20, 30, 560, 60), L("Menus.Key2"), 36, Accent, TextAlignment.Center, true);
        var body = Label(panel, "Body", new RectF(40, 100, 520, 80), L("Menus.Key3"), 22, null, TextAlignment.Center);
        body.Wrap = true;
        var ok = Button(panel, "OkButton", new RectF(200, 196, 200, 60), Face.Blue, L("Menus.Key1"), listener.OnClickBackButton);
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = ok;
        scope.back = listener.OnClickBackButton;
        return screen;
    }
}
