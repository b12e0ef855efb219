using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Protocol.Rooms.Table;

namespace RummyNine.Server.Rooms.Grains;

// Refereeing. From the master's start of the match on, the room keeps its own table by following every message it relays,
// in the room's order, before it sends it (and its departures, which it announces): a move the rules refuse goes no further (its sender hears why), a sender's table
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

    // The room table's fingerprint after each of the last messages it followed (by number): a sender's table at the end of its
    // turn is the room's as it stood after some message since the one the end of the turn was made on (its own last moves may
    // not have been numbered back to it yet).
    private readonly (long Sequence, ulong Hash)[] recentHashes = new (long, ulong)[64];
    private int recentCount;
    private ulong lastHash;

    private readonly List<RefereedHand> refereedHands = new();
    private int endsOfTurnCompared, tablesDiffered, movesRefused;

    // The hand in which the room's table refused a move of the master's that was relayed all the same (-1: none).
    private int benchedInHand = -1;

    /// <summary>Whether the room's own table has followed the running match from its start without losing it.</summary>
    private bool Refereeing => follower is not null && !lostDuringMatch && !follower.TotalsUncertain && (following || refereedResult is not null);

    /// <summary>A new match of this room: a table that seats its players when the master starts it.</summary>
    private void ResetReferee()
    {
        follower = new RoomTableFollower();
        TellRefereeOfMatchData();
        TellRefereeOfMembers();
        following = false;
        lostDuringMatch = false;
        refereedResult = null;
        hashLoggedInHand.Clear();
        refereedHands.Clear();
        recentCount = 0;
        lastHash = 0;
        benchedInHand = -1;
        endsOfTurnCompared = tablesDiffered = movesRefused = 0;
    }

    public Task<RefereeReport> Report() => Task.FromResult(new RefereeReport(follower?.IsFollowing == true, follower?.NotFollowingReason,
        refereedHands.ToArray(), refereedResult?.WinnerActor, refereedResult?.Totals.ToArray() ?? [], follower?.SeatActors.ToArray() ?? [], endsOfTurnCompared,
        tablesDiffered, movesRefused, lostDuringMatch || follower?.TotalsUncertain == true));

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
        if (follower is null) return null;
        // Before the master seats the match, only the computer players added and the start itself matter to the table: the
        // waiting room's chat and countdown (and a room that never starts) cost the room nothing here.
        if (follower.Table is null && !message.SeatsPlayers && !(message.Kind == RelayKind.Event && message.Code == EVENT_CODES.MATCHDATA_BOTS)) return null;
        // The hub decoded and checked the payload already; what it passed it reads again here, where the order is the room's.
        if (!PayloadCodec.TryDecode(message.Payload, out var value, out _)) return null;
        var read = message.Kind == RelayKind.Event
            ? RoomMessage.Event(number, actor, message.Code, value)
            : RoomMessage.Call(number, actor, message.ViewId, message.Method!, value as object?[] ?? []);
        return Judged(follower.Follow(read), read, null, message, actor, number);
    }

    /// <summary>A member left for good: its seat leaves the room's table as it leaves every client's, in the room's order.</summary>
    private void RefereeDeparture(int actor)
    {
        if (follower?.Table is null) return;
        var result = follower.PlayerLeft(actor);
        if (result.Outcome == FollowOutcome.Refused)
            log.LogInformation("Room {Room}: the table refuses the departure of {Actor}: {Reason}", Name, actor, result.Reason);
        else Judged(result, default, $"the departure of {actor}", null, actor, sequence);
    }

    /// <summary>What a result of the room's table means for the message (<paramref name="what"/> names it when it is none).</summary>
    private string? Judged(FollowResult result, in RoomMessage read, string? what, RelayedMessage? message, int actor, long number)
    {
        var benched = benchedInHand >= 0 && follower!.Table?.HandNumber == benchedInHand;
        switch (result.Outcome)
        {
            case FollowOutcome.Refused when benched:
                return null;
            case FollowOutcome.Refused when actor == master && message is not null:
                // The master has made the move on its own table, and no other table is there to follow: refused, its table would
                // be the odd one for the rest of the match. It goes on to the others; the room's table, which lacks it, judges
                // nothing more of this hand and its result no longer decides the match.
                benchedInHand = follower!.Table?.HandNumber ?? -1;
                lostDuringMatch = true;
                log.LogWarning("Room {Room}: the room's table refuses the master's {Message} ({Reason}); relayed, and this hand goes unrefereed",
                    Name, what ?? read.ToString(), result.Reason);
                return null;
            case FollowOutcome.Refused:
                movesRefused++;
                log.LogInformation("Room {Room}: the table refuses {Message}: {Reason}", Name, what ?? read.ToString(), result.Reason);
                return RuleRefusalTexts.Of(result.Refusal, result.MeldReason);
            case FollowOutcome.NotFollowing:
                if (following && refereedResult is null)
                {
                    following = false;
                    lostDuringMatch = true;
                    log.LogWarning("Room {Room}: the room's table lost the match at {Message} ({Reason}); play goes on unrefereed until a hand starts",
                        Name, what ?? read.ToString(), result.Reason);
                    // A member's message that contradicts the table it was following (a card shown that the move did not carry)
                    // would make the others' tables differ too: it goes no further. The master's is relayed: its table has it.
                    if (message is not null && actor != master)
                    {
                        movesRefused++;
                        return RuleRefusalTexts.Disagrees;
                    }
                }
                return null;
        }
        following = follower!.IsFollowing;
        // A member's message that changes no table yet shows it otherwise (a score the table does not hold, a card the move did
        // not carry) would make the others' tables differ from the room's: it goes no further. The master's stand (they record
        // its chances and rulings), and a move the table took is the table's whatever its companion showed.
        if (result is { Outcome: FollowOutcome.NotAMove, Disagreement: { } differs } && message is not null && actor != master && !benched)
        {
            movesRefused++;
            log.LogInformation("Room {Room}: refused {Message}, which does not agree with the room's table: {Disagreement}", Name, what ?? read.ToString(), differs);
            return RuleRefusalTexts.Disagrees;
        }
        if (result.Moves.Count > 0) lastHash = result.Hash;
        if (message is not null) Remember(number, lastHash);
        if (result.Disagreement is { } disagreement)
            log.LogInformation("Room {Room}: {Message} does not agree with the room's table: {Disagreement}", Name, what ?? read.ToString(), disagreement);
        if (message is { TableHash: not 0 } && IsEndOfTurn(message)) CompareTables(actor, number, message.BasedOn, message.TableHash);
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

    private void Remember(long number, ulong hash)
    {
        recentHashes[recentCount++ % recentHashes.Length] = (number, hash);
    }

    /// <summary>
    /// The sender's table at its end of turn against the room's as it stood after any message from <paramref name="basedOn"/> to
    /// this one: a table that is none of them is logged with both; the room's table stands.
    /// </summary>
    private void CompareTables(int actor, long number, long basedOn, ulong theirs)
    {
        var known = Math.Min(recentCount, recentHashes.Length);
        var covered = false;
        for (var i = 0; i < known; i++)
        {
            var (sequence, hash) = recentHashes[(recentCount - 1 - i) % recentHashes.Length];
            if (sequence < basedOn)
            {
                covered = true;
                break;
            }
            if (hash == theirs)
            {
                endsOfTurnCompared++;
                return;
            }
            covered = sequence == basedOn;
        }
        // The messages since the one the turn's end was made on are more than the memory holds: not judged.
        if (!covered && known == recentHashes.Length) return;
        endsOfTurnCompared++;
        if (follower!.Table is not { } table) return;
        var ours = lastHash;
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
