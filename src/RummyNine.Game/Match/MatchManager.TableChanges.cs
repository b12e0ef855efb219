using RummyNine.Engine;

namespace RummyNine.Game.Match;

/// <summary>
/// What the match's routines wait for, heard rather than looked at every frame: the piles, the hands and the
/// table's groups say when their cards change, and the match adds its own status, play overtaking the deal and
/// this client becoming master. A wait checks its condition at once and then on each such change.
/// </summary>
public sealed partial class MatchManager
{
    private bool followingTable;

    /// <summary>
    /// Raised after the cards of a pile, a hand or a table group change, the status changes, play overtakes the deal or
    /// this client becomes master.
    /// </summary>
    public event Action? TableChanged;

    internal void RaiseTableChanged() => TableChanged?.Invoke();

    /// <summary>A wait that ends as soon as <paramref name="holds"/> is true: now, or after the table change that makes it so.</summary>
    public WaitForSignal UntilTable(Func<bool> holds)
    {
        FollowTable();
        var signal = new WaitForSignal();
        if (holds())
        {
            signal.Set();
            return signal;
        }
        void Check()
        {
            if (!holds()) return;
            Detach();
            signal.Set();
        }
        void Detach()
        {
            TableChanged -= Check;
            signal.Abandoned -= Detach;
        }
        TableChanged += Check;
        signal.Abandoned += Detach;
        return signal;
    }

    // The piles and seats are the scene's own for the match's life; they are joined on the first wait.
    private void FollowTable()
    {
        if (followingTable) return;
        followingTable = true;
        shuffledCards.CardsChanged += _ => RaiseTableChanged();
        discardedCards.CardsChanged += _ => RaiseTableChanged();
        foreach (var seat in players) if (seat is not null) seat.HandChanged += _ => RaiseTableChanged();
        foreach (var container in tableCardsGroupHandler.containers)
            foreach (var group in container.groups) group.DisplayChanged += _ => RaiseTableChanged();
    }
}
