using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// A seat's hand laid face up in a row (a watched table shows every hand): the cards in the order given, centred in
/// the row and squeezed to fit it. It only draws; it takes no input.
/// </summary>
public sealed class FaceUpHandView : Behaviour
{
    public Vector2 cardSize;

    /// <summary>Gap between cards when they fit (negative: they overlap).</summary>
    public float spacing;

    /// <summary>Table-style faces (the index on the visible strip), for rows of small overlapping cards.</summary>
    public bool tableFaces;

    private readonly List<GameObject> cards = new();
    private readonly List<Card> shown = new();

    public IReadOnlyList<Card> Shown => shown;

    public static FaceUpHandView Build(GameObject parent, string name, RectF rect, Vector2 cardSize, float spacing, bool tableFaces)
    {
        var o = Ui.Node(parent, name, rect);
        var view = o.AddComponent<FaceUpHandView>();
        view.cardSize = cardSize;
        view.spacing = spacing;
        view.tableFaces = tableFaces;
        return view;
    }

    /// <summary>The centre of the card at <paramref name="index"/> of a hand of <paramref name="count"/> cards, in world space.</summary>
    public Vector2 CardCenter(int index, int count)
    {
        var xs = Lefts(Math.Max(count, 1));
        var r = GameObject.Rect.WorldRect;
        var x = xs[Math.Clamp(index, 0, xs.Length - 1)];
        return new Vector2(r.X + x + cardSize.X / 2, r.Y + r.Height / 2);
    }

    /// <summary>Shows these cards (copied; the list and its cards are only read).</summary>
    public void Show(IEnumerable<Card> hand)
    {
        shown.Clear();
        shown.AddRange(hand.Select(c => c.Clone()));
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        while (cards.Count < shown.Count) cards.Add(NewCard(cards.Count, sprites));
        var xs = Lefts(shown.Count);
        var height = GameObject.Rect.Size.Y;
        for (var i = 0; i < cards.Count; i++)
        {
            var o = cards[i];
            o.SetActive(i < shown.Count);
            if (i >= shown.Count) continue;
            o.Rect.Place(Vector2.Zero, new Vector2(xs[i], (height - cardSize.Y) / 2), cardSize, Vector2.Zero);
            var card = shown[i];
            if (sprites is { IsPainted: true }) o.GetComponent<Image>()!.Sprite = sprites.GetCard(card, false, tableFaces);
            else if (o.Find("Face")?.GetComponent<Text>() is { } face)
            {
                // Without painted faces (headless), the card's short name on white.
                face.Content = CardNotation.Format(card);
                face.Color = CardArt.SuitColor(card.suit);
            }
        }
    }

    private GameObject NewCard(int index, SpritesManager? sprites)
    {
        var o = new GameObject("Card" + index, GameObject);
        if (sprites is { IsPainted: true }) Ui.Image(o, null);
        else
        {
            Ui.Image(o, null, CardArt.Paper);
            Ui.Label(o, "Face", new RectF(0, 0, cardSize.X, cardSize.Y), "", 12, CardArt.Black);
        }
        return o;
    }

    private float[] Lefts(int count)
    {
        var xs = new float[count];
        if (count == 0) return xs;
        var width = GameObject.Rect.Size.X;
        var step = cardSize.X + spacing;
        if (count > 1 && cardSize.X + step * (count - 1) > width) step = (width - cardSize.X) / (count - 1);
        var total = cardSize.X + step * (count - 1);
        var x0 = (width - total) / 2;
        for (var i = 0; i < count; i++) xs[i] = x0 + i * step;
        return xs;
    }
}
