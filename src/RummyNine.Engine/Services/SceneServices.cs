namespace RummyNine.Engine;

/// <summary>The platform services a scene runs against; the host or the test harness supplies them.</summary>
public sealed class SceneServices
{
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public IAudioService Audio { get; init; } = new RecordingAudioService();
    public IHaptics Haptics { get; init; } = new RecordingHaptics();
    public IApplicationService App { get; init; } = new RecordingApplication();
    public ILogSink Log { get; init; } = new RecordingLogSink();
    public ITextMeasurer Text { get; set; } = new ApproximateTextMeasurer();

    /// <summary>
    /// Completes once the host has shown the scene's first frame: work the first screen does not need (pictures and
    /// sounds for later) waits for it, so it does not delay that frame. Hosts that show nothing leave it completed.
    /// </summary>
    public Task FirstFrameShown { get; init; } = Task.CompletedTask;

    /// <summary>Where pictures made by code are kept between runs; null paints them on every run.</summary>
    public IPictureCache? Pictures { get; init; }

    /// <summary>Wall clock for things that are truly about real dates (stored notifications, sessions).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Services for a test: everything recorded, nothing touches the machine.</summary>
    public static SceneServices Recording() => new();
}
