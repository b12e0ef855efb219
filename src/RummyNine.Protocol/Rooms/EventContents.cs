using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms;

/// <summary>The kind of content each event code carries; the relay passes an event only with content of its kind.</summary>
public static class EventContents
{
    public static bool Fits(byte code, object? content) => code switch
    {
        EVENT_CODES.FINDIND_OPPONENT_TIMER or EVENT_CODES.SEQ_GROUP_INDEX or EVENT_CODES.SET_GROUP_INDEX => content is int,
        EVENT_CODES.GAMEPLAY_FIRST_PLAYER => content is int[] { Length: 2 } or object?[] { Length: 2 } and [int, int],
        EVENT_CODES.MATCHDATA_BOTS => content is BotRecord,
        EVENT_CODES.SEND_LAST_MOVE => content is LastMoveRecord,
        EVENT_CODES.SEND_SHUFFLED_DECKS => content is object?[] decks && decks.All(d => d is DeckRecord),
        // Chat and emoji have exact shapes of their own (ChatPayload); the meld sound carries nothing it reads.
        _ => true,
    };
}
