using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RummyNine.Desktop.Input;
using RummyNine.Desktop.Rendering;
using RummyNine.Desktop.Services;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using GameTime = Microsoft.Xna.Framework.GameTime;
using System.Runtime.CompilerServices;

namespace RummyNine.Desktop.Hosting;

/// <summary>
/// The window around one scene: ticks it at 60 frames per second, draws its draw list into a design-size render
/// target that is scaled and letter-boxed into the (resizable) window, and feeds it mouse and keyboard input.
/// The scene comes from a factory so the host does not know which game it runs.
/// <para>A frame is drawn only when something changed (see <see cref="FramePacer"/>), and never before the pictures it
/// shows are made: the first frame waits only for the first screen's pictures, the rest are made after it.</para>
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int DesignWidth = 1280, DesignHeight = 720;
    private const float FrameSeconds = 1f / 60f;

    private readonly DesktopOptions options;
    private readonly Func<SceneServices, Scene> sceneFactory;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input = new();
    private readonly DrawList drawList = new();
    private readonly FrameProfiler? profiler;
    private readonly Stopwatch frameWatch = new();
    private readonly bool offscreen;
    private GameFonts? fonts;
    private DrawListRenderer? renderer;
    private RenderTarget2D? designTarget, frameCache;
    private bool frameCacheValid;
    private SpriteBatch? presentBatch;
    private readonly FramePacer pacer = new();
    private WindowTicker? ticker;
    private bool eventWaits;
    private readonly StrongBox<int> exposed = new(1);
    private readonly Queue<Sprite> toUpload = new();
    private readonly TaskCompletionSource firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DesktopAudioService? audio;
    private Scene? scene;
    private double lastUpdateMs;
    private int framesDrawn;
    private bool drawing;

    public DesktopGame(DesktopOptions options, Func<SceneServices, Scene> sceneFactory)
    {
        this.options = options;
        this.sceneFactory = sceneFactory;
        // --windowed keeps a scripted run in the window's own drawing path (redrawing only what changed), for profiling.
        offscreen = options.Screenshot is not null || (options.Has("--script") && !options.Windowed);
        if (options.Profile) profiler = new FrameProfiler();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DesignWidth,
            PreferredBackBufferHeight = DesignHeight,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Ticks are paced by the host itself (sleeping, not spinning as a fixed time step does); offscreen runs draw
        // every frame as fast as they can.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "RummyNine";
        Window.TextInput += (_, e) => { if (scene is not null) input.OnTextInput(EventSystem.For(scene).Input, e); };
        Window.KeyDown += (_, e) => { if (scene is not null) input.OnKeyDown(EventSystem.For(scene).Input, e); };
        Window.KeyUp += (_, e) => { if (scene is not null) input.OnKeyUp(EventSystem.For(scene).Input, e); };
    }

    /// <summary>The running scene (after the content has loaded).</summary>
    public Scene? Scene => scene;

    /// <summary>Frames drawn and presented so far.</summary>
    public int FramesPresented => framesDrawn;

    /// <summary>Sleep between ticks to keep the frame rate (the window's own loop and scripts drawn into the window;
    /// offscreen runs advance as fast as they are called).</summary>
    public bool PaceFrames { get; set; }

    protected override void LoadContent()
    {
        var log = new ConsoleLogSink();
        fonts = new GameFonts(GameFonts.DefaultFolder);
        renderer = new DrawListRenderer(GraphicsDevice, fonts);
        presentBatch = new SpriteBatch(GraphicsDevice);
        if (offscreen)
            designTarget = new RenderTarget2D(GraphicsDevice, DesignWidth, DesignHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        audio = new DesktopAudioService(log);
        if (!offscreen)
        {
            SdlNative.WatchExposure(exposed);
            input.Buttons.Active = SdlNative.WatchMouseButtons(input.Buttons);
        }
        var services = new SceneServices
        {
            Log = log,
            FirstFrameShown = firstFrameShown.Task,
            Pictures = options.Has("--no-picture-cache") ? null : new FilePictureCache(FilePictureCache.DefaultFolder("RummyNine"), log),
            Settings = new JsonFileSettingsStore(JsonFileSettingsStore.DefaultPath("RummyNine"), log),
            Audio = audio,
            Haptics = new IgnoredHaptics(),
            App = new DesktopApplicationService(Exit, SetFrameRate, log),
            Text = new FontTextMeasurer(fonts),
        };
        var build = Stopwatch.StartNew();
        scene = sceneFactory(services);
        if (options.Profile) Console.WriteLine($"profile: scene built in {build.Elapsed.TotalMilliseconds:F0} ms");
        EventSystem.For(scene).Clipboard = new SdlClipboard();
        PictureLoader.For(scene).Made += toUpload.Enqueue;
        scene.MakeCurrent();
        ticker = new WindowTicker(scene, drawList, pacer, Design);
        if (!offscreen) RestoreWindowSize(services.Settings);
        // Scripts count frames, so only the window's own loop sleeps until an event while nothing moves.
        eventWaits = !offscreen && !options.Has("--script") && SdlNative.CanWaitForEvents();
        if (eventWaits) scene.MainThread.Posted += SdlNative.Wake;
    }

    /// <summary>Opens the window at the size it had when the game last closed, and keeps every new size.</summary>
    private void RestoreWindowSize(ISettingsStore settings)
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (w, h) = WindowSizeMemory.Restore(settings, display.Width, display.Height, DesignWidth, DesignHeight);
        if (w != graphics.PreferredBackBufferWidth || h != graphics.PreferredBackBufferHeight)
        {
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
        }
        Window.ClientSizeChanged += (_, _) =>
        {
            var bounds = Window.ClientBounds;
            WindowSizeMemory.Remember(settings, bounds.Width, bounds.Height);
        };
    }

    private void SetFrameRate(int fps)
    {
        if (fps <= 0 || offscreen) return;
        pacer.FrameSeconds = 1f / Math.Min(fps, 240);
        if (ticker is not null) ticker.Steps.FrameSeconds = pacer.FrameSeconds;
    }

    protected override void Update(GameTime gameTime)
    {
        if (scene is null) return;
        frameWatch.Restart();
        // Scripts count frames of 1/60 s, in the window too (which paces them to real time for real input).
        var fixedSteps = offscreen || options.Has("--script");
        var elapsed = (float)Math.Max(0, gameTime.ElapsedGameTime.TotalSeconds);
        var mustPresent = false;
        if (!offscreen)
        {
            var bounds = Window.ClientBounds;
            input.Poll(EventSystem.For(scene).Input, LetterBox.Fit(bounds.Width, bounds.Height, DesignWidth, DesignHeight), IsActive);
            var pp = GraphicsDevice.PresentationParameters;
            var cacheFits = frameCache is not null && frameCache.Width == pp.BackBufferWidth && frameCache.Height == pp.BackBufferHeight;
            // A window shown again or uncovered needs its picture, changed or not; otherwise only changes are drawn.
            mustPresent = Interlocked.Exchange(ref exposed.Value, 0) == 1 || !cacheFits;
        }
        if (fixedSteps)
        {
            scene.Tick(FrameSeconds);
            DrawListBuilder.Build(scene, drawList);
            drawing = offscreen ? !DrawsOnDemand : pacer.NeedsDraw(drawList, Design, FrameSeconds, mustPresent);
        }
        else
        {
            drawing = ticker!.Tick(elapsed, mustPresent);
        }
        if (!drawing)
        {
            SuppressDraw();
            // The pictures made meanwhile reach the scene as at a drawn frame, so its state is the same either way.
            if (DrawsOnDemand) WaitForPictures();
            // Idle ticks upload a few made pictures, so a deal or a flight does not pay for them in its frames.
            for (var k = 0; k < 4 && toUpload.TryDequeue(out var sprite); k++) renderer?.Prepare(sprite);
            // and rasterize a few glyphs ahead, so a number that changes in a moving frame finds them made.
            if (toUpload.Count == 0) renderer?.WarmSomeGlyphs(TimeSpan.FromMilliseconds(3));
            FillFrameCache();
        }
        profiler?.Tick(elapsed, pacer.Moving ? FrameKind.Moving : pacer.Damage.HasChanges ? FrameKind.Slow : FrameKind.Still, drawing);
        if (options.QuitAfter is { } quitAfter && gameTime.TotalGameTime.TotalSeconds >= quitAfter) Exit();
        lastUpdateMs = frameWatch.Elapsed.TotalMilliseconds;
        base.Update(gameTime);
        if (!drawing && PaceFrames) pacer.WaitForNextFrame(IdleWaiter());
    }

    private static readonly System.Numerics.Vector2 Design = new(DesignWidth, DesignHeight);

    /// <summary>
    /// A script run without a window draws only the frames it saves: software GL pays for every pixel of every frame,
    /// and nothing of the scene depends on drawing (the draw list is built at every tick all the same).
    /// </summary>
    private bool DrawsOnDemand => offscreen && options.Has("--script");

    /// <summary>
    /// The window's kept copy of its frame is made whole while nothing changes (the first frame went straight to the
    /// window), so the first change after start-up, often a flight, draws only what changed.
    /// </summary>
    private void FillFrameCache()
    {
        if (offscreen || frameCacheValid || framesDrawn == 0 || frameCache is null || renderer is null || pacer.Damage.HasChanges) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (frameCache.Width != pp.BackBufferWidth || frameCache.Height != pp.BackBufferHeight) return;
        var box = LetterBox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, DesignWidth, DesignHeight);
        GraphicsDevice.SetRenderTarget(frameCache);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        renderer.Render(drawList, DesignWidth, DesignHeight, box.Scale, box.OffsetX, box.OffsetY);
        GraphicsDevice.SetRenderTarget(null);
        frameCacheValid = true;
    }

    /// <summary>
    /// How the window waits between ticks while nothing moves: for an event, when SDL can sleep for one and no idle
    /// work (pictures to upload, glyphs to make, queued work) wants the next tick soon; else null (frame slots only).
    /// </summary>
    private Func<int, bool>? IdleWaiter()
    {
        if (!eventWaits || scene is null || toUpload.Count > 0 || (renderer?.HasGlyphsToWarm ?? false) || scene.MainThread.Pending > 0) return null;
        if (!frameCacheValid && framesDrawn > 0) return null;
        return waitForEvent;
    }

    // Made once, so an idle tick allocates no delegate.
    private readonly Func<int, bool> waitForEvent = SdlNative.WaitForEvent;

    /// <summary>
    /// Makes the pictures this frame shows that are still being made (the first screen's, at start-up), so no frame
    /// is shown without them; then builds the frame again with them.
    /// </summary>
    private void WaitForPictures()
    {
        if (drawList.PendingSprites.Count == 0 || scene is null) return;
        var loader = PictureLoader.For(scene);
        var watch = Stopwatch.StartNew();
        loader.WhenMade(drawList.PendingSprites).Wait();
        using (scene.Enter()) loader.ApplyMade();
        DrawListBuilder.Build(scene, drawList);
        if (options.Profile && framesDrawn == 0) Console.WriteLine($"profile: first screen's pictures made in {watch.Elapsed.TotalMilliseconds:F0} ms");
    }

    protected override void EndDraw()
    {
        var present = Stopwatch.GetTimestamp();
        base.EndDraw();
        profiler?.Presented(Stopwatch.GetElapsedTime(present).TotalMilliseconds);
        // The first screen is up: what it did not need (pictures, sounds) is made now, in the background.
        if (framesDrawn == 1)
        {
            firstFrameShown.TrySetResult();
            // The GL states of later frames are compiled now, and every text size of the scene, shown yet or not,
            // gets its digits made ahead in idle ticks.
            if (!offscreen && scene is not null && renderer is not null)
            {
                renderer.WarmPipelines();
                foreach (var text in scene.Root.GetComponentsInChildren<Text>(includeInactive: true)) renderer.WarmTextSize(text.FontSize, text.Bold);
            }
        }
        if (PaceFrames) pacer.WaitForNextFrame(IdleWaiter());
    }

    protected override void Draw(GameTime gameTime)
    {
        if (scene is null || renderer is null) return;
        frameWatch.Restart();
        WaitForPictures();
        if (offscreen)
        {
            RenderDesign();
        }
        else
        {
            // The last frame is kept at window size and only what changed is drawn again; the copy to the window is
            // one opaque pass. Software GL pays for every pixel drawn, and most frames change little.
            var pp = GraphicsDevice.PresentationParameters;
            var box = LetterBox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, DesignWidth, DesignHeight);
            // Compared with the frame last drawn (slow changes may have waited several ticks).
            pacer.BeginDraw(drawList, new System.Numerics.Vector2(DesignWidth, DesignHeight));
            var damage = pacer.Damage;
            if (frameCache is null || frameCache.Width != pp.BackBufferWidth || frameCache.Height != pp.BackBufferHeight)
            {
                frameCache?.Dispose();
                frameCache = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                frameCacheValid = false;
            }
            if (framesDrawn == 0)
            {
                // The first frame goes straight to the window, the sooner to be seen; the kept copy is made by the
                // next frame drawn.
                GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                renderer.Render(drawList, DesignWidth, DesignHeight, box.Scale, box.OffsetX, box.OffsetY);
                frameCacheValid = false;
            }
            else
            {
                // A whole new frame (a fade, a panel opening) is drawn into the kept copy as well: the copy to the window
                // costs far less than drawing everything again at the next frame that changes only parts.
                GraphicsDevice.SetRenderTarget(frameCache);
                if (!frameCacheValid || damage.FullRedraw)
                {
                    GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                    renderer.Render(drawList, DesignWidth, DesignHeight, box.Scale, box.OffsetX, box.OffsetY);
                    frameCacheValid = true;
                }
                else if (damage.Regions.Count > 0)
                    renderer.RenderRegions(drawList, DesignWidth, DesignHeight, box.Scale, box.OffsetX, box.OffsetY, damage.Regions);
                GraphicsDevice.SetRenderTarget(null);
                presentBatch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                presentBatch.Draw(frameCache, Vector2.Zero, Microsoft.Xna.Framework.Color.White);
                presentBatch.End();
            }
        }
        framesDrawn++;
        profiler?.FirstFrame(GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);
        profiler?.Frame(lastUpdateMs, frameWatch.Elapsed.TotalMilliseconds);
        base.Draw(gameTime);
    }

    /// <summary>Screenshots capture the design space itself, whatever the window is.</summary>
    private void RenderDesign()
    {
        GraphicsDevice.SetRenderTarget(designTarget!);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        renderer!.Render(drawList, DesignWidth, DesignHeight);
        GraphicsDevice.SetRenderTarget(null);
    }

    /// <summary>Draws the scene as it stands now into the design space (a run that draws on demand, before a screenshot).</summary>
    private void DrawDesign()
    {
        if (scene is null || renderer is null) return;
        WaitForPictures();
        RenderDesign();
        framesDrawn++;
    }

    /// <summary>Shows the window for a scripted run that draws into it (<c>--windowed</c>).</summary>
    public void ShowWindow() => SdlNative.ShowWindow(Window.Handle);

    /// <summary>Runs <paramref name="frames"/> frames without a visible window and saves the design space as a PNG.</summary>
    public void RunOffscreen(int frames, string pngPath)
    {
        while (framesDrawn < frames) RunOneFrame();
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(pngPath);
        designTarget!.SaveAsPng(stream, DesignWidth, DesignHeight);
    }

    /// <summary>Saves the design space as it was last drawn (scripted runs take several screenshots).</summary>
    public void SaveScreenshot(string pngPath)
    {
        if (!offscreen)
        {
            Console.WriteLine($"skipped {pngPath}: a windowed run takes no screenshots");
            return;
        }
        if (designTarget is null) RunOneFrame();
        if (DrawsOnDemand) DrawDesign();
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(pngPath);
        designTarget!.SaveAsPng(stream, DesignWidth, DesignHeight);
    }

    protected override void UnloadContent()
    {
        if (profiler is not null) Console.WriteLine(profiler.Summary());
        renderer?.Dispose();
        designTarget?.Dispose();
        frameCache?.Dispose();
        presentBatch?.Dispose();
        fonts?.Dispose();
        audio?.Dispose();
        scene?.Services.Settings.Save();
        base.UnloadContent();
    }
}
