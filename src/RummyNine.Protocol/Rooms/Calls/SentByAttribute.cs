namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>Who may send a relayed message, as the room service and every receiving client check it.</summary>
public enum Sender
{
    /// <summary>Any player of the room (its own moves; whose turn it is is the table's to judge).</summary>
    Player,

    /// <summary>The room's current master only.</summary>
    Master,

    /// <summary>The player of the seat the message names, or the master, who acts for computer players, timed-out and absent seats.</summary>
    Seat,

    /// <summary>The player the master named to cut the deck for this hand, or the master (a computer cutter, a cutter who left).</summary>
    Cutter,
}

/// <summary>
/// Who may send this call. <paramref name="seatArgument"/> names the parameter holding the seat's ID for
/// <see cref="Sender.Seat"/>. A call without the attribute may be sent by any player.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SentByAttribute(Sender sender, string? seatArgument = null) : Attribute
{
    public Sender Sender { get; } = sender;

    public string? SeatArgument { get; } = seatArgument;
}

/// <summary>
/// A call that changes nothing the others' moves rest on (the comeback's request and answer, a seat's own score and
/// rejoin, the waiting room): it is never refused as made on a table that changed since, and makes no later move of
/// another player stale.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Interface)]
public sealed class NotAMoveAttribute : Attribute;

/// <summary>A message's sender rule: who, and for <see cref="Sender.Seat"/> the index of the argument holding the seat's ID.</summary>
public readonly record struct SenderRule(Sender Sender, int SeatArgument = -1)
{
    public static readonly SenderRule AnyPlayer = new(Sender.Player);
    public static readonly SenderRule MasterOnly = new(Sender.Master);

    /// <summary>
    /// Why <paramref name="sender"/> may not send a message of this rule, or null when it may. <paramref name="seat"/>
    /// is the seat ID the message names (<see cref="Sender.Seat"/>), <paramref name="cutter"/> the cutter of the hand (0: none named).
    /// </summary>
    public string? Check(int sender, int master, int seat, int cutter) => Sender switch
    {
        Sender.Master => sender == master ? null : RoomMessages.OnlyMaster,
        Sender.Seat => sender == master || sender == seat ? null : RoomMessages.NotYourSeat,
        Sender.Cutter => sender == master || (cutter != 0 && sender == cutter) ? null : RoomMessages.NotTheCutter,
        _ => null,
    };
}

/// <summary>Who may raise each event code.</summary>
public static class EventSenders
{
    public static SenderRule RuleOf(byte code) => code switch
    {
        EVENT_CODES.FINDIND_OPPONENT_TIMER or EVENT_CODES.GAMEPLAY_FIRST_PLAYER or EVENT_CODES.MATCHDATA_BOTS
            or EVENT_CODES.SEQ_GROUP_INDEX or EVENT_CODES.SET_GROUP_INDEX or EVENT_CODES.SEND_SHUFFLED_DECKS => SenderRule.MasterOnly,
        // Chat and emoji name their sender, which the relay checks against the connection; the last move and the meld
        // sound are the mover's.
        _ => SenderRule.AnyPlayer,
    };

    /// <summary>Whether the event changes the table (the hand's start, the decks, group numbers, the last move); chat, emoji,
    /// the meld sound and the waiting room's events do not.</summary>
    public static bool IsMove(byte code) => code is EVENT_CODES.GAMEPLAY_FIRST_PLAYER or EVENT_CODES.SEQ_GROUP_INDEX or EVENT_CODES.SET_GROUP_INDEX
        or EVENT_CODES.SEND_LAST_MOVE or EVENT_CODES.SEND_SHUFFLED_DECKS;

    /// <summary>The cutter the master names when a hand starts (the first element of its content), or 0.</summary>
    public static int CutterOf(byte code, object? content) =>
        code != EVENT_CODES.GAMEPLAY_FIRST_PLAYER ? 0 : content switch
        {
            int[] { Length: >= 2 } ints => ints[0],
            object?[] { Length: >= 2 } items when items[0] is int first => first,
            _ => 0,
        };
}
