using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Binding;

/// <summary>
/// Cards in the air over a model's table: each flight eases from where it sets off to where it lands. Time is given
/// by the owner (<see cref="Advance"/>), so a viewer's speed and a test's clock both drive it.
/// </summary>
public sealed class CardFlightsView : Behaviour
{
    public Vector2 cardSize = new(60, 91);

    private readonly List<(CardFlight Flight, GameObject Card)> flying = new();
    private readonly List<GameObject> spare = new();
    private float elapsed, duration;

    public bool Busy => flying.Count > 0;

    public static CardFlightsView Build(GameObject parent)
    {
        var o = Ui.Stretch(parent, "Flights");
        return o.AddComponent<CardFlightsView>();
    }

    /// <summary>Starts these flights, each taking <paramref name="seconds"/> after its own delay (seconds of the same clock).</summary>
    public void Start(IReadOnlyList<CardFlight> flights, float seconds)
    {
        Clear();
        elapsed = 0;
        duration = Math.Max(0.01f, seconds);
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        foreach (var f in flights)
        {
            var o = spare.Count > 0 ? spare[^1] : NewCard();
            if (spare.Count > 0) spare.RemoveAt(spare.Count - 1);
            if (sprites is not null) o.GetComponent<Image>()!.Sprite = sprites.GetCard(f.Face, f.Face is null);
            o.SetActive(f.Delay <= 0);
            o.Rect.WorldPosition = f.From;
            flying.Add((f, o));
        }
    }

    /// <summary>Moves the flights on; true once every one has landed.</summary>
    public bool Advance(float seconds)
    {
        if (flying.Count == 0) return true;
        elapsed += seconds;
        var landed = true;
        foreach (var (f, o) in flying)
        {
            var t = Math.Clamp((elapsed - f.Delay) / duration, 0f, 1f);
            o.SetActive(elapsed >= f.Delay && t < 1f);
            // Ease out: quick off the mark, gentle at the landing.
            var eased = 1 - (1 - t) * (1 - t);
            o.Rect.WorldPosition = Vector2.Lerp(f.From, f.To, eased);
            if (t < 1f) landed = false;
        }
        if (landed) Clear();
        return landed;
    }

    /// <summary>Puts every flight away at once.</summary>
    public void Clear()
    {
        foreach (var (_, o) in flying)
        {
            o.SetActive(false);
            spare.Add(o);
        }
        flying.Clear();
    }

    private GameObject NewCard()
    {
        var o = Ui.Centered(GameObject, "Card", Vector2.Zero, cardSize);
        Ui.Image(o, null);
        o.SetActive(false);
        return o;
    }
}
