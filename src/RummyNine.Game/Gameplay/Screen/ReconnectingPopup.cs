using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>
/// The table's side of a lost connection: while the room session wins it back, the shared popup shows
/// "Reconnecting..." with the attempt and a "Give up" button (Escape and Enter answer it as the popup's
/// one button); once the seat is back it closes. Giving up, or a reconnect that ends without the seat
/// (its reason shown first), leaves as a departure does: the screen showing it says where to
/// (the table leaves the match, the waiting room backs out of the room).
/// </summary>
public sealed class ReconnectingPopup : Behaviour
{
    /// <summary>Leaves the lost match or room, as a departure does.</summary>
    public Action leaveLost = () => { };

    /// <summary>The localization key of the attempt's text ({0} is the attempt).</summary>
    public string attemptKey = "Rejoin.Key2";

    /// <summary>The localization key of the text while the table is fetched after this client fell behind.</summary>
    public string fellBehindKey = "Rejoin.Key14";

    private readonly Action<int> giveUp, leave;
    private readonly Action fellBehind, caughtUp;
    private bool attached;

    public ReconnectingPopup()
    {
        giveUp = OnGiveUp;
        leave = OnFailureDismissed;
        fellBehind = ShowFellBehind;
        caughtUp = CloseOnRejoin;
    }

    /// <summary>Follows the session while an online match is on screen.</summary>
    public void Attach(bool attach)
    {
        if (attach == attached || !RoomSessionManager.HasInstance) return;
        attached = attach;
        var session = RoomSessionManager.Instance;
        var match = MatchManager.HasInstance ? MatchManager.Instance : null;
        if (match is not null)
        {
            if (attach)
            {
                match.FellBehind += fellBehind;
                match.CaughtUp += caughtUp;
            }
            else
            {
                match.FellBehind -= fellBehind;
                match.CaughtUp -= caughtUp;
            }
        }
        if (attach)
        {
            session.OnReconnecting += ShowAttempt;
            session.OnRoomRejoined += CloseOnRejoin;
            session.OnReconnectFailed += ShowFailure;
        }
        else
        {
            session.OnReconnecting -= ShowAttempt;
            session.OnRoomRejoined -= CloseOnRejoin;
            session.OnReconnectFailed -= ShowFailure;
        }
    }

    /// <summary>True while this popup's "Reconnecting..." state is on screen.</summary>
    public bool IsShowingAttempt => Popup is { IsOpen: true } p && ReferenceEquals(p.callback, giveUp);

    public void ShowAttempt(int attempt)
    {
        if (Popup is not { } popup) return;
        // Opened once; the later attempts only change the text.
        popup.Settings(new PopupSettings { neutral = L("Rejoin.Key3"), animate = !IsShowingAttempt });
        popup.Show(true, L("Rejoin.Key1") + "...", string.Format(CultureInfo.CurrentCulture, L(attemptKey), attempt) + "...",
            PopupMenuEventListener.Type.Information, giveUp);
    }

    /// <summary>The connection is up but the table fell behind: "Reconnecting..." while the master's table comes.</summary>
    public void ShowFellBehind()
    {
        if (Popup is not { } popup) return;
        popup.Settings(new PopupSettings { neutral = L("Rejoin.Key3"), animate = !IsShowingAttempt });
        popup.Show(true, L("Rejoin.Key1") + "...", L(fellBehindKey) + "...", PopupMenuEventListener.Type.Information, giveUp);
    }

    public void CloseOnRejoin()
    {
        if (IsShowingAttempt) Close();
    }

    public void ShowFailure(string message)
    {
        if (Popup is not { } popup)
        {
            leaveLost();
            return;
        }
        popup.Settings();
        popup.Show(true, L("Rejoin.Key4") + "!", message + ".", PopupMenuEventListener.Type.Information, leave);
    }

    private void OnGiveUp(int response)
    {
        Close();
        if (RoomSessionManager.HasInstance) RoomSessionManager.Instance.GiveUpReconnecting();
        leaveLost();
    }

    private void OnFailureDismissed(int response)
    {
        Close();
        leaveLost();
    }

    private static PopupMenuEventListener? Popup => PopupsManager.HasInstance ? PopupsManager.Instance.Popup : null;

    private static void Close() => Popup?.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    private static string L(string key) => LocalizationManager.Localize(key);
}
