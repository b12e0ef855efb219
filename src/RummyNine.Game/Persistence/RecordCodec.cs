/*
 * Turns the match messages' records into MessagePack bytes and back. Write picks a writer by the
 * object's runtime type, while Read picks a reader by the record type the caller expects; from
 * there each method handles one record and calls others for nested ones. The writer or reader
 * passed by ref holds the position in the stream, so a method has to produce or consume exactly
 * its own value before it returns. Member keys are repeated by hand in each writer and its reader
 * and must be changed together. Write does not flush the MessagePackWriter; that is left to the
 * caller.
 */
using System.Buffers;
using MessagePack;
using RummyNine.Game.Cards;
using RummyNine.Game.Groups;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Persistence;

/// <summary>
/// The byte layout of the match messages' custom records: MessagePack, each record written as a
/// two-element array of its record name and a map of its members by name, in field order; nested
/// records and lists the same way. Reading is driven by the expected type alone: a name is only ever
/// compared with the name the expected type has, never used to choose a type, so no other type can be
/// instantiated. Unknown members are skipped (older clients read newer records), missing ones keep
/// their defaults; anything else that does not fit is refused.
/// </summary>
internal static class RecordCodec
{
    /// <summary>Deepest nesting accepted (a joker's card inside a card inside a list inside a record is 4).</summary>
    public const int MaxDepth = 12;

    /// <summary>Most elements of one list (three decks are 162 cards).</summary>
    public const int MaxItems = 4096;

    /// <summary>
    /// These names are written by Header, compared by ReadHeader and matched against
    /// RecordType.Name in Read, so they are part of the wire format: a peer with another spelling
    /// refuses the record.
    /// </summary>
    public const string CardName = "Card";
    public const string CardListName = "CardList";
    public const string DeckName = "Deck";
    public const string BotName = "MatchData.Bot";
    public const string MatchDataName = "MatchData";
    /// <summary>
    /// Used only for the record nested in MatchData; neither Write nor Read has a top-level case
    /// for it.
    /// </summary>
    public const string HonorCardsName = "HonorCards";
    public const string RejoinInfoName = "RejoinInfo";
    public const string LastMoveName = "LastMove";
    /// <summary>
    /// An enum value has no members of its own, so it travels as a record with the single member
    /// "value".
    /// </summary>
    public const string GroupTypeName = "CardsGroupHandler.Type";

    // ---- writing ----

    public static void Write(ref MessagePackWriter w, object record)
    {
        switch (record)
        {
            case MatchData m: WriteMatchData(ref w, m); break;
            case MatchData.Bot b: WriteBot(ref w, b); break;
            case Card c: WriteCard(ref w, c); break;
            case RejoinInfo r: WriteRejoinInfo(ref w, r); break;
            // A bare list is wrapped in a CardList record, which gives it the name that ReadHeader
            // checks for.
            case List<Card> list: WriteCardList(ref w, list); break;
            case CardsGroupHandler.Type t:
                Header(ref w, GroupTypeName, 1);
                w.Write("value");
                w.Write((int)t);
                break;
            case LastMove l: WriteLastMove(ref w, l); break;
            case Deck d: WriteDeck(ref w, d); break;
            // A new record kind needs a case above, one in Read, a name constant and its own
            // writer and reader; without the case it ends here.
            default: throw new RecordSerializationException($"{record.GetType().Name} is not a record of the match messages.");
        }
    }

    /// <summary>
    /// Starts a record; the caller must then write exactly as many key and value pairs as it
    /// announced. MessagePack maps have no end marker, so a count one too high makes the reader
    /// take whatever follows as another key, and one too low leaves a pair behind to be read as the
    /// next value.
    /// </summary>
    private static void Header(ref MessagePackWriter w, string name, int members)
    {
        w.WriteArrayHeader(2);
        w.Write(name);
        w.WriteMapHeader(members);
    }

    /// <summary>
    /// Writes nil for null, which ends the recursion through jokerInfo: a card whose jokerInfo is
    /// another card gives two nested Card records, the inner one closing with nil.
    /// </summary>
    private static void WriteCard(ref MessagePackWriter w, Card? c)
    {
        if (c is null) { w.WriteNil(); return; }
        Header(ref w, CardName, 6);
        w.Write("name"); w.Write(c.name);
        w.Write("suit"); w.Write((int)c.suit);
        w.Write("value"); w.Write(c.value);
        // The key has the spelling ReadCard looks for. Changed on one side alone, the member would
        // be skipped as unknown and read back as false.
        w.Write("isGropuMember"); w.Write(c.isGropuMember);
        w.Write("jokerInfo"); WriteCard(ref w, c.jokerInfo);
        w.Write("firstAce"); w.Write(c.FirstAce);
    }

