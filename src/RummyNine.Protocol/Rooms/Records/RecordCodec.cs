/*
 * Converts match records to MessagePack bytes and back, refusing what falls outside the table's
 * limits. Serialize lets Write pick a writer by the object's runtime type, then passes the bytes
 * through Deserialize before handing them out. Deserialize peeks at the record's name, maps it to
 * a type code and lets Read call the matching reader, which starts at depth 0 and passes a greater
 * depth to what it nests. The only shared state is a name table that is filled once and then only
 * looked up. A new top-level record needs a name, an entry in that table, and a case in both Write
 * and Read.
 */
using System.Buffers;
using MessagePack;

namespace RummyNine.Protocol.Rooms.Records;

/// <summary>
/// The byte layout of the match messages' custom records: MessagePack, each record written as a
/// two-element array of its record name and a map of its members by name, in field order; nested
/// records and lists the same way. Reading is driven by the expected type alone: a name is only ever
/// compared with the name the expected type has, never used to choose a type. Unknown members are
/// skipped (older clients read newer records), missing ones keep their defaults; a value outside what a
/// table can hold (<see cref="RecordLimits"/>) and anything else that does not fit is refused.
/// </summary>
public static partial class RecordCodec
{
    /// <summary>
    /// These strings are part of the byte format and are independent of the C# type names:
    /// BotRecord travels as "MatchData.Bot" and GroupKindRecord as "CardsGroupHandler.Type".
    /// Renaming a class changes nothing in the bytes, while changing a string makes bytes written
    /// with the former one unreadable.
    /// </summary>
    public const string CardName = "Card";
    public const string CardListName = "CardList";
    public const string DeckName = "Deck";
    public const string BotName = "MatchData.Bot";
    public const string MatchDataName = "MatchData";
    public const string HonorCardsName = "HonorCards";
    public const string RejoinInfoName = "RejoinInfo";
    public const string LastMoveName = "LastMove";
    public const string GroupTypeName = "CardsGroupHandler.Type";

    /// <summary>
    /// Lists the nine records that may stand at the top level. Honor cards, seat snapshots and
    /// group snapshots occur only inside other records, so bytes that begin with their names are
    /// refused. The comparison is ordinal, so case matters.
    /// </summary>
    private static readonly Dictionary<string, byte> CodesByName = new(StringComparer.Ordinal)
    {
        [MatchDataName] = RecordTypeCodes.MatchData,
        [BotName] = RecordTypeCodes.Bot,
        [CardName] = RecordTypeCodes.Card,
        [RejoinInfoName] = RecordTypeCodes.RejoinInfo,
        [CardListName] = RecordTypeCodes.CardList,
        [GroupTypeName] = RecordTypeCodes.GroupKind,
        [LastMoveName] = RecordTypeCodes.LastMove,
        [DeckName] = RecordTypeCodes.Deck,
        [TableSnapshotName] = RecordTypeCodes.TableSnapshot,
    };

    /// <summary>
    /// The bytes of one of the eight wire records; anything else, and a record with a value its reader refuses
    /// (<see cref="RecordLimits"/>), fails with <see cref="RecordSerializationException"/>: what is written is
    /// exactly what is read, so no client sends a record every other one must throw away.
    /// </summary>
    public static byte[] Serialize(object record)
    {
        // A null argument fails with ArgumentNullException, not with the codec's own exception.
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>(256);
        var writer = new MessagePackWriter(buffer);
        Write(ref writer, record);
        // The writer holds its latest bytes back until it is flushed; without this call
        // WrittenSpan would miss them.
        writer.Flush();
        var bytes = buffer.WrittenSpan.ToArray();
        // Read back by the one reader, so writing and reading can never keep different ranges.
        try
        {
            // Only the refusal matters, so the rebuilt record is dropped. This is also where the
            // size limit on the whole record takes effect for writing.
            Deserialize(bytes);
        }
        catch (RecordSerializationException e)
        {
            // Cuts the first eight characters off the message, which works because the messages
            // Deserialize throws start with "Refused ". "Refused a record: a card without a name."
            // becomes "Refused to write a record: a card without a name." A new message there must
            // keep that start. Write's own error lacks it, but is thrown before the try block.
            throw new RecordSerializationException("Refused to write " + e.Message["Refused ".Length..], e);
        }
        return bytes;
    }

