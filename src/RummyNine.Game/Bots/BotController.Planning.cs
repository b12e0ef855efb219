using System.Collections;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Match;

namespace RummyNine.Game.Bots;

// The planning routine: the take decision, runs per suit with single cards to table sequences, then sets.
public sealed partial class BotController
{
    // A wait keeps its end time, so each controller owns its own (scenes may run on several threads).
    private readonly WaitForSeconds OneSecond = new(1f);
    private readonly WaitForSeconds TwoSeconds = new(2f);

    /// <summary>Set by the first-turn limit: the current step is carried out, then planning ends.</summary>
    private bool stopPlanning;

    private bool accepted;

    /// <summary>Whether a run must hold a joker now (asked by the run scan at each run's end).</summary>
    private Func<bool>? needsJoker;

    /// <summary>
    /// Until the cards this player sent to the table lie there: the table holds <paramref name="cards"/> cards, or the
    /// turn or the hand is over. Offering the next card to a group whose last addition is still in the air lets the
    /// group move a joker into a cell that the landing card then takes, and the joker is lost; so each addition
    /// waits for its own cards, not for every card in the air (a flight that never lands holds no one up).
    /// </summary>
    private WaitForSignal TableHolds(PlayerController player, int cards)
    {
        var m = Match;
        return m.UntilTable(() => Table.AllTableCards().Count() >= cards || !m.IsGameInProgress || !ReferenceEquals(m.CurrentPlayerOrNull, player));
    }

    private MatchManager? match;

    /// <summary>The match of this controller's scene, looked up once: planning asks for it at every step.</summary>
    private MatchManager Match => match ??= Scene.GetInstance<MatchManager>() ?? MatchManager.Instance;

    private TableCardsGroupHandler Table => Match.tableCardsGroupHandler;

    private IEnumerator Plan(PlayerController player)
    {
        stopPlanning = false;
        yield return TakeDecision(player);
        for (var s = 0; s < 4 && !stopPlanning; s++) yield return Sequences(player, s);
        if (!stopPlanning) yield return Sets(player);
        isBotThinking = false;
        planning = null;
    }

    /// <summary>The first-turn limit: melding <paramref name="count"/> cards now would leave fewer than two in the first turn.</summary>
    private void CheckFirstTurn(PlayerController player, int count)
    {
        if (!player.IsMeldingAllIn1stTurn(count)) return;
        isBotThinking = false;
        stopPlanning = true;
    }

    /// <summary>
    /// Whether any table group of the kind could take this card at all: a sequence only takes cards of its
    /// own suit, a set only cards of its rank; jokers go anywhere. Offers that cannot
    /// succeed are not made, which saves their work and changes nothing: such an offer neither lands nor
    /// moves a joker.
    /// </summary>
    private bool MayTake(CardsGroupHandler.Type type, Card card)
    {
        if (card.IsJoker) return true;
        var (groups, from, to) = Places(type);
        for (var g = from; g < to; g++)
        {
            var group = groups[g];
            if (!group.isActive || group.cards is not { } cells) continue;
            if (type == CardsGroupHandler.Type.Sequence)
            {
                foreach (var cell in cells)
                    if (cell.card is { } c && !c.IsJoker && c.suit == card.suit) return true;
            }
            else
            {
                for (var i = 0; i < 3 && i < cells.Count; i++)
                    if (cells[i].card is { } c && (c.IsJoker || c.name == card.name)) return true;
            }
        }
        return false;
    }

    /// <summary>The first card of the list that is not a joker (a run's suit), or null.</summary>
    private static Card? FirstPlain(List<Card> cards)
    {
        foreach (var c in cards)
            if (!c.IsJoker) return c;
        return null;
    }

    // ---- take decision ----

