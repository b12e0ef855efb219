/*
 * Plays whole practice matches with PracticeMatchPlayer and gives their replay texts, one per
 * hand, to PracticeReplayCheck.Check together with the table settings and the seed. An honest
 * match must come back as checked, with the right seat, winner and rejoins. A forged one starts
 * from a match the player won; its hands are then played again with one decision changed, or its
 * texts, settings or seed are altered before the check. Seeds are searched for, not written down,
 * so a test gets whichever match first has the shape it needs. The last test holds the seed's own
 * decisions, on which the rest depend.
 */
using RummyNine.Protocol.Account.Coins;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;
using RummyNine.Server.Accounts.Coins;

namespace RummyNine.Server.Tests.Coins;

/// <summary>The server's check of a practice match's replays: the match paid for, played by the rules, with the seed's cards.</summary>
public sealed class PracticeReplayCheckTests
{
    /// <summary>
    /// A test that needs a variant copies these with a with expression. Changing a value here
    /// changes which seeds FindSeed stops at.
    /// </summary>
    internal static readonly TableSettings Single = new() { Seats = 2, TurnTime = 30, JokerInSequence = true, SequencePlaces = 8, SetPlaces = 8 };
    internal static readonly TableSettings Tournament = new() { Seats = 3, Tournament = true, TurnTime = 30, SequencePlaces = 8, SetPlaces = 8 };

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_match_played_with_the_seeds_cards_is_checked_with_its_winner(bool tournament, bool playerWins)
    {
        var settings = tournament ? Tournament : Single;
        // FindSeed tries seeds from 1 upwards until the player's seat wins or loses as asked, and
        // returns that match already played, so its replays are complete.
        var (seed, match) = PracticeMatchPlayer.FindSeed(settings, playerWins);
        // A tournament of one hand would leave the passage from one hand to the next untested.
        if (tournament) Assert.True(match.Replays.Count > 1, "a tournament of several hands");
        var verdict = PracticeReplayCheck.Check(settings, seed, match.Replays);
        Assert.True(verdict.Checked, verdict.Problem);
        Assert.Equal(PracticeMatchPlayer.PlayerSeat, verdict.PlayerSeat);
        // A lost match is still a checked one: Checked tells whether the replays hold, PlayerWon
        // who won them.
        Assert.Equal(playerWins, verdict.PlayerWon);
    }

    [Fact]
    public void A_deal_that_names_the_first_copy_of_each_card_is_the_seeds_deal()
    {
        // Two decks with their jokers: most cards have a copy, and the seed's order names the copies in any order.
        var settings = Tournament with { JokerInSequence = true, JokerInSet = true };
        // FirstCopies renames the dealt cards: if ids 5 and 60 show the same face and the seed
        // deals 60 before 5, the replay names 5 first and 60 later.
        var (seed, match) = PracticeMatchPlayer.FindSeed(settings, playerWins: true, make: s => new PracticeMatchPlayer(settings, s) { FirstCopies = true });
        var deal = Read(match.Replays[0]).Moves.OfType<Deal>().Single();
        // Makes sure the renaming changed something; with the seed's exact order the test would
        // prove nothing about copies.
        Assert.NotEqual(PracticeDeals.DealOrder(seed, 1, deal.Order.Count), deal.Order);
        var verdict = PracticeReplayCheck.Check(settings, seed, match.Replays);
        Assert.True(verdict.Checked, verdict.Problem);
        Assert.True(verdict.PlayerWon);
    }

    [Fact]
    public void A_rejoin_of_the_players_seat_between_hands_is_counted()
    {
        // The argument k is the number the rejoin would have, so the player comes back once and
        // stays out after a second elimination. The extra condition skips matches won without any
        // rejoin.
        var (seed, match) = PracticeMatchPlayer.FindSeed(Tournament, playerWins: true, rejoin: k => k == 1, also: m => m.Table.Seats[0].Rejoins == 1);
        var verdict = PracticeReplayCheck.Check(Tournament, seed, match.Replays);
        Assert.True(verdict.Checked, verdict.Problem);
        Assert.Equal(1, verdict.PlayerRejoins);
    }

    /// <summary>
    /// For texts the recorder or ReplayFile.Write made: a text that cannot be read would give a
    /// null replay here.
    /// </summary>
    private static Replay Read(string text) => ReplayFile.Read(text).Replay!;