    /// <summary>
    /// The wire record rebuilt from its bytes, whichever of the eight it names. Bytes naming anything else,
    /// malformed in any way or out of range fail with <see cref="RecordSerializationException"/>.
    /// </summary>
    public static object Deserialize(ReadOnlyMemory<byte> bytes)
    {
        // Checked before any parsing, so an oversized input costs no decoding work.
        if (bytes.Length > RecordLimits.MaxRecordBytes) throw new RecordSerializationException($"Refused a record of {bytes.Length} bytes.");
        try
        {
            // Inside the try because peeking can already fail: empty or cut-off bytes make the
            // MessagePack reader throw.
            var name = PeekName(bytes);
            if (name is null || !CodesByName.TryGetValue(name, out var code))
                throw new RecordSerializationException($"Refused a record named '{name}': not a record of the match messages.");
            // A fresh reader starts again at the first byte, since PeekName advanced only its own;
            // ReadHeader then reads the name a second time.
            var reader = new MessagePackReader(bytes);
            var record = Read(ref reader, code);
            // Bytes after a complete record mean the input is not exactly one record. A member
            // count that is too low shows up here as well.
            if (!reader.End) throw new RecordSerializationException("Refused a record: bytes left after its end.");
            // The filter below turns the reader's own failures into the codec's exception, such as
            // the end of the data or an integer too large for its type. Code that calls Read
            // directly gets those exceptions unconverted.
            return record;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException or ArgumentException)
        {
            throw new RecordSerializationException($"Refused a record: {e.Message}", e);
        }
    }

    /// <summary>The record of type code <paramref name="code"/> from its bytes; a record of another type is refused.</summary>
    public static object Deserialize(ReadOnlyMemory<byte> bytes, byte code)
    {
        // The bytes are decoded in full by the name they carry, and only then is the result's type
        // compared with the expected code. Malformed bytes therefore fail with their own message
        // before the type is looked at.
        var record = Deserialize(bytes);
        if (RecordTypeCodes.CodeOf(record) != code) throw new RecordSerializationException($"Refused a record: not of type {code}.");
        return record;
    }

