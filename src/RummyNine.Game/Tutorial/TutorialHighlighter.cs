using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;

namespace RummyNine.Game.Tutorial;

/// <summary>
/// One highlight frame of the tutorial. A frame that follows a target moves onto the target's rectangle (a little
/// larger) each time it opens, so it finds seats, piles and groups wherever the table laid them out.
/// </summary>
public sealed class TutorialHighlighter : Behaviour
{
    /// <summary>The rectangle in design space the frame points at (null: the frame stays where the scene placed it).</summary>
    public Func<RectF?>? target;

    /// <summary>How far the frame reaches past its target on every side.</summary>
    public float padding = 6f;

    public ScaleTweenHandler Scale => GetComponent<ScaleTweenHandler>() ?? GameObject.AddComponent<ScaleTweenHandler>();

    /// <summary>Open, or opening (a closing frame counts as closed).</summary>
    public bool IsOpen => GameObject.ActiveSelf && Scale.IsOpen;

    /// <summary>Opens the frame from <paramref name="from"/> times its size down to its size.</summary>
    public void Open(bool animate, float from = 3f)
    {
        Follow();
        if (animate) Scale.Animate(true, from, 1f);
        else Scale.NoAnimation(true, 1f);
    }

    public void Close(bool animate)
    {
        if (animate && IsOpen) Scale.Animate(false, 1f, 0f);
        else Scale.NoAnimation(false, 1f);
    }

    /// <summary>Where the frame points, in design space (its rectangle when it follows nothing).</summary>
    public RectF Area => target?.Invoke() ?? (GameObject.Parent?.Rect.WorldRect ?? Rect.WorldRect);

    private void Follow()
    {
        if (target?.Invoke() is not { } r || GameObject.Parent is not { } parent) return;
        var origin = parent.Rect.WorldRect.Min;
        var size = new Vector2(r.Width + 2 * padding, r.Height + 2 * padding);
        // Centred pivot, so the scale animation closes in on the target's middle.
        Rect.Place(Vector2.Zero, new Vector2(r.X - padding, r.Y - padding) - origin + size / 2, size, new Vector2(0.5f));
    }
}
