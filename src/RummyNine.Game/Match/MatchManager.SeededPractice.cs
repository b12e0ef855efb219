using RummyNine.Protocol.Account.Coins;
using RummyNine.Rules;
using RummyNine.Rules.Cards;
using RummyNine.Rules.Moves;

namespace RummyNine.Game.Match;

// A signed-in player's practice match is paid only when the server can play its hands again: each deal's deck order, the
// stock's renewals, the first cutter and a computer cutter's cut are then the ones the server's seed gives
// (PracticeDeals), read off the practice table's model, which numbers the hands and the cards as the replays do. Without
// a seed (a guest, offline, online) the scene's own random source decides, as always.
public sealed partial class MatchManager
{
    private int? practiceSeed;

    /// <summary>The seed the practice match's random decisions come from; null when the scene's random source makes them.</summary>
    public int? PracticeSeed => FollowsPractice && practiceModel is not null ? practiceSeed : null;

    /// <summary>A new match takes the seed of its ticket (none for a guest, online or in the tutorial).</summary>
    private void TakePracticeSeed() => practiceSeed = FollowsPractice ? Hooks.PracticeSeed?.Invoke() : null;

    /// <summary>
    /// Lays the decks' faces in the seed's deal order for the hand about to start: the deal draws each deck from its top,
    /// deck after deck, the k-th card drawn being the table's card of the seed's k-th place. False (the decks left as
    /// shuffled) without a seed or when the model's next hand has another number of cards than the decks.
    /// </summary>
    private bool SeedDecks(Deck[] decks)
    {
        if (PracticeSeed is not { } seed || practiceModel?.Table is not { } table || decks.Length == 0) return false;
        var next = table.Clone();
        var cutter = next.HandNumber == 0 ? PracticeDeals.FirstCutter(seed, next.Seats.Count) : -1;
        if (!TableRules.Apply(next, new NextHand(cutter)).Accepted) return false;
        var size = decks[0].Count;
        if (decks.Any(d => d.Count != size) || decks.Length * size != next.Cards.Length) return false;
        // The values stay the decks' own (the match's honor values); only the faces are placed.
        var values = new Dictionary<(string, Card.Suites), int>();
        foreach (var c in decks.SelectMany(d => d.cards)) values[(c.name, c.suit)] = c.value;
        var order = PracticeDeals.DealOrder(seed, next.HandNumber, next.Cards.Length);
        for (var k = 0; k < order.Length; k++)
        {
            var face = next.Cards[order[k]];
            if (!values.TryGetValue((face.name, face.suit), out var value)) return false;
            decks[k / size].cards[size - 1 - k % size].Set(face.name, face.suit, value);
        }
        return true;
    }

    /// <summary>The first hand's cutter from the seed, or null.</summary>
    private int? SeededFirstCutter() => PracticeSeed is { } seed ? PracticeDeals.FirstCutter(seed, inGamePlayers.Count) : null;

    /// <summary>How many cards a computer cutter takes off, from the seed, while the model's hand is being cut; null otherwise.</summary>
    public int? SeededCutCount() =>
        PracticeSeed is { } seed && practiceModel?.Table is { Status: HandStatus.Cutting } table
            ? PracticeDeals.CutCount(seed, table.HandNumber, table.Cards.Length)
            : null;

    /// <summary>
    /// The places in the discard pile (from its bottom, once its top is lifted, each taken out in turn) of the cards the
    /// renewal due now moves onto the stock, in the seed's order; null without a seed or a renewal the model awaits.
    /// </summary>
    private List<int>? SeededRenewalPlaces()
    {
        if (PracticeSeed is not { } seed || practiceModel?.Table is not { RenewalDue: true } table) return null;
        if (table.Discard.Count != discardedCards.Count || table.Discard.Count < 1) return null;
        var underTop = table.Discard.GetRange(0, table.Discard.Count - 1);
        var renewals = practiceModel.HandMoves.Count(m => m.Move is RenewStock);
        var order = PracticeDeals.RenewalOrder(seed, table.HandNumber, renewals, underTop);
        var places = new List<int>(order.Length);
        foreach (var id in order)
        {
            var at = underTop.IndexOf(id);
            if (at < 0) return null;
            places.Add(at);
            underTop.RemoveAt(at);
        }
        return places;
    }
}
