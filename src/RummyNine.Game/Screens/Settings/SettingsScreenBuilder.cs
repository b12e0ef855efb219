/*
 * Builds the settings screen around a SettingsMenuEventListener, which is added first so that the
 * buttons can bind to its methods. The two dropdowns are then stored in its fields; its Awake
 * subscribes to them and its OnEnable sets their values, so both must be assigned before those
 * run. The other controls need no reference, as they only call the listener.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Settings;

/// <summary>The settings: language and sound lists, the button to the connection settings, and logout.</summary>
public static class SettingsScreenBuilder
{
    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("SettingsScreen");
        var l = screen.AddComponent<SettingsMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key111"));
        var back = BackButton(screen, l.OnClickBackButton);

        var panel = Panel(screen, "Panel", new RectF(290, 130, 700, 440));
        Label(panel, "LanguageLabel", new RectF(50, 40, 280, 56), L("Profile.Key31"), 24, null, TextAlignment.Left, true);
        // The options name the table's languages in order; they are shown in the current language.
        l.language = Dropdown(panel, "Language", new RectF(340, 40, 310, 56), new[] { L("Profile.Key32"), L("Profile.Key33"), L("Profile.Key34") });
        Label(panel, "SoundLabel", new RectF(50, 122, 280, 56), L("Profile.Key35"), 24, null, TextAlignment.Left, true);
        // The position of an option is the status the listener receives and stores, so sound on
        // must stay at 0 and muted at 1.
        l.soundStatus = Dropdown(panel, "SoundStatus", new RectF(340, 122, 310, 56), new[] { L("Profile.Key36"), L("Profile.Key37") });
        Button(panel, "ConfigureRegionButton", new RectF(50, 230, 600, 66), Face.Blue, L("Menus.Key112"), l.OnClickConfigureRegionButton, 24);
        Button(panel, "LogoutButton", new RectF(50, 330, 600, 66), Face.Red, L("Menus.Key24"), l.OnClickLogoutButton, 24);

        // Back in the scope and the back button run the same handler, which returns to the main
        // menu.
        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = back;
        scope.back = l.OnClickBackButton;
        return screen;
    }
}
