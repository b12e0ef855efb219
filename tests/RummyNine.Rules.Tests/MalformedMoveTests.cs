/*
 * Sends TableRules one malformed move per case and checks that it is refused, raises no event and
 * leaves the table's fingerprint as it was. Each case is a name in Moves that the switch turns
 * into a move, so a new case needs both. The table is first brought to the middle of seat 0's
 * turn.
 */
using static RummyNine.Rules.Tests.TableFixture;

namespace RummyNine.Rules.Tests;

/// <summary>Moves can come from outside (a room's messages): whatever they carry, the rules refuse them without failing or changing the table.</summary>
public class MalformedMoveTests
{
    public static TheoryData<string> Moves => new()
    {
        "null move", "seat out of range", "negative seat", "card out of range", "meld without cards", "meld with columns too short",
        "meld with a column out of range", "addition to no group", "addition without cards", "deal again", "deal without order",
        "renewal without one due", "renewal without order", "clock not a number", "clock going back", "cut outside a tournament",
        "the same card twice in a meld",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_malformed_move_is_refused_and_leaves_the_table_as_it_was(string what)
    {
        var table = Dealt(new TableSettings { Seats = 2 }, new[] { "3C 4C 5C 9H 9S 9D JH QS 2D", "AS 2H 4D 6C 8D 10S QD KC KH" }, "KD", "2S", cutter: 1);
        // Seat 0 has taken its card, so a meld or a discard is due and the bad data is what stands
        // out.
        Apply(table, new Take(0, false));
        // Sets the clock to 5, so that the later Tick(1) goes back.
        Apply(table, new Tick(5));
        var three = Ids(table, 0, "3C 4C 5C");
        // The last arm takes any name not listed above it, so a mistyped name would silently test
        // the doubled card.
        Move? move = what switch
        {
            "null move" => null,
            "seat out of range" => new Take(7, false),
            "negative seat" => new Moves.Discard(-1, three[0]),
            "card out of range" => new Moves.Discard(0, 100_000),
            "meld without cards" => new Meld(0, null!),
            "meld with columns too short" => new Meld(0, three, new[] { 0, 1 }),
            "meld with a column out of range" => new Meld(0, three, new[] { 0, 1, 7 }),
            "addition to no group" => new AddToGroup(0, 3, three),
            "addition without cards" => new AddToGroup(0, 0, null!),
            "deal again" => new Deal(Enumerable.Range(0, 52).ToArray()),
            "deal without order" => new Deal(null!),
            "renewal without one due" => new RenewStock(Array.Empty<int>()),
            "renewal without order" => new RenewStock(null!),
            "clock not a number" => new Tick(double.NaN),
            "clock going back" => new Tick(1),
            "cut outside a tournament" => new Cut(1, 19),
            _ => new Meld(0, new[] { three[0], three[0], three[1] }),
        };
        var before = TableFingerprint.Of(table);
        // The null case really passes null; the "!" only quiets the compiler.
        var result = TableRules.Apply(table, move!);
        Assert.False(result.Accepted, what);
        Assert.Empty(result.Events);
        Assert.Equal(before, TableFingerprint.Of(table));
    }
}
