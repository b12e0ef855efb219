namespace RummyNine.Desktop.Tests;

/// <summary>A test that runs the game in a real window under a virtual X screen and moves the X pointer (Xvfb, xdotool).</summary>
public sealed class RequiresVirtualScreenFactAttribute : FactAttribute
{
    public RequiresVirtualScreenFactAttribute()
    {
        if (!RequiresGlFactAttribute.GlAvailable) Skip = "No OpenGL/EGL libraries on this machine.";
        else if (!OnPath("Xvfb") || !OnPath("xdotool")) Skip = "Xvfb and xdotool are not installed (scripts/test.sh installs them).";
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
