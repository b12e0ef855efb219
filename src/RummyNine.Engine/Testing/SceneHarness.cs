using System.Numerics;

namespace RummyNine.Engine.Testing;

/// <summary>
/// Drives a scene headless for tests and tools: recording services, a fixed seed, explicit frame times.
/// The harness makes its scene current on the creating thread so set-up code can read <c>Instance</c>s; disposed, it
/// leaves the scene again, so that nothing run next on the thread finds this scene's managers.
/// </summary>
public partial class SceneHarness : IDisposable
{
    public SceneHarness(int seed = 12345, SceneServices? services = null)
    {
        Services = services ?? SceneServices.Recording();
        Scene = new Scene(Services, seed);
        Scene.MakeCurrent();
    }

    public Scene Scene { get; }
    public SceneServices Services { get; }
    public RecordingLogSink? Log => Services.Log as RecordingLogSink;
    public RecordingAudioService? Audio => Services.Audio as RecordingAudioService;
    public RecordingApplication? App => Services.App as RecordingApplication;

    /// <summary>Default frame length: 60 frames per second.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Ticks <paramref name="frames"/> frames of <paramref name="dt"/> (default <see cref="FrameTime"/>) seconds.</summary>
    public void Tick(int frames = 1, float? dt = null)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(dt ?? FrameTime);
        Scene.MakeCurrent();
    }

    /// <summary>Advances real (unscaled) time by <paramref name="seconds"/> in frames of <paramref name="dt"/>.</summary>
    public void AdvanceSeconds(float seconds, float? dt = null)
    {
        var step = dt ?? FrameTime;
        var frames = (int)Math.Ceiling(seconds / step - 1e-6);
        Tick(Math.Max(1, frames), step);
    }

    /// <summary>Ticks until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> of game time pass first.</summary>
    public bool TickUntil(Func<bool> condition, float maxSeconds = 60f, float? dt = null)
    {
        var step = dt ?? FrameTime;
        var limit = Scene.Time.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Scene.Time.UnscaledTime >= limit) return false;
            Tick(1, step);
        }
        return true;
    }

    /// <summary>Finds an object by its path from the root ("Canvas/Menu/Play").</summary>
    public GameObject Find(string path) =>
        Scene.Root.Find(path) ?? throw new InvalidOperationException($"No object at path '{path}'.");

    public GameObject? TryFind(string path) => Scene.Root.Find(path);

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{path}'.");

    /// <summary>Leaves the scene when it is still the current one of the calling thread (a later harness's stays).</summary>
    public void Dispose()
    {
        Scene.LeaveCurrent();
        GC.SuppressFinalize(this);
    }

    /// <summary>Converts a point in an object's rectangle (0..1 across, 0..1 down) into design space.</summary>
    public static Vector2 PointIn(GameObject o, float u = 0.5f, float v = 0.5f)
    {
        var r = o.Rect.LocalRect;
        return Vector2.Transform(new Vector2(r.X + r.Width * u, r.Y + r.Height * v), o.Rect.WorldMatrix);
    }
}