    /// <summary>Each forgery and the words of the problem the check names.</summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "another deal", "another deal" }, { "another first cutter", "another first cutter" }, { "another table", "another table" },
        { "a hand left out", "does not go on" }, { "the last hand left out", "not over" }, { "two players", "not one player" },
        { "a refused move", "MoveRefused" }, { "the other seat as the player's", "" }, { "no hands", "no hands" },
        { "a damaged file", "Damaged" }, { "another seed", "another" },
        { "another computer cut", "another cut" }, { "another renewal", "another renewal" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_match_that_is_not_the_one_paid_for_is_refused(string forgery, string problem)
    {
        // Leaving out a hand needs a match of several hands, and a tournament also gives the
        // computer seats more cuts to forge.
        var settings = forgery is "a hand left out" or "the last hand left out" or "another computer cut" ? Tournament : Single;
        var (seed, match) = PracticeMatchPlayer.FindSeed(settings, playerWins: true);
        var hands = match.Replays.ToList();
        var checkedSettings = settings;
        var checkedSeed = seed;
        switch (forgery)
        {
            case "another deal":
                // A whole match played consistently on cards the forger chose (another seed's deals).
                hands = Forged(seed, m => new PracticeMatchPlayer(settings, seed) { DealSeed = m }).Hands;
                break;
            case "another first cutter":
                // Two seats have cutters 0 and 1, so one minus the seed's cutter is the other
                // seat. The number Forged tries is not used, as there is no further cutter to
                // choose.
                hands = Forged(seed, _ => new PracticeMatchPlayer(settings, seed) { FirstCutter = 1 - PracticeDeals.FirstCutter(seed, settings.Seats) }).Hands;
                break;
            case "another computer cut":
                // Another seed can give the same cut by chance, so a match counts only if some
                // computer seat's cut differs from the seed's. The replay's start is taken before
                // the hand begins and holds 0 for the first hand, while PracticeDeals counts from
                // 1: hence the added one.
                hands = Forged(seed, m => new PracticeMatchPlayer(settings, seed) { CutSeed = m },
                    m => m.Replays.Any(r => Read(r).Moves.OfType<Cut>().Any(c => c.Seat != PracticeMatchPlayer.PlayerSeat
                        && c.Count != PracticeDeals.CutCount(seed, Read(r).Start.HandNumber + 1, Read(r).Start.ToTable().Cards.Length)))).Hands;
                break;
            case "another renewal":
                // A match of its own seed with the stock renewed from another one.
                (hands, checkedSeed) = Forged(seed, m => new PracticeMatchPlayer(settings, m) { RenewalSeed = m + 1 }, m => m.Renewals > 0);
                break;
            case "another table":
                checkedSettings = settings with { TurnTime = 45 };
                break;
            case "a hand left out":
                // Leaves a gap only when a third hand follows; of two hands this would take the
                // last, which is the next case.
                hands.RemoveAt(1);
                break;
            case "the last hand left out":
                hands.RemoveAt(hands.Count - 1);
                break;
            case "two players":
                // The var pattern matches whatever Read gives and only names it inside the
                // expression, so the null branch is not taken.
                hands[0] = ReplayFile.Write(Read(hands[0]) is var r2 ? r2 with
                {
                    Start = r2.Start with { Seats = r2.Start.Seats.Select(s => s with { Computer = false }).ToArray() },
                } : null!);
                break;
            case "a refused move":
                // The move is added after the hand's last one, where the rules no longer accept
                // it.
                hands[0] = ReplayFile.Write(Read(hands[0]) is var r3 ? r3 with { Moves = r3.Moves.Append(new Discard(0, 0)).ToArray() } : null!);
                break;
            case "the other seat as the player's":
                hands[0] = ReplayFile.Write(Read(hands[0]) is var r4 ? r4 with
                {
                    Start = r4.Start with { Seats = r4.Start.Seats.Select(s => s with { Computer = !s.Computer }).ToArray() },
                } : null!);
                break;
            case "no hands":
                hands.Clear();
                break;
            case "a damaged file":
                hands[0] = hands[0][..(hands[0].Length / 2)];
                break;
            case "another seed":
                // Which decision differs first depends on the two seeds, so the expected problem
                // is just the word the messages share.
                checkedSeed = seed + 1;
                break;
        }
        var verdict = PracticeReplayCheck.Check(checkedSettings, checkedSeed, hands);
        // The match was won before it was changed, so a false here comes from the forgery and not
        // from a lost game.
        Assert.False(verdict.PlayerWon, forgery);
        // Naming the winner's seat as the player's changes who the player is, not who won: a checked match the player lost.
        if (forgery == "the other seat as the player's") return;
        Assert.False(verdict.Checked, forgery);
        Assert.Contains(problem, verdict.Problem);
    }

    private static readonly int[] Pinned = [3, 7, 5, 9, 0, 8, 6, 4, 1, 2];

    /// <summary>The first forged match (of a few tried) that plays to its end.</summary>
    private static (List<string> Hands, int Other) Forged(int seed, Func<int, PracticeMatchPlayer> make, Func<PracticeMatchPlayer, bool>? also = null)
    {
        // Starts well above the true seed so the two cannot be equal, and goes on because some
        // matches stop at a refused move or lack what the caller asks for.
        for (var other = seed + 1000; other < seed + 1300; other++)
        {
            var match = make(other);
            if (match.Play() && (also?.Invoke(match) ?? true)) return (match.Replays.ToList(), other);
        }
        throw new InvalidOperationException("no forged match plays to its end");
    }

    [Fact]
    public void The_seeds_decisions_are_the_same_on_every_run_and_differ_between_seeds()
    {
        Assert.Equal(PracticeDeals.DealOrder(42, 1, 108), PracticeDeals.DealOrder(42, 1, 108));
        // The seed and the hand number must each change the order, or every hand of a match would
        // be dealt alike.
        Assert.NotEqual(PracticeDeals.DealOrder(42, 1, 108), PracticeDeals.DealOrder(43, 1, 108));
        Assert.NotEqual(PracticeDeals.DealOrder(42, 1, 108), PracticeDeals.DealOrder(42, 2, 108));
        // Sorted, the order is 0 to 107: each card is dealt from once, none missing or doubled.
        Assert.Equal(Enumerable.Range(0, 108), PracticeDeals.DealOrder(42, 1, 108).Order());
        var under = new[] { 5, 9, 13, 2 };
        // A renewal only reorders the ids it is given, here four that do not follow one another.
        Assert.Equal(under.Order(), PracticeDeals.RenewalOrder(7, 1, 0, under).Order());
        Assert.InRange(PracticeDeals.FirstCutter(7, 4), 0, 3);
        Assert.InRange(PracticeDeals.CutCount(7, 1, 104), 0, 40);
        // Fixed values: a change of the generator would make the game's practice matches fail the server's check.
        Assert.Equal(Pinned, PracticeDeals.DealOrder(1, 1, 10));
    }
}
