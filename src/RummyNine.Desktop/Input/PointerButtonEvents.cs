using System.Collections.Concurrent;

namespace RummyNine.Desktop.Input;

/// <summary>
/// Presses and releases of the primary button in the order the window got them, in window pixels. Polling the
/// button's state once a frame misses a press and release that both fall between two frames (a quick tap on a
/// touchpad); reading them as events loses none.
/// </summary>
public sealed class PointerButtonEvents
{
    private readonly ConcurrentQueue<(bool Down, int X, int Y)> queue = new();

    /// <summary>True once the window feeds this queue; until then the host samples the button's state instead.</summary>
    public bool Active { get; set; }

    public void Add(bool down, int x, int y) => queue.Enqueue((down, x, y));

    public bool TryTake(out (bool Down, int X, int Y) e) => queue.TryDequeue(out e);

    public void Clear() => queue.Clear();
}