    /// <summary>
    /// A null list goes out as nil and an empty one as an array of length 0. ReadCards turns both
    /// into an empty list, so the difference does not survive the trip.
    /// </summary>
    private static void WriteCards(ref MessagePackWriter w, List<Card>? cards)
    {
        if (cards is null) { w.WriteNil(); return; }
        w.WriteArrayHeader(cards.Count);
        foreach (var c in cards) WriteCard(ref w, c);
    }

    private static void WriteCardList(ref MessagePackWriter w, List<Card> list)
    {
        Header(ref w, CardListName, 1);
        w.Write("cards"); WriteCards(ref w, list);
    }

    /// <summary>
    /// Suits travel as their enum numbers, so renumbering Card.Suites changes the meaning of the
    /// bytes. Only cards may be null here; the lengths of the two arrays are read directly.
    /// </summary>
    private static void WriteDeck(ref MessagePackWriter w, Deck d)
    {
        Header(ref w, DeckName, 3);
        w.Write("cards"); WriteCards(ref w, d.cards);
        w.Write("suits");
        w.WriteArrayHeader(d.suits.Length);
        foreach (var s in d.suits) w.Write((int)s);
        w.Write("specialNames");
        w.WriteArrayHeader(d.specialNames.Length);
        foreach (var n in d.specialNames) w.Write(n);
    }

    /// <summary>
    /// Called both from Write for a single bot and from WriteMatchData for each bot in its list,
    /// with the same layout in both places.
    /// </summary>
    private static void WriteBot(ref MessagePackWriter w, MatchData.Bot b)
    {
        Header(ref w, BotName, 5);
        w.Write("index"); w.Write(b.index);
        w.Write("name"); w.Write(b.name);
        w.Write("avatarIndex"); w.Write(b.avatarIndex);
        w.Write("toAdd"); w.Write(b.toAdd);
        w.Write("Level"); w.Write(b.Level);
    }

    private static void WriteRejoinInfo(ref MessagePackWriter w, RejoinInfo r)
    {
        Header(ref w, RejoinInfoName, 4);
        w.Write("prevScore"); w.Write(r.prevScore);
        w.Write("currentScore"); w.Write(r.currentScore);
        w.Write("changedScore"); w.Write(r.changedScore);
        w.Write("matchNumber"); w.Write(r.matchNumber);
    }

    /// <summary>
    /// The newCards member is a plain array of integers. Unlike cards it has no nil form, so it
    /// must be a list, even if an empty one.
    /// </summary>
    private static void WriteLastMove(ref MessagePackWriter w, LastMove l)
    {
        Header(ref w, LastMoveName, 4);
        w.Write("playerName"); w.Write(l.playerName);
        w.Write("action"); w.Write(l.action);
        w.Write("cards"); WriteCards(ref w, l.cards);
        w.Write("newCards");
        w.WriteArrayHeader(l.newCards.Count);
        foreach (var i in l.newCards) w.Write(i);
    }

    /// <summary>
    /// Values are keyed by label and not by position, so ReadHonorCards does not depend on their
    /// order. There may be no more labels than HonorCards.Count, or the reader refuses the map.
    /// </summary>
    private static void WriteHonorCards(ref MessagePackWriter w, HonorCards h)
    {
        Header(ref w, HonorCardsName, 2);
        w.Write("cardsValues");
        w.WriteMapHeader(h.cardLabels.Length);
        foreach (var label in h.cardLabels)
        {
            w.Write(label);
            w.Write(h.GetCardValue(label));
        }
        w.Write("isChanged"); w.Write(h.isChanged);
    }

