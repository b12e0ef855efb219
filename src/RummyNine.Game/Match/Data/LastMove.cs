using RummyNine.Game.Cards;

namespace RummyNine.Game.Match.Data;

/// <summary>
/// The last move shown in the table's last-move line. It owns its lists: the cards are clones
/// and the positions a copy, never the lists of the caller or of the previous move.
/// </summary>
public sealed class LastMove
{
    /// <summary>Name of the player who moved.</summary>
    public string? playerName;

    /// <summary>The action's text, already localized on the mover's device.</summary>
    public string? action;

    /// <summary>Clones of the cards involved (the group, the group after an addition, or the discard).</summary>
    public List<Card> cards = new();

    /// <summary>Positions in <see cref="cards"/> of the cards the move placed.</summary>
    public List<int> newCards = new();

    public LastMove()
    {
    }

    public LastMove(string? playerName, string? action, IEnumerable<Card>? cards, IEnumerable<int>? newCards) =>
        Set(playerName, action, cards, newCards);

    public void Set(string? playerName, string? action, IEnumerable<Card>? cards, IEnumerable<int>? newCards)
    {
        // Set on every discard and meld of every player: the copies are made without LINQ.
        var copies = new List<Card>(cards is IReadOnlyCollection<Card> sized ? sized.Count : 4);
        if (cards is not null)
            foreach (var c in cards) copies.Add(c.Clone());
        this.cards = copies;
        this.newCards = newCards is null ? new List<int>() : new List<int>(newCards);
        this.playerName = playerName;
        this.action = action;
    }

    public void Set(LastMove lastMove) => Set(lastMove.playerName, lastMove.action, lastMove.cards, lastMove.newCards);

    /// <summary>
    /// In an online match sends this record to the other clients of the room (event SEND_LAST_MOVE);
    /// in the other modes does nothing. <paramref name="send"/> is the room's event seam.
    /// </summary>
    public void BoradCast(MatchData matchData, Action<LastMove> send)
    {
        if (matchData.IsOnline) send(this);
    }
}
