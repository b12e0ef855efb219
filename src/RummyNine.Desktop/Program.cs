using RummyNine.Desktop.Hosting;
using RummyNine.Desktop.Sample;
using RummyNine.Desktop.Services;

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

// Without a display SDL renders through EGL offscreen; it must see the variable in the native environment.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
    SdlNative.SetNativeEnvironment("SDL_VIDEODRIVER", "offscreen");

// The scene the window runs.
Func<RummyNine.Engine.SceneServices, RummyNine.Engine.Scene> sceneFactory = services => SampleScreen.Create(services, options.StressWidgets);

using var game = new DesktopGame(options, sceneFactory);
if (options.Screenshot is { } png)
{
    game.RunOffscreen(options.Frames, png);
    Console.WriteLine($"Saved {png}");
}
else game.Run();
return 0;
