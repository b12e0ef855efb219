using RummyNine.Engine.Graphics;

namespace RummyNine.Engine.UI;

/// <summary>A component that adds commands to the draw list when its object is drawn.</summary>
public interface IDrawListSource
{
    /// <summary>True to be drawn after the object's children (carets, overlays).</summary>
    bool DrawsAfterChildren { get; }

    /// <summary>Adds this component's commands; <paramref name="alpha"/> is the product of the enclosing group opacities.</summary>
    void Populate(DrawList list, float alpha);
}
