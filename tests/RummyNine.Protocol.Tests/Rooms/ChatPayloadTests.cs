/*
 * Checks which chat messages and emoji ChatPayload accepts. Values pass through Wire first, so the
 * checks see what decoding yields rather than the objects built here.
 */
using RummyNine.Protocol.Rooms;

namespace RummyNine.Protocol.Tests.Rooms;

/// <summary>The shapes the room service relays as chat, read back from their bytes as the server reads them.</summary>
public sealed class ChatPayloadTests
{
    private static object? Wire(object? value) => PayloadCodec.Decode(PayloadCodec.Encode(value));

    /// <summary>
    /// A message is exactly four values: int, name, int, text. Both length limits are inclusive, so
    /// one character more is refused, as are empty text, a missing or extra value, and "2" in place
    /// of 2.
    /// </summary>
    public static TheoryData<object?, bool> Messages() => new()
    {
        { new object?[] { 2, "Ann", 3, "hello" }, true },
        { new object?[] { 2, "Ann", 3, new string('x', ChatLimits.MaxMessageLength) }, true },
        { new object?[] { 2, "Ann", 3, new string('x', ChatLimits.MaxMessageLength + 1) }, false },
        { new object?[] { 2, "Ann", 3, "" }, false },
        { new object?[] { 2, new string('n', ChatLimits.MaxNameLength + 1), 3, "hi" }, false },
        { new object?[] { 2, "Ann", 3 }, false },
        { new object?[] { "2", "Ann", 3, "hi" }, false },
        { new object?[] { 2, "Ann", 3, "hi", "extra" }, false },
        { "hello", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_chat_message_is_relayed_only_in_its_exact_shape_and_bounds(object? content, bool relayed)
    {
        // Both entry points must agree; Check signals acceptance by returning null.
        Assert.Equal(relayed, ChatPayload.TryReadMessage(Wire(content), out _));
        Assert.Equal(relayed, ChatPayload.Check(EVENT_CODES.SEND_MESSAGE, Wire(content)) is null);
    }

    /// <summary>
    /// Valid indexes run from 0 to EmojiCount - 1.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(ChatLimits.EmojiCount - 1, true)]
    [InlineData(ChatLimits.EmojiCount, false)]
    [InlineData(-1, false)]
    public void An_emoji_index_is_within_the_palette(int index, bool relayed) =>
        Assert.Equal(relayed, ChatPayload.TryReadEmoji(Wire(new object?[] { 2, 0, index }), out _));

    /// <summary>
    /// A plain string would fail as a chat message, but under another event code Check lets it
    /// through.
    /// </summary>
    [Fact]
    public void Other_events_have_no_chat_bounds() => Assert.Null(ChatPayload.Check(EVENT_CODES.SEND_LAST_MOVE, "anything"));
}
