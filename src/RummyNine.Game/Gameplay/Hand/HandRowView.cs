using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Hand;

/// <summary>
/// The look of the local hand: each card view gets its face, selection badge and highlight frame;
/// the row is centred, squeezed to fit and slides smoothly when cards arrive, leave or change places;
/// the placeholder shows the card whose place it keeps, half transparent.
/// </summary>
public sealed class HandRowView : Behaviour
{
    public TableLayout layout = new();

    /// <summary>The layer above the table in which a dragged card moves.</summary>
    public GameObject movingCardsHolder = null!;

    /// <summary>How quickly cards glide to their places (per second).</summary>
    public float glide = 18f;

    private HandCardsHolder hand = null!;
    private Image placeholderImage = null!;

    protected override void Awake()
    {
        hand = GameObject.GetComponent<HandCardsHolder>()!;
        // Created before the holder's own Awake on purpose: the holder picks up an existing PlaceHolder child.
        var ph = GameObject.Find("PlaceHolder") ?? new GameObject("PlaceHolder", GameObject);
        ph.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(layout.HandCardWidth, layout.handCardHeight), Vector2.Zero);
        placeholderImage = Ui.Image(ph, null, new Color(255, 255, 255, 128));
        ph.SetActive(false);
        hand.PlaceHolderShows += OnPlaceHolderShows;
        hand.PlaceHolderAtEnd += PutPlaceHolderAtItsSlot;
    }

    protected override void OnDestroy()
    {
        hand.PlaceHolderShows -= OnPlaceHolderShows;
        hand.PlaceHolderAtEnd -= PutPlaceHolderAtItsSlot;
    }

    /// <summary>Gives a new hand card view its widgets.</summary>
    public static void Decorate(CardHandler view)
    {
        var o = view.GameObject;
        var size = o.Rect.SizeDelta;
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        // The view itself takes the pointer; its children only draw.
        var hit = Ui.Image(o, null, Color.Clear, raycast: true);
        hit.RaycastTarget = true;
        var face = Ui.Node(o, "Face", new RectF(0, 0, size.X, size.Y));
        face.Rect.AnchorMin = Vector2.Zero;
        face.Rect.AnchorMax = Vector2.One;
        face.Rect.SizeDelta = Vector2.Zero;
        face.Rect.Pivot = Vector2.Zero;
        var faceImage = Ui.Image(face, sprites?.GetCard(view.card, view.card is null));
        var frame = Ui.Node(face, "HighLight", new RectF(-6, -6, size.X + 12, size.Y + 12));
        frame.Rect.AnchorMin = Vector2.Zero;
        frame.Rect.AnchorMax = Vector2.One;
        frame.Rect.SizeDelta = new Vector2(12, 12);
        frame.Rect.Pivot = new Vector2(0.5f, 0.5f);
        frame.Rect.AnchoredPosition = Vector2.Zero;
        Ui.Image(frame, sprites?.Frame, TableArt.Highlight, sliced: true);
        frame.SetActive(false);
        var badge = Ui.Node(face, "SelectedCount", new RectF(-5, -14, 30, 30));
        Ui.Image(badge, sprites?.Disc, new Color(230, 60, 40));
        var badgeText = Ui.Label(badge, "Text", new RectF(0, 0, 30, 30), "", 17, Color.White, TextAlignment.Center, true);
        badge.SetActive(false);
        view.face = face;
        view.HighLight = frame;
        view.selectedCountBg = badge;
        view.selectedCountTxt = badgeText;

        void Refresh(CardHandler v)
        {
            var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
            if (s is not null && v.card is not null) faceImage.Sprite = s.GetCard(v.card, false);
            face.Rect.AnchoredPosition = v.FaceOffset;
            frame.SetActive(v.IsHighlightFrameShown);
            badge.SetActive(v.isSelected && v.OrderNumber > 0);
            // The badge grows with the card, as the hand's card size may change.
            var h = o.Rect.Size.Y;
            var bs = (h - 85f) / 106f * 25f + 25f;
            // Beside the card's top-left corner, over the neighbour's covered edge: the card's own index stays readable
            // and the badge stays below the hint line above the hand, as the raised card does.
            badge.Rect.Place(Vector2.Zero, new Vector2(-bs + 4, 4), new Vector2(bs, bs), Vector2.Zero);
            badgeText.Rect.Stretch();
            badgeText.FontSize = bs * 0.6f;
            badgeText.Content = v.OrderNumber.ToString();
        }
        view.Changed += Refresh;
        Refresh(view);
    }

    private void OnPlaceHolderShows(CardHandler view)
    {
        if (view.card is not null && SpritesManager.HasInstance) placeholderImage.Sprite = SpritesManager.Instance.GetCard(view.card, false);
    }

    /// <summary>The placeholder, last in the row, goes straight to the slot the row's glide would take it to.</summary>
    private void PutPlaceHolderAtItsSlot()
    {
        var count = 0;
        foreach (var c in hand.Row.Children) if (c.ActiveSelf) count++;
        if (count == 0) return;
        var xs = layout.HandCardXs(count);
        hand.PlaceHolder.Rect.Place(Vector2.Zero, new Vector2(xs[^1] - layout.handRow.X, 0), new Vector2(layout.HandCardWidth, layout.handCardHeight), Vector2.Zero);
    }

    protected override void LateUpdate()
    {
        var row = hand.Row.Children;
        var count = 0;
        foreach (var c in row) if (c.ActiveSelf) count++;
        if (count == 0) return;
        var xs = layout.HandCardXs(count);
        var size = new Vector2(layout.HandCardWidth, layout.handCardHeight);
        var k = 1f - MathF.Exp(-glide * Time.UnscaledDeltaTime);
        var i = 0;
        foreach (var c in row)
        {
            if (!c.ActiveSelf) continue;
            var target = new Vector2(xs[i++] - layout.handRow.X, 0);
            var r = c.Rect;
            if (r.AnchorMin != Vector2.Zero || r.Pivot != Vector2.Zero || r.SizeDelta != size)
            {
                var world = r.WorldRect.Min;
                r.Place(Vector2.Zero, Vector2.Zero, size, Vector2.Zero);
                r.WorldPosition = world;
            }
            var p = r.AnchoredPosition;
            r.AnchoredPosition = Vector2.DistanceSquared(p, target) < 0.25f ? target : Vector2.Lerp(p, target, k);
        }
        RefreshPlaceHolderFace();
    }

    private void RefreshPlaceHolderFace()
    {
        if (!hand.PlaceHolder.ActiveSelf || !MatchManager.HasInstance || !SpritesManager.HasInstance) return;
        var m = MatchManager.Instance;
        foreach (var pile in new[] { m.shuffledCards, m.discardedCards })
            if (pile.isDragging && pile.Count > 0)
                placeholderImage.Sprite = SpritesManager.Instance.GetCard(pile.CardOnTop, !pile.isDiscardedPile);
    }
}
