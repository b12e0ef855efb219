using System.Globalization;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>What the replays of a practice match showed: the player's seat and whether it won the match, or why they showed nothing.</summary>
public sealed record PracticeVerdict(bool Checked, int PlayerSeat, bool PlayerWon, int PlayerRejoins, string Problem)
{
    public static PracticeVerdict Refused(string problem) => new(false, -1, false, 0, problem);
}

/// <summary>
/// Plays a practice match's hands, as the game's replays give them, on the rules' table and decides whether they are the
/// match the player paid for: the table it was paid for, from a fresh table on, each hand going on from the table the
/// one before left (only a rejoin, a departure or the clock moving on between them), every move one the rules allow,
/// and every random decision (the deals, the renewals of the stock, the first cutter, a computer cutter's cut) the one
/// the match's seed gives (<see cref="PracticeDeals"/>). The match must be over, and exactly one seat is the player's.
/// <para>The computer players' moves are checked as moves the rules allow, not as the moves their planner would have
/// made: the planner is the game's, which the server does not run. A forged replay can therefore make them play badly;
/// what it can win is at most the fees the player paid for this very match.</para>
/// </summary>
public static class PracticeReplayCheck
{
    public static PracticeVerdict Check(TableSettings settings, int seed, IReadOnlyList<string> replays)
    {
        try
        {
            return Play(settings, seed, replays);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException)
        {
            // A file's parts name what they like: one the rules cannot even look at shows nothing.
            return PracticeVerdict.Refused("the replays do not fit the rules: " + e.Message);
        }
    }

    private static PracticeVerdict Play(TableSettings settings, int seed, IReadOnlyList<string> replays)
    {
        if (replays.Count == 0) return PracticeVerdict.Refused("no hands");
        if (replays.Count > PracticeLimits.MaxHands) return PracticeVerdict.Refused("too many hands");
        var previous = new Table(settings);
        var player = -1;
        var rejoins = 0;
        for (var h = 0; h < replays.Count; h++)
        {
            string Hand(string what) => string.Create(CultureInfo.InvariantCulture, $"hand {h + 1}: {what}");
            if (replays[h] is not { } text) return PracticeVerdict.Refused(Hand("empty"));
            var reading = ReplayFile.Read(text);
            if (!reading.Ok) return PracticeVerdict.Refused(Hand($"{reading.Problem} {reading.Detail} {reading.Refusal}".TrimEnd()));
            if (!reading.ResultMatches) return PracticeVerdict.Refused(Hand("the moves give another result than the file says"));
            var replay = reading.Replay!;
            if (!PracticeTables.Same(replay.Settings, settings)) return PracticeVerdict.Refused(Hand("another table than the one paid for"));

            var start = replay.Start.ToTable();
            var humans = Enumerable.Range(0, start.Seats.Count).Where(i => !start.Seats[i].Computer).ToArray();
            if (humans.Length != 1 || (player >= 0 && humans[0] != player)) return PracticeVerdict.Refused(Hand("not one player's seat"));
            player = humans[0];
            if (h == 0)
                for (var s = 0; s < start.Seats.Count; s++) previous.Seats[s].Computer = start.Seats[s].Computer;
            if (Between(previous, start, player, ref rejoins) is not { } expected)
                return PracticeVerdict.Refused(Hand("does not go on from the hand before"));
            if (TableFingerprint.Of(ReplayRecorder.HandStart(expected).ToTable()) != TableFingerprint.Of(start))
                return PracticeVerdict.Refused(Hand("does not go on from the hand before"));

            var table = start;
            var renewals = 0;
            for (var i = 0; i < replay.Moves.Length; i++)
            {
                var move = replay.Moves[i];
                if ((i == 0) != move is NextHand) return PracticeVerdict.Refused(Hand("a hand starts with its next-hand move and has one"));
                if (Chosen(table, move, seed, ref renewals) is { } problem) return PracticeVerdict.Refused(Hand($"move {i + 1}: {problem}"));
                if (!TableRules.Apply(table, move).Accepted) return PracticeVerdict.Refused(Hand($"move {i + 1} refused"));
            }
            var last = h == replays.Count - 1;
            if (table.Status != (last ? HandStatus.MatchOver : HandStatus.Completed))
                return PracticeVerdict.Refused(Hand(last ? "the match is not over" : "the match was over before it"));
            previous = table;
        }
        return new PracticeVerdict(true, player, previous.MatchWinner == player, rejoins, "");
    }

    /// <summary>Why a random decision of the move is not the seed's, or null.</summary>
    private static string? Chosen(Table table, Move move, int seed, ref int renewals)
    {
        switch (move)
        {
            case NextHand next when table.HandNumber == 0 && next.Cutter != PracticeDeals.FirstCutter(seed, table.Settings.Seats):
                return "another first cutter";
            case NextHand:
                // The next hand's decks are built by this move: the renewals count again from it.
                renewals = 0;
                return null;
            case Cut cut when cut.Seat >= 0 && cut.Seat < table.Seats.Count && table.Seats[cut.Seat].Computer
                && cut.Count != PracticeDeals.CutCount(seed, table.HandNumber, table.Cards.Length):
                return "another cut";
            case Deal deal when !SameFaces(table, deal.Order, PracticeDeals.DealOrder(seed, table.HandNumber, table.Cards.Length)):
                return "another deal";
            case RenewStock renew:
                var underTop = table.Discard.Count > 0 ? table.Discard.GetRange(0, table.Discard.Count - 1) : new List<int>();
                return renew.Order.SequenceEqual(PracticeDeals.RenewalOrder(seed, table.HandNumber, renewals++, underTop)) ? null : "another renewal";
            default:
                return null;
        }
    }

    /// <summary>
    /// Whether the deal draws the seed's faces in the seed's order. Copies of one card from several decks (and the two
    /// jokers of a deck) are the same face: a game that meets the table's cards by their faces names the first copy it
    /// has, which is the same deal.
    /// </summary>
    private static bool SameFaces(Table table, IReadOnlyList<int> order, IReadOnlyList<int> expected)
    {
        if (order.Count != expected.Count) return false;
        for (var k = 0; k < order.Count; k++)
        {
            if (order[k] < 0 || order[k] >= table.Cards.Length) return false;
            var (a, b) = (table.Cards[order[k]], table.Cards[expected[k]]);
            if (a.name != b.name || a.suit != b.suit) return false;
        }
        return true;
    }

    /// <summary>
    /// The table the next hand may start from: the last hand's end with the rejoins and departures the next start shows
    /// and the clock moved on to it, each applied by the rules; null when the rules refuse one.
    /// </summary>
    private static Table? Between(Table previous, Table start, int player, ref int rejoins)
    {
        var table = previous.Clone();
        for (var s = 0; s < table.Seats.Count; s++)
        {
            var was = table.Seats[s];
            var now = start.Seats[s];
            if (was.Computer != now.Computer) return null;
            for (var k = was.Rejoins; k < now.Rejoins; k++)
            {
                if (!TableRules.Apply(table, new Rejoin(s, now.Score)).Accepted) return null;
                if (s == player) rejoins++;
            }
            if (!was.Left && now.Left && !TableRules.Apply(table, new Leave(s)).Accepted) return null;
        }
        if (start.Clock > table.Clock && !TableRules.Apply(table, new Tick(start.Clock)).Accepted) return null;
        return table;
    }
}
