/*
 * Lays out the connection settings screen and links it to the rest of the game. The listener is
 * created first because its arrays supply the entries of the three lists, and its fields then
 * receive the finished dropdowns. Since choices are stored as indices, the entries must keep the
 * order of those arrays.
 */
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Persistence;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.ConnectionSettings;

/// <summary>The connection settings: three labelled lists, a line on what the limit does, and the done button.</summary>
public static class ConnectionSettingsScreenBuilder
{
    /// <summary>The first key of the region names, in the order of the region list.</summary>
    private const int FirstRegionKey = 8;

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("ConnectionSettingsScreen");
        var l = screen.AddComponent<ConnectionSettingsMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key112"));
        BackButton(screen, l.OnClickBackButton);

        var panel = Panel(screen, "Panel", new RectF(240, 120, 800, 500));
        // Four limits plus the off entry make five, so off lands on index 4, the listener's
        // disablePingIndex. The listener reads a limit back from the digits its text starts with,
        // and uses the array when there are none.
        var pings = l.pingMilliseconds.Select(ms => Format("Profile.Key5", ms)).Append(L("Profile.Key6"));
        l.pingLimit = Row(panel, 0, "PingLimit", L("Profile.Key1"), pings);
        l.warningTimer = Row(panel, 1, "WarningTimer", L("Profile.Key2"), l.warningTimes.Select(s => Format("Profile.Key7", s)));
        // Region i uses key 8 + i, so the 14 regions take keys 8 to 21 and the hint below follows
        // with 22.
        var regions = Enumerable.Range(0, l.regionNames.Length).Select(i => L("Profile.Key" + (FirstRegionKey + i)));
        l.region = Row(panel, 2, "Region", L("Profile.Key3"), regions);
        l.region.MaxVisibleItems = 7;
        var hint = Label(panel, "Hint", new RectF(50, 290, 700, 70), L("Profile.Key22"), 20, Muted, TextAlignment.Center);
        hint.Wrap = true;
        var done = Button(panel, "DoneButton", new RectF(290, 390, 220, 66), Face.Green, L("Profile.Key4"), l.OnClickDoneButton, 26);

        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = done;
        scope.back = l.OnClickBackButton;

        // Registered so that room creation can fetch this listener and turn a stored warning index
        // into seconds.
        ctx.Scene.Scene.GetInstance<ReferenceManager>()?.Register(l);
        // The ping watch's warning lasts as long as the player chose here.
        if (ctx.Scene.Scene.GetInstance<MatchManager>() is { } match)
            match.Hooks.PingWarningSeconds = () => l.GetTime(PlayerPrefsManager.GetWarningTimer(l.defaultWarningTime));
        return screen;
    }

    /// <summary>
    /// Rows start 82 apart: 40, 122 and 204. The last one ends at 260, above the hint at 290.
    /// </summary>
    private static Dropdown Row(GameObject panel, int row, string name, string label, IEnumerable<string> options)
    {
        var y = 40 + row * 82;
        Label(panel, name + "Label", new RectF(50, y, 330, 56), label, 24, null, TextAlignment.Left, true);
        return Dropdown(panel, name, new RectF(400, y, 350, 56), options);
    }

    private static string Format(string key, int value) => string.Format(CultureInfo.InvariantCulture, L(key), value);
}
