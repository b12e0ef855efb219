using System.Numerics;

namespace RummyNine.Engine.Graphics;

public enum DrawKind
{
    /// <summary>A textured rectangle: <see cref="DrawCommand.Rect"/> in local units, transformed by <see cref="DrawCommand.Transform"/>.</summary>
    Quad,

    /// <summary>Triangles in design space: <see cref="DrawCommand.First"/> and <see cref="DrawCommand.Count"/> index <see cref="DrawList.Vertices"/>.</summary>
    Mesh,

    /// <summary>One run of text; <see cref="DrawCommand.Rect"/>'s top-left is the run's top-left in local units.</summary>
    Text,

    /// <summary>Restricts drawing to <see cref="DrawCommand.Rect"/> (design space, already intersected with the enclosing clip).</summary>
    PushClip,

    /// <summary>Restores the clip that was in force before the matching push (<see cref="DrawCommand.Rect"/>;
    /// <see cref="DrawCommand.Count"/> is the number of clips still in force, 0 when nothing clips any more).</summary>
    PopClip,
}

/// <summary>One entry of the flat draw list the host renders in order.</summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Texture of a quad or mesh (a plain colour uses <see cref="Sprite.White"/>).</summary>
    public Sprite? Sprite;

    /// <summary>Local-to-design-space transform (row vectors: p' = p * M).</summary>
    public Matrix3x2 Transform;

    /// <summary>Quad rectangle or text position in local units; clip rectangle in design space.</summary>
    public RectF Rect;

    /// <summary>Source rectangle in the sprite's pixels.</summary>
    public RectF Source;

    /// <summary>Colour with group opacity already applied (straight alpha).</summary>
    public Color Color;

    public string? Text;
    public float FontSize;
    public bool Bold;

    public int First;
    public int Count;

    /// <summary>Most redraws per second this command's changes need (0: every frame); see <see cref="DrawList.RedrawRate"/>.</summary>
    public float RedrawRate;
}

/// <summary>A vertex of a mesh command: design-space position, texture coordinate in 0..1, colour.</summary>
public readonly record struct MeshVertex(Vector2 Position, Vector2 Uv, Color Color);
