using RummyNine.Engine;
using RummyNine.Engine.Testing;

namespace RummyNine.Desktop.Sample;

/// <summary>A screen covered with widgets (--stress N) for measuring frames per second and CPU in the window.</summary>
internal static class StressScreen
{
    public static void Build(GameObject canvas, int count) => WidgetGrid.Build(canvas, count, CardArt.Panel());
}
