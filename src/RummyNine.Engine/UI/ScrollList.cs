using System.Numerics;

namespace RummyNine.Engine.UI;

/// <summary>
/// A scrolling view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it with a
/// <see cref="RectMask"/>) by dragging, by the wheel and with inertia after a flick. The content is expected to be
/// anchored at the viewport's top-left with its pivot there; its size is the scrollable size (a
/// <see cref="LayoutGroup"/> with fit-to-content keeps it right).
/// </summary>
public sealed class ScrollList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity, dragStartContent, dragStartPointer;
    private bool dragging;
    private Vector2 lastOffset = new(float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The clipping area; the list's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Design units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Called with the normalized position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => dragging;

    private RectTransform ViewRect => Viewport ?? Rect;

    /// <summary>How far the content is scrolled (0,0 at the top-left), in design units.</summary>
    public Vector2 Offset
    {
        get => Content is null ? Vector2.Zero : -Content.AnchoredPosition;
        set
        {
            if (Content is null) return;
            var clamped = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
            if (!Horizontal) clamped.X = Offset.X;
            if (!Vertical) clamped.Y = Offset.Y;
            Content.AnchoredPosition = -clamped;
            NotifyIfMoved();
        }
    }

    /// <summary>The largest offset: content size minus viewport size (never negative).</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, Content.Size - ViewRect.Size);
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => MaxOffset.X <= 0 ? 0f : Offset.X / MaxOffset.X;
        set => Offset = new Vector2(Math.Clamp(value, 0f, 1f) * MaxOffset.X, Offset.Y);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset.Y <= 0 ? 1f : 1f - Offset.Y / MaxOffset.Y;
        set => Offset = new Vector2(Offset.X, (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset.Y);
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Scrolls so that <paramref name="child"/> (inside the content) is fully in view.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (Content is null) return;
        var view = ViewRect.WorldRect;
        var r = child.WorldRect;
        var o = Offset;
        if (r.Top < view.Top) o.Y -= view.Top - r.Top;
        else if (r.Bottom > view.Bottom) o.Y += r.Bottom - view.Bottom;
        if (r.Left < view.Left) o.X -= view.Left - r.Left;
        else if (r.Right > view.Right) o.X += r.Right - view.Right;
        Offset = o;
    }

    protected internal override void Update()
    {
        if (Content is null) return;
        if (!dragging && Inertia && velocity != Vector2.Zero)
        {
            var dt = Time.UnscaledDeltaTime;
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1f) velocity = Vector2.Zero;
            Offset -= velocity * dt;
            if (Offset == Vector2.Zero || Offset == MaxOffset) velocity = Vector2.Zero;
        }
    }

    protected internal override void LateUpdate()
    {
        // Content may have shrunk since the last frame.
        if (Content is not null && !dragging && (Offset.X > MaxOffset.X || Offset.Y > MaxOffset.Y || Offset.X < 0 || Offset.Y < 0))
            Offset = Offset;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
        // Measured from the press, so the content stays under the finger despite the drag threshold.
        dragStartContent = Offset;
        dragStartPointer = e.PressPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        var before = Offset;
        Offset = dragStartContent - (e.Position - dragStartPointer);
        var dt = Math.Max(Time.UnscaledDeltaTime, 1e-3f);
        var moved = before - Offset;
        velocity = Vector2.Lerp(velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        velocity = Vector2.Zero;
        var d = e.ScrollDelta * ScrollSensitivity;
        // Without a vertical axis the wheel scrolls sideways.
        Offset = Vertical ? Offset - new Vector2(0, d.Y) : Offset - new Vector2(d.Y, 0);
    }

    private void NotifyIfMoved()
    {
        var o = Offset;
        if (o == lastOffset) return;
        lastOffset = o;
        OnValueChanged.Invoke(NormalizedPosition);
    }
}
