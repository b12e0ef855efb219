using System.Numerics;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// Finds what changed on screen between two frames' draw lists, as a few design-space rectangles, so a host can keep
/// the last frame and redraw only those parts (software GL pays for every pixel). Commands are compared position by
/// position; a changed command dirties its old and new bounds (clipped to their clips, widened a little for smoothing).
/// A different number of commands, or changes over much of the screen, ask for a full redraw.
/// </summary>
public sealed class DamageTracker
{
    private const float Pad = 3f;
    private DrawCommand[] previous = new DrawCommand[256];
    private int[] previousVersions = new int[256];
    private RectF[] previousBounds = new RectF[256];
    private MeshVertex[] previousVertices = new MeshVertex[256];
    private RectF[] currentBounds = new RectF[256];
    private int previousCount = -1;
    private readonly List<RectF> regions = new();
    private readonly Stack<RectF> clips = new();

    /// <summary>Most rectangles reported; more are merged.</summary>
    public int MaxRegions { get; set; } = 8;

    /// <summary>Share of the screen above which a full redraw is cheaper than regions.</summary>
    public float FullRedrawShare { get; set; } = 0.6f;

    /// <summary>True when the whole frame must be drawn (first frame, after <see cref="Invalidate"/>, big changes).</summary>
    public bool FullRedraw { get; private set; }

    /// <summary>True when the last <see cref="Update"/> found anything to draw.</summary>
    public bool HasChanges => FullRedraw || regions.Count > 0;

    /// <summary>The changed areas (design space) when <see cref="FullRedraw"/> is false; empty when nothing changed.</summary>
    public IReadOnlyList<RectF> Regions => regions;

    /// <summary>Forgets the last frame (the host lost its copy, e.g. after a resize).</summary>
    public void Invalidate() => previousCount = -1;

    /// <summary>
    /// Compares <paramref name="list"/> with the last committed frame. With <paramref name="commit"/> the list becomes
    /// the new reference (call it for frames that are drawn); without, this only answers whether anything changed.
    /// </summary>
    public void Update(DrawList list, Vector2 designSize, bool commit = true)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        var n = commands.Length;
        if (currentBounds.Length < n) currentBounds = new RectF[Math.Max(n, currentBounds.Length * 2)];
        ComputeBounds(commands, vertices, designSize);
        regions.Clear();
        FullRedraw = previousCount != n;
        if (!FullRedraw)
        {
            var previousMesh = previousVertices.AsSpan();
            for (var i = 0; i < n; i++)
            {
                ref readonly var c = ref commands[i];
                if (Same(c, previous[i], previousVersions[i], vertices, previousMesh)) continue;
                if (c.Kind is DrawKind.PushClip or DrawKind.PopClip) { FullRedraw = true; break; }
                Add(previousBounds[i]);
                Add(currentBounds[i]);
            }
            var area = 0f;
            foreach (var r in regions) area += r.Width * r.Height;
            if (area > designSize.X * designSize.Y * FullRedrawShare) FullRedraw = true;
        }
        if (FullRedraw) regions.Clear();
        if (commit) Snapshot(commands, vertices, n);
    }

    private void ComputeBounds(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<MeshVertex> vertices, Vector2 designSize)
    {
        clips.Clear();
        var screen = new RectF(0, 0, designSize.X, designSize.Y);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip: clips.Push(c.Rect); currentBounds[i] = default; continue;
                case DrawKind.PopClip: if (clips.Count > 0) clips.Pop(); currentBounds[i] = default; continue;
            }
            var b = BatchOrder.Bounds(c, vertices);
            b = new RectF(b.X - Pad, b.Y - Pad, b.Width + Pad * 2, b.Height + Pad * 2).Intersect(clips.Count > 0 ? clips.Peek() : screen);
            currentBounds[i] = b;
        }
    }

    private static bool Same(in DrawCommand a, in DrawCommand b, int bVersion, ReadOnlySpan<MeshVertex> aMesh, ReadOnlySpan<MeshVertex> bMesh)
    {
        if (a.Kind != b.Kind || !ReferenceEquals(a.Sprite, b.Sprite) || a.Transform != b.Transform || a.Rect != b.Rect
            || a.Source != b.Source || a.Color != b.Color || a.FontSize != b.FontSize || a.Bold != b.Bold || a.Count != b.Count)
            return false;
        if (a.Sprite is not null && a.Sprite.Version != bVersion) return false;
        if (!ReferenceEquals(a.Text, b.Text) && !string.Equals(a.Text, b.Text, StringComparison.Ordinal)) return false;
        if (a.Kind == DrawKind.Mesh && !aMesh.Slice(a.First, a.Count).SequenceEqual(bMesh.Slice(b.First, b.Count))) return false;
        return true;
    }

    private void Snapshot(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<MeshVertex> vertices, int n)
    {
        if (previous.Length < n)
        {
            var size = Math.Max(n, previous.Length * 2);
            previous = new DrawCommand[size];
            previousVersions = new int[size];
            previousBounds = new RectF[size];
        }
        commands.CopyTo(previous);
        for (var i = 0; i < n; i++) previousVersions[i] = commands[i].Sprite?.Version ?? 0;
        Array.Copy(currentBounds, previousBounds, n);
        if (previousVertices.Length < vertices.Length) previousVertices = new MeshVertex[Math.Max(vertices.Length, previousVertices.Length * 2)];
        vertices.CopyTo(previousVertices);
        previousCount = n;
    }

    private void Add(RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Merge with anything it touches, repeatedly, so regions never overlap.
        for (var k = regions.Count - 1; k >= 0; k--)
        {
            if (!Near(regions[k], r)) continue;
            r = Union(regions[k], r);
            regions.RemoveAt(k);
            k = regions.Count;
        }
        regions.Add(r);
        while (regions.Count > MaxRegions) MergeCheapestPair();
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        var bestCost = float.MaxValue;
        for (var a = 0; a < regions.Count; a++)
            for (var b = a + 1; b < regions.Count; b++)
            {
                var u = Union(regions[a], regions[b]);
                var cost = u.Width * u.Height - regions[a].Width * regions[a].Height - regions[b].Width * regions[b].Height;
                if (cost < bestCost) { bestCost = cost; bestA = a; bestB = b; }
            }
        var merged = Union(regions[bestA], regions[bestB]);
        regions.RemoveAt(bestB);
        regions.RemoveAt(bestA);
        Add(merged);
    }

    private static bool Near(RectF a, RectF b) => a.X <= b.Right + 4 && b.X <= a.Right + 4 && a.Y <= b.Bottom + 4 && b.Y <= a.Bottom + 4;

    private static RectF Union(RectF a, RectF b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}
