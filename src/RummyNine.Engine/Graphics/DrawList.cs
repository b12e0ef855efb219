using System.Numerics;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// The flat list of drawing commands of one frame, in draw order (earlier commands are covered by later ones).
/// Buffers are reused between frames, so building a list every frame does not allocate once warmed up.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private MeshVertex[] vertices = new MeshVertex[256];
    private readonly Stack<RectF> clips = new();
    private readonly List<Sprite> pending = new();

    public int Count { get; private set; }
    public int VertexCount { get; private set; }

    /// <summary>The commands of this frame (the first <see cref="Count"/> entries).</summary>
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>Mesh vertices referenced by <see cref="DrawKind.Mesh"/> commands, three per triangle.</summary>
    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>The clip in force, in design space (null when nothing clips).</summary>
    public RectF? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    /// <summary>
    /// Pictures this frame would show that are still being made (<see cref="Sprite.IsPending"/>): their commands are
    /// left out, so a host that must not show an unfinished frame waits for these and builds the list again.
    /// </summary>
    public IReadOnlyList<Sprite> PendingSprites => pending;

    /// <summary>
    /// Most redraws per second the commands added now need (0: every frame). Set by a graphic around its own
    /// commands, so a slow change (a turn clock) can be drawn at its own rate while motion is drawn every frame.
    /// </summary>
    public float RedrawRate { get; set; }

    public void Clear()
    {
        Array.Clear(commands, 0, Count);
        Count = 0;
        VertexCount = 0;
        clips.Clear();
        pending.Clear();
        RedrawRate = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (command.Sprite is { IsPending: true } waiting)
        {
            if (!pending.Contains(waiting)) pending.Add(waiting);
            return;
        }
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count] = command;
        commands[Count++].RedrawRate = RedrawRate;
    }

    /// <summary>A quad covering <paramref name="rect"/> (local units) showing <paramref name="source"/> of the sprite.</summary>
    public void AddQuad(Sprite sprite, in Matrix3x2 transform, RectF rect, RectF source, Color color)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Add(new DrawCommand { Kind = DrawKind.Quad, Sprite = sprite, Transform = transform, Rect = rect, Source = source, Color = color });
    }

    /// <summary>A plain-colour quad.</summary>
    public void AddRect(in Matrix3x2 transform, RectF rect, Color color) =>
        AddQuad(Sprite.White, transform, rect, new RectF(0, 0, 1, 1), color);

    /// <summary>A run of text whose top-left corner is at <paramref name="topLeft"/> (local units) and which is
    /// <paramref name="width"/> wide as measured (its bounds let the host batch around it).</summary>
    public void AddText(string text, in Matrix3x2 transform, Vector2 topLeft, float width, float fontSize, bool bold, Color color)
    {
        if (color.A == 0 || text.Length == 0) return;
        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Transform = transform, Rect = new RectF(topLeft.X, topLeft.Y, width, fontSize * 1.2f), FontSize = fontSize, Bold = bold, Color = color });
    }

    /// <summary>Starts a mesh; add its triangles with <see cref="AddVertex"/> and close it with <see cref="EndMesh"/>.</summary>
    public int BeginMesh() => VertexCount;

    public void AddVertex(Vector2 designPosition, Vector2 uv, Color color)
    {
        if (VertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount++] = new MeshVertex(designPosition, uv, color);
    }

    public void EndMesh(int first, Sprite sprite)
    {
        var count = VertexCount - first;
        if (count < 3 || sprite.IsPending)
        {
            VertexCount = first;
            if (sprite.IsPending && !pending.Contains(sprite)) pending.Add(sprite);
            return;
        }
        Add(new DrawCommand { Kind = DrawKind.Mesh, Sprite = sprite, First = first, Count = count, Transform = Matrix3x2.Identity, Color = Color.White });
    }

    /// <summary>Clips what follows to a design-space rectangle (intersected with the current clip).</summary>
    public void PushClip(RectF designRect)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(designRect) : designRect;
        clips.Push(clip);
        Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = clip, Transform = Matrix3x2.Identity });
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Add(new DrawCommand { Kind = DrawKind.PopClip, Transform = Matrix3x2.Identity, Rect = clips.Count > 0 ? clips.Peek() : default, Count = clips.Count });
    }
}
