using System.Runtime.InteropServices;

namespace RummyNine.Desktop.Tests;

/// <summary>A test that needs an OpenGL stack (Mesa's EGL and GL libraries); skipped where they are missing.</summary>
public sealed class RequiresGlFactAttribute : FactAttribute
{
    public RequiresGlFactAttribute()
    {
        if (!GlAvailable) Skip = "No OpenGL/EGL libraries on this machine.";
    }

    public static bool GlAvailable { get; } = Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return (Load("libEGL.so.1") || Load("libEGL.so")) && (Load("libGL.so.1") || Load("libGLESv2.so.2"));
        static bool Load(string name)
        {
            if (!NativeLibrary.TryLoad(name, out var h)) return false;
            NativeLibrary.Free(h);
            return true;
        }
    }
}
