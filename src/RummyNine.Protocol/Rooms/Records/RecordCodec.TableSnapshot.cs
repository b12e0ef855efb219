/*
 * Writes a whole table as one MessagePack record and rebuilds it, as a further record type of the
 * codec. The codec's Write switch reaches WriteTableSnapshot, which lays out seats and groups
 * through WriteSeat and WriteGroup; Read reaches ReadTableSnapshot, which hands them to ReadSeat
 * and ReadGroup one depth level further down. The writers check no ranges apart from the model's
 * length. The readers check single values as they arrive and rules that tie members together after
 * their loops, because members may come in any order. A key must be spelt alike in a writer and
 * its reader, or its value is skipped as unknown.
 */
using MessagePack;

namespace RummyNine.Protocol.Rooms.Records;

// The whole-table record: written and read like the other records (a name and a member map, members by name),
// with every count and index kept within what a table can hold.
public static partial class RecordCodec
{
    /// <summary>
    /// These names go into the bytes and are compared exactly on reading. Only the table's name is
    /// also listed in CodesByName, so a seat or a group can be read inside a table but not as a
    /// record of its own.
    /// </summary>
    public const string TableSnapshotName = "TableSnapshot";
    public const string SeatSnapshotName = "SeatSnapshot";
    public const string GroupSnapshotName = "GroupSnapshot";

    /// <summary>Highest status number a table can be in.</summary>
    private const int MaxStatus = 9;

    /// <summary>Cells of the largest group place (a sequence: low ace to high ace).</summary>
    private const int MaxGroupCells = 14;

    /// <summary>Group places of the largest table layout.</summary>
    private const int MaxGroupSlots = 100;

    /// <summary>
    /// Longest table model a snapshot may carry: a six-seat table of three decks dealt is written in under 5,000 characters, and the
    /// record as a whole must still fit one room message.
    /// </summary>
    public const int MaxModelLength = 12 * 1024;

    /// <summary>
    /// Seats and Groups must not be null, since their counts are taken here; Stock and Discard may
    /// be, because WriteCards turns null into nil.
    /// </summary>
    private static void WriteTableSnapshot(ref MessagePackWriter w, TableSnapshotRecord t)
    {
        // A model too long to be read is left out rather than costing the receiver the whole table.
        var model = t.Model is { Length: <= MaxModelLength } ? t.Model : null;
        // The map header gives the number of pairs before the pairs themselves, so it must match
        // what is written below: 13 fixed members, plus one for a last move and one for a kept
        // model. A table with a last move but no model gives 14. A new member needs the count
        // raised too.
        Header(ref w, TableSnapshotName, 13 + (t.LastMove is null ? 0 : 1) + (model is null ? 0 : 1));
        w.Write("status"); w.Write(t.Status);
        w.Write("matchNumber"); w.Write(t.MatchNumber);
        w.Write("turnIndex"); w.Write(t.TurnIndex);
        w.Write("cuttingPlayerIndex"); w.Write(t.CuttingPlayerIndex);
        w.Write("turnSecondsLeft"); w.Write(t.TurnSecondsLeft);
        w.Write("seats");
        w.WriteArrayHeader(t.Seats.Count);
        foreach (var s in t.Seats) WriteSeat(ref w, s);
        w.Write("stock"); WriteCards(ref w, t.Stock);
        w.Write("discard"); WriteCards(ref w, t.Discard);
        w.Write("sequenceIndex"); w.Write(t.SequenceIndex);
        w.Write("setIndex"); w.Write(t.SetIndex);
        w.Write("groups");
        w.WriteArrayHeader(t.Groups.Count);
        foreach (var g in t.Groups) WriteGroup(ref w, g);
        w.Write("cutPanelOpen"); w.Write(t.CutPanelOpen);
        w.Write("cutStep"); w.Write(t.CutStep);
        // Left out rather than written as nil: ReadLastMove expects a record header and has no
        // branch for nil.
        if (t.LastMove is not null)
        {
            w.Write("lastMove"); WriteLastMove(ref w, t.LastMove);
        }
        if (model is not null)
        {
            w.Write("model"); w.Write(model);
        }
    }

