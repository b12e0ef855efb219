/*
 * Acts on what the hub sends once PresenceHubHandler has posted it to the scene's thread: JSON is
 * parsed, unreadable input is logged and dropped, and the rest is raised as this manager's events,
 * with invitation traffic also passed to InvitationManager when there is one. A lost connection
 * takes its own path, where OnConnectionLost sets IsRestartPending and starts RestartOnce. That
 * flag admits one waiting restart at a time, and Disconnect clears it to call the restart off.
 */
using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Presence;

// The hub's server calls, already on the scene's thread, and the one delayed restart after a loss.
public sealed partial class PresenceHubManager
{
    internal void HandleRegisterResponse(string json)
    {
        var players = PresenceJson.TryRead<List<HubPlayer>>(json);
        // JSON such as [null] parses to a list with an empty entry, so the entries are checked too
        // and subscribers are not handed a null player.
        if (players is null || players.Any(p => p is null))
        {
            LogWarning("RegisterResponse: not a list of players; ignored");
            return;
        }
        OnRegisterResponse?.Invoke(players);
    }

    internal void HandlePlayerStatus(string json, bool isOnline)
    {
        var player = PresenceJson.TryRead<HubPlayer>(json);
        if (player is null)
        {
            LogWarning("PlayerStatus: not a player; ignored");
            return;
        }
        OnPlayerStatus?.Invoke(player, isOnline);
    }

    internal void HandlePlayersCount(int count)
    {
        // Stored before the event, so a subscriber that reads PlayersOnline sees the new count.
        PlayersOnline = count;
        OnPlayersCountFetched?.Invoke(count);
    }

    internal void HandleInvitationReceived(string json)
    {
        var invitation = PresenceJson.TryReadInvitation(json);
        if (invitation is null)
        {
            LogWarning("InvitationReceived: not an invitation; ignored");
            return;
        }
        OnInvitationReceived?.Invoke(invitation);
        if (InvitationManager.HasInstance) InvitationManager.Instance.OnInvitationReceived(invitation);
    }

    internal void HandleDuplicatePlayer()
    {
        OnDuplicatePlayer?.Invoke();
        // Clears a pending restart and detaches the loss handler, so the closing that follows does
        // not bring this client back through OnConnectionLost.
        Disconnect(null);
        if (!PopupsManager.HasInstance) return;
        PopupsManager.Instance.Popup.Show(true, LocalizationManager.Localize("Common.Key132") + "!",
            LocalizationManager.Localize("Common.Key133") + "!", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
    }

    internal void HandleInvitationResult(string inviteeName, bool accepted)
    {
        OnInvitationResult?.Invoke(inviteeName, accepted);
        if (InvitationManager.HasInstance) InvitationManager.Instance.OnInvitationResult(inviteeName, accepted);
    }

    internal void HandleHostDisconnected(string hostName)
    {
        if (Sound.SoundManager.HasInstance) Sound.SoundManager.Instance.Play(Sound.SoundManager.Effects.PLayerLeft);
        OnHostDisconnected?.Invoke(hostName);
        if (InvitationManager.HasInstance) InvitationManager.Instance.OnHostDisconnected(hostName);
    }

    internal void HandlePushMessage(PushMessage message) => OnPushMessage?.Invoke(message);

    /// <summary>
    /// The connection closed while the loss handler was attached: after a whole number of seconds drawn
    /// from 0 to <see cref="reconnectMaxDelaySeconds"/>, start it once more if it is still not connected.
    /// </summary>
    internal void OnConnectionLost(string? cause)
    {
        LogWarning($"Connection lost{(cause is null ? "" : ": " + cause)}");
        // This runs after a post, so the connection may be up again by now; a loss during a
        // pending wait starts no second routine.
        if (IsConnected || IsRestartPending) return;
        IsRestartPending = true;
        var seconds = Scene.Random.Range(0, reconnectMaxDelaySeconds + 1);
        StartRoutine(RestartOnce(seconds));
    }

    private System.Collections.IEnumerator RestartOnce(int seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // Disconnect cleared the flag during the wait, so the restart is dropped.
        if (!IsRestartPending) yield break;
        // Cleared before the start, so a loss after this restart can schedule another.
        IsRestartPending = false;
        // A Connect made during the wait has already done the work or is doing it.
        if (IsConnected || IsConnecting) yield break;
        Log($"Restarting the connection after {seconds} s");
        mobileHandler.Restart(error =>
        {
            if (error is not null)
            {
                LogWarning($"Restart failed: {error}");
                return;
            }
            Log("Connection restarted");
            // The hub counts a new connection as shown; a hidden player stays hidden.
            if (!showOnlineStatus) mobileHandler.Invoke(nameof(IPresenceHub.ChangeOnlineStatus), Me, false);
        });
    }
}