    // The room password never travels: rooms are joined by the server's check, and a joiner keeps its own.
    private static void WriteMatchData(ref MessagePackWriter w, MatchData m)
    {
        // Twenty pairs follow; bots and honorCards count as one each, however much they hold. A
        // member added below raises this number and needs a case in ReadMatchData, without which
        // it is skipped on reading.
        Header(ref w, MatchDataName, 20);
        w.Write("gameType"); w.Write((int)m.gameType);
        w.Write("gameMode"); w.Write((int)m.gameMode);
        w.Write("roomName"); w.Write(m.roomName);
        w.Write("isInviteOnly"); w.Write(m.IsInviteOnly);
        w.Write("correctCutScore"); w.Write(m.correctCutScore);
        w.Write("perfectHandScore"); w.Write(m.perfectHandScore);
        w.Write("pingLimit"); w.Write(m.pingLimit);
        w.Write("pingWarningDelay"); w.Write(m.pingWarningDelay);
        w.Write("cuttingPlayerIndex"); w.Write(m.cuttingPlayerIndex);
        w.Write("numberOfPlayer"); w.Write(m.numberOfPlayer);
        w.Write("useJokerInSet"); w.Write(m.useJokerInSet);
        w.Write("useJokerInSequence"); w.Write(m.useJokerInSequence);
        w.Write("matchNumber"); w.Write(m.matchNumber);
        w.Write("loosingScore"); w.Write(m.loosingScore);
        w.Write("startingCardsCount"); w.Write(m.startingCardsCount);
        w.Write("findingOpponentsWait"); w.Write(m.findingOpponentsWait);
        w.Write("bots");
        w.WriteArrayHeader(m.bots.Count);
        foreach (var b in m.bots) WriteBot(ref w, b);
        w.Write("turnIndex"); w.Write(m.TurnIndex);
        w.Write("turnTime"); w.Write(m.turnTime);
        w.Write("honorCards"); WriteHonorCards(ref w, m.honorCards);
    }

    // ---- reading ----

    public static object Read(ref MessagePackReader r, RecordType type) => type.Name switch
    {
        MatchDataName => ReadMatchData(ref r, 0),
        BotName => ReadBot(ref r, 0),
        CardName => ReadCard(ref r, 0) ?? throw Malformed("a card record is empty"),
        RejoinInfoName => ReadRejoinInfo(ref r, 0),
        CardListName => ReadCardList(ref r, 0),
        GroupTypeName => ReadGroupType(ref r, 0),
        LastMoveName => ReadLastMove(ref r, 0),
        DeckName => ReadDeck(ref r, 0),
        _ => throw Malformed($"no reader for {type.Name}"),
    };

    /// <summary>Reads a record's name (which must be <paramref name="expected"/>) and returns its member count.</summary>
    private static int ReadHeader(ref MessagePackReader r, string expected, int depth)
    {
        // Bounds the recursion, whose depth the input decides. In a LastMove the card list is at
        // depth 1 and its cards at 2, so ten jokerInfo cards nested below one of them end at depth
        // 12 and pass, while an eleventh is refused.
        if (depth > MaxDepth) throw Malformed($"records nested deeper than {MaxDepth}");
        if (r.ReadArrayHeader() != 2) throw Malformed($"{expected} is not a name and a member map");
        var name = r.ReadString();
        // A nil name is read as null and so is refused here too.
        if (name != expected) throw Malformed($"expected a {expected} record, found '{name}'");
        return r.ReadMapHeader();
    }

    /// <summary>
    /// Checks an array length before the caller allocates by it, since the number is only what the
    /// sender claims: 4096 passes, 4097 is refused.
    /// </summary>
    private static int ReadCount(ref MessagePackReader r, string what)
    {
        var count = r.ReadArrayHeader();
        if (count > MaxItems) throw Malformed($"{what} holds {count} items; at most {MaxItems} are accepted");
        return count;
    }

    /// <summary>
    /// A nil key is refused, not skipped as an unknown member would be.
    /// </summary>
    private static string Key(ref MessagePackReader r) => r.ReadString() ?? throw Malformed("a member without a name");

    /// <summary>
    /// Lets through only numbers the enum declares. T must have int as its underlying type, as both
    /// IsDefined with an int and the unboxing cast throw otherwise. The method's name hides the
    /// type's inside this class, hence System.Enum in full.
    /// </summary>
    private static T Enum<T>(int value) where T : struct, System.Enum =>
        System.Enum.IsDefined(typeof(T), value) ? (T)(object)value : throw Malformed($"{value} is not a {typeof(T).Name}");

