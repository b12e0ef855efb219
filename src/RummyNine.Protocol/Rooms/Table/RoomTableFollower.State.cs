using RummyNine.Rules;

namespace RummyNine.Protocol.Rooms.Table;

// The follower written down and taken up again: the master hands its state to a client that comes back to the match, whose
// follower then reads the room's messages after it as every other client's does.
public sealed partial class RoomTableFollower
{
    /// <summary>The follower's state as it stands after room message <paramref name="sequence"/>; null before the match is seated.</summary>
    public RoomTableFollowerState? Capture(long sequence)
    {
        if (Table is not { } table) return null;
        return new RoomTableFollowerState
        {
            Sequence = sequence,
            Table = TableSnapshot.Of(table),
            SeatActors = seatActors.ToArray(),
            Master = Master,
            HandsBeforeRestart = handsBeforeRestart,
            TotalsUncertain = TotalsUncertain,
            LostReason = lostReason,
            LastHand = LastHand,
            Match = Match,
            DrawFaces = drawFaces?.ToArray(),
            PendingDeal = pendingDeal,
            DealtStock = dealtStock,
            FirstDiscardShown = firstDiscardShown,
            Departed = departed.ToArray(),
            LastTakeSeat = lastTake?.Seat ?? -1,
            LastTakeCard = lastTake?.Card ?? -1,
            ParkedDiscard = parkedDiscard,
            LaidByLastMove = laidByLastMove.ToArray(),
            LaidBySeat = laidBySeat,
            Renewal = renewal is { } r ? new RoomTableFollowerState.RenewalState(r.Pile.ToArray(), r.Due, r.Top, r.Order.ToArray(), r.Drawn) : null,
        };
    }

    /// <summary>
    /// A follower that goes on from <paramref name="state"/>: it reads the room's messages after the state's, with the same
    /// table and hash as the follower that wrote it. Null for a state that describes no table this game can hold (a peer's
    /// record is outside input): the caller then follows nothing rather than a wrong table.
    /// </summary>
    public static RoomTableFollower? Resume(RoomTableFollowerState? state)
    {
        if (state is null) return null;
        try
        {
            var table = state.Table.ToTable();
            var seats = table.Seats.Count;
            var cards = table.Cards.Length;
            bool Card(int id) => id >= 0 && id < cards;
            if (state.SeatActors is not { } actors || actors.Length != seats || actors.Distinct().Count() != seats) return null;
            if (state.Departed is null || state.LaidByLastMove is null || !state.Departed.All(Card)) return null;
            if (state.LastTakeSeat >= seats || (state.LastTakeSeat >= 0 && !Card(state.LastTakeCard))) return null;
            if (state.Renewal is { } r && (r.Pile is null || r.Order is null || !r.Pile.All(Card) || !r.Order.All(Card)
                || (r.Top != -1 && !Card(r.Top)) || (r.Drawn != -1 && !Card(r.Drawn)))) return null;
            var follower = new RoomTableFollower
            {
                Table = table,
                Master = state.Master,
                TotalsUncertain = state.TotalsUncertain,
                LastHand = state.LastHand,
                Match = state.Match,
                // The replay of a hand starts at its start, which this client did not see: the rest of this hand is not recorded.
                HandStart = null,
            };
            follower.seatActors = actors.ToArray();
            follower.handsBeforeRestart = Math.Max(0, state.HandsBeforeRestart);
            follower.lostReason = state.LostReason;
            follower.reading = state.Sequence;
            follower.drawFaces = state.DrawFaces?.ToList();
            follower.pendingDeal = state.PendingDeal;
            follower.dealtStock = state.DealtStock;
            follower.firstDiscardShown = state.FirstDiscardShown;
            follower.departed.AddRange(state.Departed);
            follower.lastTake = state.LastTakeSeat >= 0 ? (state.LastTakeSeat, state.LastTakeCard) : null;
            follower.parkedDiscard = state.ParkedDiscard;
            follower.laidByLastMove.AddRange(state.LaidByLastMove);
            follower.laidBySeat = state.LaidBySeat;
            if (state.Renewal is { } renewal)
            {
                follower.renewal = new Renewal(renewal.Pile.ToList(), renewal.Due) { Top = renewal.Top, Drawn = renewal.Drawn };
                follower.renewal.Order.AddRange(renewal.Order);
            }
            follower.members.AddRange(actors.Where((_, i) => !table.Seats[i].Computer && !table.Seats[i].Left));
            return follower;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
