/*
 * Stores the chosen way to play in the shared match record and moves the menu on to the matching
 * state. Practice changes state directly, while both online buttons go through ConnectToLobby,
 * which hands OnLobbyJoinedResponse to the connect hook and leaves the loading window up until
 * that answer comes. Enabling the screen also refreshes the balance and deals with an invitation
 * waiting in the menu hooks.
 */
using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.GameMode;

/// <summary>The choice of a way to play: practice on this computer, public online rooms, or private online rooms.</summary>
public sealed class GameModeMenuEventListener : Behaviour
{
    public bool isLogsActive = true;

    public Engine.UI.Text? balanceTxt;

    private static MenuManager Menu => MenuManager.Instance;
    private static MatchData Data => MatchManager.Instance.matchData;
    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;

    protected override void OnEnable()
    {
        if (balanceTxt is not null && Economy.EconomyManager.HasInstance)
            balanceTxt.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, L("Menus.Key44"), LocalizationManager.Number(Economy.EconomyManager.Instance.coins.Count));
        if (Menu.Hooks.InvitationCallback is not { } pending) return;
        // Offline the invitation goes on at once; online the room service runs it once it is back in the lobby.
        if (!Data.IsOnline)
        {
            // The hook is emptied before the call, so enabling this screen again during or after
            // the callback does not run the same invitation twice.
            Menu.Hooks.InvitationCallback = null;
            pending(null);
        }
        Loading.Show(true, L("Wording.Key7") + "...");
    }

    public void OnClickPracticeButton()
    {
        Data.gameMode = MatchData.GameMode.PracticeOffile;
        Menu.ChangeState(States.Practice);
    }

    public void OnClickPlayOnlineButton() => ConnectToLobby(MatchData.GameMode.Online);

    public void OnClickPlayWithFriendsButton() => ConnectToLobby(MatchData.GameMode.OnlinePrivate);

    private void ConnectToLobby(MatchData.GameMode mode)
    {
        // Written before connecting and not put back on failure, so after an error the record
        // still holds this mode.
        Data.gameMode = mode;
        // Until the room service is there, the room list is its coming-soon screen.
        if (Menu.Hooks.ConnectToLobby is not { } connect)
        {
            Menu.ChangeState(States.JoinRoom);
            return;
        }
        Loading.Show(true, L("Common.Key8") + "...");
        connect(OnLobbyJoinedResponse);
    }

    /// <summary>
    /// A null or empty message means the lobby was joined and opens the room list; other text is
    /// shown as the error, and the menu state is left as it was.
    /// </summary>
    public void OnLobbyJoinedResponse(string? message)
    {
        if (Loading.IsOpen) Loading.Show(false, "");
        if (string.IsNullOrEmpty(message))
        {
            Menu.ChangeState(States.JoinRoom);
            return;
        }
        Popup.Settings();
        Popup.Show(true, L("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    public void OnClickBackButton() => Menu.ChangeState(States.Main);

    private static string L(string key) => LocalizationManager.Localize(key);
}
