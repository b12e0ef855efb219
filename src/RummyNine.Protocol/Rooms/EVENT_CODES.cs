namespace RummyNine.Protocol.Rooms;

/// <summary>The raised-event codes of a match room. Codes outside 1 to 10 are ignored on receipt.</summary>
public static class EVENT_CODES
{
    public const byte FINDIND_OPPONENT_TIMER = 1;
    public const byte GAMEPLAY_FIRST_PLAYER = 2;
    public const byte MATCHDATA_BOTS = 3;
    public const byte SEQ_GROUP_INDEX = 4;
    public const byte SET_GROUP_INDEX = 5;
    public const byte PLAY_MELD_SOUND = 6;
    public const byte SEND_MESSAGE = 7;
    public const byte SEND_LAST_MOVE = 8;
    public const byte SEND_SHUFFLED_DECKS = 9;
    public const byte SEND_EMOJI = 10;

    public static bool IsKnown(byte code) => code is >= FINDIND_OPPONENT_TIMER and <= SEND_EMOJI;
}