    private IEnumerator TakeDecision(PlayerController player)
    {
        var m = Match;
        if (Logging) Log("Make Grabbing dicision");
        if (m.matchData.IsTutorialMode || m.discardedCards.Count == 0)
        {
            player.Grab(true);
            yield return OneSecond;
            yield break;
        }
        var wild = m.discardedCards.CardOnTop;
        if (wild.IsJoker)
        {
            isJokerGrabbedFrom_DP = true;
            player.Grab(false);
            yield return OneSecond;
            yield break;
        }

        view.AddCard(wild, true);
        view.grabbedGroup.Clear();
        if (view.CanGrabbedMakeSeq(wild, m.matchData.useJokerInSequence))
        {
            var run = new List<Card>(view.grabbedGroup);
            if (Logging) Log("******* Grabbed Seq *******\n" + string.Join(", ", run));
            view.AddCard(wild, false);
            player.Grab(false);
            yield return TwoSeconds;
            yield return MeldSequence(player, run);
            yield break;
        }

        view.grabbedGroup.Clear();
        if (view.CanGrabbedMakeSet(SortedSuit.ColumnOf(wild), m.matchData.useJokerInSet))
        {
            var set = new List<Card>(view.grabbedGroup);
            var columns = view.setColumns.ToArray();
            view.AddCard(wild, false);
            player.Grab(false);
            yield return TwoSeconds;
            MeldNewSet(player, set, columns);
            yield break;
        }

        yield return Validate(CardsGroupHandler.Type.Sequence, wild);
        if (accepted)
        {
            view.AddCard(wild, false);
            player.Grab(false);
            yield return TwoSeconds;
            yield break;
        }
        yield return Validate(CardsGroupHandler.Type.Set, wild);
        view.AddCard(wild, false);
        player.Grab(!accepted);
        yield return TwoSeconds;
    }

    /// <summary>
    /// Offers one card to the table groups of the kind at once, as <see cref="TableCardsGroupHandler.MeldInPresentGroupNow"/>
    /// does, but passing over the groups that certainly refuse a card that is not a joker (nor, for the
    /// sequences, an ace): they would refuse it without changing the card, the group or the table, so
    /// leaving them out changes nothing but the time spent. (Every check works an ace's position out afresh
    /// from its neighbours, so an ace still goes to every group, in order, and keeps what the last one gave it.)
    /// </summary>
    private void OfferNow(CardsGroupHandler.Type type, List<Card> single, bool switchJoker, bool validateOnly)
    {
        var card = single[0];
        var isSequence = type == CardsGroupHandler.Type.Sequence;
        if (card.IsJoker || (isSequence && card.IsAce))
        {
            Table.MeldInPresentGroupNow(type, single, switchJoker, validateOnly);
            return;
        }
        MatchManager.MeldSuccess = null;
        var order = MeldRules.GetOrder(card.name);
        var (groups, from, to) = Places(type);
        for (var g = from; g < to; g++)
        {
            var group = groups[g];
            if (!group.isActive || (isSequence ? Refuses(group, card.suit, order) : Refuses(group, card))) continue;
            if (group.AddCards(single, switchJoker, validateOnly)) return;
        }
    }

    /// <summary>
    /// The places of the kind in use, as <see cref="TableCardsGroupHandler.GroupsOfType"/> walks them, read
    /// without an iterator: planning asks for them at every offer.
    /// </summary>
    private (List<CardsGroupHandler> Groups, int From, int To) Places(CardsGroupHandler.Type type)
    {
        var c = Table.Current;
        var (from, to) = type == CardsGroupHandler.Type.Sequence ? (0, c.sequenceIndex) : (c.setOffset, c.setIndex);
        return (c.groups, from, Math.Min(to, c.groups.Count));
    }

    /// <summary>
    /// The set certainly refuses a plain card, without any change: a card that is not a joker joins a set
    /// only as a copy of one of the three cards of its base row.
    /// </summary>
    private static bool Refuses(CardsGroupHandler set, Card card)
    {
        if (set.cards is not { } cells || cells.Count < 3) return false;
        for (var i = 0; i < 3; i++)
            if (cells[i].card is { } c && c.Is(card)) return false;
        return true;
    }

