using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Presence;

/// <summary>The on-screen notice of a received invitation, as <see cref="InvitationManager"/> drives it.</summary>
public interface IInvitationNotice
{
    /// <summary>Shows the invitation with its sender, match type and a countdown of its duration.</summary>
    void Show(HubInvitation invitation);

    /// <summary>Closes the notice.</summary>
    void Close();
}
