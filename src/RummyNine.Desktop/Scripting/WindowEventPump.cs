using System.Reflection;

namespace RummyNine.Desktop.Scripting;

/// <summary>
/// A scripted run drawn into the window ticks with <c>RunOneFrame</c>, which never reads the window's event
/// queue: without this the window would not see the pointer, the buttons or its own focus. Each frame this
/// runs the platform's event step, the one the game's own loop runs before every tick, so real pointer events
/// (a person's mouse, or X events sent under a virtual screen) reach the scene by the window's own input path.
/// </summary>
public sealed class WindowEventPump
{
    private readonly Action? pump;

    public WindowEventPump(Microsoft.Xna.Framework.Game game, Action<string> log)
    {
        // MonoGame keeps the step private; a missing member (another MonoGame) only loses real input in scripts.
        var platform = typeof(Microsoft.Xna.Framework.Game).GetField("Platform", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(game);
        var step = platform?.GetType().GetMethod("SdlRunLoop", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (platform is not null && step is not null) pump = (Action)step.CreateDelegate(typeof(Action), platform);
        else log("The window's events are not read in this scripted run (no platform event step found).");
    }

    public bool Available => pump is not null;

    public void Pump() => pump?.Invoke();
}
