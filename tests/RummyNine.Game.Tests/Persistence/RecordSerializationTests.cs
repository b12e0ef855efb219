/*
 * Covers Utils.Serialize and Utils.Deserialize, which carry match records as MessagePack. A record
 * is an array of two: its name, then a map from member names to values. The round-trip tests write
 * and read real records and compare them field by field, while the refusal tests build bytes by
 * hand with Make to reach forms the serializer would not write. A further test shows what the
 * reader tolerates: unknown members and absent ones.
 */
using RummyNine.Protocol.Rooms.Records;
using System.Buffers;
using MessagePack;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Tests.Persistence;

/// <summary>The record stream of the match messages: every custom type round-trips; nothing else is accepted.</summary>
public sealed class RecordSerializationTests
{
    /// <summary>
    /// A joker with a second card inside it, so a round trip has to write and read a card within a
    /// card.
    /// </summary>
    private static Card Joker()
    {
        var joker = new Card(CardNames.Joker, Card.Suites.JOKER, 15) { isGropuMember = true };
        joker.jokerInfo = new Card("7", Card.Suites.Hearts, 7);
        return joker;
    }

    private static Card LowAce() => new(CardNames.Ace, Card.Suites.Spades, 11) { FirstAce = true };

    /// <summary>
    /// Compares by value, since a deserialized card is a new instance, and follows jokerInfo down
    /// until a card has none. A null on the expected side must also be null on the other, so an
    /// invented inner card is caught.
    /// </summary>
    private static void SameCard(Card expected, Card actual)
    {
        Assert.Equal((expected.name, expected.suit, expected.value, expected.isGropuMember, expected.FirstAce),
            (actual.name, actual.suit, actual.value, actual.isGropuMember, actual.FirstAce));
        if (expected.jokerInfo is null) Assert.Null(actual.jokerInfo);
        else SameCard(expected.jokerInfo, actual.jokerInfo!);
    }

    /// <summary>
    /// Assert.IsType demands the exact type and returns the value cast to it, so a record that
    /// comes back under another record's name fails here.
    /// </summary>
    private static T RoundTrip<T>(T record) where T : notnull => Assert.IsType<T>(Utils.Deserialize(Utils.Serialize(record)));

    [Fact]
    public void A_card_round_trips_with_the_card_its_joker_stands_for()
    {
        SameCard(Joker(), RoundTrip(Joker()));
        SameCard(LowAce(), RoundTrip(LowAce()));
    }

    [Fact]
    public void A_card_list_round_trips_in_order()
    {
        // Three unlike cards, so a swapped order or a flag leaking from one element to the next
        // shows up in the comparison.
        var list = new List<Card> { LowAce(), Joker(), new("10", Card.Suites.Diamonds, 10) };
        var back = RoundTrip(list);
        Assert.Equal(list.Count, back.Count);
        for (var i = 0; i < list.Count; i++) SameCard(list[i], back[i]);
    }

    [Fact]
    public void A_deck_round_trips_with_its_cards_suits_and_special_names()
    {
        var deck = new Deck();
        deck.CreatDeck(true, new HonorCards());
        deck.specialNames = ["Jack", "Queen", "King"];
        var back = RoundTrip(deck);
        // The first argument of CreatDeck adds the jokers: 52 cards and 2 jokers.
        Assert.Equal(54, back.cards.Count);
        for (var i = 0; i < deck.cards.Count; i++) SameCard(deck.cards[i], back.cards[i]);
        Assert.Equal(deck.suits, back.suits);
        Assert.Equal(deck.specialNames, back.specialNames);
    }

    [Fact]
    public void Small_records_round_trip_field_by_field()
    {
        // toAdd is set to false because a new Bot starts with true; leaving it at its default
        // would hide a member that is never written.
        var bot = RoundTrip(new MatchData.Bot { index = 3, name = "Rex", avatarIndex = 2, toAdd = false, Level = 7 });
        Assert.Equal((3, "Rex", 2, false, 7), (bot.index, bot.name, bot.avatarIndex, bot.toAdd, bot.Level));

        // Four different numbers, so two members swapped in the writer or the reader cannot cancel
        // out.
        var rejoin = RoundTrip(new RejoinInfo(98, 30, 95, 4));
        Assert.Equal((98, 30, 95, 4), (rejoin.prevScore, rejoin.currentScore, rejoin.changedScore, rejoin.matchNumber));

        Assert.Equal(CardsGroupHandler.Type.Sequence, RoundTrip(CardsGroupHandler.Type.Sequence));
        Assert.Equal(CardsGroupHandler.Type.Set, RoundTrip(CardsGroupHandler.Type.Set));

        var sent = new LastMove("Ann", "discarded", [Joker()], [0, 2]);
        var move = RoundTrip(sent);
        Assert.Equal(("Ann", "discarded"), (move.playerName, move.action));
        SameCard(sent.cards[0], Assert.Single(move.cards));
        Assert.Equal([0, 2], move.newCards);
    }