    /// <summary>
    /// Returns null when the bytes do not start with a two-element array whose first element is a
    /// string; Deserialize turns that null into a refusal. The type is tested before each read so
    /// that a wrong shape gives null and not an exception.
    /// </summary>
    private static string? PeekName(ReadOnlyMemory<byte> bytes)
    {
        var reader = new MessagePackReader(bytes);
        if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 2) return null;
        return reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
    }

    // ---- writing ----

    /// <summary>Lays the record out at the writer's position with no range checked; <see cref="Serialize"/> checks them.</summary>
    public static void Write(ref MessagePackWriter w, object record)
    {
        // Chooses by runtime type, where GroupKindRecord is a boxed enum and not a class. An
        // unlisted type throws before anything is written for it.
        switch (record)
        {
            case MatchDataRecord m: WriteMatchData(ref w, m); break;
            case BotRecord b: WriteBot(ref w, b); break;
            case CardRecord c: WriteCard(ref w, c); break;
            case RejoinInfoRecord r: WriteRejoinInfo(ref w, r); break;
            case CardListRecord list:
                Header(ref w, CardListName, 1);
                w.Write("cards"); WriteCards(ref w, list.Cards);
                break;
            case GroupKindRecord t:
                Header(ref w, GroupTypeName, 1);
                w.Write("value");
                w.Write((int)t);
                break;
            case LastMoveRecord l: WriteLastMove(ref w, l); break;
            case DeckRecord d: WriteDeck(ref w, d); break;
            case TableSnapshotRecord t: WriteTableSnapshot(ref w, t); break;
            default: throw new RecordSerializationException($"{record.GetType().Name} is not a record of the match messages.");
        }
    }

    /// <summary>
    /// Writes the opening shared by the records; the caller must follow it with exactly as many key
    /// and value pairs as it announces. MessagePack has no end marker for a map, so a wrong count
    /// makes the reader take later data for members, or members for later data.
    /// </summary>
    private static void Header(ref MessagePackWriter w, string name, int members)
    {
        w.WriteArrayHeader(2);
        w.Write(name);
        w.WriteMapHeader(members);
    }

    private static void WriteCard(ref MessagePackWriter w, CardRecord? c)
    {
        // Nil is how a card without a joker card ends the recursion below. Inside a card list it
        // is written too, but ReadCards refuses it, so Serialize fails for a list with a null
        // entry.
        if (c is null) { w.WriteNil(); return; }
        Header(ref w, CardName, 6);
        w.Write("name"); w.Write(c.Name);
        w.Write("suit"); w.Write(c.Suit);
        w.Write("value"); w.Write(c.Value);
        // The key's spelling belongs to the format and matches the one in ReadCard. Changing it on
        // one side only would make the flag be skipped and keep its default.
        w.Write("isGropuMember"); w.Write(c.IsGropuMember);
        w.Write("jokerInfo"); WriteCard(ref w, c.JokerInfo);
        w.Write("firstAce"); w.Write(c.FirstAce);
    }

    /// <summary>
    /// A null list is written as nil and comes back from ReadCards as an empty list, so the
    /// difference between the two does not survive a round trip.
    /// </summary>
    private static void WriteCards(ref MessagePackWriter w, List<CardRecord>? cards)
    {
        if (cards is null) { w.WriteNil(); return; }
        w.WriteArrayHeader(cards.Count);
        foreach (var c in cards) WriteCard(ref w, c);
    }

    /// <summary>
    /// Suits and SpecialNames must be set, since their lengths are read here, while Cards may be
    /// null.
    /// </summary>
    private static void WriteDeck(ref MessagePackWriter w, DeckRecord d)
    {
        Header(ref w, DeckName, 3);
        w.Write("cards"); WriteCards(ref w, d.Cards);
        w.Write("suits");
        w.WriteArrayHeader(d.Suits.Length);
        foreach (var s in d.Suits) w.Write(s);
        w.Write("specialNames");
        w.WriteArrayHeader(d.SpecialNames.Length);
        foreach (var n in d.SpecialNames) w.Write(n);
    }

    private static void WriteBot(ref MessagePackWriter w, BotRecord b)
    {
        Header(ref w, BotName, 5);
        w.Write("index"); w.Write(b.Index);
        w.Write("name"); w.Write(b.Name);
        w.Write("avatarIndex"); w.Write(b.AvatarIndex);
        w.Write("toAdd"); w.Write(b.ToAdd);
        // This key has a capital L, unlike the "level" of a seat snapshot. Keys are matched by
        // exact case, so the two are not interchangeable.
        w.Write("Level"); w.Write(b.Level);
    }

    private static void WriteRejoinInfo(ref MessagePackWriter w, RejoinInfoRecord r)
    {
        Header(ref w, RejoinInfoName, 4);
        w.Write("prevScore"); w.Write(r.PrevScore);
        w.Write("currentScore"); w.Write(r.CurrentScore);
        w.Write("changedScore"); w.Write(r.ChangedScore);
        w.Write("matchNumber"); w.Write(r.MatchNumber);
    }

    /// <summary>
    /// NewCards must not be null, unlike Cards, because its count is taken directly.
    /// </summary>
    private static void WriteLastMove(ref MessagePackWriter w, LastMoveRecord l)
    {
        Header(ref w, LastMoveName, 4);
        w.Write("playerName"); w.Write(l.PlayerName);
        w.Write("action"); w.Write(l.Action);
        w.Write("cards"); WriteCards(ref w, l.Cards);
        w.Write("newCards");
        w.WriteArrayHeader(l.NewCards.Count);
        foreach (var i in l.NewCards) w.Write(i);
    }

    private static void WriteHonorCards(ref MessagePackWriter w, HonorCardsRecord h)
    {
        Header(ref w, HonorCardsName, 2);
        w.Write("cardsValues");
        // A plain map from label to value, with no name-and-members wrapper around it, so the
        // reader takes its count with ReadMapHeader.
        w.WriteMapHeader(h.CardsValues.Count);
        foreach (var (label, value) in h.CardsValues)
        {
            w.Write(label);
            w.Write(value);
        }
        w.Write("isChanged"); w.Write(h.IsChanged);
    }

    private static void WriteMatchData(ref MessagePackWriter w, MatchDataRecord m)
    {
        // There are 19 fixed members, and honor cards make 20. They are left out when null because
        // ReadHonorCards has no branch for nil.
        Header(ref w, MatchDataName, m.HonorCards is null ? 19 : 20);
        w.Write("gameType"); w.Write(m.GameType);
        w.Write("gameMode"); w.Write(m.GameMode);
        w.Write("roomName"); w.Write(m.RoomName);
        w.Write("isInviteOnly"); w.Write(m.IsInviteOnly);
        w.Write("correctCutScore"); w.Write(m.CorrectCutScore);
        w.Write("perfectHandScore"); w.Write(m.PerfectHandScore);
        w.Write("pingLimit"); w.Write(m.PingLimit);
        w.Write("pingWarningDelay"); w.Write(m.PingWarningDelay);
        w.Write("cuttingPlayerIndex"); w.Write(m.CuttingPlayerIndex);
        w.Write("numberOfPlayer"); w.Write(m.NumberOfPlayer);
        w.Write("useJokerInSet"); w.Write(m.UseJokerInSet);
        w.Write("useJokerInSequence"); w.Write(m.UseJokerInSequence);
        w.Write("matchNumber"); w.Write(m.MatchNumber);
        w.Write("loosingScore"); w.Write(m.LoosingScore);
        w.Write("startingCardsCount"); w.Write(m.StartingCardsCount);
        w.Write("findingOpponentsWait"); w.Write(m.FindingOpponentsWait);
        w.Write("bots");
        w.WriteArrayHeader(m.Bots.Count);
        foreach (var b in m.Bots) WriteBot(ref w, b);
        w.Write("turnIndex"); w.Write(m.TurnIndex);
        w.Write("turnTime"); w.Write(m.TurnTime);
        if (m.HonorCards is not null)
        {
            w.Write("honorCards"); WriteHonorCards(ref w, m.HonorCards);
        }
    }

    // ---- reading ----

    /// <summary>Reads the record of type <paramref name="code"/> at the reader's position.</summary>
    public static object Read(ref MessagePackReader r, byte code) => code switch
    {
        RecordTypeCodes.MatchData => ReadMatchData(ref r, 0),
        RecordTypeCodes.Bot => ReadBot(ref r, 0),
        RecordTypeCodes.Card => ReadCard(ref r, 0) ?? throw Malformed("a card record is empty"),
        RecordTypeCodes.RejoinInfo => ReadRejoinInfo(ref r, 0),
        RecordTypeCodes.CardList => new CardListRecord { Cards = ReadCardList(ref r, 0) },
        RecordTypeCodes.GroupKind => ReadGroupType(ref r, 0),
        RecordTypeCodes.LastMove => ReadLastMove(ref r, 0),
        RecordTypeCodes.Deck => ReadDeck(ref r, 0),
        RecordTypeCodes.TableSnapshot => ReadTableSnapshot(ref r, 0),
        _ => throw Malformed($"no record has type code {code}"),
    };

    /// <summary>
    /// Checks the opening that Header writes and returns the number of members the caller must loop
    /// over. The depth is tested first because nested joker cards let the data decide how far the
    /// recursion goes. The name must equal the expected one exactly; nil is refused as well.
    /// </summary>
    private static int ReadHeader(ref MessagePackReader r, string expected, int depth)
    {
        if (depth > RecordLimits.MaxDepth) throw Malformed($"records nested deeper than {RecordLimits.MaxDepth}");
        if (r.ReadArrayHeader() != 2) throw Malformed($"{expected} is not a name and a member map");
        var name = r.ReadString();
        if (name != expected) throw Malformed($"expected a {expected} record, found '{name}'");
        return r.ReadMapHeader();
    }

    /// <summary>
    /// Reads an array's length and refuses it above the limit before the caller sizes a list or
    /// array by it, so a few bytes cannot ask for a huge allocation. Zero is accepted.
    /// </summary>
    private static int ReadCount(ref MessagePackReader r, string what, int max)
    {
        var count = r.ReadArrayHeader();
        if (count > max) throw Malformed($"{what} holds {count} items; at most {max} are accepted");
        return count;
    }

    /// <summary>
    /// A nil key is refused here, so the switches that use the result need no null case.
    /// </summary>
    private static string Key(ref MessagePackReader r) => r.ReadString() ?? throw Malformed("a member without a name");

    /// <summary>
    /// Both bounds are inclusive. A number that does not fit an int at all makes ReadInt32 throw,
    /// and Deserialize converts that exception.
    /// </summary>
    private static int Int(ref MessagePackReader r, string what, int min, int max)
    {
        var value = r.ReadInt32();
        if (value < min || value > max) throw Malformed($"{what} {value} is outside {min} to {max}");
        return value;
    }

    /// <summary>
    /// For values that cannot be negative; Score below allows the same distance on both sides of
    /// zero.
    /// </summary>
    private static int Counter(ref MessagePackReader r, string what) => Int(ref r, what, 0, RecordLimits.MaxCounter);

    private static int Score(ref MessagePackReader r, string what) => Int(ref r, what, -RecordLimits.MaxCounter, RecordLimits.MaxCounter);

    /// <summary>
    /// Nil passes and gives null; only a text that is present is held to the length limit, which
    /// counts characters.
    /// </summary>
    private static string? Text(ref MessagePackReader r, string what)
    {
        var text = r.ReadString();
        if (text is { Length: > RecordLimits.MaxTextLength }) throw Malformed($"{what} is longer than {RecordLimits.MaxTextLength} characters");
        return text;
    }

    /// <summary>
    /// Returns null for nil and leaves its meaning to the caller: as a joker card it means there is
    /// none, while in a list or at the top level it is refused. Nil is tested before the header, so
    /// it ends a joker chain without using up another level.
    /// </summary>
    private static CardRecord? ReadCard(ref MessagePackReader r, int depth)
    {
        if (r.TryReadNil()) return null;
        var members = ReadHeader(ref r, CardName, depth);
        var card = new CardRecord();
        // Kept apart from the card so that a missing name can be told from whatever default the
        // record has. Unlike the other members, the name is required.
        string? name = null;
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "name": name = r.ReadString(); break;
                case "suit":
                    card.Suit = r.ReadInt32();
                    // Tested against a set and not a range, because the accepted suit numbers are
                    // not consecutive.
                    if (!RecordLimits.Suits.Contains(card.Suit)) throw Malformed($"{card.Suit} is not a suit");
                    break;
                case "value": card.Value = Int(ref r, "a card value", 0, RecordLimits.MaxCardValue); break;
                case "isGropuMember": card.IsGropuMember = r.ReadBoolean(); break;
                // A joker card is a full card again, one level deeper; ReadHeader stops the chain
                // once it passes MaxDepth.
                case "jokerInfo": card.JokerInfo = ReadCard(ref r, depth + 1); break;
                case "firstAce": card.FirstAce = r.ReadBoolean(); break;
                default: r.Skip(); break;
            }
        }
        if (name is null) throw Malformed("a card without a name");
        if (!RecordLimits.RankNames.Contains(name)) throw Malformed($"'{name}' is not a rank");
        card.Name = name;
        return card;
    }

    /// <summary>
    /// The list counts as a level of its own, so its cards are read at depth + 1. Callers with
    /// another limit pass it as max: a deck passes MaxDeckCards and a group its number of cells.
    /// </summary>
    private static List<CardRecord> ReadCards(ref MessagePackReader r, int depth, int max = RecordLimits.MaxCards)
    {
        if (r.TryReadNil()) return new List<CardRecord>();
        if (depth > RecordLimits.MaxDepth) throw Malformed($"records nested deeper than {RecordLimits.MaxDepth}");
        var count = ReadCount(ref r, "a card list", max);
        var cards = new List<CardRecord>(count);
        // Cards are added one by one in stored order, so positions in the list are kept.
        for (var i = 0; i < count; i++) cards.Add(ReadCard(ref r, depth + 1) ?? throw Malformed("a card list holds an empty card"));
        return cards;
    }

    /// <summary>
    /// Returns the bare list, which Read wraps in a CardListRecord. A record without a "cards"
    /// member gives an empty list and is not refused.
    /// </summary>
    private static List<CardRecord> ReadCardList(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, CardListName, depth);
        var cards = new List<CardRecord>();
        for (var i = 0; i < members; i++)
        {
            if (Key(ref r) == "cards") cards = ReadCards(ref r, depth + 1);
            else r.Skip();
        }
        return cards;
    }

    private static DeckRecord ReadDeck(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, DeckName, depth);
        // Set before the loop so that a deck that omits these members still has both arrays. A
        // member that is present replaces its array whole, even with an empty one.
        var deck = new DeckRecord
        {
            Suits = [0, 13, 26, 39],
            SpecialNames = ["Jack", "Queen", "King"],
        };
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "cards": deck.Cards = ReadCards(ref r, depth + 1, RecordLimits.MaxDeckCards); break;
                case "suits":
                    var suits = new int[ReadCount(ref r, "the suits", RecordLimits.MaxSuits)];
                    for (var k = 0; k < suits.Length; k++)
                    {
                        suits[k] = r.ReadInt32();
                        // Checked while the local array is being filled; the deck receives the
                        // array only after its last entry has passed.
                        if (!RecordLimits.Suits.Contains(suits[k])) throw Malformed($"{suits[k]} is not a suit");
                    }
                    deck.Suits = suits;
                    break;
                case "specialNames":
                    var names = new string[ReadCount(ref r, "the special names", RecordLimits.MaxSpecialNames)];
                    for (var k = 0; k < names.Length; k++)
                    {
                        names[k] = r.ReadString() ?? throw Malformed("an empty special name");
                        if (!RecordLimits.RankNames.Contains(names[k])) throw Malformed($"'{names[k]}' is not a rank");
                    }
                    deck.SpecialNames = names;
                    break;
                default: r.Skip(); break;
            }
        }
        return deck;
    }

    private static BotRecord ReadBot(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, BotName, depth);
        var bot = new BotRecord();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                // The index is bounded by the largest table here and is not compared with the
                // actual number of players.
                case "index": bot.Index = Int(ref r, "a bot index", 0, RecordLimits.MaxSeats - 1); break;
                case "name": bot.Name = Text(ref r, "a bot name"); break;
                case "avatarIndex": bot.AvatarIndex = Counter(ref r, "an avatar index"); break;
                case "toAdd": bot.ToAdd = r.ReadBoolean(); break;
                case "Level": bot.Level = Counter(ref r, "a level"); break;
                default: r.Skip(); break;
            }
        }
        return bot;
    }

    /// <summary>
    /// Scores may be negative, changedScore included, while the match number may not. The three
    /// scores are not checked against each other.
    /// </summary>
    private static RejoinInfoRecord ReadRejoinInfo(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, RejoinInfoName, depth);
        var info = new RejoinInfoRecord();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "prevScore": info.PrevScore = Score(ref r, "a score"); break;
                case "currentScore": info.CurrentScore = Score(ref r, "a score"); break;
                case "changedScore": info.ChangedScore = Score(ref r, "a score"); break;
                case "matchNumber": info.MatchNumber = Counter(ref r, "a match number"); break;
                default: r.Skip(); break;
            }
        }
        return info;
    }

    private static GroupKindRecord ReadGroupType(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, GroupTypeName, depth);
        // Nullable so that a missing value is noticed: a plain int would start at 0, which is
        // itself an accepted kind.
        int? value = null;
        for (var i = 0; i < members; i++)
        {
            if (Key(ref r) == "value") value = Int(ref r, "a group kind", 0, 1);
            else r.Skip();
        }
        return (GroupKindRecord)(value ?? throw Malformed("a group kind without a value"));
    }

    private static LastMoveRecord ReadLastMove(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, LastMoveName, depth);
        var move = new LastMoveRecord();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "playerName": move.PlayerName = Text(ref r, "a player name"); break;
                case "action": move.Action = Text(ref r, "an action"); break;
                case "cards": move.Cards = ReadCards(ref r, depth + 1); break;
                case "newCards":
                    // A separate list from the cards above, with its own count; the numbers are
                    // positions and not card records.
                    var count = ReadCount(ref r, "the new cards", RecordLimits.MaxCards);
                    var positions = new List<int>(count);
                    for (var k = 0; k < count; k++) positions.Add(Int(ref r, "a card position", 0, RecordLimits.MaxCards));
                    move.NewCards = positions;
                    break;
                default: r.Skip(); break;
            }
        }
        return move;
    }

    private static HonorCardsRecord ReadHonorCards(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, HonorCardsName, depth);
        var honor = new HonorCardsRecord();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "cardsValues":
                    var count = r.ReadMapHeader();
                    // Labels must come from HonorLabels, so a map with more entries than that set
                    // has labels must contain a repeat or an unknown one, and can be refused
                    // before it is read.
                    if (count > RecordLimits.HonorLabels.Count) throw Malformed("honor-card values for unknown cards");
                    for (var k = 0; k < count; k++)
                    {
                        var label = r.ReadString();
                        var value = Int(ref r, "an honor-card value", 0, RecordLimits.MaxCardValue);
                        if (label is null || !RecordLimits.HonorLabels.Contains(label)) throw Malformed($"'{label}' is not an honor card");
                        // Assigning through the indexer lets a repeated label overwrite the
                        // earlier value, where Add would throw.
                        honor.CardsValues[label] = value;
                    }
                    break;
                case "isChanged": honor.IsChanged = r.ReadBoolean(); break;
                default: r.Skip(); break;
            }
        }
        return honor;
    }

    /// <summary>
    /// Reads the members in whatever order they come and checks the seat numbers against the table
    /// size at the end, since numberOfPlayer may arrive after them.
    /// </summary>
    private static MatchDataRecord ReadMatchData(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, MatchDataName, depth);
        var m = new MatchDataRecord();
        const int lastSeat = RecordLimits.MaxSeats - 1;
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "gameType": m.GameType = Int(ref r, "a game type", 0, 1); break;
                case "gameMode": m.GameMode = Int(ref r, "a game mode", 0, 3); break;
                case "roomName": m.RoomName = Text(ref r, "a room name"); break;
                case "isInviteOnly": m.IsInviteOnly = r.ReadBoolean(); break;
                case "correctCutScore": m.CorrectCutScore = Counter(ref r, "the correct-cut score"); break;
                case "perfectHandScore": m.PerfectHandScore = Counter(ref r, "the perfect-hand score"); break;
                case "pingLimit":
                    m.PingLimit = r.ReadSingle();
                    // IsFinite is needed for NaN, which neither range test would catch.
                    if (!float.IsFinite(m.PingLimit) || m.PingLimit < 0 || m.PingLimit > RecordLimits.MaxCounter) throw Malformed($"a ping limit of {m.PingLimit}");
                    break;
                case "pingWarningDelay": m.PingWarningDelay = Counter(ref r, "the ping warning delay"); break;
                case "cuttingPlayerIndex": m.CuttingPlayerIndex = Int(ref r, "a cutting seat", 0, lastSeat); break;
                case "numberOfPlayer": m.NumberOfPlayer = Int(ref r, "a table size", RecordLimits.MinSeats, RecordLimits.MaxSeats); break;
                case "useJokerInSet": m.UseJokerInSet = r.ReadBoolean(); break;
                case "useJokerInSequence": m.UseJokerInSequence = r.ReadBoolean(); break;
                case "matchNumber": m.MatchNumber = Counter(ref r, "a match number"); break;
                case "loosingScore": m.LoosingScore = Counter(ref r, "the losing score"); break;
                case "startingCardsCount": m.StartingCardsCount = Int(ref r, "the cards dealt", 1, 20); break;
                case "findingOpponentsWait": m.FindingOpponentsWait = Counter(ref r, "the waiting time"); break;
                case "bots":
                    var count = ReadCount(ref r, "the bots", RecordLimits.MaxBots);
                    m.Bots = new List<BotRecord>(count);
                    for (var k = 0; k < count; k++) m.Bots.Add(ReadBot(ref r, depth + 1));
                    break;
                case "turnIndex": m.TurnIndex = Int(ref r, "a turn seat", 0, lastSeat); break;
                case "turnTime": m.TurnTime = Counter(ref r, "a turn time"); break;
                case "honorCards": m.HonorCards = ReadHonorCards(ref r, depth + 1); break;
                default: r.Skip(); break;
            }
        }
        // A table size that is present has already passed this limit in Int; the check is for
        // bytes that omit it and leave the record's default standing.
        if (m.NumberOfPlayer < RecordLimits.MinSeats) throw Malformed("a table of no size");
        // Seat indexes start at 0, so they must stay below the table size. Bots must be fewer than
        // the seats: a table of four takes at most three.
        if ((m.TurnIndex >= m.NumberOfPlayer || m.CuttingPlayerIndex >= m.NumberOfPlayer || m.Bots.Count >= m.NumberOfPlayer))
            throw Malformed($"seats beyond a table of {m.NumberOfPlayer}");
        return m;
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can use it in throw expressions
    /// after ?? as well. It adds the "Refused " start that Serialize relies on and the final full
    /// stop, so the reason is passed without one.
    /// </summary>
    private static RecordSerializationException Malformed(string why) => new($"Refused a record: {why}.");
}
