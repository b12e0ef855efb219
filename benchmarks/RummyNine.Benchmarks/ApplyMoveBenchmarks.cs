using BenchmarkDotNet.Attributes;

namespace RummyNine.Benchmarks;

/// <summary>
/// The cost of one move applied to the table model: a take, a discard that ends the turn and gives the next
/// one, a card added to a sequence on the table, and a refused offer. A move changes the table, so each
/// accepted move is applied to a fresh copy: <see cref="Copy"/> measures the copy alone, to be subtracted.
/// </summary>
[MemoryDiagnoser]
public class ApplyMoveBenchmarks
{
    private Table afterDeal = null!;
    private Table afterTake = null!;
    private Table withSequence = null!;
    private int discard;
    private int eight;
    private int wrongSuit;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new TableSettings { Seats = 4 };
        afterDeal = new Table(settings);
        foreach (var seat in afterDeal.Seats) seat.Computer = true;
        Must(afterDeal, new NextHand(3));
        var order = Enumerable.Range(0, afterDeal.Cards.Length).ToList();
        // Seat 0 holds 5C 6C 7C 8C and 9 of hearts and diamonds first: ids are suit-major, ace to king.
        int Id(int suit, int rank) => suit * 13 + rank - 1;
        var hand0 = new[] { Id(0, 5), Id(0, 6), Id(0, 7), Id(0, 8), Id(3, 9), Id(2, 9), Id(1, 2), Id(1, 3), Id(1, 4) };
        order.RemoveAll(hand0.Contains);
        order.InsertRange(0, hand0);
        Must(afterDeal, new Deal(order));

        afterTake = afterDeal.Clone();
        Must(afterTake, new Take(0, false));
        discard = Id(3, 9);

        withSequence = afterTake.Clone();
        Must(withSequence, new Meld(0, new[] { Id(0, 5), Id(0, 6), Id(0, 7) }));
        eight = Id(0, 8);
        wrongSuit = Id(2, 9);
    }

    private static void Must(Table table, Move move)
    {
        var result = TableRules.Apply(table, move);
        if (!result.Accepted) throw new InvalidOperationException($"{move}: {result}");
    }

    [Benchmark(Baseline = true)]
    public Table Copy() => withSequence.Clone();

    [Benchmark]
    public MoveResult TakeFromStock() => TableRules.Apply(afterDeal.Clone(), new Take(0, false));

    [Benchmark]
    public MoveResult DiscardEndingTheTurn() => TableRules.Apply(afterTake.Clone(), new Discard(0, discard));

    [Benchmark]
    public MoveResult AddToSequence() => TableRules.Apply(withSequence.Clone(), new AddToGroup(0, 0, new[] { eight }, MayMoveJoker: true));

    /// <summary>Refused, so the table is unchanged and no copy is needed.</summary>
    [Benchmark]
    public MoveResult RefusedOffer() => TableRules.Apply(withSequence, new AddToGroup(0, 0, new[] { wrongSuit }, MayMoveJoker: true));

    /// <summary>A refused move out of turn: the cheapest answer.</summary>
    [Benchmark]
    public MoveResult RefusedOutOfTurn() => TableRules.Apply(withSequence, new Take(2, false));
}