    [Fact]
    public void Match_settings_round_trip_with_bots_and_honor_cards_but_without_the_room_password()
    {
        var data = new MatchData
        {
            gameType = MatchData.GameType.Tournament,
            gameMode = MatchData.GameMode.OnlinePrivate,
            roomName = "abc123",
            roomPassword = "hunter2",
            numberOfPlayer = 4,
            useJokerInSequence = true,
            matchNumber = 2,
            pingLimit = 250.5f,
            turnTime = 40,
            findingOpponentsWait = 12,
            bots = [new MatchData.Bot { index = 1, name = "Max", Level = 3 }, new MatchData.Bot { index = 2, name = "Ida", avatarIndex = 2 }],
        };
        data.IsInviteOnly = true;
        data.TurnIndex = 3;
        data.honorCards.SetFromString("20|5|5|5|1");

        var bytes = Utils.Serialize(data);
        // MessagePack stores text as plain UTF-8, so a written password would be readable in these
        // bytes. This check is on what leaves the client; the null after reading alone would not
        // prove it.
        Assert.DoesNotContain("hunter2", System.Text.Encoding.UTF8.GetString(bytes));
        var back = Assert.IsType<MatchData>(Utils.Deserialize(bytes));
        Assert.Equal((data.gameType, data.gameMode, data.roomName, data.numberOfPlayer, data.useJokerInSequence, data.useJokerInSet),
            (back.gameType, back.gameMode, back.roomName, back.numberOfPlayer, back.useJokerInSequence, back.useJokerInSet));
        Assert.Equal((data.matchNumber, data.pingLimit, data.turnTime, data.findingOpponentsWait, true, 3),
            (back.matchNumber, back.pingLimit, back.turnTime, back.findingOpponentsWait, back.IsInviteOnly, back.TurnIndex));
        Assert.Null(back.roomPassword);
        Assert.Equal(["Max", "Ida"], back.bots.Select(b => b.name));
        Assert.Equal("20|5|5|5|1", back.honorCards.ToString());
        // Reading the values back must not mark the honor cards as changed.
        Assert.False(back.honorCards.isChanged);
    }

    [Fact]
    public void The_type_codes_are_the_eight_of_the_match_messages()
    {
        // Compares order as well as content: codes 1 to 8, each once and ascending. Clients have
        // to agree on these numbers, so a reordered list breaks messages between them.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (byte)i), Utils.RecordTypes.Select(t => t.Code));
        Assert.Equal(typeof(Deck), Utils.RecordTypeOf(8)!.Type);
        // An unknown code is answered with null, not with an exception.
        Assert.Null(Utils.RecordTypeOf(9));
    }

    [Theory]
    [InlineData("a text")]
    [InlineData(42)]
    public void Other_objects_are_not_written(object other) =>
        Assert.Throws<RecordSerializationException>(() => Utils.Serialize(other));

    /// <summary>
    /// The writer is a ref struct passed by reference, which Action cannot express, hence a
    /// delegate of its own.
    /// </summary>
    private delegate void Write(ref MessagePackWriter w);

