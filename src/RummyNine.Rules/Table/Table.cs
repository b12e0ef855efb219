using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Rules;

/// <summary>
/// The whole state of one table: seats and hands, the card of every id, the stock and the discard pile (the
/// end of each list is its top), the groups on the table, the turn, the cut and the deal, the scores, the
/// status of the hand and the match, and the table's clock in seconds. Only <see cref="TableRules.Apply"/>
/// changes it; views, computer players and the server read it.
/// <para>A card's joker and ace resolution (what a joker stands for, whether an ace is low) is part of the
/// state only for cards on the table; for cards elsewhere it is the meld rules' scratch.</para>
/// </summary>
public sealed class Table
{
    private MeldRules? rules;
    private GroupRules? groupRules;

    public Table(TableSettings settings)
    {
        Settings = settings;
        for (var i = 0; i < settings.Seats; i++) Seats.Add(new TableSeat());
    }

    public TableSettings Settings { get; }

    public List<TableSeat> Seats { get; private init; } = new();

    /// <summary>The card of every id of the current hand's decks.</summary>
    public Card[] Cards { get; internal set; } = Array.Empty<Card>();

    public int Decks { get; internal set; }

    public List<int> Stock { get; private init; } = new();

    public List<int> Discard { get; private init; } = new();

    /// <summary>The groups on the table in the order they were opened.</summary>
    public List<TableGroup> Groups { get; private init; } = new();

    public TurnState Turn { get; private set; } = new();

    public HandStatus Status { get; internal set; }

    /// <summary>Hands started in this match (the first hand is 1).</summary>
    public int HandNumber { get; internal set; }

    /// <summary>The seat that cuts (tournament) or deals from (single game) this hand.</summary>
    public int Cutter { get; internal set; }

    /// <summary>The cards the cutter took off the deck (-1: no cut this hand).</summary>
    public int CutCount { get; internal set; } = -1;

    public bool CutCorrect { get; internal set; }

    /// <summary>The winner of the last hand counted (-1: none yet).</summary>
    public int HandWinner { get; internal set; } = -1;

    public StalledReason Stalled { get; internal set; }

    /// <summary>The match's winner once it is over (-1 before).</summary>
    public int MatchWinner { get; internal set; } = -1;

    /// <summary>The stock ran empty and waits for <see cref="Moves.RenewStock"/> before play goes on.</summary>
    public bool RenewalDue { get; internal set; }

    /// <summary>The renewal that is due was found at the end of a turn, which finishes once it is done.</summary>
    public bool TurnEndWaitsForRenewal { get; internal set; }

    /// <summary>The table's clock in seconds.</summary>
    public double Clock { get; internal set; }

    public StallWatch Stall { get; private set; } = new();

    /// <summary>Counts the changes of the groups on the table (a group opened, cards added, a joker moved, the table cleared), so a reader can tell that its picture of them is stale.</summary>
    public int GroupChanges { get; internal set; }

    /// <summary>The meld rules over this table's settings.</summary>
    public MeldRules Rules => rules ??= new MeldRules(Settings);

    public Card CardOf(int id) => Cards[id];

    /// <summary>Where a move's events gather before they are handed out (a refused move hands out none).</summary>
    internal List<TableEvent> EventScratch { get; } = new();

    /// <summary>The cards a move offers to a group, while the group rules look at them.</summary>
    internal List<Card> OfferScratch { get; } = new(14);

    /// <summary>The group checks of this table, reused by every move (their results are reset on each use).</summary>
    internal GroupRules GroupRules
    {
        get
        {
            var g = groupRules ??= new GroupRules(Rules);
            g.Reset();
            return g;
        }
    }

    /// <summary>Seats neither gone nor out.</summary>
    public int SeatsIn
    {
        get
        {
            var n = 0;
            foreach (var s in Seats)
                if (!s.Left) n++;
            return n;
        }
    }

    /// <summary>Cards lying in the table's groups.</summary>
    public int TableCardCount
    {
        get
        {
            var n = 0;
            foreach (var g in Groups) n += g.CardCount;
            return n;
        }
    }

    /// <summary>Every card of the hand: stock, discard pile, hands and table.</summary>
    public int CardsInPlay
    {
        get
        {
            var n = Stock.Count + Discard.Count + TableCardCount;
            foreach (var s in Seats) n += s.Hand.Count;
            return n;
        }
    }

    public TableGroup? GroupAt(int place)
    {
        foreach (var g in Groups)
            if (g.Place == place) return g;
        return null;
    }

    /// <summary>Groups of one kind opened so far.</summary>
    public int CountOf(GroupKind kind)
    {
        var n = 0;
        foreach (var g in Groups)
            if (g.Kind == kind) n++;
        return n;
    }

    /// <summary>The place a new group of the kind takes, or -1 when the table has no free place for one.</summary>
    public int NextPlace(GroupKind kind)
    {
        var used = CountOf(kind);
        if (kind == GroupKind.Sequence) return used < Settings.SequencePlaces ? used : -1;
        return used < Settings.SetPlaces ? Settings.SequencePlaces + used : -1;
    }

    /// <summary>A deep copy: the same moves applied to both give the same tables.</summary>
    public Table Clone()
    {
        var copy = new Table(Settings)
        {
            Seats = Seats.Select(s => s.Clone()).ToList(),
            Stock = new List<int>(Stock),
            Discard = new List<int>(Discard),
        };
        copy.Cards = Cards.Select(CopyCard).ToArray();
        copy.Groups.AddRange(Groups.Select(g => g.Clone(copy.Cards)));
        copy.Decks = Decks;
        copy.Turn = Turn.Clone();
        copy.Status = Status;
        copy.HandNumber = HandNumber;
        copy.Cutter = Cutter;
        copy.CutCount = CutCount;
        copy.CutCorrect = CutCorrect;
        copy.HandWinner = HandWinner;
        copy.Stalled = Stalled;
        copy.MatchWinner = MatchWinner;
        copy.RenewalDue = RenewalDue;
        copy.TurnEndWaitsForRenewal = TurnEndWaitsForRenewal;
        copy.Clock = Clock;
        copy.Stall = Stall.Clone();
        copy.GroupChanges = GroupChanges;
        return copy;
    }

    internal void ResetStall() => Stall = new StallWatch();

    internal void RestoreStall(StallWatch stall) => Stall = stall;

    internal void NewTurn(int seat)
    {
        Turn = new TurnState { Seat = seat, StartedAt = Clock };
    }

    internal static Card CopyCard(Card card)
    {
        var copy = card.Clone();
        copy.isGropuMember = card.isGropuMember;
        return copy;
    }
}
