using RummyNine.Desktop.Hosting;
using RummyNine.Desktop.Sample;
using RummyNine.Desktop.Scripting;
using RummyNine.Desktop.Services;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Gameplay.Screen;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (options.Has("--sound-check")) return await SoundCheck.Run(Console.Out, options.Value("--record"), options.Value("--clips"));

// Without a display SDL renders through EGL offscreen; it must see the variable in the native environment.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
    SdlNative.SetNativeEnvironment("SDL_VIDEODRIVER", "offscreen");
// Software GL (llvmpipe) starts a rasterizer thread per core unless told: the window's frames are small, and three
// threads draw them as fast for about a third less CPU, with fewer frames held up waiting for a busy core.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS"))) SdlNative.SetNativeEnvironment("LP_NUM_THREADS", "3");

// The scene the window runs: the start screen; the table flags open a practice table straight away (scripts and
// tests), unless --menus asks for the menus; --sample opens the widget sample.
var seats = options.Int("--seats") ?? 4;
if (seats is < 2 or > 6)
{
    Console.Error.WriteLine("--seats needs a number from 2 to 6.");
    return 2;
}
// The game server runs inside this process when online play or an account first needs it and nobody serves the local
// address; --host-address chooses where it listens (loopback unless told), so other computers can join.
var hostAddress = options.Value("--host-address") ?? "127.0.0.1";
if (Uri.CheckHostName(hostAddress) == UriHostNameType.Unknown)
{
    Console.Error.WriteLine("--host-address needs an IP address or a host name to listen on.");
    return 2;
}
var serverData = Path.Combine(Path.GetDirectoryName(RummyNine.Engine.JsonFileSettingsStore.DefaultPath("RummyNine"))!, "server");
using var embeddedServer = new RummyNine.Desktop.LocalServer.EmbeddedServer(hostAddress, serverData, Console.WriteLine);

var directTable = !options.Has("--menus") && (options.Has("--seats") || options.Has("--single") || options.Has("--seed") || options.Has("--script"));
Func<RummyNine.Engine.SceneServices, RummyNine.Engine.Scene> sceneFactory = options.Has("--sample") || options.StressWidgets > 0
    ? services => SampleScreen.Create(services, options.StressWidgets)
    : services => GameSceneBuilder.Build(services, new GameSceneOptions
    {
        Seed = options.Int("--seed") ?? Environment.TickCount,
        Menus = !directTable,
        OfferTutorial = !options.Has("--script"),
        Practice = directTable ? new PracticeTableOptions { Seats = seats, SingleGame = options.Has("--single") } : null,
        LocalServer = embeddedServer,
        ReplayFile = options.Value("--replay"),
    });

using var game = new DesktopGame(options, sceneFactory);
if (options.Value("--script") is { } scriptPath)
{
    if (!File.Exists(scriptPath))
    {
        Console.Error.WriteLine($"No script at {scriptPath}.");
        return 2;
    }
    game.RunOneFrame();
    if (options.Windowed) game.ShowWindow();
    // In the window, each scripted frame first reads the window's events, so real pointer input plays along, and
    // frames keep the window's pace: a window's frame time is the real time passed, and the steps count frames.
    var pump = options.Windowed ? new WindowEventPump(game, Console.WriteLine) : null;
    game.PaceFrames = options.Windowed;
    var script = new TableScript(File.ReadAllLines(scriptPath), () => game.Scene, () => { pump?.Pump(); game.RunOneFrame(); }, game.SaveScreenshot, Console.WriteLine,
        realTime: () => game.PaceFrames = true);
    var result = script.Run();
    if (options.Screenshot is { } last) game.SaveScreenshot(last);
    return result;
}
if (options.Screenshot is { } png)
{
    game.RunOffscreen(options.Frames, png);
    Console.WriteLine($"Saved {png}");
}
else
{
    game.PaceFrames = true;
    game.Run();
}
return 0;
