using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Persistence;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Screens.MainMenu;

/// <summary>
/// The main menu's way back to an online match that the last run left while it was under way: it asks the room
/// whether the player's seat is still kept, offers to return, and on yes takes the seat back and opens the table,
/// which the match side then fills from the room. When the seat is gone (or the room cannot be asked, or the
/// player declines) the abandoned match is closed as finished, as it is for a match on the device.
/// </summary>
public sealed class UnfinishedMatchOffer : Behaviour
{
    public bool isLogsActive = true;

    private bool busy;

    /// <summary>True from the question to the room until the player is back at the table or the match is closed.</summary>
    public bool IsBusy => busy;

    /// <summary>Looks for the seat in <paramref name="room"/>; <paramref name="closeAsFinished"/> runs when there is none to go back to.</summary>
    public void Check(string room, Action closeAsFinished)
    {
        if (busy) return;
        if (!RoomSessionManager.HasInstance)
        {
            closeAsFinished();
            return;
        }
        busy = true;
        var session = RoomSessionManager.Instance;
        // A guest is the player of that seat only with the session it was taken with.
        if (PlayerPrefsManager.GetGuestSession() is { } guest) session.UseGuestSession(guest);
        Loading.Show(true, L("Rejoin.Key12") + "...");
        session.ConnectToServer(error =>
        {
            if (error is not null)
            {
                Log($"The room service could not be reached for {room}: {error}");
                Finish(closeAsFinished);
                return;
            }
            session.IsSeatKept(room, kept =>
            {
                if (kept != true)
                {
                    Log($"No seat kept in {room}");
                    Finish(closeAsFinished);
                    return;
                }
                Loading.Show(false, "");
                Offer(session, room, closeAsFinished);
            });
        });
    }

    private void Offer(RoomSessionManager session, string room, Action closeAsFinished)
    {
        Popup.Settings(new PopupSettings { positive = L("Rejoin.Key10"), negative = L("Rejoin.Key11") });
        Popup.Show(true, L("Rejoin.Key8") + "!", L("Rejoin.Key9") + "?", PopupMenuEventListener.Type.Question, response =>
        {
            ClosePopup();
            if (response == PopupsManager.Responses.positive) Return(session, room, closeAsFinished);
            else Decline(session, room, closeAsFinished);
        });
    }

    private void Return(RoomSessionManager session, string room, Action closeAsFinished)
    {
        Loading.Show(true, L("Rejoin.Key13") + "...");
        session.RejoinRoom(room, error =>
        {
            Loading.Show(false, "");
            if (error is not null)
            {
                // Kept when asked, gone a moment later (its time ran out): say so, then close the match.
                busy = false;
                Popup.Settings();
                Popup.Show(true, L("Rejoin.Key4") + "!", L("Rejoin.Key6") + ".", PopupMenuEventListener.Type.Information, _ =>
                {
                    ClosePopup();
                    closeAsFinished();
                });
                return;
            }
            busy = false;
            OpenTable(session);
        }, takeSettings: true);
    }

    /// <summary>Declining is leaving: the seat is taken and given up at once, so the others need not wait for its time.</summary>
    private void Decline(RoomSessionManager session, string room, Action closeAsFinished)
    {
        session.RejoinRoom(room, error =>
        {
            if (error is null) session.LeaveRoom(null);
        });
        Finish(closeAsFinished);
    }

    /// <summary>Seats the room's players, opens the table without starting a hand, and tells the match side the seat is back.</summary>
    private static void OpenTable(RoomSessionManager session)
    {
        var match = MatchManager.Instance;
        OnlineSeating.Seat(match, session);
        if (ReferenceManager.Instance.Get<GameplayMenuEventListener>() is { } gameplay) gameplay.resumeRunningMatch = true;
        MenuManager.Instance.ChangeState(MenuManager.States.Gameplay);
        // The match side (MatchManager.CatchUpAfterRejoin, on this event) fills this freshly built table from the master's snapshot.
        session.RaiseRoomRejoined();
    }

    private void Finish(Action closeAsFinished)
    {
        busy = false;
        if (Loading.IsOpen) Loading.Show(false, "");
        closeAsFinished();
    }

    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;

    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;

    private static void ClosePopup() => Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    private void Log(string message) => LogManager.Log("[Unfinished match] " + message, !isLogsActive);

    private static string L(string key) => LocalizationManager.Localize(key);
}
