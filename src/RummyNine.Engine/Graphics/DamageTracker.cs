using System.Numerics;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// Finds what changed on screen between two frames' draw lists, as a few design-space rectangles, so a host can keep
/// the last frame and redraw only those parts (software GL pays for every pixel). The two lists are aligned in order:
/// equal commands are matched, a command that appeared, disappeared or changed dirties its bounds (clipped to its clip,
/// widened a little for smoothing). Outside the dirty rectangles only matched commands paint, in the same order, so
/// those pixels are unchanged. A changed clip, or changes over much of the screen, ask for a full redraw.
/// Changes in place of commands with a <see cref="DrawCommand.RedrawRate"/> are slow changes (their appearing or
/// disappearing is not): when nothing else changed
/// (<see cref="OnlySlowChanges"/>) a host may wait up to 1 / <see cref="SlowRedrawRate"/> seconds before drawing them.
/// </summary>
public sealed class DamageTracker
{
    private const float Pad = 3f;
    private DrawCommand[] previous = new DrawCommand[256];
    private int[] previousVersions = new int[256];
    private RectF[] previousBounds = new RectF[256];
    private MeshVertex[] previousVertices = new MeshVertex[256];
    private RectF[] currentBounds = new RectF[256];
    private int previousCount = -1, previousVertexCount;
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

    /// <summary>
    /// True when everything that changed is a slow change (commands with a redraw rate): the host may leave them for
    /// a later frame, see <see cref="SlowRedrawRate"/>. False when nothing changed or something must be shown now.
    /// </summary>
    public bool OnlySlowChanges => HasChanges && fastChanges == 0 && slowRate > 0;

    /// <summary>Redraws per second the slow changes need (the fastest among them); 0 when there are none.</summary>
    public float SlowRedrawRate => slowRate;

    private int fastChanges;
    private float slowRate;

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
        fastChanges = 0;
        slowRate = 0;
        FullRedraw = previousCount < 0;
        if (FullRedraw) fastChanges = 1;
        if (!FullRedraw)
        {
            Align(commands, vertices, n);
            var area = 0f;
            foreach (var r in regions) area += r.Width * r.Height;
            if (area > designSize.X * designSize.Y * FullRedrawShare) FullRedraw = true;
        }
        if (FullRedraw) regions.Clear();
        if (commit) Snapshot(commands, vertices, n);
    }

    /// <summary>Commands looked ahead for a match when two differ (a card that started or stopped flying).</summary>
    private const int Lookahead = 24;

    /// <summary>
    /// Walks both lists in order. Where they differ, a short look-ahead finds whether commands were inserted (the new
    /// command matches an old one further on) or removed; otherwise the pair is a change. Sets
    /// <see cref="FullRedraw"/> when a clip is involved.
    /// </summary>
    private void Align(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<MeshVertex> vertices, int n)
    {
        var previousMesh = previousVertices.AsSpan(0, previousVertexCount);
        int i = 0, j = 0, m = previousCount;
        while (i < m && j < n)
        {
            if (Same(commands[j], previous[i], previousVersions[i], vertices, previousMesh)) { i++; j++; continue; }
            var inserted = -1;
            for (var k = 1; k <= Lookahead && j + k < n; k++)
                if (Same(commands[j + k], previous[i], previousVersions[i], vertices, previousMesh)) { inserted = k; break; }
            var removed = -1;
            for (var k = 1; k <= Lookahead && i + k < m; k++)
                if (Same(commands[j], previous[i + k], previousVersions[i + k], vertices, previousMesh)) { removed = k; break; }
            if (inserted > 0 && (removed < 0 || inserted <= removed))
            {
                for (var k = 0; k < inserted; k++) if (!DirtyNew(commands, j + k, changed: false)) return;
                j += inserted;
            }
            else if (removed > 0)
            {
                for (var k = 0; k < removed; k++) if (!DirtyOld(i + k, changed: false)) return;
                i += removed;
            }
            else
            {
                if (!DirtyOld(i, changed: true) || !DirtyNew(commands, j, changed: true)) return;
                i++;
                j++;
            }
        }
        for (; i < m; i++) if (!DirtyOld(i, changed: false)) return;
        for (; j < n; j++) if (!DirtyNew(commands, j, changed: false)) return;
    }

    /// <summary>Dirties an old command's bounds; <paramref name="changed"/>: it was changed in place (a slow change when
    /// it has a redraw rate), not removed (always shown at once).</summary>
    private bool DirtyOld(int i, bool changed)
    {
        if (previous[i].Kind is DrawKind.PushClip or DrawKind.PopClip) { FullRedraw = true; fastChanges++; return false; }
        Count(changed ? previous[i].RedrawRate : 0);
        Add(previousBounds[i]);
        return true;
    }

    private bool DirtyNew(ReadOnlySpan<DrawCommand> commands, int j, bool changed)
    {
        if (commands[j].Kind is DrawKind.PushClip or DrawKind.PopClip) { FullRedraw = true; fastChanges++; return false; }
        Count(changed ? commands[j].RedrawRate : 0);
        Add(currentBounds[j]);
        return true;
    }

    private void Count(float redrawRate)
    {
        if (redrawRate > 0) slowRate = Math.Max(slowRate, redrawRate);
        else fastChanges++;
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
        previousVertexCount = vertices.Length;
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