    private static byte[] Make(Write write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer holds its bytes back until Flush; without it the buffer could come out empty
        // or short.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Each entry has one flaw, and its first element names the case in a failed assertion. "suit
    /// out of range", for example, is a proper Card record with a valid name whose suit is 7.
    /// </summary>
    public static TheoryData<string, byte[]> RefusedPayloads()
    {
        // Valid bytes to spoil: cutting the last three makes the truncated card, adding one makes
        // the trailing bytes.
        var card = Utils.Serialize(new Card("5", Card.Suites.Clubs, 5));
        var deck = Utils.Serialize(new Deck());
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "random bytes", [0xC1, 0xFF, 0x00, 0x13] },
            { "truncated card", card[..^3] },
            { "trailing bytes", [.. card, 0x01] },
            { "unknown record name", Make((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write("System.Diagnostics.Process"); w.WriteMapHeader(0); }) },
            { "type name of another assembly", Make((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write("RummyNine.Rules.Cards.Card, RummyNine.Game"); w.WriteMapHeader(0); }) },
            { "not an array", Make((ref MessagePackWriter w) => w.Write("Card")) },
            { "card without a name", Make((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write("Card"); w.WriteMapHeader(1); w.Write("value"); w.Write(3); }) },
            { "suit out of range", Make((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write("Card"); w.WriteMapHeader(2); w.Write("name"); w.Write("5"); w.Write("suit"); w.Write(7); }) },
            { "text where a number belongs", Make((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write("Card"); w.WriteMapHeader(2); w.Write("name"); w.Write("5"); w.Write("value"); w.Write("five"); }) },
            { "nested record of another name", Make((ref MessagePackWriter w) =>
                {
                    // The inner record is well formed and its name is a known one, but jokerInfo
                    // may hold only a Card, so knowing the name is not enough.
                    w.WriteArrayHeader(2); w.Write("Card"); w.WriteMapHeader(2); w.Write("name"); w.Write("Joker");
                    w.Write("jokerInfo"); w.WriteArrayHeader(2); w.Write("MatchData"); w.WriteMapHeader(0);
                }) },
            { "joker chain nested too deep", Make((ref MessagePackWriter w) =>
                {
                    // Each round opens a Card whose jokerInfo is the card of the next round,
                    // giving 200 levels. The nil after the loop closes the innermost one, so the
                    // bytes are complete and only the depth is left to refuse.
                    for (var i = 0; i < 200; i++) { w.WriteArrayHeader(2); w.Write("Card"); w.WriteMapHeader(2); w.Write("name"); w.Write("Joker"); w.Write("jokerInfo"); }
                    w.WriteNil();
                }) },
            { "list longer than allowed", Make((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write("CardList"); w.WriteMapHeader(1); w.Write("cards"); w.WriteArrayHeader(int.MaxValue); }) },
            { "group kind out of range", Make((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write("CardsGroupHandler.Type"); w.WriteMapHeader(1); w.Write("value"); w.Write(5); }) },
            { "unknown honor card", Make((ref MessagePackWriter w) =>
                {
                    w.WriteArrayHeader(2); w.Write("MatchData"); w.WriteMapHeader(1); w.Write("honorCards");
                    // The map of card values is keyed by name, and "Emperor" is no honor card; the
                    // number beside it is an ordinary one.
                    w.WriteArrayHeader(2); w.Write("HonorCards"); w.WriteMapHeader(1); w.Write("cardsValues"); w.WriteMapHeader(1); w.Write("Emperor"); w.Write(3);
                }) },
            { "deck cut short", deck[..(deck.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedPayloads))]
    public void Bytes_that_name_another_type_or_do_not_fit_are_refused_with_an_error(string what, byte[] bytes)
    {
        // Every flaw must surface as this one exception type, not as a MessagePack or cast error,
        // so callers need to catch only one.
        var error = Assert.Throws<RecordSerializationException>(() => Utils.Deserialize(bytes));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
        // The same bytes through the form that does not throw: false, no half-read record, and a
        // message for the log.
        Assert.False(Utils.TryDeserialize(bytes, out var record, out var message));
        Assert.Null(record);
        Assert.NotNull(message);
    }

    [Fact]
    public void Members_a_newer_client_adds_are_skipped_and_missing_ones_keep_their_defaults()
    {
        var bytes = Make((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(2); w.Write("MatchData.Bot"); w.WriteMapHeader(3);
            w.Write("name"); w.Write("Neo");
            // The unknown member holds an array, so the reader has to skip the whole value.
            // Skipping only its header would take the 1 for the next member name and lose index.
            w.Write("mood"); w.WriteArrayHeader(2); w.Write(1); w.Write("happy");
            w.Write("index"); w.Write(4);
        });
        var bot = Assert.IsType<MatchData.Bot>(Utils.Deserialize(bytes));
        // toAdd and Level were not sent and keep the values of a new Bot, true and 0.
        Assert.Equal(("Neo", 4, true, 0), (bot.name, bot.index, bot.toAdd, bot.Level));
    }
}