    /// <summary>
    /// The sequence certainly refuses a plain card (no joker, no ace) of this suit and rank, and checking
    /// it would change nothing: its cards (jokers aside) are of another suit; or it holds neither a joker
    /// nor an ace and the card's rank is not next to either end.
    /// </summary>
    private static bool Refuses(CardsGroupHandler sequence, Card.Suites suit, int order)
    {
        if (sequence.cards is not { } cells) return false;
        int low = 0, high = 0;
        var plain = true;
        foreach (var cell in cells)
        {
            if (cell.card is not { } c) continue;
            if (c.IsJoker || c.IsAce)
            {
                plain = false;
                continue;
            }
            if (c.suit != suit) return true;
            var o = MeldRules.GetOrder(c.name);
            if (low == 0) low = o;
            high = o;
        }
        return plain && low != 0 && order != low - 1 && order != high + 1;
    }

    /// <summary>Would a table group of the kind take the card as it is (nothing changes)?</summary>
    private IEnumerator Validate(CardsGroupHandler.Type type, Card card)
    {
        accepted = false;
        if (!MayTake(type, card)) yield break;
        var single = new List<Card>(1) { card };
        if (stepByFrame) yield return Table.CanMeldInPresentGroup(type, single, false, true);
        else OfferNow(type, single, false, true);
        accepted = MatchManager.MeldSuccess is not null;
        MatchManager.MeldSuccess = null;
    }

    // ---- runs ----

    /// <summary>Lays a run: onto a table sequence that takes it (moving a free joker if needed), otherwise as a new sequence.</summary>
    public IEnumerator MeldSequence(PlayerController player, List<Card> sequence)
    {
        var m = Match;
        CheckFirstTurn(player, sequence.Count);
        // A table sequence that takes the run may slide one of its own jokers into the offered list.
        var fromHand = new List<Card>(sequence);
        var settled = Table.AllTableCards().Count() + fromHand.Count;
        MatchManager.MeldSuccess = null;
        if (FirstPlain(sequence) is not { } plain || MayTake(CardsGroupHandler.Type.Sequence, plain))
        {
            if (stepByFrame) yield return Table.CanMeldInPresentGroup(CardsGroupHandler.Type.Sequence, sequence, true, false);
            else Table.MeldInPresentGroupNow(CardsGroupHandler.Type.Sequence, sequence, true, false);
        }
        if (MatchManager.MeldSuccess is { } addition)
        {
            MatchManager.MeldSuccess = null;
            addition(true, player);
        }
        else
        {
            // No free place left on the table: the run stays in the hand rather than vanish.
            if (!Table.HasFreeGroup(CardsGroupHandler.Type.Sequence)) yield break;
            for (var i = 0; i < sequence.Count; i++)
            {
                var card = sequence[i];
                if (card.IsJoker || card.IsAce) m.Rules.SetInfo(card, sequence, i + 1, i - 1, false);
            }
            m.AddCardsAnimationBroadcaster(CardsGroupHandler.Type.Sequence, sequence, null, player.ID,
                Table.GetCurrentIndex(CardsGroupHandler.Type.Sequence), false);
        }
        LeaveHand(player, fromHand);
        if (Logging) Log("*************** List of cards ***************\n" + string.Join(", ", fromHand));
        yield return TableHolds(player, settled);
    }

    private void LeaveHand(PlayerController player, List<Card> cards)
    {
        player.meldedCount += cards.Count;
        foreach (var c in cards)
        {
            if (c.IsJoker)
            {
                isJokerGrabbedFrom_DP = false;
                break;
            }
        }
        player.AddCardsInHand(false, cards, false, false, false, player.ID);
    }

    private IEnumerator Sequences(PlayerController player, int suitIndex)
    {
        var useJokers = Match.matchData.useJokerInSequence;
        foreach (var run in view.ScanSuitRuns(suitIndex, useJokers, needsJoker ??= () => isJokerGrabbedFrom_DP))
        {
            if (run is not null)
            {
                isJokerGrabbedFrom_DP = false;
                yield return MeldSequence(player, run);
                if (stopPlanning) yield break;
            }
            if (stepByFrame) yield return null;
        }
        if (Table.GetSeqCount() > 0) yield return SingleCardsToSequences(player, suitIndex);
    }

