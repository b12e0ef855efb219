using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Screens.HonorCards;

/// <summary>
/// The card-flip decoration of the card-values panel: while shown it turns its row of cards over one after another and
/// then back, forever; between passes it rests for <see cref="flipBreak"/> seconds.
/// </summary>
public sealed class HonorCardsValuesAnimator : Behaviour
{
    public List<Image> cards = new();
    public List<Sprite?> faces = new();
    public Sprite? back;

    /// <summary>Seconds of each half of a turn (to edge-on, then to the other side).</summary>
    public float transition = 0.18f;
    public float flipBreak = 1.2f;

    private Routine? loop;

    protected override void OnEnable()
    {
        for (var i = 0; i < cards.Count; i++) Show(i, faceUp: false, 1f);
        loop = StartRoutine(Loop());
    }

    protected override void OnDisable() => StopRoutine(loop);

    private IEnumerator Loop()
    {
        var faceUp = true;
        while (true)
        {
            var order = faceUp ? Enumerable.Range(0, cards.Count) : Enumerable.Range(0, cards.Count).Reverse();
            foreach (var i in order)
            {
                // To 90 degrees (edge-on), then to 180 (face shown) or back to 0 (face hidden).
                for (float t = 0; t < transition; t += Time.DeltaTime)
                {
                    Show(i, !faceUp, 1 - t / transition);
                    yield return null;
                }
                for (float t = 0; t < transition; t += Time.DeltaTime)
                {
                    Show(i, faceUp, t / transition);
                    yield return null;
                }
                Show(i, faceUp, 1);
            }
            faceUp = !faceUp;
            yield return new WaitForSeconds(flipBreak);
        }
    }

    private void Show(int i, bool faceUp, float width)
    {
        var image = cards[i];
        image.Sprite = faceUp ? faces.ElementAtOrDefault(i) : back;
        image.Rect.LocalScale = new Vector2(Math.Clamp(width, 0f, 1f), 1f);
    }
}