    private static void WriteSeat(ref MessagePackWriter w, SeatSnapshotRecord s)
    {
        // The 16 must equal the number of pairs written below, or the reader loses its place in
        // everything after this seat.
        Header(ref w, SeatSnapshotName, 16);
        w.Write("id"); w.Write(s.Id);
        w.Write("name"); w.Write(s.Name);
        w.Write("avatarIndex"); w.Write(s.AvatarIndex);
        w.Write("level"); w.Write(s.Level);
        w.Write("isBot"); w.Write(s.IsBot);
        w.Write("left"); w.Write(s.Left);
        w.Write("disconnected"); w.Write(s.Disconnected);
        w.Write("turnsPlayedForIt"); w.Write(s.TurnsPlayedForIt);
        w.Write("score"); w.Write(s.Score);
        w.Write("matchesScore");
        w.WriteArrayHeader(s.MatchesScore.Count);
        foreach (var m in s.MatchesScore) w.Write(m);
        w.Write("rejoinInfos");
        w.WriteArrayHeader(s.RejoinInfos.Count);
        foreach (var r in s.RejoinInfos) WriteRejoinInfo(ref w, r);
        w.Write("hand"); WriteCards(ref w, s.Hand);
        w.Write("meldedCount"); w.Write(s.MeldedCount);
        w.Write("turnsCount"); w.Write(s.TurnsCount);
        w.Write("perfectHand"); w.Write(s.PerfectHand);
        w.Write("cardsTakenThisTurn"); w.Write(s.CardsTakenThisTurn);
    }

    private static void WriteGroup(ref MessagePackWriter w, GroupSnapshotRecord g)
    {
        Header(ref w, GroupSnapshotName, 7);
        w.Write("slot"); w.Write(g.Slot);
        // Written as a bare number, not as the named record Write makes of a GroupKindRecord, so
        // ReadGroup takes it with Int and not with ReadGroupType.
        w.Write("kind"); w.Write((int)g.Kind);
        w.Write("cells");
        w.WriteArrayHeader(g.Cells.Count);
        foreach (var c in g.Cells) w.Write(c);
        w.Write("cards"); WriteCards(ref w, g.Cards);
        w.Write("rows");
        w.WriteArrayHeader(g.Rows.Length);
        foreach (var r in g.Rows) w.Write(r);
        w.Write("rowsJoker");
        w.WriteArrayHeader(g.RowsJoker.Length);
        foreach (var j in g.RowsJoker) w.Write(j);
        w.Write("lastFreeJokerIndex"); w.Write(g.LastFreeJokerIndex);
    }

