using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Hand;

/// <summary>
/// The hand card's touch: a tap selects, a drag moves the card along the row with the placeholder
/// keeping its place, and a release over the discard pile discards it, over a table group adds it,
/// anywhere else puts it at the placeholder's place. Only one card is dragged at a time.
/// </summary>
public sealed partial class CardHandler : IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The card's face (the part that rises when selected), its highlight frame and its selection badge.</summary>
    public GameObject? face, HighLight, selectedCountBg;

    public Text? selectedCountTxt;

    /// <summary>The table group the dragged card is over.</summary>
    public CardsGroupHandler? meldingGroup;

    /// <summary>The card's place in the row while it is dragged.</summary>
    public int siblingIndex = -1;

    public CardHandler? prevCard, nextCard;

    /// <summary>The drag was ended by the game (the turn's clock ran out); the rest of this press is ignored.</summary>
    private bool dragEndedByGame;

    /// <summary>The layer above the table in which a dragged card moves.</summary>
    private static GameObject? MovingLayer(HandCardsHolder hand) => hand.GameObject.GetComponent<HandRowView>()?.movingCardsHolder;

    private static MatchManager? M => MatchManager.HasInstance ? MatchManager.Instance : null;

    public void OnPointerDown(PointerEventData e)
    {
        if (!isDragable) return;
        dragEndedByGame = false;
        isDragged = false;
        isDiscarded = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (isDragging) return;
        OnClickCardButton();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragable || dragEndedByGame || M is not { } m) return;
        // The tutorial's steps name hand cards by their place and send them to the table through its buttons.
        if (m.matchData.IsTutorialMode) return;
        var hand = m.HandCards;
        if (!isDragging) BeginRowDrag(hand);
        m.tableCardsGroupHandler.SetActiveGroups();
        isDragged = true;
        if (isSelected) HighlightCard(false);
        Rect.WorldPosition += e.Delta;
        MovePlace(hand);
    }

    /// <summary>Every release of a card that reacts slides audibly; only the release after a drag moves it.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (M is not { } m) return;
        if (!isDragging)
        {
            if (isDragable) m.Sounds.Play(MatchSoundNames.SlideCard);
            return;
        }
        // A drag in progress always ends here, even when the card stopped reacting meanwhile.
        if (!InHand(m))
        {
            DropLostCard(m);
            return;
        }
        m.Sounds.Play(MatchSoundNames.SlideCard);
        var hand = m.HandCards;
        isDragging = false;
        m.discardedCards.ShowOutline(false);
        var shown = meldingGroup;
        meldingGroup = null;
        shown?.Highlight(false);
        var group = shown is null || card is null ? shown : GroupDropTargets.ForDrop(m, Rect.WorldRect.Center, card, shown);
        prevCard = nextCard = null;
        if (isDiscarded)
        {
            isDiscarded = false;
            if (m.Discard(this, false))
            {
                LogManager.Log("Animation Completed", !isLogsActive);
                LogManager.Log("Function Completed", !isLogsActive);
                HidePlaceHolder(hand);
                hand.Release(this);
                return;
            }
            FlyBack(hand);
            return;
        }
        if (group is not null && m.DropCardOnGroup(this, group))
        {
            HidePlaceHolder(hand);
            return;
        }
        FlyBack(hand);
    }

    /// <summary>Every frame of a drag: the discard pile's test first, then the groups'.</summary>
    protected override void Update()
    {
        if (!isDragging || M is not { } m) return;
        if (!InHand(m))
        {
            DropLostCard(m);
            return;
        }
        var p = Rect.WorldRect.Center;
        if (m.discardedCards.IsWithinCapture(p))
        {
            isDiscarded = true;
            meldingGroup?.Highlight(false);
            meldingGroup = null;
            m.discardedCards.ShowOutline(true);
            return;
        }
        isDiscarded = false;
        m.discardedCards.ShowOutline(false);
        // The nearest group under the card is the one lit.
        var nearest = GroupDropTargets.Nearest(m, p);
        if (ReferenceEquals(nearest, meldingGroup)) return;
        meldingGroup?.Highlight(false);
        meldingGroup = nearest;
        nearest?.Highlight(true);
    }

    /// <summary>The card is still in the local hand (the very object: two decks hold equal cards).</summary>
    private bool InHand(MatchManager m) =>
        card is not null && m.MyPlayer.inHandCards is { } cards && cards.Exists(c => ReferenceEquals(c, card));

    /// <summary>
    /// The hand was cleared while this card was held (the hand ended, the match was left): the hand's
    /// clearing only sees the row, so the held card goes back to the pool here instead of returning
    /// to the next hand's row on release.
    /// </summary>
    private void DropLostCard(MatchManager m)
    {
        var hand = m.HandCards;
        isDragging = false;
        isDiscarded = false;
        m.discardedCards.ShowOutline(false);
        meldingGroup?.Highlight(false);
        meldingGroup = null;
        prevCard = nextCard = null;
        siblingIndex = -1;
        Rect.KillTweens();
        HidePlaceHolder(hand);
        hand.Release(this);
    }

    /// <summary>
    /// Puts every hand card being dragged back in its place: the turn's clock ran out, and the forced discard
    /// chooses among the row's cards. The rest of that press is ignored.
    /// </summary>
    public static void ReturnHeldCards(MatchManager m)
    {
        if (MovingLayer(m.HandCards) is not { } layer) return;
        foreach (var child in layer.Children.ToList())
            if (child.GetComponent<CardHandler>() is { isDragging: true } held) held.EndDragAtPlace(m);
    }

    private void EndDragAtPlace(MatchManager m)
    {
        isDragging = false;
        isDiscarded = false;
        dragEndedByGame = true;
        m.discardedCards.ShowOutline(false);
        meldingGroup?.Highlight(false);
        meldingGroup = null;
        prevCard = nextCard = null;
        Rect.KillTweens();
        ResetCards(m.HandCards);
    }

    private void BeginRowDrag(HandCardsHolder hand)
    {
        isDragging = true;
        siblingIndex = GameObject.SiblingIndex;
        var world = Rect.WorldPosition;
        if (MovingLayer(hand) is { } layer) GameObject.SetParent(layer, keepWorldPosition: true);
        var ph = hand.PlaceHolder;
        ph.SetParent(hand.Row);
        ph.SetSiblingIndex(siblingIndex);
        ph.SetActive(true);
        hand.RaisePlaceHolderShows(this);
        Rect.WorldPosition = world;
        NoteNeighbours(hand);
    }

    private void MovePlace(HandCardsHolder hand)
    {
        var ph = hand.PlaceHolder;
        var x = Rect.WorldPosition.X;
        if (prevCard is not null && prevCard.Rect.WorldPosition.X > x)
        {
            ph.SetSiblingIndex(prevCard.GameObject.SiblingIndex);
            NoteNeighbours(hand);
        }
        else if (nextCard is not null && nextCard.Rect.WorldPosition.X < x)
        {
            ph.SetSiblingIndex(nextCard.GameObject.SiblingIndex);
            NoteNeighbours(hand);
        }
    }

    private void NoteNeighbours(HandCardsHolder hand)
    {
        var row = hand.Row.Children;
        var at = hand.PlaceHolder.SiblingIndex;
        prevCard = at > 0 ? row[at - 1].GetComponent<CardHandler>() : null;
        nextCard = at + 1 < row.Count ? row[at + 1].GetComponent<CardHandler>() : null;
    }

    /// <summary>Flies the card back to the placeholder, then puts it in the row there.</summary>
    private void FlyBack(HandCardsHolder hand)
    {
        var target = hand.PlaceHolder.Rect.WorldPosition;
        var from = Rect.WorldPosition;
        Rect.KillTweens();
        // Already there: no flight, whose completion would put the card in the row a second time.
        if (Vector2.Distance(from, target) < 1f)
        {
            ResetCards(hand);
            return;
        }
        Rect.TweenWorldPosition(target, 0.15f).OnComplete(() => ResetCards(hand));
    }

    /// <summary>Puts the card into the row at the placeholder's place and hides the placeholder.</summary>
    public void ResetCards(HandCardsHolder hand)
    {
        if (GameObject.IsDestroyed || card is null) return;
        if (M is { } m && !InHand(m))
        {
            // Cleared from the hand while flying back.
            DropLostCard(m);
            return;
        }
        var at = hand.PlaceHolder.ActiveSelf && hand.PlaceHolder.Parent == hand.Row ? hand.PlaceHolder.SiblingIndex : siblingIndex;
        HidePlaceHolder(hand);
        GameObject.SetParent(hand.Row, keepWorldPosition: true);
        GameObject.SetSiblingIndex(Math.Max(0, at));
        siblingIndex = -1;
        hand.Layout();
    }

    private static void HidePlaceHolder(HandCardsHolder hand)
    {
        hand.PlaceHolder.SetActive(false);
        hand.PlaceHolder.SetParent(hand.GameObject);
    }
}
