/*
 * Translates game objects to wire records and back by copying them field by field. The two
 * overloads that take an object pick the conversion by runtime type and give null for a type they
 * don't know; the typed overloads do the larger conversions and call one another for nested cards
 * and bots. Enums cross as numbers through plain casts, so renumbering an enum changes what the
 * other side reads. A table snapshot is already a record and passes through as the same instance.
 */
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Game.Persistence;

/// <summary>
/// The game's records to and from their wire form. Every value the wire accepted is already within what a
/// table holds (the codec checks the ranges), so building game objects from it cannot fail.
/// </summary>
public static class RecordMapping
{
    /// <summary>The wire form of a game record, or null when the object is not one of the eight.</summary>
    public static object? ToWire(object value) => value switch
    {
        MatchData m => ToWire(m),
        MatchData.Bot b => ToWire(b),
        Card c => ToWire(c),
        RejoinInfo r => new RejoinInfoRecord { PrevScore = r.prevScore, CurrentScore = r.currentScore, ChangedScore = r.changedScore, MatchNumber = r.matchNumber },
        List<Card> list => new CardListRecord { Cards = list.Select(ToWire).ToList() },
        CardsGroupHandler.Type t => (GroupKindRecord)(int)t,
        LastMove l => new LastMoveRecord { PlayerName = l.playerName, Action = l.action, Cards = l.cards.Select(ToWire).ToList(), NewCards = l.newCards.ToList() },
        Deck d => new DeckRecord { Cards = d.cards.Select(ToWire).ToList(), Suits = d.suits.Select(s => (int)s).ToArray(), SpecialNames = d.specialNames.ToArray() },
        // The whole table is built in its wire form by the match engine itself.
        TableSnapshotRecord t => t,
        _ => null,
    };

    /// <summary>The game record of a wire record, or null for anything else.</summary>
    public static object? FromWire(object value) => value switch
    {
        MatchDataRecord m => FromWire(m),
        BotRecord b => FromWire(b),
        CardRecord c => FromWire(c),
        RejoinInfoRecord r => FromWire(r),
        CardListRecord list => FromWire(list),
        GroupKindRecord t => (CardsGroupHandler.Type)(int)t,
        LastMoveRecord l => new LastMove(l.PlayerName, l.Action, l.Cards.Select(FromWire), l.NewCards),
        DeckRecord d => new Deck { cards = d.Cards.Select(FromWire).ToList(), suits = d.Suits.Select(s => (Card.Suites)s).ToArray(), specialNames = d.SpecialNames.ToArray() },
        TableSnapshotRecord t => t,
        _ => null,
    };

    /// <summary>
    /// The object overload relies on this typed one: without it, its call to FromWire would still
    /// compile, bind to itself and recurse without end. The same holds for the other typed
    /// overloads it calls.
    /// </summary>
    public static RejoinInfo FromWire(RejoinInfoRecord r) => new(r.PrevScore, r.CurrentScore, r.ChangedScore, r.MatchNumber);

    /// <summary>
    /// Keeps the order and builds a new Card per record, so two equal records become two separate
    /// objects.
    /// </summary>
    public static List<Card> FromWire(CardListRecord list) => list.Cards.Select(FromWire).ToList();

    /// <summary>
    /// Calls itself for jokerInfo and stops at null: a card whose jokerInfo is a plain card gives a
    /// record holding one nested record, in two calls. The chain must therefore never lead back to
    /// the same card.
    /// </summary>
    public static CardRecord ToWire(Card c) => new()
    {
        Name = c.name,
        Suit = (int)c.suit,
        Value = c.value,
        IsGropuMember = c.isGropuMember,
        JokerInfo = c.jokerInfo is null ? null : ToWire(c.jokerInfo),
        FirstAce = c.FirstAce,
    };

    /// <summary>
    /// The initializer runs after the constructor, so the recorded group flag, joker info and
    /// FirstAce override whatever the constructor set. The suit cast does no range check of its
    /// own.
    /// </summary>
    public static Card FromWire(CardRecord c) => new(c.Name, (Card.Suites)c.Suit, c.Value)
    {
        isGropuMember = c.IsGropuMember,
        jokerInfo = c.JokerInfo is null ? null : FromWire(c.JokerInfo),
        FirstAce = c.FirstAce,
    };

