namespace RummyNine.Engine.UI;

/// <summary>Clips drawing and pointer hits of the object's children to its rectangle (scroll viewports).</summary>
public sealed class RectMask : Behaviour
{
}
