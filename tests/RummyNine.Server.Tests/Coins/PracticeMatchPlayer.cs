using RummyNine.Game.Bots.Planning;
using RummyNine.Game.Economy;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Server.Tests.Coins;

/// <summary>
/// A practice match as the game records it, played on the table model: seat 0 is the player's, every seat is played by
/// the computer players' planner, and the random decisions come from the match's seed. Gives each hand's replay file.
/// </summary>
public sealed class PracticeMatchPlayer
{
    private readonly TableSettings settings;
    private readonly int seed;
    private PracticeMatchRecord record = null!;
    private Table table = null!;
    private TablePlanner[] planners = Array.Empty<TablePlanner>();
    private ReplayRecorder recorder = null!;
    private int renewals;
    private bool refused;

    public PracticeMatchPlayer(TableSettings settings, int seed)
    {
        this.settings = settings;
        this.seed = seed;
    }

    public const int PlayerSeat = 0;

    /// <summary>A forger's match: the deals from another seed than the match's.</summary>
    public int? DealSeed { get; init; }

    /// <summary>A forger's match: the computer cutters' cuts from another seed.</summary>
    public int? CutSeed { get; init; }

    /// <summary>A forger's match: the renewals of the stock from another seed.</summary>
    public int? RenewalSeed { get; init; }

    /// <summary>
    /// The deals name the first copy of each card (another deck's copy, a deck's other joker) as a game that meets the
    /// table's cards by their faces does: the same cards in the same places as the seed's deal.
    /// </summary>
    public bool FirstCopies { get; init; }

    /// <summary>Renewals of the stock the match made.</summary>
    public int Renewals { get; private set; }

    /// <summary>A forger's match: another first cutter than the seed's.</summary>
    public int? FirstCutter { get; init; }

    public Table Table => table;

    /// <summary>The hands as the game's record of a practice match keeps them.</summary>
    public PracticeMatchRecord Record => record;

    public IReadOnlyList<string> Replays => record.HandReplays;

    /// <summary>The start request the game sends for these settings.</summary>
    public static PracticeStartRequest StartRequest(TableSettings s) =>
        new(s.Seats, s.Tournament, s.JokerInSequence, s.JokerInSet, s.TurnTime, s.HonorValues.ToArray(), s.SequencePlaces, s.SetPlaces);

    /// <summary>
    /// Plays the match to its end; false when it could not be played to one (a planner's move refused for the player's
    /// seat, or a hand without end). <paramref name="rejoin"/> says whether an eliminated player's seat comes back.
    /// </summary>
    public bool Play(Func<int, bool>? rejoin = null)
    {
        table = new Table(settings);
        for (var i = 0; i < settings.Seats; i++) table.Seats[i].Computer = i != PlayerSeat;
        planners = Enumerable.Range(0, settings.Seats).Select(_ => new TablePlanner()).ToArray();
        recorder = new ReplayRecorder(Enumerable.Range(0, settings.Seats).Select(i => new ReplaySeat($"Seat {i}", i != PlayerSeat)).ToArray(), "practice");
        record = PracticeMatchRecord.Of(recorder);
        var fallback = new Func<int, int, int>((min, max) => min);
        while (table.Status != HandStatus.MatchOver)
        {
            if (table.HandNumber > 0)
            {
                var mine = table.Seats[PlayerSeat];
                if (!mine.Left && TableRules.IsEliminated(table, mine.Score) && rejoin?.Invoke(mine.Rejoins + 1) == true)
                    Apply(new Rejoin(PlayerSeat, table.Seats.Where(s => !TableRules.IsEliminated(table, s.Score)).Max(s => s.Score)));
            }
            foreach (var p in planners) p.View.ClearCards();
            renewals = 0;
            Apply(new NextHand(table.HandNumber == 0 ? FirstCutter ?? PracticeDeals.FirstCutter(seed, settings.Seats) : -1));
            if (table.Status == HandStatus.Cutting)
                Apply(new Cut(table.Cutter, PracticeDeals.CutCount(table.Seats[table.Cutter].Computer ? CutSeed ?? seed : seed, table.HandNumber, table.Cards.Length)));
            var order = PracticeDeals.DealOrder(DealSeed ?? seed, table.HandNumber, table.Cards.Length);
            Apply(new Deal(FirstCopies ? FirstCopiesOf(table, order) : order));
            for (var turns = 0; table.Status == HandStatus.InProgress; turns++)
            {
                var seat = table.Turn.Seat;
                planners[seat].PlayTurn(table, seat, Apply, fallback);
                if (refused || turns > 2000 || (table.Status == HandStatus.InProgress && table.Turn.Seat == seat && !table.RenewalDue)) return false;
            }
        }
        return true;
    }

    private static int[] FirstCopiesOf(Table table, int[] order)
    {
        var copies = Enumerable.Range(0, table.Cards.Length).GroupBy(id => (table.Cards[id].name, table.Cards[id].suit))
            .ToDictionary(g => g.Key, g => new Queue<int>(g.Order()));
        return order.Select(id => copies[(table.Cards[id].name, table.Cards[id].suit)].Dequeue()).ToArray();
    }

    private MoveResult Apply(Move move)
    {
        var before = move is NextHand ? ReplayRecorder.HandStart(table) : null;
        var result = TableRules.Apply(table, move);
        if (!result.Accepted)
        {
            if (move is not (AddToGroup or Meld)) refused = true;
            return result;
        }
        recorder.Took(table, move, result, before);
        if (result.Events.OfType<HandDealt>().Any())
            for (var i = 0; i < table.Seats.Count; i++)
                foreach (var id in table.Seats[i].Hand) planners[i].Received(table.Cards[id]);
        if (table.RenewalDue)
        {
            Renewals++;
            Apply(new RenewStock(PracticeDeals.RenewalOrder(RenewalSeed ?? seed, table.HandNumber, renewals++, table.Discard.GetRange(0, table.Discard.Count - 1))));
        }
        return result;
    }

    /// <summary>The first seed from <paramref name="from"/> on whose match the player's seat plays to the end and wins (or loses).</summary>
    public static (int Seed, PracticeMatchPlayer Match) FindSeed(TableSettings settings, bool playerWins, int from = 1, Func<int, bool>? rejoin = null,
        Func<PracticeMatchPlayer, bool>? also = null, Func<int, PracticeMatchPlayer>? make = null)
    {
        for (var s = from; s < from + 2000; s++)
        {
            var match = make?.Invoke(s) ?? new PracticeMatchPlayer(settings, s);
            if (match.Play(rejoin) && (match.table.MatchWinner == PlayerSeat) == playerWins && (also?.Invoke(match) ?? true)) return (s, match);
        }
        throw new InvalidOperationException("no seed gives such a match");
    }
}
