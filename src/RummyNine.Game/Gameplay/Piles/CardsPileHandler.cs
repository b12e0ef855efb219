using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Game.Persistence;
using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Online;

namespace RummyNine.Game.Gameplay.Piles;

/// <summary>
/// The stock (face down) or the discard pile (face up): its cards, its top image, the local player's
/// take by touch with its three conditions, and the carrying of a taken card to the taker. Every change
/// is sent through the pile's network view; the client that empties the stock renews it from the discard pile.
/// </summary>
public sealed class CardsPileHandler : Behaviour, RummyNine.Game.Gameplay.Views.IPileDisplay
{
    public const string LastCardMessage = "Cannot take last card from this pile until there are more tha 1 cards in Discarded Pile.";

    public bool isDiscardedPile;
    public List<Card>? cards;
    public float capturingDistance = 90f;
    public bool isDragging;
    public bool isLogsActive = true;

    /// <summary>The visible top card (a back on the stock); hidden when the pile is empty.</summary>
    public GameObject? cardOnTop;

    /// <summary>The discard pile: the card shown under the top card while the top card is dragged.</summary>
    public GameObject? secondCard;

    /// <summary>The discard pile's highlight while a dragged hand card is over it.</summary>
    public GameObject? outline;

    /// <summary>The stock's stacked images; their number follows the count up to the images there are.</summary>
    public List<GameObject> stackImages = new();

    private NetworkView? view;
    private Vector2 dragStart;

    /// <summary>The card the top image shows (null: hidden).</summary>
    public Card? ShownTopCard { get; private set; }

    /// <summary>The card the under-card image shows while dragging (null: hidden).</summary>
    public Card? ShownSecondCard { get; private set; }

    /// <summary>Raised when what the pile shows changes.</summary>
    public event Action<CardsPileHandler>? DisplayChanged;

    /// <summary>Raised after a card is added or removed, or the pile is emptied.</summary>
    public event Action<CardsPileHandler>? CardsChanged;

    public List<Card> Cards => cards ??= new List<Card>();

    public Card CardOnTop => Cards[^1];

    public int Count => Cards.Count;

    public NetworkView View => view ??= GameObject.GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();

    private MatchManager Match => MatchManager.Instance;

    protected override void Awake()
    {
        View.Bind<IPileCalls>(new Calls(this));
    }

    /// <summary>The pile's remote calls as other clients send them.</summary>
    private sealed class Calls(CardsPileHandler pile) : IPileCalls
    {
        public void AddCard(CardRecord card, bool show, bool recursive) => pile.AddCard(RecordMapping.FromWire(card), show, true);

        public void RemoveCard(int index) => pile.RemoveCard(index);

        public void CreateNewCard(CardRecord card, int playerID, int cardsInHand, bool recursive) =>
            pile.CreateNewCard(RecordMapping.FromWire(card), playerID, cardsInHand, true);
    }

    // ---- pile operations ----

    public void AddCard(Card card, bool show, bool recursive)
    {
        if (!recursive) View.Send(nameof(IPileCalls.AddCard), NetworkTargets.Others, card, show, true);
        Cards.Add(card);
        if (show) ManageCardsPile(true, true);
        CardsChanged?.Invoke(this);
    }

    /// <summary>Removes and returns the top card, or a uniformly random one.</summary>
    public Card GetCard(bool random, bool recursive) => GetCardAt(random ? Scene.Random.Range(0, Count) : Count - 1, recursive);

    /// <summary>Removes and returns the card at <paramref name="index"/> (0: the bottom), as a take of it.</summary>
    public Card GetCardAt(int index, bool recursive)
    {
        if (!recursive) View.Send(nameof(IPileCalls.RemoveCard), NetworkTargets.Others, index);
        LogManager.Log("GetCard -> " + Name, !isLogsActive);
        var card = RemoveCard(index);
        // The client that empties the stock renews it at once, whether it is the master or not: the renewal
        // then reaches every client between that take and the discard after it. Renewed by another client on
        // hearing of the take, it raced the taker's discard and the pile's bottom came out in another order.
        if (!recursive && !isDiscardedPile && Count == 0 && MatchManager.HasInstance) Match.DiscardedToShuffledPile();
        return card;
    }

    /// <summary>Removes the card at <paramref name="index"/> (a received take applies only this).</summary>
    public Card RemoveCard(int index)
    {
        var list = Cards;
        if (index < 0 || index >= list.Count)
            throw new InvalidNetworkPayloadException($"{Name} has no card at {index} (count {list.Count})");
        var card = list[index];
        list.RemoveAt(index);
        ManageCardsPile(false, true);
        CardsChanged?.Invoke(this);
        return card;
    }

    public void ClearCards()
    {
        Cards.Clear();
        // The stack's edges go with the cards: left standing, they drew an empty stock as blank cards.
        ManageCardsPile(false, true);
        CardsChanged?.Invoke(this);
    }

    /// <summary>Refreshes the top image and, for the stock, the stack height.</summary>
    public void ManageCardsPile(bool isAdded, bool forceStop2ndCard)
    {
        if (!isDragging && Count > 0) ShownTopCard = CardOnTop;
        if (!isDiscardedPile && forceStop2ndCard)
        {
            for (var i = 0; i < stackImages.Count; i++) stackImages[i].SetActive(i < Count);
        }
        if (!isDragging)
        {
            if (Count == 0) ShownTopCard = null;
            cardOnTop?.SetActive(Count > 0);
        }
        DisplayChanged?.Invoke(this);
    }

    // ---- take conditions ----

