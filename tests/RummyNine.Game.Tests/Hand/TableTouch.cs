using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Hand;

/// <summary>Mouse and keyboard on a test table: taps, drags and keys go through the event system like the host's input.</summary>
public sealed class TableTouch
{
    private readonly MatchTestTable t;

    public TableTouch(MatchTestTable table) => t = table;

    private InputState Input => EventSystem.For(t.Scene).Input;

    /// <summary>Lets the hand row glide into place so the cards sit where they are drawn.</summary>
    public void Settle() => t.Tick(40);

    public static Vector2 CenterOf(GameObject o) => o.Rect.WorldRect.Center;

    /// <summary>A point on the lower half of a hand card (clear of the raised part of a neighbour).</summary>
    public static Vector2 On(CardHandler v) => CenterOf(v.GameObject) + new Vector2(0, 30);

    public void Tap(Vector2 at)
    {
        Input.MovePointer(at);
        t.Tick();
        Input.PressPointer(at);
        t.Tick();
        Input.ReleasePointer(at);
        t.Tick();
    }

    public void Tap(CardHandler v) => Tap(On(v));

    public void Tap(GameObject o) => Tap(CenterOf(o));

    /// <summary>Press, move in steps (a frame each), then release; <paramref name="beforeRelease"/> runs while the card is still held.</summary>
    public void Drag(Vector2 from, Vector2 to, Action? beforeRelease = null, int steps = 12)
    {
        Input.MovePointer(from);
        t.Tick();
        Input.PressPointer(from);
        t.Tick();
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            t.Tick();
        }
        t.Tick();
        beforeRelease?.Invoke();
        Input.ReleasePointer(to);
        t.Tick();
    }

    public void Key(Key key)
    {
        Input.KeyDown(key);
        t.Tick();
        Input.KeyUp(key);
        t.Tick();
    }
}
