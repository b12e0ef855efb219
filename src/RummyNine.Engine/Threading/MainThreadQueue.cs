using System.Collections.Concurrent;

namespace RummyNine.Engine;

/// <summary>
/// Work posted from any thread, run on the scene's thread at the start of its next tick.
/// Network callbacks use it so game state is only ever touched by the scene's thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Scene scene;

    internal MainThreadQueue(Scene scene) => this.scene = scene;

    /// <summary>Queues work for the scene's thread. Safe from any thread.</summary>
    public void Post(Action work)
    {
        queue.Enqueue(work);
        Posted?.Invoke();
    }

    /// <summary>
    /// Raised on the posting thread after work is queued: a host that sleeps while nothing happens wakes up for it.
    /// </summary>
    public event Action? Posted;

    public int Pending => queue.Count;

    internal void RunPending()
    {
        // Work posted while draining waits for the next tick, so a chain of posts cannot starve a frame.
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { scene.Services.Log.Error($"Queued work failed: {e}"); }
        }
    }
}
