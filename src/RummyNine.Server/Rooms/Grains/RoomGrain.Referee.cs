using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Server.Rooms.Grains;

// Refereeing. From the master's start of the match on, the room keeps its own table by following every message it relays,
// in the room's order, before it sends it: a move the rules refuse goes no further (its sender hears why), a sender's table
// that differs at the end of a turn is logged beside the room's, and the match's result is the room's table's, not a
// member's word. A table the room cannot follow judges nothing until it can again: play never waits on the referee.
public sealed partial class RoomGrain
{
    private RoomTableFollower? follower;

    // Whether the follower judged the last message: a loss is logged once, when it happens.
    private bool following;

    // The room's table lost the thread at some point of this match: its totals may miss a hand, so its result does not decide.
    private bool lostDuringMatch;

    // The match's end as the room's table counted it (null before).
    private MatchResult? refereedResult;

    // The hand in which each sender's table was last logged as differing (one log per sender and hand).
    private readonly Dictionary<int, int> hashLoggedInHand = new();

    private readonly List<RefereedHand> refereedHands = new();
    private int endsOfTurnCompared, tablesDiffered, movesRefused;

    /// <summary>Whether the room's own table has followed the running match from its start without losing it.</summary>
    private bool Refereeing => follower is not null && !lostDuringMatch && (following || refereedResult is not null);

    /// <summary>A new match of this room: no table yet (the master's start makes one).</summary>
    private void ResetReferee()
    {
        follower = null;
        following = false;
        lostDuringMatch = false;
        refereedResult = null;
        hashLoggedInHand.Clear();
        refereedHands.Clear();
        endsOfTurnCompared = tablesDiffered = movesRefused = 0;
    }

    public Task<RefereeReport> Report() => Task.FromResult(new RefereeReport(follower?.IsFollowing == true, follower?.NotFollowingReason ?? "no match started",
        refereedHands.ToArray(), refereedResult?.WinnerActor, refereedResult?.Totals.ToArray() ?? [], follower?.SeatActors.ToArray() ?? [], endsOfTurnCompared,
        tablesDiffered, movesRefused, lostDuringMatch));

    /// <summary>The room's members or master changed: the table seats its players from them when the match starts.</summary>
    private void TellRefereeOfMembers()
    {
        follower?.SetMembers(members.Select(m => m.ActorNumber), master);
    }

    private void TellRefereeOfMatchData()
    {
        if (follower is not null && MatchDataOf(matchData) is { } data) follower.SetMatchData(data);
    }

    /// <summary>
    /// Follows a message about to be relayed as number <paramref name="number"/>: the rules' refusal text when the room's table
    /// refuses it (it is then not relayed, and the table is as it was), null otherwise.
    /// </summary>
    private string? Referee(RelayedMessage message, int actor, long number)
    {
        if (follower is null)
        {
            // Nothing before the master's start is a table's: the waiting room's messages cost the room nothing here.
            if (!(message.SeatsPlayers && actor == master)) return null;
            follower = new RoomTableFollower();
            TellRefereeOfMatchData();
            TellRefereeOfMembers();
        }
        // The hub decoded and checked the payload already; what it passed it reads again here, where the order is the room's.
        if (!PayloadCodec.TryDecode(message.Payload, out var value, out _)) return null;
        var read = message.Kind == RelayKind.Event
            ? RoomMessage.Event(number, actor, message.Code, value)
            : RoomMessage.Call(number, actor, message.ViewId, message.Method!, value as object?[] ?? []);
        var result = follower.Follow(read);
        switch (result.Outcome)
        {
            case FollowOutcome.Refused:
                movesRefused++;
                log.LogInformation("Room {Room}: the table refuses {Message}: {Reason}", Name, read, result.Reason);
                return RuleRefusalTexts.Of(result.Refusal, result.MeldReason);
            case FollowOutcome.NotFollowing:
                if (following && refereedResult is null)
                {
                    following = false;
                    lostDuringMatch = true;
                    log.LogWarning("Room {Room}: the room's table lost the match at {Message} ({Reason}); play goes on unrefereed until a hand starts",
                        Name, read, result.Reason);
                }
                return null;
        }
        following = true;
        if (result.Disagreement is { } disagreement)
            log.LogInformation("Room {Room}: {Message} does not agree with the room's table: {Disagreement}", Name, read, disagreement);
        if (message.TableHash != 0 && IsEndOfTurn(message)) CompareTables(actor, number, message.TableHash);
        if (result.HandEnded is { } hand)
        {
            refereedHands.Add(new RefereedHand(hand.HandNumber, hand.WinnerActor, hand.Points.ToArray(), hand.Totals.ToArray()));
            log.LogInformation("Room {Room}: hand {Hand} of match {Match} counted by the room's table: winner seat {Seat} (actor {Actor}), points {Points}, totals {Totals}",
                Name, hand.HandNumber, matchId, hand.WinnerSeat, hand.WinnerActor, string.Join(",", hand.Points), string.Join(",", hand.Totals));
        }
        if (result.MatchEnded is { } ended) refereedResult = ended;
        return null;
    }

    private static bool IsEndOfTurn(RelayedMessage message) =>
        message.Kind == RelayKind.Call && message.ViewId == NetworkViewIds.MatchManager && message.Method == nameof(IMatchManagerCalls.LoadNextTurn);

    /// <summary>The sender's table after its end of turn against the room's: a difference is logged with both; the room's table stands.</summary>
    private void CompareTables(int actor, long number, ulong theirs)
    {
        var ours = follower!.Hash;
        endsOfTurnCompared++;
        if (ours == theirs || follower.Table is not { } table) return;
        tablesDiffered++;
        if (hashLoggedInHand.TryGetValue(actor, out var hand) && hand == table.HandNumber) return;
        hashLoggedInHand[actor] = table.HandNumber;
        log.LogWarning("Room {Room}: after #{Number} the table of actor {Actor} is {Theirs:x16}, the room's {Ours:x16} (hand {Hand}, turn of seat {Seat}, " +
            "stock {Stock}, discard {Discard}, hands {Hands}, groups {Groups}); the room's table stands", Name, number, actor, theirs, ours, table.HandNumber,
            table.Turn.Seat, table.Stock.Count, table.Discard.Count, string.Join(",", table.Seats.Select(s => s.Hand.Count)), table.Groups.Count);
        if (log.IsEnabled(LogLevel.Debug))
            log.LogDebug("Room {Room}: the room's table at #{Number}: {Table}", Name, number, Rules.TableSnapshot.Of(table).ToJson());
    }

    /// <summary>The room's match settings record, or null when the room has none readable.</summary>
    private static MatchDataRecord? MatchDataOf(byte[]? settings)
    {
        if (settings is null) return null;
        try
        {
            return RecordCodec.Deserialize(settings, RecordTypeCodes.MatchData) as MatchDataRecord;
        }
        catch (RecordSerializationException)
        {
            return null;
        }
    }
}
