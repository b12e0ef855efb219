/*
 * Shows an invited room's rules and fee, and takes the player's yes or no. The panel opens and
 * closes on the InvitationManager's events, which it subscribes to in Start and drops in
 * OnDestroy. Confirming runs in a fixed order: the fee is taken, the room's settings are copied to
 * the match data, the current game is left, and only then is the room joined. The fee travels
 * along as a parameter, so a failed join returns exactly what was taken.
 */
using RummyNine.Game.Screens.SetupPanels;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Economy;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Game.Presence;
using RummyNine.Game.Screens.FindingOpponent;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.Practice;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Screens.Invitation;

/// <summary>
/// The details of an accepted invitation's room before the player joins: players, joker rules, match type,
/// card values, the entry fee and the turn time. Confirming pays the fee and joins the room; cancelling says no.
/// </summary>
public sealed class InvitedRoomDetailsPanel : Behaviour
{
    public GameObject panel = null!;
    public Text playersTxt = null!, jokersTxt = null!, typeTxt = null!, honorCardsTxt = null!, feeTxt = null!, turnTimeTxt = null!;
    public Button confirmBtn = null!;

    /// <summary>
    /// The invitation last shown. It is kept after Hide, and confirming does nothing while it is
    /// null.
    /// </summary>
    private HubInvitation? shown;
    /// <summary>
    /// The manager the handlers were added to, kept so that OnDestroy removes them from that same
    /// object without asking the singleton again.
    /// </summary>
    private InvitationManager? subscribed;

    protected override void Start()
    {
        // Without a manager at this point the panel never subscribes, and opens only when Show is
        // called directly.
        if (!InvitationManager.HasInstance) return;
        subscribed = InvitationManager.Instance;
        subscribed.OnShowRoomDetails += Show;
        subscribed.OnCloseRoomDetails += Hide;
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.OnShowRoomDetails -= Show;
        subscribed.OnCloseRoomDetails -= Hide;
    }

    public bool IsOpen => panel.ActiveSelf;

    public void Show(HubInvitation invitation)
    {
        shown = invitation;
        playersTxt.Content = invitation.maxPlayers.ToString(CultureInfo.InvariantCulture);
        jokersTxt.Content = (invitation.useJokerInSequence ? L("Presence.Key14") : L("Presence.Key15")) + " / " + (invitation.useJokerInSet ? L("Presence.Key14") : L("Presence.Key15"));
        typeTxt.Content = invitation.isTournament ? L("Common.Key30") : L("Wording.Key13");
        var labels = new RummyNine.Rules.Cards.HonorCards().cardLabels;
        // Labels and values are paired by position. A label beyond the end of the values reads 0:
        // with two values, the third label and those after it show 0.
        honorCardsTxt.Content = string.Join("   ", labels.Select((label, i) =>
            label + " " + (i < invitation.honorCardsValues.Length ? invitation.honorCardsValues[i] : 0).ToString(CultureInfo.InvariantCulture)));
        feeTxt.Content = LocalizationManager.Number(EntryFee());
        turnTimeTxt.Content = invitation.turnTime.ToString(CultureInfo.InvariantCulture) + " s";
        // Confirming disables the button, and this is where it becomes usable again for the next
        // invitation.
        confirmBtn.Interactable = true;
        panel.SetActive(true);
        panel.SetAsLastSibling();
        InvitationOverlayPlacement.OverScreens(GameObject);
    }

    public void Hide() => panel.SetActive(false);

    /// <summary>Pays the private-online entry fee and joins the invited room, leaving the current game first.</summary>
    public void OnClickConfirmButton()
    {
        if (shown is not { } invitation) return;
        var fee = EntryFee();
        // ConsumeCoins both tests and takes the fee. When it refuses, the panel stays open with
        // the button enabled, and neither the settings nor the current game have been touched.
        // Without an economy manager the fee is 0 and nothing is charged.
        if (EconomyManager.HasInstance && !EconomyManager.Instance.ConsumeCoins(fee))
        {
            NotEnoughCoins.Ask();
            return;
        }
        // Disabled once the fee is taken, since a second press would charge again.
        confirmBtn.Interactable = false;
        CopySettings(invitation);
        // The join waits in the callback until the current game has been left. The callback's
        // argument is ignored, so the join goes ahead whatever it reports.
        InvitationManager.Instance.LeaveCurrentGameIfAny(_ => JoinInvitedRoom(invitation, fee));
    }

    public void OnClickCancelButton()
    {
        // Hidden here directly, so the panel closes without depending on the manager raising its
        // close event.
        Hide();
        InvitationManager.Instance.CancelRoomDetails();
    }

    private static void JoinInvitedRoom(HubInvitation invitation, int fee)
    {
        if (!RoomSessionManager.HasInstance) return;
        // The waiting room's way in joins, shows the progress and takes over once the room is joined.
        FindingOpponentMenuEventListener.JoinRoomAndWait(invitation.roomName, invitation.roomPassword, error =>
        {
            // The manager hears of both outcomes, and a null error means the room was joined.
            InvitationManager.Instance.OnInvitedRoomJoined(error);
            if (error is null) return;
            // Nothing was joined: the fee comes back.
            if (EconomyManager.HasInstance && fee > 0) EconomyManager.Instance.coins.UpdateCoins(fee, false);
            // The invitation no longer counts as accepted once its room could not be joined.
            InvitationManager.Instance.isAccepted = false;
            var popup = PopupsManager.Instance.Popup;
            popup.Settings();
            popup.Show(true, L("StartMenu.Key22") + "!", error, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        });
    }

    /// <summary>
    /// Fills the shared match data from the invitation, so that it describes the invited room
    /// before the join starts. Without a match manager nothing is copied.
    /// </summary>
    private static void CopySettings(HubInvitation invitation)
    {
        if (!MatchManager.HasInstance) return;
        var data = MatchManager.Instance.matchData;
        data.gameMode = MatchData.GameMode.OnlinePrivate;
        data.gameType = invitation.isTournament ? MatchData.GameType.Tournament : MatchData.GameType.Single;
        data.numberOfPlayer = invitation.maxPlayers;
        data.useJokerInSequence = invitation.useJokerInSequence;
        data.useJokerInSet = invitation.useJokerInSet;
        data.turnTime = invitation.turnTime;
        data.roomName = invitation.roomName;
        data.roomPassword = invitation.roomPassword;
    }

    /// <summary>The private-online entry fee.</summary>
    private static int EntryFee() => EconomyManager.HasInstance ? EconomyManager.Instance.PrivateOnline.EntryFee : 0;

    private static string L(string key) => LocalizationManager.Localize(key);
}