    /// <summary>Offers one card to the table groups of the kind; an accepting group takes it (with animation).</summary>
    private IEnumerator Offer(PlayerController player, CardsGroupHandler.Type type, Card card, SortedSuit? suit)
    {
        accepted = false;
        if (!MayTake(type, card)) yield break;
        var single = new List<Card>(1) { card };
        if (stepByFrame) yield return Table.CanMeldInPresentGroup(type, single, true, false);
        else OfferNow(type, single, true, false);
        if (MatchManager.MeldSuccess is not { } addition) yield break;
        MatchManager.MeldSuccess = null;
        accepted = true;
        if (suit is not null) suit.meldCount++;
        var settled = Table.AllTableCards().Count() + 1;
        addition(true, player);
        if (card.IsJoker) isJokerGrabbedFrom_DP = false;
        if (Logging) Log("IM: " + card);
        player.AddCardInHand(false, card, false, false, false, player.ID);
        player.meldedCount++;
        yield return TableHolds(player, settled);
    }

    private IEnumerator SingleCardsToSequences(PlayerController player, int suitIndex)
    {
        var suit = view.sortedSuits[suitIndex];
        if (isJokerGrabbedFrom_DP)
        {
            for (var attempt = 0; attempt < view.jokers.Count; attempt++)
            {
                var last = suit.meldCount > 0;
                CheckFirstTurn(player, 1);
                yield return Offer(player, CardsGroupHandler.Type.Sequence, view.jokers[0], suit);
                if (last || stopPlanning) yield break;
            }
            yield break;
        }
        for (var col = 0; col < SortedSuit.ColumnCount; col++)
        {
            if (!suit.Has(col)) continue;
            CheckFirstTurn(player, 1);
            yield return Offer(player, CardsGroupHandler.Type.Sequence, suit.First(col)!, suit);
            if (stopPlanning) yield break;
        }
    }

    // ---- sets ----

    private IEnumerator Sets(PlayerController player)
    {
        var m = Match;
        if (Logging) Log("------------------- Bot Melding sets ------------------------");
        if (MeldRules.GetDecksCount(m.matchData.numberOfPlayer) > 1 && Table.GetSetCount() > 0)
        {
            if (Logging) Log("******** Melding Induviduals **********");
            for (var attempt = 0; attempt < view.jokers.Count; attempt++)
            {
                if (Logging) Log($"IM Joker: {view.jokers[0]}");
                CheckFirstTurn(player, 1);
                yield return Offer(player, CardsGroupHandler.Type.Set, view.jokers[0], null);
                if (stopPlanning) yield break;
            }
            if (!isJokerGrabbedFrom_DP)
            {
                for (var col = 0; col < SortedSuit.ColumnCount; col++)
                {
                    var rankCount = 0;
                    foreach (var s in view.sortedSuits) rankCount += s.columns[col].Count;
                    if (rankCount == 0) continue;
                    CheckFirstTurn(player, rankCount);
                    for (var s = 0; s < 4; s++)
                    {
                        var suit = view.sortedSuits[s];
                        for (var attempt = 0; attempt < suit.columns[col].Count; attempt++)
                        {
                            CheckFirstTurn(player, 1);
                            yield return Offer(player, CardsGroupHandler.Type.Set, suit.First(col)!, null);
                        }
                    }
                    if (stopPlanning) yield break;
                }
            }
        }

        var jokerInSet = m.matchData.useJokerInSet;
        for (var col = 0; col < SortedSuit.ColumnCount; col++)
        {
            view.MakePureSet(col);
            view.MakeSetImpure(jokerInSet);
            if (view.grabbedGroup.Count > 2)
            {
                view.GrabNextCards(col);
                var set = new List<Card>(view.grabbedGroup);
                if (Logging) Log("New Set: " + string.Join(", ", set));
                MeldNewSet(player, set, view.setColumns.ToArray());
            }
            if (stepByFrame) yield return null;
        }
    }

    /// <summary>Opens a new set group with the set's columns; its cards leave the hand.</summary>
    public void MeldNewSet(PlayerController player, List<Card> set, int[] columns)
    {
        // No free place left on the table: the set stays in the hand rather than vanish.
        if (!Table.HasFreeGroup(CardsGroupHandler.Type.Set)) return;
        LeaveHand(player, set);
        Match.AddCardsAnimationBroadcaster(CardsGroupHandler.Type.Set, set, columns, player.ID,
            Table.GetCurrentIndex(CardsGroupHandler.Type.Set), false);
    }
}