    /// <summary>
    /// Returns null for nil and leaves it to the caller whether an empty card is allowed: it is for
    /// jokerInfo, while Read and ReadCards refuse it. Nil is tested before the header, so it is
    /// accepted at any depth.
    /// </summary>
    private static Card? ReadCard(ref MessagePackReader r, int depth)
    {
        if (r.TryReadNil()) return null;
        var members = ReadHeader(ref r, CardName, depth);
        // Members are gathered in locals because the Card constructor needs name, suit and value
        // together, while the map may bring them in any order. A missing suit becomes Clubs and a
        // missing value 0; if a key comes twice, the last one wins.
        string? name = null;
        var suit = Card.Suites.Clubs;
        int value = 0;
        bool member = false, firstAce = false;
        Card? joker = null;
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "name": name = r.ReadString(); break;
                case "suit": suit = Enum<Card.Suites>(r.ReadInt32()); break;
                case "value": value = r.ReadInt32(); break;
                case "isGropuMember": member = r.ReadBoolean(); break;
                case "jokerInfo": joker = ReadCard(ref r, depth + 1); break;
                case "firstAce": firstAce = r.ReadBoolean(); break;
                // Skip passes over one whole value, nested content included, so that the next read
                // lands on a key again. The other readers rely on the same step.
                default: r.Skip(); break;
            }
        }
        // The name is the one member a card cannot do without; a nil name counts as missing.
        if (name is null) throw Malformed("a card without a name");
        return new Card(name, suit, value) { isGropuMember = member, jokerInfo = joker, FirstAce = firstAce };
    }

    private static List<Card> ReadCards(ref MessagePackReader r, int depth)
    {
        if (r.TryReadNil()) return new List<Card>();
        // A list has no record header of its own, so the depth check in ReadHeader does not cover
        // it.
        if (depth > MaxDepth) throw Malformed($"records nested deeper than {MaxDepth}");
        var count = ReadCount(ref r, "a card list");
        var cards = new List<Card>(count);
        // Nil is valid for ReadCard but not as a list element, so callers can count on a list
        // without nulls.
        for (var i = 0; i < count; i++) cards.Add(ReadCard(ref r, depth + 1) ?? throw Malformed("a card list holds an empty card"));
        return cards;
    }

    /// <summary>
    /// A record without a "cards" member gives an empty list, not an error.
    /// </summary>
    private static List<Card> ReadCardList(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, CardListName, depth);
        var cards = new List<Card>();
        for (var i = 0; i < members; i++)
        {
            if (Key(ref r) == "cards") cards = ReadCards(ref r, depth + 1);
            else r.Skip();
        }
        return cards;
    }

    /// <summary>
    /// Starts from a new Deck and replaces only what arrives, so an absent member keeps what the
    /// constructor gave it.
    /// </summary>
    private static Deck ReadDeck(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, DeckName, depth);
        var deck = new Deck();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "cards": deck.cards = ReadCards(ref r, depth + 1); break;
                case "suits":
                    // The array is sized by the checked count and filled completely before it
                    // replaces the deck's own.
                    var suits = new Card.Suites[ReadCount(ref r, "the suits")];
                    for (var k = 0; k < suits.Length; k++) suits[k] = Enum<Card.Suites>(r.ReadInt32());
                    deck.suits = suits;
                    break;
                case "specialNames":
                    var names = new string[ReadCount(ref r, "the special names")];
                    for (var k = 0; k < names.Length; k++) names[k] = r.ReadString() ?? throw Malformed("an empty special name");
                    deck.specialNames = names;
                    break;
                default: r.Skip(); break;
            }
        }
        return deck;
    }

    /// <summary>
    /// Unlike a card's name, a bot's name may be nil and is then passed on as null.
    /// </summary>
    private static MatchData.Bot ReadBot(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, BotName, depth);
        var bot = new MatchData.Bot();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "index": bot.index = r.ReadInt32(); break;
                case "name": bot.name = r.ReadString(); break;
                case "avatarIndex": bot.avatarIndex = r.ReadInt32(); break;
                case "toAdd": bot.toAdd = r.ReadBoolean(); break;
                case "Level": bot.Level = r.ReadInt32(); break;
                default: r.Skip(); break;
            }
        }
        return bot;
    }

    private static RejoinInfo ReadRejoinInfo(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, RejoinInfoName, depth);
        var info = new RejoinInfo();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "prevScore": info.prevScore = r.ReadInt32(); break;
                case "currentScore": info.currentScore = r.ReadInt32(); break;
                case "changedScore": info.changedScore = r.ReadInt32(); break;
                case "matchNumber": info.matchNumber = r.ReadInt32(); break;
                default: r.Skip(); break;
            }
        }
        return info;
    }

    private static CardsGroupHandler.Type ReadGroupType(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, GroupTypeName, depth);
        // Nullable, so that a record without "value" can be told from one that sends 0: the first
        // is refused below, the second goes through the enum check.
        int? value = null;
        for (var i = 0; i < members; i++)
        {
            if (Key(ref r) == "value") value = r.ReadInt32();
            else r.Skip();
        }
        return Enum<CardsGroupHandler.Type>(value ?? throw Malformed("a group kind without a value"));
    }

    private static LastMove ReadLastMove(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, LastMoveName, depth);
        var move = new LastMove();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "playerName": move.playerName = r.ReadString(); break;
                case "action": move.action = r.ReadString(); break;
                case "cards": move.cards = ReadCards(ref r, depth + 1); break;
                case "newCards":
                    // These are bare integers with no nested records, so no depth is passed on and
                    // only the count is limited.
                    var count = ReadCount(ref r, "the new cards");
                    var positions = new List<int>(count);
                    for (var k = 0; k < count; k++) positions.Add(r.ReadInt32());
                    move.newCards = positions;
                    break;
                default: r.Skip(); break;
            }
        }
        return move;
    }

    /// <summary>
    /// Fills an existing object instead of returning one. Labels that are not sent keep the value
    /// they have in it.
    /// </summary>
    private static void ReadHonorCards(ref MessagePackReader r, HonorCards into, int depth)
    {
        var members = ReadHeader(ref r, HonorCardsName, depth);
        // Held back until all members are read, so the record's flag is what stands at the end,
        // whatever order the members come in and whatever setting the values does. It is false
        // when the member is missing.
        var changed = false;
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "cardsValues":
                    var count = r.ReadMapHeader();
                    // The limit is on pairs, so a repeated label uses up a place as well; within
                    // the limit its last value wins.
                    if (count > HonorCards.Count) throw Malformed("honor-card values for unknown cards");
                    for (var k = 0; k < count; k++)
                    {
                        var label = r.ReadString();
                        var value = r.ReadInt32();
                        // Checked before SetCardValue, so only labels the target already lists get
                        // that far. The comparison is exact, including case.
                        if (label is null || Array.IndexOf(into.cardLabels, label) < 0) throw Malformed($"'{label}' is not an honor card");
                        into.SetCardValue(label, value);
                    }
                    break;
                case "isChanged": changed = r.ReadBoolean(); break;
                default: r.Skip(); break;
            }
        }
        into.isChanged = changed;
    }

    private static MatchData ReadMatchData(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, MatchDataName, depth);
        var m = new MatchData();
        // Null means that no turn index was sent, and then the property is not set at all; a sent
        // 0 is still applied.
        int? turnIndex = null;
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "gameType": m.gameType = Enum<MatchData.GameType>(r.ReadInt32()); break;
                case "gameMode": m.gameMode = Enum<MatchData.GameMode>(r.ReadInt32()); break;
                case "roomName": m.roomName = r.ReadString(); break;
                case "isInviteOnly": m.IsInviteOnly = r.ReadBoolean(); break;
                case "correctCutScore": m.correctCutScore = r.ReadInt32(); break;
                case "perfectHandScore": m.perfectHandScore = r.ReadInt32(); break;
                case "pingLimit": m.pingLimit = r.ReadSingle(); break;
                case "pingWarningDelay": m.pingWarningDelay = r.ReadInt32(); break;
                case "cuttingPlayerIndex": m.cuttingPlayerIndex = r.ReadInt32(); break;
                case "numberOfPlayer": m.numberOfPlayer = r.ReadInt32(); break;
                case "useJokerInSet": m.useJokerInSet = r.ReadBoolean(); break;
                case "useJokerInSequence": m.useJokerInSequence = r.ReadBoolean(); break;
                case "matchNumber": m.matchNumber = r.ReadInt32(); break;
                case "loosingScore": m.loosingScore = r.ReadInt32(); break;
                case "startingCardsCount": m.startingCardsCount = r.ReadInt32(); break;
                case "findingOpponentsWait": m.findingOpponentsWait = r.ReadInt32(); break;
                case "bots":
                    var count = ReadCount(ref r, "the bots");
                    // Replaces the list of the new MatchData instead of adding to it, so the
                    // result holds the sent bots and no others.
                    m.bots = new List<MatchData.Bot>(count);
                    for (var k = 0; k < count; k++) m.bots.Add(ReadBot(ref r, depth + 1));
                    break;
                case "turnIndex": turnIndex = r.ReadInt32(); break;
                case "turnTime": m.turnTime = r.ReadInt32(); break;
                // Fills the object the new MatchData already holds, whose cardLabels decide which
                // labels are accepted.
                case "honorCards": ReadHonorCards(ref r, m.honorCards, depth + 1); break;
                default: r.Skip(); break;
            }
        }
        // Set last: the turn index is kept within the table size, which may come after it in the map.
        if (turnIndex is { } t) m.TurnIndex = t;
        return m;
    }

    /// <summary>
    /// Returns the exception without throwing it, so that it can follow throw inside expressions
    /// such as ?? and switch arms. It serves the checks made in this class; a value of the wrong
    /// MessagePack type, such as text where a number is due, is rejected by MessagePackReader with
    /// an exception of its own.
    /// </summary>
    private static RecordSerializationException Malformed(string why) => new($"Refused a record: {why}.");
}
