using System.Numerics;
using RummyNine.Engine.Testing;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Tests.UI;

/// <summary>A harness with a full-screen "Canvas" to build widgets on.</summary>
internal sealed class UiTestScene
{
    public UiTestScene()
    {
        Harness = new SceneHarness();
        Canvas = new GameObject("Canvas", Harness.Scene.Root);
        Canvas.Rect.Stretch();
        Harness.Tick();
    }

    public SceneHarness Harness { get; }
    public GameObject Canvas { get; }

    /// <summary>Places an object by its top-left corner in design space.</summary>
    public static T At<T>(T component, float x, float y, float w, float h) where T : Behaviour
    {
        component.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return component;
    }

    public Image Box(string name, float x, float y, float w, float h, GameObject? parent = null) =>
        At(UiFactory.CreateImage(parent ?? Canvas, name, Color.White), x, y, w, h);
}
