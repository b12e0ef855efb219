using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Screens.HonorCards;

/// <summary>
/// The card-flip decoration of the card-values panel: when shown it turns its row of cards face up one after another
/// and leaves them so, since the faces are what the values are set for (a row turning back and forth mostly showed backs).
/// </summary>
public sealed class HonorCardsValuesAnimator : Behaviour
{
    public List<Image> cards = new();
    public List<Sprite?> faces = new();
    public Sprite? back;

    /// <summary>Seconds of each half of a turn (to edge-on, then to the other side).</summary>
    public float transition = 0.18f;

    private Routine? loop;

    protected override void OnEnable()
    {
        for (var i = 0; i < cards.Count; i++) Show(i, faceUp: false, 1f);
        loop = StartRoutine(Loop());
    }

    protected override void OnDisable() => StopRoutine(loop);

    private IEnumerator Loop()
    {
        foreach (var i in Enumerable.Range(0, cards.Count))
        {
            // To 90 degrees (edge-on), then to 180: the face shown.
            for (float t = 0; t < transition; t += Time.DeltaTime)
            {
                Show(i, false, 1 - t / transition);
                yield return null;
            }
            for (float t = 0; t < transition; t += Time.DeltaTime)
            {
                Show(i, true, t / transition);
                yield return null;
            }
            Show(i, true, 1);
        }
        loop = null;
    }

    /// <summary>Every card shows its face, at full width (the turning has ended).</summary>
    public bool AllFacesShown => loop is null && cards.Select((c, i) => ReferenceEquals(c.Sprite, faces.ElementAtOrDefault(i)) && c.Rect.LocalScale.X >= 1f).All(x => x);

    private void Show(int i, bool faceUp, float width)
    {
        var image = cards[i];
        image.Sprite = faceUp ? faces.ElementAtOrDefault(i) : back;
        image.Rect.LocalScale = new Vector2(Math.Clamp(width, 0f, 1f), 1f);
    }
}
