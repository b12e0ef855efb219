using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Cards;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Hand;

/// <summary>
/// The flying cards of every move on the table: single cards (takes, discards, a computer player's
/// moves) and groups (new melds and additions). Flights run on scaled time, so fast-forward speeds
/// them up. Each flying object is taken from a small set and goes back when it lands, so several
/// moves may be in the air at once.
/// </summary>
public sealed class AnimatedCardsHandler : Behaviour, ICardFlights
{
    /// <summary>A flying object: shown while its flight runs, free again once it is put away.</summary>
    public abstract class Flyer
    {
        public GameObject root = null!;
        public bool busy;
        public Routine? flight;

        /// <summary>Hides the object and frees it for the next flight.</summary>
        public void PutAway()
        {
            root.SetActive(false);
            busy = false;
            flight = null;
        }
    }

    public sealed class FlyingGroup : Flyer
    {
        public List<Image> cards = new();
        public Text count = null!;
    }

    public sealed class FlyingSingle : Flyer
    {
        public Image image = null!;
    }

    public List<FlyingSingle> animatedSingles = new();
    public List<FlyingGroup> animatedGroups = new();
    public int animatedGroupIndex;

    /// <summary>Seconds of one flight and the pause before a single card sets off.</summary>
    public float flightDuration = 0.38f, singleDelay = 0.2f;

    public Vector2 singleSize = new(85, 129);
    public Vector2 groupCardSize = new(40, 61);
    public float groupStep = 16f;
    public const int GroupCapacity = 14;

    private FlyingSingle? current;

    public float FlightDuration => flightDuration + singleDelay;

    /// <summary>Flights in the air (tests and the profile run read it).</summary>
    public int InFlight { get; private set; }

    public void Build(int singles, int groups)
    {
        for (var i = 0; i < singles; i++) AddSingle();
        for (var g = 0; g < groups; g++) AddGroup();
    }

    private FlyingSingle AddSingle()
    {
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = Ui.Centered(GameObject, $"Single{animatedSingles.Count}", Vector2.Zero, singleSize);
        var img = Ui.Image(o, sprites?.GetCard(null, true));
        o.SetActive(false);
        var single = new FlyingSingle { root = o, image = img };
        animatedSingles.Add(single);
        return single;
    }

    private FlyingGroup AddGroup()
    {
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = Ui.Centered(GameObject, $"Group{animatedGroups.Count}", Vector2.Zero, new Vector2(groupCardSize.X + groupStep * (GroupCapacity - 1), groupCardSize.Y));
        var fg = new FlyingGroup { root = o };
        for (var k = 0; k < GroupCapacity; k++)
            fg.cards.Add(Ui.Image(o, $"Card{k}", new RectF(k * groupStep, 0, groupCardSize.X, groupCardSize.Y), sprites?.GetCard(null, true)));
        var badge = Ui.Image(o, "CountBg", new RectF(-14, -14, 30, 30), sprites?.Disc, new Color(30, 30, 30));
        fg.count = Ui.Label(badge.GameObject, "Count", new RectF(0, 0, 30, 30), "", 16, Color.White, TextAlignment.Center, true);
        o.SetActive(false);
        animatedGroups.Add(fg);
        return fg;
    }

    /// <summary>
    /// The flying group whose turn it is; when that one is still in the air, a free one, or a new one:
    /// a flight is never cut short, since its landing moves the game on.
    /// </summary>
    private FlyingGroup NextGroup()
    {
        if (animatedGroups.Count == 0) AddGroup();
        animatedGroupIndex %= animatedGroups.Count;
        var fg = animatedGroups[animatedGroupIndex];
        if (!fg.busy) return fg;
        var free = animatedGroups.FindIndex(g => !g.busy);
        if (free < 0)
        {
            AddGroup();
            free = animatedGroups.Count - 1;
        }
        animatedGroupIndex = free;
        return animatedGroups[free];
    }

    // ---- the operations of the table ----

    /// <summary>The next free single card shows <paramref name="card"/> (a back when <paramref name="backSide"/>).</summary>
    public void SetCard(Card? card, bool backSide)
    {
        // A free one: several cards may be in the air at once (a computer's take while a discard lands).
        current = animatedSingles.FirstOrDefault(s => !s.busy) ?? AddSingle();
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (sprites is not null) current.image.Sprite = sprites.GetCard(card, backSide);
    }

