using System.Numerics;

namespace RummyNine.Engine;

/// <summary>
/// The rectangle of a <see cref="GameObject"/> inside its parent's rectangle.
/// Design space: origin top-left, y grows down; anchor (0,0) is the parent's top-left corner
/// and (1,1) its bottom-right. The pivot's position in the parent is the anchor reference point
/// (the anchors interpolated by the pivot) plus <see cref="AnchoredPosition"/>; the size is the
/// parent's size times the anchor span plus <see cref="SizeDelta"/>.
/// </summary>
public sealed class RectTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100), localScale = Vector2.One;
    private float rotation;
    private Matrix3x2 world, worldInverse;
    private long cachedVersion = -1;

    internal RectTransform(GameObject owner) => GameObject = owner;

    /// <summary>The object this rectangle belongs to.</summary>
    public GameObject GameObject { get; }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }
    public Vector2 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation { get => rotation; set { if (rotation != value) { rotation = value; Changed(); } } }

    /// <summary>Lower-left edge offset (in this y-down space: left and top) from the anchors.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            sizeDelta = size;
            anchoredPosition = value + size * pivot;
            Changed();
        }
    }

    /// <summary>Right and bottom edge offset from the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            sizeDelta = size;
            anchoredPosition = offsetMin + size * pivot;
            Changed();
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        anchorMin = anchorMax = anchor;
        this.pivot = pivot ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        Changed();
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        Changed();
        return this;
    }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = GameObject.Parent?.Rect.Size ?? GameObject.Scene.DesignSize;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            var min = -size * pivot;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Local-to-design-space transform (row-vector convention: p' = p * M).</summary>
    public Matrix3x2 WorldMatrix { get { Refresh(); return world; } }

    /// <summary>The pivot's position in design space.</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            var parent = GameObject.Parent;
            var local = parent is null ? value : Vector2.Transform(value, parent.Rect.WorldInverse);
            AnchoredPosition = local - AnchorReference();
        }
    }

    /// <summary>The axis-aligned bounds of the rectangle in design space.</summary>
    public RectF WorldRect
    {
        get
        {
            var r = LocalRect;
            var m = WorldMatrix;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(new Vector2(r.Right, r.Top), m);
            var c = Vector2.Transform(r.Max, m);
            var d = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return RectF.FromMinMax(min, max);
        }
    }

    internal Matrix3x2 WorldInverse { get { Refresh(); return worldInverse; } }

    /// <summary>Whether a design-space point lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var local = Vector2.Transform(worldPoint, WorldInverse);
        return LocalRect.Contains(local);
    }

    /// <summary>Converts a design-space point into this rectangle's local units (pivot origin).</summary>
    public Vector2 WorldToLocal(Vector2 worldPoint) => Vector2.Transform(worldPoint, WorldInverse);

    private Vector2 AnchorReference()
    {
        var parent = GameObject.Parent;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect.LocalRect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Min + pr.Size * anchor;
    }

    private void Refresh()
    {
        var version = GameObject.Scene.LayoutVersion;
        if (cachedVersion == version) return;
        var local = Matrix3x2.CreateScale(localScale)
                    * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(AnchorReference() + anchoredPosition);
        world = GameObject.Parent is { } p ? local * p.Rect.WorldMatrix : local;
        if (!Matrix3x2.Invert(world, out worldInverse)) worldInverse = Matrix3x2.Identity;
        cachedVersion = version;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed() => GameObject.Scene.MarkLayoutChanged();
}
