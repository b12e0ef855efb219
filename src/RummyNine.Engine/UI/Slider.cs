/*
 * Keeps a number within a range and lets the user set it by pressing or dragging along a track.
 * SetFromPointer turns a pointer position into a 0..1 fraction, which passes through
 * NormalizedValue and Value to Set, where the range setters arrive too. Set clamps, rounds, stores
 * and redraws before it notifies listeners. UpdateVisuals derives the anchors of fill and handle
 * from the stored value.
 */
using System.Numerics;

namespace RummyNine.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along the
/// rectangle. The optional <see cref="FillRect"/> is stretched to the value and the <see cref="HandleRect"/> placed at it
/// (both by their anchors inside their parent).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValue, maxValue = 1f, value;
    private bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    private RectTransform? fillRect;

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    private RectTransform? handleRect;

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    private SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>
    /// A range change clamps the stored value again and may notify. With value 0 in 0..1, setting
    /// MinValue to 5 gives 1 (the bounds are sorted to 1..5), and setting MaxValue to 10 then gives
    /// 5.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing to prepare: OnDrag uses the pointer's absolute position, not the distance from where
    /// the drag began.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 designPoint)
    {
        // Anchors are fractions of the parent, so the pointer is measured in the fill's parent to
        // make the fill end at the pointer. Without a fill, the slider's own rectangle serves.
        var area = (FillRect?.GameObject.Parent ?? GameObject).Rect;
        var local = area.WorldToLocal(designPoint);
        var r = area.LocalRect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.Right - local.X) / r.Width,
            SliderDirection.BottomToTop => (r.Bottom - local.Y) / r.Height,
            _ => (local.Y - r.Y) / r.Height,
        };
        // A track of zero size yields a non-finite t, taken as 0. Positions past the ends are
        // clamped by the setter.
        NormalizedValue = float.IsFinite(t) ? t : 0f;
    }

    private void Set(float v, bool notify)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // Redraws even when the value stays, since the range may have changed: 5 is half of 0..10
        // but a quarter of 0..20.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reverse = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // Design space grows downwards, so "bottom to top" fills from the larger y.
        if (FillRect is { } fill)
        {
            if (horizontal)
            {
                fill.AnchorMin = new Vector2(reverse ? 1 - t : 0, 0);
                fill.AnchorMax = new Vector2(reverse ? 1 : t, 1);
            }
            else
            {
                fill.AnchorMin = new Vector2(0, reverse ? 1 - t : 0);
                fill.AnchorMax = new Vector2(1, reverse ? 1 : t);
            }
        }
        if (HandleRect is { } handle)
        {
            // Both anchors get p on the sliding axis, pinning the handle to one point: RightToLeft
            // at 0.25 gives 0.75.
            var p = reverse ? 1 - t : t;
            if (horizontal)
            {
                handle.AnchorMin = new Vector2(p, 0);
                handle.AnchorMax = new Vector2(p, 1);
            }
            else
            {
                handle.AnchorMin = new Vector2(0, p);
                handle.AnchorMax = new Vector2(1, p);
            }
        }
    }
}
