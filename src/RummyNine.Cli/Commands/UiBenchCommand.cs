using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.Testing;
using RummyNine.Game.Localization;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>ui-bench [--widgets N] [--frames N]</c>: the engine's cost of one frame (tick plus building the draw list)
/// for an empty scene and for a scene of N widgets, headless (text measured by the font-free estimate):
/// mean, median and 99th percentile in microseconds, and bytes allocated per frame; a third line adds the desktop
/// host's own work on the list (grouping by texture, finding what changed).
/// </summary>
public sealed class UiBenchCommand : ICliCommand
{
    public Command Create()
    {
        var widgets = new Option<int>("--widgets") { Description = T("CliUiBench.Key2"), DefaultValueFactory = _ => 500 };
        var frames = new Option<int>("--frames") { Description = T("CliUiBench.Key3"), DefaultValueFactory = _ => 3000 };
        var command = new Command("ui-bench", T("CliUiBench.Key1")) { widgets, frames };
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var n = Math.Max(10, parse.GetValue(frames));
            var count = Math.Max(1, parse.GetValue(widgets));
            Measure(output, "empty scene", 0, n, hostWork: false);
            Measure(output, $"{count} widgets", count, n, hostWork: false);
            Measure(output, $"  + host order", count, n, hostWork: true);
            return 0;
        });
        return command;
    }

    /// <param name="hostWork">Also the desktop host's per-frame work on the list: texture batching and damage.</param>
    private static void Measure(TextWriter output, string label, int widgets, int frames, bool hostWork)
    {
        var order = new BatchOrder();
        var damage = new DamageTracker();
        var scene = new Scene(SceneServices.Recording(), seed: 1);
        var canvas = new GameObject("Canvas", scene.Root);
        canvas.Rect.Stretch();
        // Nine-sliced panels, as the game's panels and buttons are: nine quads each.
        if (widgets > 0) WidgetGrid.Build(canvas, widgets, new Sprite("Panel", 48, 48) { Border = SpriteBorder.All(16) });
        var list = new DrawList();
        for (var i = 0; i < 300; i++) Frame(); // warm-up: caches, JIT, list capacity

        var samples = new double[frames];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            Frame();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        total.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(samples);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-14} mean {1,8:F1} us  median {2,8:F1} us  p99 {3,8:F1} us  {4,8} B/frame  {5,5} commands",
            label, total.Elapsed.TotalMicroseconds / frames, samples[frames / 2], samples[(int)(frames * 0.99)], allocated / frames, list.Count));

        void Frame()
        {
            scene.Tick(1f / 60f);
            DrawListBuilder.Build(scene, list);
            if (!hostWork) return;
            order.Compute(list, scene.DesignSize);
            damage.Update(list, scene.DesignSize);
        }
    }

    private static string T(string key) => LocalizationManager.Localize(key);
}
