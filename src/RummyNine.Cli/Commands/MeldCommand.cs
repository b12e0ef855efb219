using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Match.Data;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>meld [--players N] [--joker-in-sequence] [--joker-in-set] [--card-values V] [--json] CARD...</c>:
/// do these cards, in selection order, make a meld at this table, and how would they lie? Answers
/// with the same operation the meld button and the computer players use. Exit code 2 for input it
/// cannot use.
/// </summary>
public sealed class MeldCommand : ICliCommand
{
    public const int InputError = 2;

    public Command Create()
    {
        var players = new Option<int>("--players") { Description = T("CliMeld.Key3"), DefaultValueFactory = _ => 2 };
        var jokerInSequence = new Option<bool>("--joker-in-sequence") { Description = T("CliMeld.Key4") };
        var jokerInSet = new Option<bool>("--joker-in-set") { Description = T("CliMeld.Key5") };
        var cardValues = new Option<string>("--card-values")
        {
            Description = T("CliMeld.Key10"),
            DefaultValueFactory = _ => new HonorCards().ToString(),
        };
        var json = new Option<bool>("--json") { Description = T("CliMeld.Key6") };
        var cards = new Argument<string[]>("CARD") { Description = T("CliMeld.Key2"), Arity = ArgumentArity.OneOrMore };

        var command = new Command("meld", T("CliMeld.Key1")) { players, jokerInSequence, jokerInSet, cardValues, json, cards };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var data = new MatchData
            {
                numberOfPlayer = parse.GetValue(players),
                useJokerInSequence = parse.GetValue(jokerInSequence),
                useJokerInSet = parse.GetValue(jokerInSet),
            };
            if (data.numberOfPlayer is < 2 or > 6)
            {
                error.WriteLine(T("CliMeld.Key9"));
                return InputError;
            }
            if (!data.honorCards.SetFromString(parse.GetValue(cardValues)))
            {
                error.WriteLine(Format("CliMeld.Key11", parse.GetValue(cardValues)));
                return InputError;
            }

            var selection = new List<Card>();
            foreach (var token in parse.GetValue(cards) ?? [])
            {
                if (!CardNotation.TryParse(token, data.honorCards, out var card))
                {
                    error.WriteLine(Format("CliMeld.Key7", token));
                    return InputError;
                }
                selection.Add(card);
            }
            if (ImpossibleCopies(selection, data.numberOfPlayer) is { } tooMany)
            {
                error.WriteLine(tooMany);
                return InputError;
            }

            var result = new MeldRules(data).TryMeld(selection);
            output.WriteLine(parse.GetValue(json) ? ToJson(result) : CardNotation.Describe(result));
            return 0;
        });
        return command;
    }

    /// <summary>The answer as one JSON object: group, the cards as they would lie, the set's columns.</summary>
    public static string ToJson(MeldResult result) => JsonSerializer.Serialize(new
    {
        group = CardNotation.KindName(result.Kind),
        cards = result.Cards.Select(c => CardNotation.FormatOnTable(c, result.Kind)).ToArray(),
        columns = result.Columns.ToArray(),
    });

    /// <summary>A table holds each card once per deck and two jokers per deck; more than that is no real hand.</summary>
    private static string? ImpossibleCopies(List<Card> selection, int players)
    {
        var decks = MeldRules.GetDecksCount(players);
        foreach (var group in selection.GroupBy(CardNotation.Format))
        {
            var limit = group.First().IsJoker ? 2 * decks : decks;
            if (group.Count() > limit) return Format("CliMeld.Key8", group.Key, group.Count(), players, limit);
        }
        return null;
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
