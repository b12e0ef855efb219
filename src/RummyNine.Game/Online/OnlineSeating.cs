using RummyNine.Game.Match;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

/// <summary>
/// Seats every player of an online room the same way on every client: humans first, by ascending actor
/// number, each with its actor number as ID; then the match settings' bots, numbered on from the highest
/// actor number. The local player sits in the first seat and the others follow in turn, so the same
/// seat object stands for different players on different clients (messages carry the player's ID).
/// </summary>
public static class OnlineSeating
{
    public static void Seat(MatchManager match, RoomSessionManager session)
    {
        var data = match.matchData;
        var humans = session.PlayerList;
        var bots = data.bots;
        data.numberOfPlayer = humans.Count + bots.Count;
        var master = session.IsMasterClient;
        var firstBotId = (humans.Count == 0 ? 0 : humans.Max(h => h.ActorNumber)) + 1;

        var everyone = new List<Action<PlayerController>>();
        var ids = new List<int>();
        foreach (var h in humans)
        {
            ids.Add(h.ActorNumber);
            everyone.Add(seat =>
            {
                seat.isBot = false;
                seat.SetName(RoomPlayerNames.Shown(h));
                seat.SetAvatar(h.AvatarIndex);
                if (h.PlayerLevel is { } level) seat.SetPlayerLevel(level);
            });
        }
        for (var b = 0; b < bots.Count; b++)
        {
            var bot = bots[b];
            ids.Add(firstBotId + b);
            everyone.Add(seat =>
            {
                seat.isBot = true;
                seat.SetName(bot.name ?? "");
                seat.SetAvatar(bot.avatarIndex);
                seat.SetPlayerLevel(bot.Level);
            });
        }

        var mine = Math.Max(0, ids.IndexOf(session.LocalActorNumber));
        var n = ids.Count;
        var order = new PlayerController[n];
        for (var p = 0; p < n; p++)
        {
            var seat = match.GetPlayer((p - mine + n) % n);
            seat.ID = ids[p];
            seat.isMine = p == mine;
            seat.isMaster = master;
            seat.isPlayerLeft = false;
            everyone[p](seat);
            order[p] = seat;
        }
        // The seat list is in player order (ascending ID), so turn indexes mean the same seat everywhere.
        match.InGamePlayers = order.ToList();
        match.myPlayer = order[mine];
    }
}
