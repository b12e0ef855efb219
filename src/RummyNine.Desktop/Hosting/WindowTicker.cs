using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;

namespace RummyNine.Desktop.Hosting;

/// <summary>
/// One tick of the window's own loop: hands the real time since the last tick to the scene (see <see cref="SceneSteps"/>),
/// builds the frame and asks the <see cref="FramePacer"/> whether it is drawn. After ticks where nothing moved the time
/// goes over frame by frame and the first step that shows motion is drawn at once; what it leaves is owed.
/// </summary>
public sealed class WindowTicker(Scene scene, DrawList drawList, FramePacer pacer, Vector2 designSize)
{
    /// <summary>The time the scene is owed and the steps it gets it in.</summary>
    public SceneSteps Steps { get; } = new();

    /// <summary>Scene steps ticked so far.</summary>
    public int StepsTicked { get; private set; }

    /// <summary>
    /// Ticks the scene for <paramref name="elapsed"/> real seconds; true when the frame is to be drawn
    /// (<paramref name="mustPresent"/>: the window needs a picture whatever changed).
    /// </summary>
    public bool Tick(float elapsed, bool mustPresent)
    {
        var catchUp = !pacer.Moving;
        Steps.Add(elapsed);
        var sinceChecked = 0f;
        var drawing = false;
        do
        {
            var step = catchUp ? Steps.NextCatchUp() : Steps.NextMoving(elapsed);
            var layout = scene.LayoutVersion;
            scene.Tick(step);
            StepsTicked++;
            sinceChecked += step;
            // Between the steps of a catch-up the frame is only compared when something moved or animates (a layout
            // change, a running tween), so motion is drawn from its first step; the last step compares whatever
            // changed (a colour, a text).
            if (catchUp && Steps.Owed > 0 && scene.LayoutVersion == layout && scene.Tweens.Count == 0) continue;
            DrawListBuilder.Build(scene, drawList);
            drawing = pacer.NeedsDraw(drawList, designSize, sinceChecked, mustPresent);
            sinceChecked = 0;
        }
        while (catchUp && !drawing && Steps.Owed > 0);
        return drawing;
    }
}
