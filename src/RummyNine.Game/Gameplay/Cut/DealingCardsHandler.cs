using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Managers;

namespace RummyNine.Game.Gameplay.Cut;

/// <summary>
/// The dealing deck shown during a deal: its count, its position, and the card images that fly from
/// it to the seats and piles. The deck's picture is the child "Deck"; the component stays on an active
/// object so its routines survive hiding it. Every wait runs on the scene's scaled clock.
/// </summary>
public sealed class DealingCardsHandler : Behaviour
{
    public List<GameObject> animatingCards = new();
    public int cardsCount;
    public int animatingCardIndex;
    public bool isLogsActive = true;

    /// <summary>Seconds of one card's flight from the deck.</summary>
    public float distributionSpeed = 0.08f;

    /// <summary>Seconds of an animated move of the deck.</summary>
    public float moveDuration = 0.3f;

    public GameObject Deck { get; private set; } = null!;

    public bool IsShown => Deck.ActiveSelf;

    protected override void Awake()
    {
        Deck = GameObject.Find("Deck") ?? new GameObject("Deck", GameObject);
        Deck.SetActive(false);
    }

    public float GetDistributionSpeed() => distributionSpeed;

    public void Show(bool show)
    {
        if (show && !Deck.ActiveSelf) foreach (var image in animatingCards) image.SetActive(false);
        Deck.SetActive(show);
    }

    public void SetCardsCount(int count) => cardsCount = count;

    /// <summary>
    /// Moves the deck so that its middle is at <paramref name="center"/> (a dealer's point is the middle of where the deck
    /// stands; the deck's own position is its corner, as the piles' are).
    /// </summary>
    public IEnumerator SetDeckCenter(Vector2 center, bool animate, Action? onComplete) =>
        SetDeckPosition(center + (Deck.Rect.Pivot - new Vector2(0.5f)) * Deck.Rect.Size, animate, onComplete);

    /// <summary>Moves the deck (animated: the returned routine waits for the move; else at once).</summary>
    public IEnumerator SetDeckPosition(Vector2 position, bool animate, Action? onComplete)
    {
        LogManager.Log($"SetDeckPosition: {position.X} | {position.Y}", !isLogsActive);
        if (!animate)
        {
            Deck.Rect.WorldPosition = position;
            onComplete?.Invoke();
            return Empty();
        }
        Deck.Rect.TweenWorldPosition(position, moveDuration);
        return Move(position, onComplete);
    }

    private IEnumerator Move(Vector2 position, Action? onComplete)
    {
        yield return new WaitForSeconds(moveDuration);
        Deck.Rect.WorldPosition = position;
        onComplete?.Invoke();
    }

    /// <summary>One card less on the deck; the next image flies to <paramref name="to"/>; the routine waits for it.</summary>
    public IEnumerator DistributeCard(Vector2 to, bool isMine)
    {
        cardsCount = Math.Max(0, cardsCount - 1);
        GameObject? image = null;
        if (animatingCards.Count > 0)
        {
            image = animatingCards[animatingCardIndex % animatingCards.Count];
            animatingCardIndex = (animatingCardIndex + 1) % animatingCards.Count;
            image.SetActive(true);
            image.Rect.WorldPosition = Deck.Rect.WorldPosition;
            image.Rect.TweenWorldPosition(to, distributionSpeed);
        }
        return Flight(image);
    }

    private IEnumerator Flight(GameObject? image)
    {
        yield return new WaitForSeconds(distributionSpeed);
        image?.SetActive(false);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }
}
