using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Match;

/// <summary>
/// The local player's counters for the current turn, the per-turn limits, and the answers to "may I
/// take / meld / discard now, and if not, why". Computer players and remote players are not checked here.
/// </summary>
public sealed class MyTurnSettings
{
    public bool isMyTurn;
    public int grabbedCount;
    public int grabbingLimit = 1;
    /// <summary>The card taken this turn, by its id in the match's card ids, once it is in the hand (null: none).</summary>
    public int? newestGrabbed;
    /// <summary>The card taken this turn came from the discard pile: it must be melded or discarded.</summary>
    public bool newestFromDiscardPile;
    public int discardedCount;
    public int discardingLimit = 1;
    public bool individualMeld;
    private bool isDiscardingNewest = true;
    private bool isNewestCardIncluded = true;

    public bool isLogsActive = true;

    /// <summary>
    /// The clock ran out and the turn was played for the player: the card taken from the stock (none when
    /// the player had taken already) and the card discarded (none when the discard was refused).
    /// </summary>
    public event Action<Card?, Card?>? TimedOut;

    private Card? forcedTake;

    /// <summary>The match this turn belongs to (selection, piles, the local seat).</summary>
    public MatchManager? Match { get; set; }

    private MatchManager M => Match ?? MatchManager.Instance;

    public bool CanGrab => isMyTurn && grabbedCount < grabbingLimit;

    public bool CanDiscard => isMyTurn && discardedCount < discardingLimit && grabbedCount > 0 && isDiscardingNewest;

    private bool NewestFromDiscardPile => newestGrabbed is not null && newestFromDiscardPile;

    /// <summary>The card taken this turn (null: none yet, or forgotten).</summary>
    public Card? NewestCard => newestGrabbed is { } id ? M.CardIds.CardOf(id) : null;

    /// <summary>The taken card is in the hand: it is the newest card, from the discard pile or the stock.</summary>
    public void SetNewest(Card card, bool fromDiscardPile)
    {
        newestGrabbed = M.CardIds.IdOf(card);
        newestFromDiscardPile = fromDiscardPile;
    }

    public void ForgetNewest()
    {
        newestGrabbed = null;
        newestFromDiscardPile = false;
    }

    private int SelectedCount => M.selectedCards.Count;

    public bool CanMeld
    {
        get
        {
            if (!isMyTurn) return false;
            if (NewestFromDiscardPile && !IsNewestCardIncluded()) return false;
            if (grabbedCount < grabbingLimit && M.MyPlayer.GetCardsinHand() != 1) return false;
            return individualMeld || SelectedCount > 2;
        }
    }

    /// <summary>True without a newest card; otherwise whether the selection holds the newest card.</summary>
    public bool IsNewestCardIncluded()
    {
        isNewestCardIncluded = newestGrabbed is not { } newest || M.selectedCards.Contains(newest);
        return isNewestCardIncluded;
    }

    /// <summary>
    /// Notes whether a discard keeps the newest-card rule: a card taken from the discard pile must be
    /// the discard when it is still in hand.
    /// </summary>
    public void IsDiscardingNewest(IReadOnlyList<int> selectedCards, CardHandler? grabbedCard)
    {
        if (!NewestFromDiscardPile) isDiscardingNewest = true;
        else isDiscardingNewest = (selectedCards.Count == 1 && selectedCards[0] == newestGrabbed)
            || (grabbedCard?.card is { } held && M.CardIds.IdOf(held) == newestGrabbed);
    }

    public string MeldFailureReason()
    {
        if (!isMyTurn) return Localize("GameplayMenu.Key40");
        if (NewestFromDiscardPile && !IsNewestCardIncluded()) return Localize("GameplayMenu.Key42");
        if (grabbedCount < grabbingLimit) return Localize("GameplayMenu.Key43");
        if (SelectedCount < 3) return Localize("GameplayMenu.Key53");
        return "";
    }

    public string GrabFailureReason()
    {
        if (!isMyTurn) return Localize("GameplayMenu.Key44");
        return Localize("GameplayMenu.Key45") + " " + grabbingLimit + " " + Localize("GameplayMenu.Key46") + ".";
    }

    public string DiscardFailureReason()
    {
        if (!isMyTurn) return Localize("GameplayMenu.Key47");
        if (discardedCount >= discardingLimit)
            return Localize("GameplayMenu.Key48") + " " + discardingLimit + " " + Localize("GameplayMenu.Key46") + ".";
        if (grabbedCount <= 0) return Localize("GameplayMenu.Key49");
        if (SelectedCount == 0) return Localize("GameplayMenu.Key50");
        return Localize("GameplayMenu.Key51");
    }

    public void InitNewTurn(PlayerController? myPlayer)
    {
        LogManager.Log("InitNewTurn", !isLogsActive);
        grabbedCount = 0;
        discardedCount = 0;
        forcedTake = null;
        if (myPlayer is not null)
        {
            myPlayer.turnsCount++;
            myPlayer.meldedCount = 0;
        }
        ForgetNewest();
        isDiscardingNewest = true;
        isNewestCardIncluded = true;
    }

    /// <summary>Resets the counters without starting a turn (end of a hand, leaving the match).</summary>
    public void Reset()
    {
        grabbedCount = 0;
        discardedCount = 0;
        ForgetNewest();
        individualMeld = false;
        isDiscardingNewest = true;
        isNewestCardIncluded = true;
    }

    /// <summary>The clock ran out before a take: the top card of the stock goes into the hand.</summary>
    public void ForcedGrab()
    {
        LogManager.Log("ForcedGrab", !isLogsActive);
        var m = M;
        if (m.shuffledCards.Count > 0)
        {
            var card = m.shuffledCards.GetCard(false, false);
            var me = m.MyPlayer;
            me.AddCardInHand(true, card, false, false, false, me.ID);
            forcedTake = card;
        }
        else
        {
            // An empty stock that the discard pile cannot renew: nothing to take, but the take counts
            // so the forced discard can still end the turn.
            LogManager.LogWarning("ForcedGrab: the stock is empty", !isLogsActive);
        }
        grabbedCount++;
        m.shuffledCards.ManageCardsPile(false, false);
    }

    /// <summary>The clock ran out before a discard: discards for the player exactly as the player would.</summary>
    public void ForcedDiscard()
    {
        LogManager.Log("ForcedDiscard", !isLogsActive);
        var m = M;
        // A card still held by the pointer is not in the row the choice is made from: it goes back first.
        CardHandler.ReturnHeldCards(m);
        var selected = m.selectedCards;
        CardHandler? chosen = null;
        if (selected.Count > 0)
        {
            IsDiscardingNewest(selected, null);
            if (selected.Count == 1 && isDiscardingNewest)
            {
                var card = m.CardIds.CardOf(selected[0]);
                var done = m.Discard(null, true);
                TimedOut?.Invoke(forcedTake, done ? card : null);
                return;
            }
            // The selection cannot be the discard (several cards, or not the card taken from the
            // discard pile): drop it and choose as if nothing were selected, so the turn still ends.
            m.DropSelection();
        }
        var views = m.HandCards.Views;
        if (NewestFromDiscardPile && NewestCard is { } newest && views.Find(v => ReferenceEquals(v.card, newest)) is { } taken) chosen = taken;
        else if (views.Count > 0) chosen = views[m.Scene.Random.Range(0, views.Count)];
        if (chosen is not null) m.AddInSelectedCards(false, chosen);
        var discarded = chosen?.card;
        var went = m.Discard(chosen, true);
        TimedOut?.Invoke(forcedTake, went ? discarded : null);
    }

    private static string Localize(string key) => LocalizationManager.Localize(key);
}
