namespace RummyNine.Engine.Graphics;

/// <summary>
/// A picture made by code: its name and size, the inputs that decide its pixels written out as text, and the code
/// that paints it (straight-alpha RGBA, <paramref name="Width"/> x <paramref name="Height"/> x 4 bytes). Two recipes
/// with the same name, size and inputs, painted by the same build of the code, give the same pixels; that is what
/// lets <see cref="PictureLoader"/> keep them in a cache.
/// </summary>
public sealed record PictureRecipe(string Name, int Width, int Height, string Inputs, Func<byte[]> Paint)
{
    /// <summary>Nine-slice border of the made sprite.</summary>
    public SpriteBorder Border { get; init; }
}
