using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RummyNine.Engine.Graphics;
using EngineColor = RummyNine.Engine.Color;
using Num = System.Numerics;

namespace RummyNine.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with one SpriteBatch: quads and text in order, meshes (radial fills) as triangles
/// through a basic effect, clips as scissor rectangles. Sprites are uploaded to textures (premultiplied) and
/// re-uploaded when their version changes.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly GameFonts fonts;
    private readonly BasicEffect effect;
    private readonly RasterizerState scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly List<Texture2D> uploaded = new();
    private VertexPositionColorTexture[] meshVertices = new VertexPositionColorTexture[96];
    private byte[] scratch = Array.Empty<byte>();
    private readonly BatchOrder batchOrder = new();
    private Rectangle target;
    private Matrix view = Matrix.Identity;
    private float hostScale = 1f;
    // Fonts (one per size and face) whose digits are still to be rasterized, and every font queued so far.
    private readonly Queue<SpriteFontBase> glyphsToWarm = new();
    private readonly HashSet<SpriteFontBase> warmQueued = new();
    private readonly Queue<(float Size, bool Bold)> sizesToWarm = new();
    private readonly HashSet<(float Size, bool Bold)> sizesAsked = new();
    private const string WarmGlyphs = "0123456789";

    public DrawListRenderer(GraphicsDevice device, GameFonts fonts)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public int TexturesUploaded { get; private set; }

    /// <summary>Runs of one texture in the last frame (about the number of draw calls).</summary>
    public int LastBatches => batchOrder.Batches;

    /// <summary>
    /// Draws the list into the current target. The design space (<paramref name="designWidth"/> by
    /// <paramref name="designHeight"/>) is scaled by <paramref name="scale"/> and moved by the offset, and nothing is
    /// drawn outside it (the letter-box bars stay as cleared).
    /// </summary>
    public void Render(DrawList list, int designWidth, int designHeight, float scale = 1f, float offsetX = 0f, float offsetY = 0f) =>
        RenderRegions(list, designWidth, designHeight, scale, offsetX, offsetY, null);

    /// <summary>
    /// Like <see cref="Render"/>, but only inside the given design-space regions (each first filled with black), leaving
    /// the rest of the target as it was; null draws everything.
    /// </summary>
    public void RenderRegions(DrawList list, int designWidth, int designHeight, float scale, float offsetX, float offsetY, IReadOnlyList<RummyNine.Engine.RectF>? regions)
    {
        hostScale = scale;
        view = Matrix.CreateScale(scale, scale, 1) * Matrix.CreateTranslation(offsetX, offsetY, 0);
        var surface = device.Viewport;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, surface.Width, surface.Height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = view;
        var design = new RummyNine.Engine.RectF(0, 0, designWidth, designHeight);
        // Regrouped by texture where nothing overlaps: far fewer draw calls, which software GL pays dearly for.
        batchOrder.Compute(list, new System.Numerics.Vector2(designWidth, designHeight));
        if (regions is null) Pass(list, Rectangle.Intersect(ToPixels(design), surface.Bounds), null);
        else
            foreach (var region in regions)
            {
                var pixels = Rectangle.Intersect(ToPixels(region.Intersect(design)), surface.Bounds);
                if (pixels.Width <= 0 || pixels.Height <= 0) continue;
                device.ScissorRectangle = pixels;
                batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, scissor);
                batch.Draw(TextureOf(Sprite.White), pixels, Color.Black);
                batch.End();
                Pass(list, pixels, region);
            }
        device.ScissorRectangle = surface.Bounds;
    }

    private void Pass(DrawList list, Rectangle pixels, RummyNine.Engine.RectF? region)
    {
        target = pixels;
        device.ScissorRectangle = target;
        Begin();
        var vertices = list.Vertices;
        var commands = list.Commands;
        foreach (var index in batchOrder.Order)
        {
            ref readonly var c = ref commands[index];
            if (region is { } r && c.Kind is DrawKind.Quad or DrawKind.Text or DrawKind.Mesh && !batchOrder.BoundsOf(index).Overlaps(r)) continue;
            switch (c.Kind)
            {
                case DrawKind.Quad: DrawQuad(c); break;
                case DrawKind.Text: DrawText(c); break;
                case DrawKind.Mesh:
                    batch.End();
                    DrawMesh(c, vertices);
                    Begin();
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    batch.End();
                    var clipped = c.Kind == DrawKind.PushClip || c.Count > 0;
                    device.ScissorRectangle = clipped ? Rectangle.Intersect(ToPixels(c.Rect), target) : target;
                    Begin();
                    break;
            }
        }
        batch.End();
    }

    private void Begin() =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissor, null, view);

    /// <summary>A design-space rectangle in pixels of the target.</summary>
    private Rectangle ToPixels(RummyNine.Engine.RectF r)
    {
        var min = Vector2.Transform(new Vector2(r.X, r.Y), view);
        var max = Vector2.Transform(new Vector2(r.Right, r.Bottom), view);
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(min.Y);
        var x1 = (int)MathF.Ceiling(max.X);
        var y1 = (int)MathF.Ceiling(max.Y);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawQuad(in DrawCommand c)
    {
        var texture = TextureOf(c.Sprite!);
        var m = c.Transform;
        var origin = Num.Vector2.Transform(new Num.Vector2(c.Rect.X, c.Rect.Y), m);
        var axisX = new Num.Vector2(m.M11, m.M12);
        var axisY = new Num.Vector2(m.M21, m.M22);
        var rotation = MathF.Atan2(m.M12, m.M11);
        var src = new Rectangle((int)MathF.Round(c.Source.X), (int)MathF.Round(c.Source.Y),
            Math.Max(1, (int)MathF.Round(c.Source.Width)), Math.Max(1, (int)MathF.Round(c.Source.Height)));
        var scale = new Vector2(c.Rect.Width * axisX.Length() / src.Width, c.Rect.Height * axisY.Length() / src.Height);
        batch.Draw(texture, new Vector2(origin.X, origin.Y), src, Premultiplied(c.Color), rotation, Vector2.Zero, scale, SpriteEffects.None, 0);
    }

    private void DrawText(in DrawCommand c)
    {
        var m = c.Transform;
        var origin = Num.Vector2.Transform(new Num.Vector2(c.Rect.X, c.Rect.Y), m);
        var sx = new Num.Vector2(m.M11, m.M12).Length();
        var sy = new Num.Vector2(m.M21, m.M22).Length();
        var rotation = MathF.Atan2(m.M12, m.M11);
        // Glyphs are rasterized at their size on screen (window scale included) for crisp text; the batch's
        // transform then scales them back by the window scale.
        var size = c.FontSize * sy * hostScale;
        var font = fonts.Get(size, c.Bold);
        QueueWarm(font);
        var fix = size > 0 ? size / MathF.Max(1f, MathF.Round(size * 2) / 2) / hostScale : 1f;
        font.DrawText(batch, c.Text!, new Vector2(origin.X, origin.Y), Premultiplied(c.Color), rotation, Vector2.Zero,
            new Vector2(sx / sy * fix, fix));
    }

    private void DrawMesh(in DrawCommand c, ReadOnlySpan<MeshVertex> vertices)
    {
        if (meshVertices.Length < c.Count) meshVertices = new VertexPositionColorTexture[c.Count * 2];
        for (var i = 0; i < c.Count; i++)
        {
            var v = vertices[c.First + i];
            meshVertices[i] = new VertexPositionColorTexture(new Vector3(v.Position.X, v.Position.Y, 0), Premultiplied(v.Color), new Vector2(v.Uv.X, v.Uv.Y));
        }
        effect.Texture = TextureOf(c.Sprite!);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = scissor;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, meshVertices, 0, c.Count / 3);
        }
    }

    /// <summary>Uploads a sprite's texture now (while the window is idle), so the frame that first shows it does not.</summary>
    public void Prepare(Sprite sprite)
    {
        if (!sprite.IsPending) TextureOf(sprite);
    }

    /// <summary>
    /// Draws once with every pipeline state a frame uses (region fill, quads, text in both faces, a mesh, a clip) into a
    /// tiny target of the kept frame's format. Software GL compiles each state on its first use, tens of
    /// milliseconds that would otherwise fall into a frame of the first flight; call it once the first frame is shown.
    /// </summary>
    public void WarmPipelines()
    {
        var list = new DrawList();
        list.AddRect(System.Numerics.Matrix3x2.Identity, new RummyNine.Engine.RectF(0, 0, 4, 4), new EngineColor(10, 80, 30));
        list.PushClip(new RummyNine.Engine.RectF(0, 0, 3, 3));
        list.AddText("0", System.Numerics.Matrix3x2.Identity, System.Numerics.Vector2.Zero, 4, 12, false, EngineColor.White);
        list.AddText("0", System.Numerics.Matrix3x2.Identity, System.Numerics.Vector2.Zero, 4, 12, true, EngineColor.White);
        list.PopClip();
        var first = list.BeginMesh();
        list.AddVertex(new System.Numerics.Vector2(0, 0), System.Numerics.Vector2.Zero, EngineColor.White);
        list.AddVertex(new System.Numerics.Vector2(4, 0), System.Numerics.Vector2.Zero, EngineColor.White);
        list.AddVertex(new System.Numerics.Vector2(0, 4), System.Numerics.Vector2.Zero, EngineColor.White);
        list.EndMesh(first, Sprite.White);
        var targets = device.GetRenderTargets();
        using var target = new RenderTarget2D(device, 4, 4, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        var scale = hostScale;
        Render(list, 4, 4);
        RenderRegions(list, 4, 4, 1f, 0f, 0f, new[] { new RummyNine.Engine.RectF(0, 0, 2, 2) });
        device.SetRenderTargets(targets);
        hostScale = scale;
    }

    /// <summary>
    /// Asks for the digits of a text size (design units, as a widget gives it) to be rasterized ahead, by
    /// <see cref="WarmSomeGlyphs"/>: a number that changes (a cut, a clock, a score) then finds its glyphs made.
    /// </summary>
    public void WarmTextSize(float fontSize, bool bold)
    {
        if (sizesAsked.Add((fontSize, bold))) sizesToWarm.Enqueue((fontSize, bold));
    }

    /// <summary>True while glyphs wait to be rasterized ahead.</summary>
    public bool HasGlyphsToWarm => glyphsToWarm.Count > 0 || sizesToWarm.Count > 0;

    /// <summary>
    /// Rasterizes queued glyphs (the digits of every text size drawn or asked for) for about <paramref name="budget"/>,
    /// in an idle tick: a new glyph costs milliseconds, too much inside a frame of a flight. They are drawn off the
    /// target, so nothing shows.
    /// </summary>
    public void WarmSomeGlyphs(TimeSpan budget)
    {
        if (!HasGlyphsToWarm) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var begun = false;
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget)
        {
            if (glyphsToWarm.Count == 0)
            {
                if (!sizesToWarm.TryDequeue(out var s)) break;
                QueueWarm(fonts.Get(s.Size * hostScale, s.Bold));
                continue;
            }
            if (!begun)
            {
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                begun = true;
            }
            glyphsToWarm.Dequeue().DrawText(batch, WarmGlyphs, new Vector2(-8192, -8192), Color.White);
        }
        if (begun) batch.End();
    }

    private void QueueWarm(SpriteFontBase font)
    {
        if (warmQueued.Add(font)) glyphsToWarm.Enqueue(font);
    }

    private static Color Premultiplied(EngineColor c) => Color.FromNonPremultiplied(c.R, c.G, c.B, c.A);

    private sealed class Upload(Texture2D texture, int version)
    {
        public Texture2D Texture { get; } = texture;
        public int Version { get; set; } = version;
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.HostData is Upload u && !u.Texture.IsDisposed && u.Texture.GraphicsDevice == device)
        {
            if (u.Version != sprite.Version)
            {
                SetPixels(u.Texture, sprite);
                u.Version = sprite.Version;
            }
            return u.Texture;
        }
        var texture = new Texture2D(device, sprite.Width, sprite.Height, false, SurfaceFormat.Color);
        SetPixels(texture, sprite);
        uploaded.Add(texture);
        sprite.HostData = new Upload(texture, sprite.Version);
        return texture;
    }

    private void SetPixels(Texture2D texture, Sprite sprite)
    {
        var src = sprite.Pixels;
        if (scratch.Length < src.Length) scratch = new byte[src.Length];
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = a;
        }
        texture.SetData(scratch, 0, src.Length);
        TexturesUploaded++;
    }

    public void Dispose()
    {
        foreach (var t in uploaded) t.Dispose();
        batch.Dispose();
        effect.Dispose();
        scissor.Dispose();
    }
}
