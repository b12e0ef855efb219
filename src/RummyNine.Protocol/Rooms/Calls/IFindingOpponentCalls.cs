/*
 * Declares the master's calls that start the game and send invitation statuses as a dictionary,
 * marked as not moves.
 */
namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>The finding-opponent screen (view <see cref="NetworkViewIds.FindingOpponentScreen"/>).</summary>
[NotAMove]
public interface IFindingOpponentCalls
{
    [SentBy(Sender.Master)]
    void StartGame(bool recursive);
    [SentBy(Sender.Master)]
    void Send_Updatelist(Dictionary<string, int> invitationStatus);
}
