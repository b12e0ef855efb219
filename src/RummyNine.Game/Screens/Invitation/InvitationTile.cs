/*
 * Shows a received invitation as a notice that opens, counts down and closes. The interface's Show
 * fills the fields and starts the countdown through Set, then opens the panel through Enable,
 * while Update drains the time and reports expiry to the InvitationManager. Viewing first connects
 * to the lobby, and the invitation is answered with yes once that connection comes back without an
 * error. The duration field ties these paths together: above zero the countdown runs, so closing,
 * rejecting and accepting set it to zero to keep an expiry from being reported as well.
 */
using System.Collections;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Online;
using RummyNine.Game.Presence;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Sound;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Screens.Invitation;

/// <summary>
/// The notice of a received invitation: sender, match type and a countdown of the invitation's duration, with
/// view and reject. It lives from the invitation's arrival until it is viewed, rejected or runs out.
/// </summary>
public sealed class InvitationTile : Behaviour, IInvitationNotice
{
    public Image profileImg = null!;
    public Text invitationTxt = null!;
    public Image timerFill = null!;
    public Button acceptBtn = null!;

    /// <summary>The notice object that opens and closes (this component's object stays active to run the countdown).</summary>
    public GameObject panel = null!;

    /// <summary>
    /// The delayed hide still waiting to run, or null when none is pending.
    /// </summary>
    public Routine? close;
    public float wait = 1f;
    /// <summary>
    /// Seconds left. Update does nothing while this is zero or less.
    /// </summary>
    public float duration;
    public float totalDuration = 1f;
    public bool isInitialized;
    public bool isLogsActive = true;

    /// <summary>Whether the notice is open (the animator's "Open").</summary>
    public bool Open { get; private set; }

    private static InvitationManager Invitations => InvitationManager.Instance;

    void IInvitationNotice.Show(HubInvitation invitation)
    {
        Set(invitation.senderName, invitation.senderAvatarIndex, invitation.isTournament, invitation.duration);
        Enable(true);
    }

    void IInvitationNotice.Close()
    {
        duration = 0;
        Enable(false);
    }

    public void Set(string senderName, int senderAvatarIndex, bool isTournament, int duration)
    {
        LogManager.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Set Invitation: {0}, {1}, {2}, {3}", senderName, senderAvatarIndex, isTournament, duration), !isLogsActive);
        if (SpritesManager.HasInstance) profileImg.Sprite = SpritesManager.Instance.GetAvatar(senderAvatarIndex, false);
        var type = isTournament ? L("Common.Key30") : L("Wording.Key13");
        // The sender's name is another player's text: shown as it stands, never read as formatting.
        invitationTxt.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, L("Common.Key136"),
            RichText.Escape(senderName), "<b>", "</b>", "<b>" + type + "</b>");
        // The field takes the time left and the full time together: 20 gives a fill of 0.75 after
        // 5 seconds. Zero or a negative duration leaves the countdown stopped, and totalDuration
        // then becomes 1 so that it can be divided by.
        this.duration = totalDuration = Math.Max(0, duration);
        if (totalDuration <= 0) totalDuration = 1f;
        timerFill.FillAmount = 1f;
        isInitialized = true;
    }

    protected override void Update()
    {
        if (duration <= 0) return;
        duration -= Time.DeltaTime;
        timerFill.FillAmount = Math.Clamp(duration / totalDuration, 0f, 1f);
        if (duration > 0) return;
        // Zeroed before the manager is told, so the next frame returns early and the expiry is
        // reported once.
        duration = 0;
        Invitations.OnInvitaionExpired();
    }

    public void Enable(bool enable)
    {
        // A hide left over from the previous notice would otherwise switch off the panel just
        // opened.
        if (close is not null) StopRoutine(close);
        close = null;
        Open = enable;
        LogManager.Log("enable: " + enable, !isLogsActive);
        if (enable)
        {
            if (SoundManager.HasInstance) SoundManager.Instance.Play(SoundManager.Effects.InvitationReceived);
            acceptBtn.Interactable = true;
            panel.SetActive(true);
            panel.SetAsLastSibling();
            // The panel was moved only among its own siblings, so this component's object must
            // also be lifted over the screens.
            InvitationOverlayPlacement.OverScreens(GameObject);
            return;
        }
        // Open is already false here, but the panel stays visible until the wait is over.
        close = StartRoutine(Close());
    }

    private IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(wait);
        panel.SetActive(false);
        close = null;
    }

    public void OnClickViewButton()
    {
        PopupsManager.Instance.Loading.Show(true, L("Common.Key8") + "...");
        // Blocks a second connect while the first is under way. A failed answer or the next
        // opening enables it again.
        acceptBtn.Interactable = false;
        var hooks = MenuManager.HasInstance ? MenuManager.Instance.Hooks : null;
        // The menu hook is preferred and the room session comes second. With neither there is
        // nothing to connect to, and the null message counts as success.
        if (hooks?.ConnectToLobby is { } connect) connect(OnLobbyJoinedResponse);
        else if (RoomSessionManager.HasInstance) RoomSessionManager.Instance.ConnectToServer(OnLobbyJoinedResponse);
        else OnLobbyJoinedResponse(null);
    }

    public void OnClickRejectButton()
    {
        duration = 0;
        Invitations.RejectShownInvitation();
    }

    public void OnLobbyJoinedResponse(string? message)
    {
        var loading = PopupsManager.Instance.Loading;
        if (loading.IsOpen) loading.Show(false, "");
        if (!string.IsNullOrEmpty(message))
        {
            // The notice stays open and its countdown keeps running, so the player can try again
            // while time is left.
            acceptBtn.Interactable = true;
            var popup = PopupsManager.Instance.Popup;
            popup.Settings();
            popup.Show(true, L("StartMenu.Key22") + "!", message, PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        duration = 0;
        Enable(false);
        Invitations.OnInvitationResponse(true);
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
