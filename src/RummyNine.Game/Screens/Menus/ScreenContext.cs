using RummyNine.Engine;
using RummyNine.Game.Presentation;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Screens.Menus;

/// <summary>What a screen's builder gets: the scene being built, the object its screen goes under, the state machine and the pictures.</summary>
public sealed record ScreenContext(SceneContext Scene, GameObject Parent, MenuManager Menu, SpritesManager? Sprites)
{
    /// <summary>A new full-screen object for a screen, hidden until the state machine shows it.</summary>
    public GameObject NewScreen(string name)
    {
        var o = new GameObject(name, Parent);
        o.Rect.Stretch();
        // Made inactive before its components are added: a screen's set-up runs when it is first shown, not at load.
        o.SetActive(false);
        return o;
    }
}
