using System.Collections.Concurrent;
using System.Diagnostics;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// Makes a scene's pictures from their recipes off the scene's thread: each is taken from the scene's picture cache
/// (<see cref="SceneServices.Pictures"/>) when kept there under its key, otherwise painted and kept. A recipe added
/// with <see cref="Add"/> gives at once a pending sprite of the right size, so the scene can be built around it.
/// <para>Order: nothing is made until asked. <see cref="WhenMade"/> makes the pictures a frame needs first (a host
/// waits for it before showing the frame; the draw list names them), and <see cref="MakeAll"/> lets the rest follow
/// in the background, in the order added, on as many workers as there are cores; a scene's loader calls it once
/// the first frame is shown (<see cref="SceneServices.FirstFrameShown"/>). Made pictures get their pixels on
/// the scene's thread, at the start of its next tick or when the host calls <see cref="ApplyMade"/>.</para>
/// </summary>
public sealed class PictureLoader : ISceneSystem
{
    /// <summary>Pictures unused this long are removed from the cache once everything is made.</summary>
    public static readonly TimeSpan KeepUnused = TimeSpan.FromDays(30);

    private readonly IPictureCache? cache;
    private readonly ILogSink log;
    private readonly TimeProvider clock;
    private readonly object gate = new();
    private readonly Dictionary<Sprite, Job> bySprite = new();
    private readonly LinkedList<Job> urgent = new(), waiting = new();
    private readonly ConcurrentQueue<Job> made = new();
    private readonly int maxWorkers = Math.Max(1, Environment.ProcessorCount);
    private readonly Stopwatch watch = new();
    private int workers, unfinished, painted, loaded;
    private bool all, tidied;

    public PictureLoader(IPictureCache? cache, ILogSink log, TimeProvider? clock = null)
    {
        this.cache = cache;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The scene's loader, made on first use.</summary>
    public static PictureLoader For(Scene scene)
    {
        if (scene.GetSystem<PictureLoader>() is { } existing) return existing;
        var loader = new PictureLoader(scene.Services.Pictures, scene.Services.Log, scene.Services.Clock);
        scene.AddSystem(loader);
        // What the first frame does not ask for is made once that frame is shown.
        scene.Services.FirstFrameShown.ContinueWith(static (_, l) => ((PictureLoader)l!).MakeAll(), loader, TaskScheduler.Default);
        return loader;
    }

    /// <summary>Pictures added and not yet given their pixels.</summary>
    public int PendingCount => bySprite.Count;

    /// <summary>Pictures painted so far (the rest came from the cache).</summary>
    public int Painted => Volatile.Read(ref painted);

    /// <summary>Pictures taken from the cache so far.</summary>
    public int Loaded => Volatile.Read(ref loaded);

    /// <summary>A pending sprite that gets its pixels once the recipe is made.</summary>
    public Sprite Add(PictureRecipe recipe)
    {
        var sprite = Sprite.Pending(recipe.Name, recipe.Width, recipe.Height, recipe.Border);
        var job = new Job(recipe, sprite);
        bySprite.Add(sprite, job);
        lock (gate)
        {
            job.Node = waiting.AddLast(job);
            unfinished++;
            if (all) StartWorkers();
        }
        return sprite;
    }

    /// <summary>
    /// Makes these pictures before anything else (those of other loaders or already made are ignored); the task ends
    /// when all are made. Call <see cref="ApplyMade"/> on the scene's thread afterwards to give them their pixels.
    /// </summary>
    public Task WhenMade(IEnumerable<Sprite> sprites)
    {
        List<Task>? tasks = null;
        lock (gate)
        {
            foreach (var s in sprites)
            {
                if (!bySprite.TryGetValue(s, out var job)) continue;
                if (job.Node?.List == waiting)
                {
                    waiting.Remove(job.Node);
                    job.Node = urgent.AddLast(job);
                }
                (tasks ??= new()).Add(job.Done.Task);
            }
            if (tasks is null) return Task.CompletedTask;
            StartWorkers();
        }
        return Task.WhenAll(tasks);
    }

    /// <summary>Lets every picture added (now or later) be made in the background.</summary>
    public void MakeAll()
    {
        lock (gate)
        {
            all = true;
            StartWorkers();
        }
    }

    /// <summary>Task that ends when every picture added so far is made (for tools and tests).</summary>
    public Task WhenAllMade()
    {
        MakeAll();
        return WhenMade(bySprite.Keys.ToArray());
    }

    /// <summary>A picture got its pixels (on the scene's thread): a host may prepare it (upload a texture) while idle.</summary>
    public event Action<Sprite>? Made;

    /// <summary>Gives made pictures their pixels; on the scene's thread. Returns how many.</summary>
    public int ApplyMade()
    {
        var n = 0;
        while (made.TryDequeue(out var job))
        {
            bySprite.Remove(job.Sprite);
            job.Sprite.Complete(job.Pixels!);
            job.Pixels = null;
            Made?.Invoke(job.Sprite);
            n++;
        }
        return n;
    }

    void ISceneSystem.BeforeUpdate(Scene scene) => ApplyMade();

    void ISceneSystem.AfterUpdate(Scene scene) { }

    private void StartWorkers()
    {
        var queued = urgent.Count + (all ? waiting.Count : 0);
        if (queued > 0 && !watch.IsRunning) watch.Start();
        while (workers < maxWorkers && workers < queued)
        {
            workers++;
            ThreadPool.UnsafeQueueUserWorkItem(static l => l.Work(), this, preferLocal: false);
        }
    }

    private void Work()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                var node = urgent.First ?? (all ? waiting.First : null);
                if (node is null)
                {
                    workers--;
                    return;
                }
                node.List!.Remove(node);
                job = node.Value;
                job.Node = null;
            }
            job.Pixels = Make(job.Recipe);
            made.Enqueue(job);
            job.Done.TrySetResult();
            var last = false;
            lock (gate)
                if (--unfinished == 0 && all && !tidied) tidied = last = true;
            if (last) Finish();
        }
    }

    private byte[] Make(PictureRecipe recipe)
    {
        var size = recipe.Width * recipe.Height * 4;
        string? key = null;
        try
        {
            if (cache is not null)
            {
                key = PictureKey.For(recipe);
                if (cache.TryLoad(key, recipe.Width, recipe.Height) is { } kept)
                {
                    Interlocked.Increment(ref loaded);
                    return kept;
                }
            }
            var pixels = recipe.Paint();
            if (pixels.Length != size)
                throw new InvalidOperationException($"painted {pixels.Length} bytes for a {recipe.Width}x{recipe.Height} picture");
            Interlocked.Increment(ref painted);
            if (key is not null) cache!.Store(key, recipe.Width, recipe.Height, pixels);
            return pixels;
        }
        catch (Exception e)
        {
            // A faulty picture must not stop the others or leave a frame waiting for ever: it shows as empty.
            log.Error($"Picture {recipe.Name} could not be made: {e.Message}");
            return new byte[size];
        }
    }

    private void Finish()
    {
        log.Info($"Pictures made in {watch.ElapsedMilliseconds} ms: {Loaded} from the cache, {Painted} painted");
        cache?.RemoveUnusedSince(clock.GetUtcNow() - KeepUnused);
    }

    private sealed class Job(PictureRecipe recipe, Sprite sprite)
    {
        public PictureRecipe Recipe { get; } = recipe;
        public Sprite Sprite { get; } = sprite;
        public LinkedListNode<Job>? Node { get; set; }
        public byte[]? Pixels { get; set; }
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