    /// <summary>Tutorial: the discard pile cannot be taken from.</summary>
    private bool TutorialAllows(bool act)
    {
        if (!isDiscardedPile || !Match.matchData.IsTutorialMode) return true;
        if (act)
        {
            var tutorial = Match.Hooks.Tutorial;
            tutorial?.ShowHighlighters(false);
            Match.Popups.ShowInformation(Localize("Common.Key60"), Localize("TutorialMenu.Key90"), null, _ =>
            {
                Match.Popups.Hide();
                tutorial?.ShowHighlighters(true);
            });
        }
        return false;
    }

    private bool TurnAllows(bool act)
    {
        var turn = Match.turnSettings;
        if (turn.CanGrab) return true;
        if (act) Match.ShowInformation(Localize("Common.Key60"), turn.GrabFailureReason());
        return false;
    }

    private bool LastCardAllows(bool act)
    {
        if (isDiscardedPile || Count != 1 || Match.discardedCards.Count >= 2) return true;
        if (act) Match.ShowInformation(Localize("StartMenu.Key22") + "!", LastCardMessage);
        return false;
    }

    /// <summary>Whether the local player may take from this pile now (no popups).</summary>
    public bool CanTake => Count > 0 && TutorialAllows(false) && TurnAllows(false) && LastCardAllows(false);

    // ---- the local player's take by touch ----

    public void OnPointerDown()
    {
        if (!TutorialAllows(false) || !TurnAllows(false) || !LastCardAllows(true) || Count == 0) return;
        isDragging = true;
        dragStart = cardOnTop?.Rect.AnchoredPosition ?? Vector2.Zero;
        Match.HandCards.ShowPlaceHolderAtEnd();
        ShownSecondCard = isDiscardedPile && Count >= 2 ? Cards[^2] : null;
        secondCard?.SetActive(ShownSecondCard is not null);
        DisplayChanged?.Invoke(this);
    }

    public void OnDrag(Vector2 delta)
    {
        if (!isDragging || !TutorialAllows(false) || !TurnAllows(false) || !LastCardAllows(false)) return;
        if (cardOnTop is not null) cardOnTop.Rect.AnchoredPosition += delta;
    }

    /// <summary>The release that takes the card.</summary>
    public void OnClick()
    {
        LogManager.Log($"{TutorialAllows(false)} | {TurnAllows(false)} | {LastCardAllows(false)}", !isLogsActive);
        if (!TutorialAllows(true) || !TurnAllows(true) || !LastCardAllows(false) || Count == 0)
        {
            EndDrag();
            HidePlaceHolder();
            return;
        }
        var card = GetCard(false, false);
        var me = Match.MyPlayer;
        CreateNewCard(card, me.ID, me.GetCardsinHand() + 1, false);
        EndDrag();
        ManageCardsPile(false, false);
        Match.turnSettings.grabbedCount++;
    }

    private void HidePlaceHolder()
    {
        var hand = Match.HandCards;
        hand.PlaceHolder.SetActive(false);
        hand.PlaceHolder.SetParent(hand.GameObject);
    }

    private void EndDrag()
    {
        if (cardOnTop is not null && isDragging) cardOnTop.Rect.AnchoredPosition = dragStart;
        isDragging = false;
        ShownSecondCard = null;
        secondCard?.SetActive(false);
        ManageCardsPile(false, false);
    }

    // ---- carrying a taken card ----

    public void CreateNewCard(Card newestGrabbed, int playerID, int cardsCount, bool recursive)
    {
        if (!recursive) View.Send(nameof(IPileCalls.CreateNewCard), NetworkTargets.Others, newestGrabbed, playerID, cardsCount, true);
        LogManager.Log("Cards Count: " + cardsCount, !isLogsActive);
        var player = Match.GetPlayerByID(playerID);
        if (player is null) return;
        var from = cardOnTop?.Rect.WorldPosition ?? Rect.WorldPosition;
        if (player.isMine)
        {
            player.AddCardInHand(true, newestGrabbed, true, true, false, player.ID);
            var hand = Match.HandCards;
            Match.Flights.FlyCard(newestGrabbed, false, from, hand.PlaceHolder.Rect.WorldPosition, () =>
            {
                hand.PlaceHolder.SetActive(false);
                hand.PlaceHolder.SetParent(hand.GameObject);
                // The card may have left the hand meanwhile (end of the hand).
                if (player.inHandCards?.Any(c => ReferenceEquals(c, newestGrabbed)) != true) return;
                var v = hand.Take(newestGrabbed, true);
                v.isFromDiscardedPile = isDiscardedPile;
                v.HighLightCardBounder(isDiscardedPile);
                Match.turnSettings.SetNewest(newestGrabbed, isDiscardedPile);
                Match.StartRoutine(WaitThenFix(player, cardsCount));
            });
        }
        else
        {
            Match.Flights.FlyCard(newestGrabbed, !isDiscardedPile, from, player.collectingPoint, () =>
                Match.StartRoutine(WaitThenFix(player, cardsCount)));
        }
    }

    private IEnumerator WaitThenFix(PlayerController player, int cardsCount)
    {
        yield return Match.UntilTable(() => player.GetCardsinHand() <= cardsCount);
        player.FixCardsDisplay(cardsCount - 1);
    }

    /// <summary>The discard pile's drop test for a dragged hand card (distance in the screen plane).</summary>
    public bool IsWithinCapture(Vector2 worldPoint)
    {
        var d = Vector2.Distance(worldPoint, Rect.WorldRect.Center);
        LogManager.Log("From Discarded: " + d, !isLogsActive);
        return d <= capturingDistance;
    }

    public void ShowOutline(bool show) => outline?.SetActive(show);

    private static string Localize(string key) => LocalizationManager.Localize(key);
}
