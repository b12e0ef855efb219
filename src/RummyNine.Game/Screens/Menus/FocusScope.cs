using RummyNine.Engine;
using RummyNine.Engine.UI;

namespace RummyNine.Game.Screens.Menus;

/// <summary>
/// A layer of the keyboard: a screen, a tab page or a panel on top of it. While it is the top-most active scope of the
/// shown screen, Tab walks its fields and buttons, Enter presses <see cref="defaultButton"/> and Escape runs <see cref="back"/>.
/// </summary>
public sealed class FocusScope : Behaviour
{
    public Button? defaultButton;
    public Action? back;

    /// <summary>Scopes with a higher layer win over scopes found later in the tree (panels over tab pages).</summary>
    public int layer;
}
