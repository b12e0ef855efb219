using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;

namespace RummyNine.Desktop.Sample;

/// <summary>Pictures of the sample screen, drawn by code.</summary>
internal static class CardArt
{
    public const int CardWidth = 120, CardHeight = 170;

    /// <summary>A blank card face: white rounded rectangle with a thin grey edge.</summary>
    public static Sprite Face() => new PixelCanvas(CardWidth, CardHeight)
        .FillRoundedRect(new RectF(1, 1, CardWidth - 2, CardHeight - 2), 12, Brush.Linear(new Vector2(0, 0), new Vector2(0, CardHeight), new Color(255, 255, 255), new Color(238, 236, 228)))
        .StrokeRoundedRect(new RectF(1, 1, CardWidth - 2, CardHeight - 2), 12, 2, new Color(150, 150, 150))
        .ToSprite("CardFace");

    /// <summary>Green cloth with grain and a darker rim.</summary>
    public static Sprite Felt() => new PixelCanvas(320, 180)
        .FillAll(Brush.Radial(new Vector2(160, 90), 200, new Color(40, 120, 70), new Color(14, 60, 34)))
        .AddNoise(0.04f, seed: 7)
        .ToSprite("Felt");

    /// <summary>A rounded panel that slices cleanly at any size.</summary>
    public static Sprite Panel() => new PixelCanvas(48, 48)
        .FillRoundedRect(new RectF(0, 0, 48, 48), 14, new Color(255, 255, 255))
        .ToSprite("Panel", SpriteBorder.All(16));

    /// <summary>A white ring for the turn timer (tinted and filled by the image).</summary>
    public static Sprite Ring() => new PixelCanvas(96, 96)
        .StrokeCircle(new Vector2(48, 48), 40, 10, Color.White)
        .ToSprite("Ring");

    /// <summary>The discard pile's outline.</summary>
    public static Sprite PileOutline() => new PixelCanvas(CardWidth + 16, CardHeight + 16)
        .StrokeRoundedRect(new RectF(2, 2, CardWidth + 12, CardHeight + 12), 14, 3, new Color(255, 255, 255, 150))
        .ToSprite("PileOutline");
}
