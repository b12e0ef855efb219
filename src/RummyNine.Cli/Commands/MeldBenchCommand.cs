/*
 * Times MeldRules.TryMeld on a fixed list of selections and prints, for each, the mean
 * nanoseconds, the mean bytes allocated and the resulting meld. Each selection is parsed once,
 * tried untimed as warm-up and then tried in one single-threaded loop, so parsing and printing
 * stay out of the figures.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Match.Data;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>meld-bench [--iterations N]</c>: time of one meld attempt (the meld button's order of rules)
/// for typical selections, with the diagnostic log off, in nanoseconds and bytes allocated per try.
/// </summary>
public sealed class MeldBenchCommand : ICliCommand
{
    /// <summary>
    /// Covers one run in both orders, runs with jokers, a full suit, sets with and without repeated
    /// cards, and three cards that share neither suit nor rank.
    /// </summary>
    private static readonly string[] Selections =
    {
        "5H 6H 7H",
        "7H 6H 5H",
        "3C JK 5C",
        "9D 10D JD QD KD",
        "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS JK",
        "7C 7D 7H",
        "7C 7C 7D 7H 7D",
        "7C 8D 9H",
    };

    public Command Create()
    {
        var iterations = new Option<int>("--iterations") { Description = T("CliMeld.Key13"), DefaultValueFactory = _ => 200_000 };
        var command = new Command("meld-bench", T("CliMeld.Key12")) { iterations };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            // Used as a divisor below, so it is at least 1.
            var n = Math.Max(1, parse.GetValue(iterations));
            var data = new MatchData { numberOfPlayer = 4, useJokerInSequence = true, useJokerInSet = true };
            var rules = new MeldRules(data);
            foreach (var text in Selections)
            {
                var cards = CardNotation.ParseMany(text, data.honorCards);
                for (var i = 0; i < Math.Min(n, 20_000); i++) rules.TryMeld(cards); // warm-up
                // The counter covers this thread only, which is enough because the loop is
                // synchronous. The Stopwatch created next is counted too, but the integer division
                // by a large n removes it.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                MeldResult? result = null;
                for (var i = 0; i < n; i++) result = rules.TryMeld(cards);
                clock.Stop();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                // Converts milliseconds to nanoseconds per try: 50 ms over 200,000 tries prints as
                // 250 ns.
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,8:F0} ns {1,6} B  {2}",
                    clock.Elapsed.TotalMilliseconds * 1e6 / n, allocated / n, CardNotation.Describe(result!)));
            }
            return 0;
        });
        return command;
    }

    private static string T(string key) => LocalizationManager.Localize(key);
}