    /// <summary>Shows the single card at <paramref name="from"/> and, after the pause, flies it to <paramref name="to"/>.</summary>
    public void AnimateCardPos(Vector2 to, Vector2? from, Action? onComplete, bool moveNext = true)
    {
        var single = current ?? animatedSingles.FirstOrDefault(s => !s.busy) ?? AddSingle();
        current = null;
        single.busy = true;
        single.root.Rect.KillTweens();
        single.root.SetActive(true);
        single.root.SetAsLastSibling();
        if (from is { } f) single.root.Rect.WorldPosition = f;
        InFlight++;
        single.flight = StartRoutine(Fly(single.root, to, singleDelay, () =>
        {
            single.PutAway();
            InFlight--;
            onComplete?.Invoke();
        }));
    }

    /// <summary>The next flying group shows <paramref name="group"/>'s cards.</summary>
    public void SetGroupCards(IReadOnlyList<Card> group)
    {
        var fg = NextGroup();
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        for (var k = 0; k < fg.cards.Count; k++)
        {
            var shown = k < group.Count;
            fg.cards[k].GameObject.SetActive(shown);
            if (shown && sprites is not null) fg.cards[k].Sprite = sprites.GetCard(group[k], false, forTable: true);
        }
        fg.count.Content = group.Count.ToString();
        // Centre the visible cards on the group's pivot.
        var width = groupCardSize.X + groupStep * (Math.Min(group.Count, GroupCapacity) - 1);
        fg.root.Rect.SizeDelta = new Vector2(width, groupCardSize.Y);
    }

    /// <summary>Shows the next flying group, advances the index and flies it at once.</summary>
    public void AnimateCardsPos(Vector2 to, Vector2? from, Action? onComplete, bool moveNext = true)
    {
        var fg = NextGroup();
        animatedGroupIndex = (animatedGroupIndex + 1) % animatedGroups.Count;
        fg.root.Rect.KillTweens();
        fg.root.SetActive(true);
        fg.root.SetAsLastSibling();
        if (from is { } f) fg.root.Rect.WorldPosition = f;
        fg.busy = true;
        InFlight++;
        fg.flight = StartRoutine(Fly(fg.root, to, 0f, () =>
        {
            fg.PutAway();
            InFlight--;
            onComplete?.Invoke();
        }));
    }

    /// <summary>Checks <paramref name="condition"/> once per frame and calls <paramref name="onComplete"/> as soon as it holds.</summary>
    public void WaitToBecomeTrue(Func<bool> condition, Action onComplete) => StartRoutine(WaitFor(condition, onComplete));

    // ---- what the match engine calls ----

    public void FlyCard(Card? card, bool backSide, Vector2 from, Vector2 to, Action? onComplete)
    {
        SetCard(card, backSide);
        AnimateCardPos(to, from, onComplete);
    }

    public void FlyGroup(IReadOnlyList<Card> cards, Vector2 from, Vector2 to, Action? onComplete)
    {
        SetGroupCards(cards);
        AnimateCardsPos(to, from, onComplete);
    }

    /// <summary>
    /// Flights stopped from outside (the match stops its routines when a hand ends or the match is
    /// left) never land: their cards are taken off the table here, without their landing.
    /// </summary>
    protected override void LateUpdate()
    {
        PutAwayStopped(animatedSingles);
        PutAwayStopped(animatedGroups);
    }

    private void PutAwayStopped(IEnumerable<Flyer> flyers)
    {
        foreach (var f in flyers)
        {
            if (!f.busy || f.flight is not { IsDone: true }) continue;
            f.PutAway();
            InFlight--;
        }
    }

    private IEnumerator Fly(GameObject o, Vector2 to, float delay, Action done)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var start = o.Rect.WorldPosition;
        var t = 0f;
        while (t < flightDuration)
        {
            t += Time.DeltaTime;
            var k = Easing.Evaluate(Ease.OutCubic, Math.Clamp(t / flightDuration, 0f, 1f));
            o.Rect.WorldPosition = Vector2.Lerp(start, to, k);
            yield return null;
        }
        o.Rect.WorldPosition = to;
        done();
    }

    private static IEnumerator WaitFor(Func<bool> condition, Action onComplete)
    {
        while (!condition()) yield return null;
        onComplete();
    }
}
