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

namespace RummyNine.Desktop.Hosting;

/// <summary>
/// The window around one scene: ticks it at 60 frames per second, draws its draw list into a design-size render
/// target that is scaled and letter-boxed into the (resizable) window, and feeds it mouse and keyboard input.
/// The scene comes from a factory so the host does not know which game it runs.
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
    private readonly DamageTracker damage = new();
    private float sincePresent;
    private DesktopAudioService? audio;
    private Scene? scene;
    private double lastUpdateMs;
    private int framesDrawn;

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
        // Offscreen runs draw every frame as fast as they can; the window keeps a steady 60 frames per second.
        IsFixedTimeStep = !offscreen;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameSeconds);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "RummyNine";
        Window.TextInput += (_, e) => { if (scene is not null) input.OnTextInput(EventSystem.For(scene).Input, e); };
        Window.KeyDown += (_, e) => { if (scene is not null) input.OnKeyDown(EventSystem.For(scene).Input, e); };
        Window.KeyUp += (_, e) => { if (scene is not null) input.OnKeyUp(EventSystem.For(scene).Input, e); };
    }

    /// <summary>The running scene (after the content has loaded).</summary>
    public Scene? Scene => scene;

    protected override void LoadContent()
    {
        var log = new ConsoleLogSink();
        fonts = new GameFonts(GameFonts.DefaultFolder);
        renderer = new DrawListRenderer(GraphicsDevice, fonts);
        presentBatch = new SpriteBatch(GraphicsDevice);
        if (offscreen)
            designTarget = new RenderTarget2D(GraphicsDevice, DesignWidth, DesignHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        audio = new DesktopAudioService(log);
        var services = new SceneServices
        {
            Log = log,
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
        scene.MakeCurrent();
        if (!offscreen) RestoreWindowSize(services.Settings);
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
        if (fps > 0 && !offscreen) TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Min(fps, 240));
    }

    protected override void Update(GameTime gameTime)
    {
        if (scene is null) return;
        frameWatch.Restart();
        var dt = offscreen ? FrameSeconds : (float)Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, 0.1);
        if (!offscreen)
        {
            var bounds = Window.ClientBounds;
            input.Poll(EventSystem.For(scene).Input, LetterBox.Fit(bounds.Width, bounds.Height, DesignWidth, DesignHeight), IsActive);
        }
        scene.Tick(dt);
        DrawListBuilder.Build(scene, drawList);
        if (!offscreen)
        {
            damage.Update(drawList, new System.Numerics.Vector2(DesignWidth, DesignHeight), commit: false);
            // Nothing changed: skip drawing and presenting; the window keeps showing the last frame. The kept frame
            // is still presented twice a second, for windows that were covered and lost their contents.
            sincePresent += dt;
            var pp = GraphicsDevice.PresentationParameters;
            var cacheFits = frameCache is not null && frameCache.Width == pp.BackBufferWidth && frameCache.Height == pp.BackBufferHeight;
            if (cacheFits && !damage.FullRedraw && damage.Regions.Count == 0 && sincePresent < 0.5f) SuppressDraw();
            else sincePresent = 0;
        }
        if (options.QuitAfter is { } quitAfter && gameTime.TotalGameTime.TotalSeconds >= quitAfter) Exit();
        lastUpdateMs = frameWatch.Elapsed.TotalMilliseconds;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (scene is null || renderer is null) return;
        frameWatch.Restart();
        if (offscreen)
        {
            // Screenshots capture the design space itself, whatever the window is.
            GraphicsDevice.SetRenderTarget(designTarget!);
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            renderer.Render(drawList, DesignWidth, DesignHeight);
            GraphicsDevice.SetRenderTarget(null);
        }
        else
        {
            // The last frame is kept at window size and only what changed is drawn again; the copy to the window is
            // one opaque pass. Software GL pays for every pixel drawn, and most frames change little.
            var pp = GraphicsDevice.PresentationParameters;
            var box = LetterBox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, DesignWidth, DesignHeight);
            // Compared with the frame last drawn (several updates may run between two draws).
            damage.Update(drawList, new System.Numerics.Vector2(DesignWidth, DesignHeight), commit: true);
            if (frameCache is null || frameCache.Width != pp.BackBufferWidth || frameCache.Height != pp.BackBufferHeight)
            {
                frameCache?.Dispose();
                frameCache = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                frameCacheValid = false;
            }
            if (damage.FullRedraw)
            {
                // A whole new frame (a fade, a panel opening) goes straight to the window: keeping it would cost a
                // second full-screen pass. The copy is brought up to date by the next frame that changes only parts.
                GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                renderer.Render(drawList, DesignWidth, DesignHeight, box.Scale, box.OffsetX, box.OffsetY);
                frameCacheValid = false;
            }
            else
            {
                if (!frameCacheValid || damage.Regions.Count > 0)
                {
                    GraphicsDevice.SetRenderTarget(frameCache);
                    if (!frameCacheValid)
                    {
                        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                        renderer.Render(drawList, DesignWidth, DesignHeight, box.Scale, box.OffsetX, box.OffsetY);
                        frameCacheValid = true;
                    }
                    else renderer.RenderRegions(drawList, DesignWidth, DesignHeight, box.Scale, box.OffsetX, box.OffsetY, damage.Regions);
                    GraphicsDevice.SetRenderTarget(null);
                }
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
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(pngPath);
        designTarget!.SaveAsPng(stream, DesignWidth, DesignHeight);
    }

    protected override void UnloadContent()
    {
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
