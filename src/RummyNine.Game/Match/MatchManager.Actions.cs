using RummyNine.Protocol.Rooms.Calls;
using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Managers;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Match;

public sealed partial class MatchManager
{
    /// <summary>Seconds the last-card notice stays above a seat.</summary>
    public float lastCardNoticeSeconds = 4f;

    public void CardHandlerToCard(IReadOnlyList<CardHandler> cardHandlers, List<Card> cards, bool setInfos)
    {
        foreach (var h in cardHandlers) if (h.card is not null) cards.Add(h.card);
        if (setInfos) Rules.EvaluateValues(cards);
    }

    // ---- meld ----

    /// <summary>The meld button: lays the selection as a new sequence or set.</summary>
    public void Meld()
    {
        turnSettings.individualMeld = false;
        var title = Localize("GameplayMenu.Key32") + "!";
        if (!turnSettings.CanMeld)
        {
            ShowInformation(title, turnSettings.MeldFailureReason());
            return;
        }
        var selection = SelectedCards();
        var result = Rules.TryMeld(selection);
        LogManager.Log($"IsSequence: {result.Kind == MeldKind.Sequence}", !isLogsActive);
        if (!result.IsMeld)
        {
            ShowInformation(title, MeldRefusalText(selection));
            return;
        }
        var type = result.Kind == MeldKind.Sequence ? CardsGroupHandler.Type.Sequence : CardsGroupHandler.Type.Set;
        if (!tableCardsGroupHandler.HasFreeGroup(type))
        {
            // The layout has a fixed number of places; a full table refuses a new group instead of losing it.
            ShowInformation(title, Localize("GameplayMenu.Key100"));
            return;
        }
        AddGroupOnTable(type, result.Cards.ToList(), result.Kind == MeldKind.Set ? result.Columns.ToArray() : null);
    }

    /// <summary>The general refusal, followed by the plain reason when the cards show one.</summary>
    public string MeldRefusalText(IReadOnlyList<Card> selection)
    {
        var (reason, card) = MeldRefusal.Explain(selection, matchData.useJokerInSequence, matchData.useJokerInSet);
        var text = Localize("GameplayMenu.Key54");
        if (MeldRefusal.TextKey(reason) is { } key)
            text += " " + string.Format(System.Globalization.CultureInfo.InvariantCulture, Localize(key), card is null ? "" : card.ShortName + card.SuitSymbol);
        return text;
    }

    public void AddGroupOnTable(CardsGroupHandler.Type type, List<Card> cards, int[]? indeces)
    {
        var me = MyPlayer;
        me.meldedCount += cards.Count;
        RemoveSelectedFromHand();
        AddCardsAnimationBroadcaster(type, cards, indeces, CurrentPlayer.ID, tableCardsGroupHandler.GetCurrentIndex(type), false);
        ClearSelectedCards();
    }

    /// <summary>Flies a new group from the player to its place and opens it there (every client).</summary>
    public void AddCardsAnimationBroadcaster(CardsGroupHandler.Type type, List<Card> cards, int[]? indeces, int playerID, int groupIndex, bool recursive)
    {
        var target = tableCardsGroupHandler.GetGroup(groupIndex)?.Rect.WorldPosition ?? tableCardsGroupHandler.Rect.WorldPosition;
        var player = GetPlayerByID(playerID);
        var start = player?.collectingPoint ?? Vector2.Zero;
        tableCardsGroupHandler.SetGroupIndex(type, groupIndex + 1);
        lastMove.Set(player?.playerName, Localize("GameplayMenu.Key3"), cards, Enumerable.Range(0, cards.Count));
        if (!recursive) View.Send(nameof(IMatchManagerCalls.AddCardsAnimationBroadcaster), NetworkTargets.Others, type, cards, indeces, playerID, groupIndex, true);
        var kept = indeces is null ? null : (int[])indeces.Clone();
        var clones = cards.Select(c => c.Clone()).ToList();
        BeginTransit(clones.Count);
        Flights.FlyGroup(clones, start, target, () =>
        {
            EndTransit(clones.Count);
            if (isLogsActive) LogManager.Log("On Melding Animation Complete: " + string.Join(", ", clones), !isLogsActive);
            tableCardsGroupHandler.AddNewGroup(type, clones, kept, groupIndex);
            if (player is not null && player.GetCardsinHand() <= 0 && !player.isPlayerLeft && ReferenceEquals(CurrentPlayerOrNull, player))
            {
                Hooks.EnableFastForward?.Invoke(false);
                LoadNextTurn(false);
            }
        });
    }

    // ---- additions to groups on the table (drop and group view) ----

    /// <summary>
    /// One hand card dropped on a table group: checked as a selection of one against the turn rules,
    /// then offered to the group. True when the card went to the group; false leaves it in the hand.
    /// </summary>
    public bool DropCardOnGroup(CardHandler cardView, CardsGroupHandler group)
    {
        var title = Localize("GameplayMenu.Key32") + "!";
        turnSettings.individualMeld = true;
        var (allowed, reason) = AsIfOnlySelected(cardView.card!, () =>
            turnSettings.CanMeld ? (true, "") : (false, turnSettings.MeldFailureReason()));
        if (!allowed)
        {
            ShowInformation(title, reason);
            return false;
        }
        turnSettings.ForgetNewest();
        if (!group.AddCards(new[] { cardView }))
        {
            ShowInformation(title, Localize("GameplayMenu.Key35"));
            return false;
        }
        var me = MyPlayer;
        AddInSelectedCards(false, cardView);
        me.meldedCount += 1;
        me.AddCardInHand(false, cardView.card!, false, false, false, me.ID);
        HandCards.Release(cardView);
        MeldSuccess?.Invoke(false, me);
        return true;
    }