    /// <summary>
    /// Must name the same five fields as the reverse mapping below; one left out of either side
    /// silently arrives with its default value.
    /// </summary>
    public static BotRecord ToWire(MatchData.Bot b) => new() { Index = b.index, Name = b.name, AvatarIndex = b.avatarIndex, ToAdd = b.toAdd, Level = b.Level };

    public static MatchData.Bot FromWire(BotRecord b) => new() { index = b.Index, name = b.Name, avatarIndex = b.AvatarIndex, toAdd = b.ToAdd, Level = b.Level };

    // The room password never travels: rooms are joined by the server's check, and a joiner keeps its own.
    public static MatchDataRecord ToWire(MatchData m) => new()
    {
        GameType = (int)m.gameType,
        GameMode = (int)m.gameMode,
        RoomName = m.roomName,
        IsInviteOnly = m.IsInviteOnly,
        CorrectCutScore = m.correctCutScore,
        PerfectHandScore = m.perfectHandScore,
        PingLimit = m.pingLimit,
        PingWarningDelay = m.pingWarningDelay,
        CuttingPlayerIndex = m.cuttingPlayerIndex,
        NumberOfPlayer = m.numberOfPlayer,
        UseJokerInSet = m.useJokerInSet,
        UseJokerInSequence = m.useJokerInSequence,
        MatchNumber = m.matchNumber,
        LoosingScore = m.loosingScore,
        StartingCardsCount = m.startingCardsCount,
        FindingOpponentsWait = m.findingOpponentsWait,
        Bots = m.bots.Select(ToWire).ToList(),
        TurnIndex = m.TurnIndex,
        TurnTime = m.turnTime,
        HonorCards = new HonorCardsRecord
        {
            CardsValues = m.honorCards.cardLabels.ToDictionary(l => l, m.honorCards.GetCardValue, StringComparer.Ordinal),
            IsChanged = m.honorCards.isChanged,
        },
    };

    /// <summary>
    /// Starts from a new MatchData, so anything the record doesn't carry keeps the value a fresh
    /// object has. Bots must not be null, because Select throws on a null list.
    /// </summary>
    public static MatchData FromWire(MatchDataRecord r)
    {
        var m = new MatchData
        {
            gameType = (MatchData.GameType)r.GameType,
            gameMode = (MatchData.GameMode)r.GameMode,
            roomName = r.RoomName,
            correctCutScore = r.CorrectCutScore,
            perfectHandScore = r.PerfectHandScore,
            pingLimit = r.PingLimit,
            pingWarningDelay = r.PingWarningDelay,
            cuttingPlayerIndex = r.CuttingPlayerIndex,
            numberOfPlayer = r.NumberOfPlayer,
            useJokerInSet = r.UseJokerInSet,
            useJokerInSequence = r.UseJokerInSequence,
            matchNumber = r.MatchNumber,
            loosingScore = r.LoosingScore,
            startingCardsCount = r.StartingCardsCount,
            findingOpponentsWait = r.FindingOpponentsWait,
            bots = r.Bots.Select(FromWire).ToList(),
            turnTime = r.TurnTime,
        };
        m.IsInviteOnly = r.IsInviteOnly;
        // Set once the initializer has finished, so the player count and the bots already hold the
        // recorded values at this point.
        m.TurnIndex = r.TurnIndex;
        // A record without honor cards is accepted and leaves the card values of the new MatchData
        // as they are.
        if (r.HonorCards is { } h)
        {
            // Overwrites only the labels present in the record: if it holds a single label, one
            // value changes and the rest stay. ToWire writes an entry for each of the sender's
            // cardLabels, so its records replace all of those.
            foreach (var (label, value) in h.CardsValues) m.honorCards.SetCardValue(label, value);
            // Comes after the loop so that the recorded flag has the last word, whatever
            // SetCardValue may do to it.
            m.honorCards.isChanged = h.IsChanged;
        }
        return m;
    }
}
