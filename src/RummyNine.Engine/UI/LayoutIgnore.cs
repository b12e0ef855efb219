namespace RummyNine.Engine.UI;

/// <summary>Marks a child that its parent's <see cref="LayoutGroup"/> leaves alone.</summary>
public sealed class LayoutIgnore : Behaviour
{
}
