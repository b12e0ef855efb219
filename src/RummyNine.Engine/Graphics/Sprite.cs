namespace RummyNine.Engine.Graphics;

/// <summary>
/// A picture held as straight-alpha RGBA bytes (4 per pixel, rows top to bottom).
/// Hosts upload it to a texture and re-upload whenever <see cref="Version"/> changes.
/// A picture still being made (<see cref="IsPending"/>, see <see cref="PictureLoader"/>) has its size but no pixels
/// yet: the draw list leaves it out and names it, so a host can wait for it before showing the frame.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer must hold width * height * 4 bytes.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    /// <summary>A picture of this size whose pixels come later through <see cref="Complete"/>.</summary>
    internal static Sprite Pending(string name, int width, int height, SpriteBorder border) =>
        new(name, width, height, Array.Empty<byte>(), pending: true) { Border = border };

    private Sprite(string name, int width, int height, byte[] pixels, bool pending)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        IsPending = pending;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, straight alpha. Call <see cref="MarkChanged"/> after writing to them.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>True while the picture is still being made; it has no pixels and is not drawn.</summary>
    public bool IsPending { get; private set; }

    /// <summary>Gives a pending picture its pixels (on the scene's thread); it is drawn from the next frame.</summary>
    internal void Complete(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
            throw new ArgumentException($"{Name} needs {Width * Height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        Pixels = pixels;
        IsPending = false;
        MarkChanged();
    }

    /// <summary>Nine-slice border in pixels (left, top, right, bottom) used by sliced images.</summary>
    public SpriteBorder Border { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; hosts compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>A slot for the host's uploaded form (e.g. a texture).</summary>
    public object? HostData { get; set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    /// <summary>A 1x1 opaque white sprite; plain-colour images draw with it.</summary>
    public static Sprite White { get; } = CreateWhite();

    private static Sprite CreateWhite()
    {
        var s = new Sprite("White", 1, 1);
        s.SetPixel(0, 0, Color.White);
        return s;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>Nine-slice border widths in pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static SpriteBorder All(float v) => new(v, v, v, v);
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