    /// <summary>
    /// The group view's add button: the selected hand cards go to <paramref name="group"/>.
    /// <paramref name="onDone"/> runs once the cards went (the view closes then); the success notice needs no answer.
    /// </summary>
    public bool AddSelectedCardsToGroup(CardsGroupHandler group, Action? onDone = null)
    {
        var title = Localize("GameplayMenu.Key32") + "!";
        turnSettings.individualMeld = true;
        if (!turnSettings.CanMeld)
        {
            ShowInformation(title, turnSettings.MeldFailureReason());
            return false;
        }
        if (selectedCards.Count == 0 || !group.AddCards(SelectedViews()))
        {
            ShowInformation(title, Localize("GameplayMenu.Key35"));
            return false;
        }
        var me = MyPlayer;
        me.meldedCount += selectedCards.Count;
        RemoveSelectedFromHand();
        MeldSuccess?.Invoke(true, me);
        ClearSelectedCards();
        Popups.ShowNotice(Localize("GameplayMenu.Key36") + "!", Localize("GameplayMenu.Key34"));
        onDone?.Invoke();
        return true;
    }

    // ---- discard ----

    /// <summary>Discards <paramref name="grabbedCard"/> (a dropped card) or the one selected card; true when it went ahead.</summary>
    public bool Discard(CardHandler? grabbedCard, bool autoDisable)
    {
        var title = Localize("GameplayMenu.Key32") + "!";
        turnSettings.IsDiscardingNewest(selectedCards, grabbedCard);
        if (!turnSettings.CanDiscard)
        {
            ShowInformation(title, turnSettings.DiscardFailureReason());
            return false;
        }
        if (grabbedCard is not null)
        {
            DiscardHelper(grabbedCard, autoDisable, true);
            return true;
        }
        if (selectedCards.Count == 1 && SelectedViews() is [var selected])
        {
            DiscardHelper(selected, true, false);
            return true;
        }
        // Saying what to do helps more than repeating the title.
        ShowInformation(title, Localize("TableHelp.Key19"));
        return false;
    }

    private void DiscardHelper(CardHandler cardHandler, bool autoDisable, bool isGrabbed)
    {
        var card = cardHandler.card!;
        var cardsCount = discardedCards.Count + 1;
        var me = MyPlayer;
        lastMove.Set(me.playerName, Localize("GameplayMenu.Key4"), new[] { card }, new[] { 0 });
        BroadcastLastMove();
        turnSettings.discardedCount++;
        var from = cardHandler.Rect.WorldPosition;
        if (autoDisable) HandCards.Release(cardHandler);
        me.AddCardInHand(false, card, false, false, false, me.ID);
        Sounds.Play(MatchSoundNames.DiscardingCard);
        BeginTransit(1);
        Flights.FlyCard(card, false, from, discardedCards.Rect.WorldPosition, () =>
        {
            EndTransit(1);
            StartRoutine(WaitForCard(cardsCount));
            discardedCards.AddCard(card, false, false);
            LoadNextTurn(false);
            if (!isGrabbed) ClearSelectedCards();
        });
        if (me.GetCardsinHand() == 1) Lastcardmessge++;
        View.Send(nameof(IMatchManagerCalls.BroadCastDiscardingAnimation), NetworkTargets.Others, me.ID, card, cardsCount, Lastcardmessge);
    }

    /// <summary>Another client's discard: its flight to the pile and, once, the last-card notice.</summary>
    public void BroadCastDiscardingAnimation(int playerID, Card discardedCard, int cardsCount, int lastCardCount)
    {
        Sounds.Play(MatchSoundNames.DiscardingCard);
        var player = GetPlayerByID(playerID);
        var from = player?.collectingPoint ?? Vector2.Zero;
        Flights.FlyCard(discardedCard, false, from, discardedCards.Rect.WorldPosition, () => StartRoutine(WaitForCard(cardsCount)));
        if (lastCardCount == 1 && player is not null && player.GetCardsinHand() == 1)
        {
            StartRoutine(Show_Last_card(playerID));
            Sounds.Play(MatchSoundNames.ChatAlert);
        }
    }

    /// <summary>Waits until the discard pile holds <paramref name="cardsCount"/> cards, then shows its top card.</summary>
    public IEnumerator WaitForCard(int cardsCount)
    {
        yield return UntilTable(() => discardedCards.Count >= cardsCount);
        discardedCards.ManageCardsPile(true, false);
    }

    /// <summary>The short "last card" notice above a seat.</summary>
    public IEnumerator Show_Last_card(int playerID)
    {
        var player = GetPlayerByID(playerID);
        if (player is null) yield break;
        player.ShowMessage(true, LastCardText(Localize("GameplayMenu.Key78")));
        yield return new WaitForSeconds(lastCardNoticeSeconds);
        player.ShowMessage(false, null);
    }

    /// <summary>At most 12 characters, then "...".</summary>
    public static string LastCardText(string text) => text.Length > 12 ? text[..12] + "..." : text;

    /// <summary>Sends the current last move to the other clients (online only).</summary>
    public void BroadcastLastMove() =>
        lastMove.BoradCast(matchData, lm => NetworkViewRegistry.Instance.RaiseEvent(matchData.IsOnline, EVENT_CODES.SEND_LAST_MOVE, lm));
}
