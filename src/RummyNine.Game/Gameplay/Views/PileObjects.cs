using System.Numerics;
using RummyNine.Engine;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// The objects of a pile on the table: the top card, for the discard pile the card under it and the drop outline,
/// for the stock the stacked edges under it. The match's piles and a model's piles are built alike.
/// </summary>
public sealed record PileObjects(GameObject Pile, GameObject CardOnTop, GameObject? SecondCard, GameObject? Outline, IReadOnlyList<GameObject> Stack)
{
    public const int StackImages = 5;

    public static PileObjects Build(GameObject parent, string name, RectF rect, bool isDiscard)
    {
        var o = new GameObject(name, parent);
        o.Rect.Place(Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), Vector2.Zero);
        var top = new GameObject("CardOnTop", o);
        top.Rect.Stretch();
        top.SetActive(false);
        if (isDiscard)
        {
            var second = new GameObject("SecondCard", o);
            second.Rect.Stretch();
            second.SetActive(false);
            second.SetAsFirstSibling();
            var outline = new GameObject("Outline", o);
            outline.Rect.Stretch(-4, -4, -4, -4);
            outline.SetActive(false);
            return new PileObjects(o, top, second, outline, Array.Empty<GameObject>());
        }
        var stack = new List<GameObject>();
        for (var i = 0; i < StackImages; i++)
        {
            var edge = new GameObject($"Stack{i}", o);
            edge.Rect.Place(Vector2.Zero, new Vector2(-i * 1.5f, -i * 1.5f), rect.Size, Vector2.Zero);
            edge.SetActive(false);
            edge.SetAsFirstSibling();
            stack.Add(edge);
        }
        return new PileObjects(o, top, null, null, stack);
    }
}
