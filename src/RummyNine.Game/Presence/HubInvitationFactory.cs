using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Presence;

namespace RummyNine.Game.Presence;

/// <summary>Fills an invitation from the host's profile, the match settings and the picked players.</summary>
public static class HubInvitationFactory
{
    /// <summary>
    /// Fills <paramref name="invitation"/>, copies room name, match type and sender into <paramref name="playedGame"/>,
    /// and answers the invitees' connection identifiers in the order of <paramref name="picked"/>.
    /// </summary>
    public static List<string> CreateInvitation(this HubInvitation invitation, MatchData match, string senderName, int senderAvatarIndex,
        IReadOnlyList<HubPlayer> picked, HubInvitation playedGame)
    {
        invitation.senderName = senderName;
        invitation.senderAvatarIndex = senderAvatarIndex;
        invitation.isTournament = match.IsTournament;
        invitation.maxPlayers = match.numberOfPlayer;
        invitation.duration = match.findingOpponentsWait;
        invitation.useJokerInSequence = match.useJokerInSequence;
        invitation.useJokerInSet = match.useJokerInSet;
        invitation.roomName = match.roomName ?? "";
        invitation.roomPassword = match.roomPassword ?? "";
        invitation.turnTime = match.turnTime;
        invitation.honorCardsValues = match.honorCards.ToIntArray();

        playedGame.roomName = invitation.roomName;
        playedGame.isTournament = invitation.isTournament;
        playedGame.senderName = senderName;

        invitation.players.Clear();
        foreach (var p in picked) invitation.AddPlayer(p.name, p.AvatarIndex, 0);
        return picked.Select(p => p.connectionID).ToList();
    }
}
