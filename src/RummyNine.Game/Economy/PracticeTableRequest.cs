using RummyNine.Game.Match.Data;
using RummyNine.Game.Presentation;
using RummyNine.Protocol.Account.Coins;

namespace RummyNine.Game.Economy;

/// <summary>The practice table a signed-in player pays for, as the server is told it when the fee is taken.</summary>
public static class PracticeTableRequest
{
    /// <summary>The table of the chosen match: its seats, kind, jokers, turn time, honor values and the places the table shows.</summary>
    public static PracticeStartRequest Of(MatchData data)
    {
        var layout = new TableLayout();
        var honors = data.honorCards;
        return new PracticeStartRequest(data.numberOfPlayer, data.IsTournament, data.useJokerInSequence, data.useJokerInSet, data.turnTime,
            Enumerable.Range(0, honors.cardLabels.Length).Select(honors.GetCardValue).ToArray(), layout.SequencePlaces, layout.SetPlaces);
    }
}
