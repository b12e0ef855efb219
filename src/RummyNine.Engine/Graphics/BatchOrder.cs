using System.Numerics;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// A drawing order for a <see cref="DrawList"/> that groups commands of one texture so the host issues few draw
/// calls, without changing what is seen: two commands whose design-space bounds overlap keep their order. Each command
/// gets a depth one above the deepest earlier overlapping command of another texture (equal to it for the same
/// texture); commands are then sorted by depth, texture and original position. Clip commands are barriers.
/// Overlaps are found through a coarse grid of the design space, so the cost grows with the number of commands.
/// </summary>
public sealed class BatchOrder
{
    private const int CellSize = 64;
    private static readonly object RegularText = new(), BoldText = new();
    private readonly Dictionary<object, int> keyIds = new(ReferenceEqualityComparer.Instance);
    private List<int>[] cells = Array.Empty<List<int>>();
    private readonly List<List<int>> usedCells = new();
    private int columns, rows;
    private int[] depth = new int[256];
    private object[] keys = new object[256];
    private RectF[] bounds = new RectF[256];
    private long[] sortKeys = new long[256];
    private int[] order = new int[256];

    /// <summary>Command indices in drawing order (the first <see cref="Count"/>).</summary>
    public ReadOnlySpan<int> Order => order.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Design-space bounds of command <paramref name="index"/> as computed by the last <see cref="Compute"/>
    /// (empty for clip commands).</summary>
    public RectF BoundsOf(int index) => bounds[index];

    /// <summary>Number of runs of consecutive commands sharing a texture in the computed order (the draw calls).</summary>
    public int Batches { get; private set; }

    /// <summary>The texture a command draws from: its sprite, or one of the two fonts.</summary>
    public static object KeyOf(in DrawCommand c) => c.Kind == DrawKind.Text ? (c.Bold ? BoldText : RegularText) : c.Sprite ?? (object)RegularText;

    public void Compute(DrawList list, Vector2 designSize)
    {
        var n = list.Count;
        Grow(n);
        EnsureGrid(designSize);
        var commands = list.Commands;
        var vertices = list.Vertices;
        Count = 0;
        var segmentStart = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind is DrawKind.PushClip or DrawKind.PopClip)
            {
                bounds[i] = default;
                FlushSegment(segmentStart, i);
                order[Count++] = i;
                segmentStart = i + 1;
                continue;
            }
            var key = c.Kind == DrawKind.Mesh ? new object() : KeyOf(c);
            var b = Bounds(c, vertices);
            var d = 0;
            int cx0 = Cell(b.X, columns), cx1 = Cell(b.Right, columns), cy0 = Cell(b.Y, rows), cy1 = Cell(b.Bottom, rows);
            for (var cy = cy0; cy <= cy1; cy++)
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    var cell = cells[cy * columns + cx];
                    foreach (var j in cell)
                        if (bounds[j].Overlaps(b))
                            d = Math.Max(d, depth[j] + (ReferenceEquals(keys[j], key) ? 0 : 1));
                }
            depth[i] = d;
            keys[i] = key;
            bounds[i] = b;
            for (var cy = cy0; cy <= cy1; cy++)
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    var cell = cells[cy * columns + cx];
                    if (cell.Count == 0) usedCells.Add(cell);
                    cell.Add(i);
                }
        }
        FlushSegment(segmentStart, n);
        CountBatches(commands);
    }

    private void FlushSegment(int start, int end)
    {
        foreach (var cell in usedCells) cell.Clear();
        usedCells.Clear();
        if (end <= start) return;
        keyIds.Clear();
        var m = end - start;
        for (var i = start; i < end; i++)
        {
            if (!keyIds.TryGetValue(keys[i], out var id)) keyIds[keys[i]] = id = keyIds.Count;
            sortKeys[i - start] = ((long)depth[i] << 42) | ((long)id << 21) | (uint)(i - start);
        }
        Array.Sort(sortKeys, 0, m);
        for (var k = 0; k < m; k++) order[Count++] = start + (int)(sortKeys[k] & ((1 << 21) - 1));
    }

    private void CountBatches(ReadOnlySpan<DrawCommand> commands)
    {
        var batches = 0;
        object? last = null;
        for (var k = 0; k < Count; k++)
        {
            var i = order[k];
            if (commands[i].Kind is DrawKind.PushClip or DrawKind.PopClip) { last = null; continue; }
            if (!ReferenceEquals(keys[i], last)) batches++;
            last = keys[i];
        }
        Batches = batches;
    }

    /// <summary>The design-space bounds of a quad, text or mesh command.</summary>
    public static RectF Bounds(in DrawCommand c, ReadOnlySpan<MeshVertex> vertices)
    {
        if (c.Kind == DrawKind.Mesh)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var k = 0; k < c.Count; k++)
            {
                var p = vertices[c.First + k].Position;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return RectF.FromMinMax(min, max);
        }
        var r = c.Rect;
        var m = c.Transform;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        var d = Vector2.Transform(r.Max, m);
        var e = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e)));
    }

    private static int Cell(float v, int count) => Math.Clamp((int)MathF.Floor(v / CellSize), 0, count - 1);

    private void EnsureGrid(Vector2 size)
    {
        int c = Math.Max(1, (int)MathF.Ceiling(size.X / CellSize)), r = Math.Max(1, (int)MathF.Ceiling(size.Y / CellSize));
        if (c == columns && r == rows) return;
        columns = c;
        rows = r;
        cells = new List<int>[c * r];
        for (var i = 0; i < cells.Length; i++) cells[i] = new List<int>(8);
        usedCells.Clear();
    }

    private void Grow(int n)
    {
        if (depth.Length >= n) return;
        var size = Math.Max(n, depth.Length * 2);
        Array.Resize(ref depth, size);
        Array.Resize(ref keys, size);
        Array.Resize(ref bounds, size);
        Array.Resize(ref sortKeys, size);
        Array.Resize(ref order, size);
    }
}