    /// <summary>
    /// Starts from a default record and overwrites the members that are present; if a member is
    /// repeated, the last one wins. Depth counts the nesting: table 0, seat 1, its hand 2, a card
    /// in it 3, that card's joker card 4.
    /// </summary>
    private static TableSnapshotRecord ReadTableSnapshot(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, TableSnapshotName, depth);
        var t = new TableSnapshotRecord();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "status": t.Status = Int(ref r, "a status", 0, MaxStatus); break;
                case "matchNumber": t.MatchNumber = Counter(ref r, "a match number"); break;
                // The seats may not have been read yet, so only the largest table bounds the index
                // here; the check after the loop holds it to the actual seat count.
                case "turnIndex": t.TurnIndex = Int(ref r, "a turn seat", 0, RecordLimits.MaxSeats - 1); break;
                case "cuttingPlayerIndex": t.CuttingPlayerIndex = Int(ref r, "a cutting seat", 0, RecordLimits.MaxSeats - 1); break;
                case "turnSecondsLeft":
                    t.TurnSecondsLeft = r.ReadSingle();
                    // NaN compares false with everything, so the two range tests alone would let
                    // it through; IsFinite stops it.
                    if (!float.IsFinite(t.TurnSecondsLeft) || t.TurnSecondsLeft < 0 || t.TurnSecondsLeft > RecordLimits.MaxCounter) throw Malformed($"a clock of {t.TurnSecondsLeft}");
                    break;
                case "seats":
                    var seats = ReadCount(ref r, "the seats", RecordLimits.MaxSeats);
                    t.Seats = new List<SeatSnapshotRecord>(seats);
                    for (var k = 0; k < seats; k++) t.Seats.Add(ReadSeat(ref r, depth + 1));
                    break;
                case "stock": t.Stock = ReadCards(ref r, depth + 1); break;
                case "discard": t.Discard = ReadCards(ref r, depth + 1); break;
                // The upper bound is inclusive, so 100 is accepted here and for setIndex, while a
                // group's own slot ends at 99.
                case "sequenceIndex": t.SequenceIndex = Int(ref r, "a group place", 0, MaxGroupSlots); break;
                case "setIndex": t.SetIndex = Int(ref r, "a group place", 0, MaxGroupSlots); break;
                case "groups":
                    var groups = ReadCount(ref r, "the groups", MaxGroupSlots);
                    t.Groups = new List<GroupSnapshotRecord>(groups);
                    for (var k = 0; k < groups; k++) t.Groups.Add(ReadGroup(ref r, depth + 1));
                    break;
                case "cutPanelOpen": t.CutPanelOpen = r.ReadBoolean(); break;
                case "cutStep": t.CutStep = Int(ref r, "a cut step", 0, 3); break;
                case "lastMove": t.LastMove = ReadLastMove(ref r, depth + 1); break;
                case "model":
                    t.Model = r.ReadString();
                    // The same limit by which the writer drops a model, counted in characters and
                    // not bytes. A nil model is accepted and stays null.
                    if (t.Model is { Length: > MaxModelLength }) throw Malformed($"a table model longer than {MaxModelLength} characters");
                    break;
                // The value must be consumed even when its key is unknown; otherwise the next Key
                // call would read that value as a name.
                default: r.Skip(); break;
            }
        }
        if (t.Seats.Count < RecordLimits.MinSeats) throw Malformed($"a table of {t.Seats.Count} seats");
        // Both indexes are positions in the seat list. With four seats, 3 passes and 4 is refused.
        if (t.TurnIndex >= t.Seats.Count || t.CuttingPlayerIndex >= t.Seats.Count)
            throw Malformed($"seats beyond a table of {t.Seats.Count}");
        if (t.Seats.Select(s => s.Id).Distinct().Count() != t.Seats.Count) throw Malformed("two seats share a player");
        // Each list alone may hold up to its own limit, so the sum needs its own check: a stock of
        // MaxCards leaves no room for a single card in a hand. Cards held as another card's
        // JokerInfo are not counted.
        var cards = t.Stock.Count + t.Discard.Count + t.Seats.Sum(s => s.Hand.Count) + t.Groups.Sum(g => g.Cards.Count);
        if (cards > RecordLimits.MaxCards) throw Malformed($"a table of {cards} cards");
        return t;
    }

    private static SeatSnapshotRecord ReadSeat(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, SeatSnapshotName, depth);
        var s = new SeatSnapshotRecord();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "id": s.Id = Counter(ref r, "a player ID"); break;
                case "name": s.Name = Text(ref r, "a player name"); break;
                case "avatarIndex": s.AvatarIndex = Counter(ref r, "an avatar index"); break;
                case "level": s.Level = Counter(ref r, "a level"); break;
                case "isBot": s.IsBot = r.ReadBoolean(); break;
                case "left": s.Left = r.ReadBoolean(); break;
                case "disconnected": s.Disconnected = r.ReadBoolean(); break;
                case "turnsPlayedForIt": s.TurnsPlayedForIt = Counter(ref r, "the turns played for a seat"); break;
                case "score": s.Score = Score(ref r, "a score"); break;
                case "matchesScore":
                    // MaxCards serves here, and for the rejoins below, merely as a ceiling on the
                    // list's length.
                    var hands = ReadCount(ref r, "the hand scores", RecordLimits.MaxCards);
                    s.MatchesScore = new List<int>(hands);
                    for (var k = 0; k < hands; k++) s.MatchesScore.Add(Score(ref r, "a hand score"));
                    break;
                case "rejoinInfos":
                    var rejoins = ReadCount(ref r, "the rejoins", RecordLimits.MaxCards);
                    s.RejoinInfos = new List<RejoinInfoRecord>(rejoins);
                    for (var k = 0; k < rejoins; k++) s.RejoinInfos.Add(ReadRejoinInfo(ref r, depth + 1));
                    break;
                case "hand": s.Hand = ReadCards(ref r, depth + 1); break;
                case "meldedCount": s.MeldedCount = Int(ref r, "a melded count", 0, RecordLimits.MaxCards); break;
                case "turnsCount": s.TurnsCount = Counter(ref r, "a turn count"); break;
                case "perfectHand": s.PerfectHand = r.ReadBoolean(); break;
                case "cardsTakenThisTurn": s.CardsTakenThisTurn = Int(ref r, "the cards taken", 0, RecordLimits.MaxCards); break;
                default: r.Skip(); break;
            }
        }
        return s;
    }

    /// <summary>
    /// Reads one group and then checks that its cells and cards fit together, which cannot be done
    /// until both lists are in.
    /// </summary>
    private static GroupSnapshotRecord ReadGroup(ref MessagePackReader r, int depth)
    {
        var members = ReadHeader(ref r, GroupSnapshotName, depth);
        var g = new GroupSnapshotRecord();
        for (var i = 0; i < members; i++)
        {
            switch (Key(ref r))
            {
                case "slot": g.Slot = Int(ref r, "a group place", 0, MaxGroupSlots - 1); break;
                // The range is checked before the cast because a C# enum cast accepts an undefined
                // number without complaint.
                case "kind": g.Kind = (GroupKindRecord)Int(ref r, "a group kind", 0, 1); break;
                case "cells":
                    var count = ReadCount(ref r, "the cells", MaxGroupCells);
                    g.Cells = new List<int>(count);
                    for (var k = 0; k < count; k++) g.Cells.Add(Int(ref r, "a cell", 0, MaxGroupCells - 1));
                    break;
                // A group can hold no more cards than it has cells, so 14 replaces the usual
                // card-list limit.
                case "cards": g.Cards = ReadCards(ref r, depth + 1, MaxGroupCells); break;
                case "rows":
                    var rows = new int[ReadCount(ref r, "the rows", 3)];
                    for (var k = 0; k < rows.Length; k++) rows[k] = Int(ref r, "a row", 0, 3);
                    g.Rows = rows;
                    break;
                case "rowsJoker":
                    var jokers = new bool[ReadCount(ref r, "the joker rows", 3)];
                    for (var k = 0; k < jokers.Length; k++) jokers[k] = r.ReadBoolean();
                    g.RowsJoker = jokers;
                    break;
                // Besides the cell indexes 0 to 13, -1 is accepted.
                case "lastFreeJokerIndex": g.LastFreeJokerIndex = Int(ref r, "a joker index", -1, MaxGroupCells - 1); break;
                default: r.Skip(); break;
            }
        }
        // Together these two checks give each card a cell of its own: three cards with cells 4, 5
        // and 6 pass, while cells 4, 4 and 6, or three cells for two cards, are refused.
        if (g.Cells.Count != g.Cards.Count) throw Malformed("a group's cells and cards differ in number");
        if (g.Cells.Distinct().Count() != g.Cells.Count) throw Malformed("a group holds two cards in one cell");
        return g;
    }
}
