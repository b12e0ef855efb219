using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RummyNine.Desktop.Services;

/// <summary>
/// The few SDL functions MonoGame does not expose (clipboard, screen saver), resolved from the SDL library MonoGame
/// ships. Every call is optional: when the library or a function is missing the caller falls back.
/// </summary>
internal static unsafe class SdlNative
{
    private static readonly IntPtr Library = Load();

    private static IntPtr Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.so", "SDL2.dll", "libSDL2.dylib",
                     Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
                     Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0") })
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return IntPtr.Zero;
    }

    private static IntPtr Export(string name) =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var f) ? f : IntPtr.Zero;

    /// <summary>Shows a window that MonoGame has not shown yet (it does so only in its own run loop).</summary>
    public static void ShowWindow(IntPtr window)
    {
        var show = Export("SDL_ShowWindow");
        if (show != IntPtr.Zero && window != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, void>)show)(window);
    }

    public static string? GetClipboardText()
    {
        var get = Export("SDL_GetClipboardText");
        var free = Export("SDL_free");
        if (get == IntPtr.Zero) return null;
        var ptr = ((delegate* unmanaged[Cdecl]<IntPtr>)get)();
        if (ptr == IntPtr.Zero) return null;
        var text = Marshal.PtrToStringUTF8(ptr);
        if (free != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(ptr);
        return text;
    }

    public static bool SetClipboardText(string text)
    {
        var set = Export("SDL_SetClipboardText");
        if (set == IntPtr.Zero) return false;
        var ptr = Marshal.StringToCoTaskMemUTF8(text);
        try { return ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)(ptr) == 0; }
        finally { Marshal.FreeCoTaskMem(ptr); }
    }

    public static void SetScreenSaver(bool enabled)
    {
        var f = Export(enabled ? "SDL_EnableScreenSaver" : "SDL_DisableScreenSaver");
        if (f != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<void>)f)();
    }

    /// <summary>
    /// Sets <paramref name="flag"/>'s value to 1 whenever a window is shown, uncovered, restored or resized: the moments
    /// a window that presents only changes must present its picture again. False when SDL cannot watch events.
    /// </summary>
    public static bool WatchExposure(StrongBox<int> flag)
    {
        var add = Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero) return false;
        var handle = GCHandle.Alloc(flag); // lives as long as the process: the watch is never removed
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)add)(&OnEvent, GCHandle.ToIntPtr(handle));
        return true;
    }

    private const uint WindowEvent = 0x200;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnEvent(IntPtr userdata, byte* e)
    {
        // SDL_WindowEvent: type (u32), timestamp (u32), windowID (u32), event (u8).
        if (*(uint*)e == WindowEvent && e[12] is 1 or 3 or 6 or 8 or 9 && GCHandle.FromIntPtr(userdata).Target is StrongBox<int> flag)
            Volatile.Write(ref flag.Value, 1);
        return 1;
    }

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;

    /// <summary>
    /// Hands every press and release of the left mouse button (and of touches SDL turns into one) to
    /// <paramref name="sink"/> as SDL queues it, so a press and release that both arrive between two frames still make
    /// a click. Runs on the thread that pumps SDL's events. False when SDL cannot watch events.
    /// </summary>
    public static bool WatchMouseButtons(Input.PointerButtonEvents sink)
    {
        var add = Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero) return false;
        var handle = GCHandle.Alloc(sink); // lives as long as the process: the watch is never removed
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)add)(&OnMouseEvent, GCHandle.ToIntPtr(handle));
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnMouseEvent(IntPtr userdata, byte* e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (u32 each), button, state, clicks, padding (u8), x, y (i32).
        var type = *(uint*)e;
        if (type is MouseButtonDown or MouseButtonUp && e[16] == 1 && GCHandle.FromIntPtr(userdata).Target is Input.PointerButtonEvents sink)
            sink.Add(type == MouseButtonDown, *(int*)(e + 20), *(int*)(e + 24));
        return 1;
    }

    private static uint wakeEventType;

    /// <summary>
    /// True when SDL can sleep until an event arrives (the desktop video drivers); elsewhere it would poll every
    /// millisecond, which costs more than ticking.
    /// </summary>
    public static bool CanWaitForEvents()
    {
        var driver = Export("SDL_GetCurrentVideoDriver");
        var wait = Export("SDL_WaitEventTimeout");
        var push = Export("SDL_PushEvent");
        var register = Export("SDL_RegisterEvents");
        if (driver == IntPtr.Zero || wait == IntPtr.Zero || push == IntPtr.Zero || register == IntPtr.Zero) return false;
        var name = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr>)driver)());
        if (name is not ("x11" or "wayland" or "windows" or "cocoa")) return false;
        var type = ((delegate* unmanaged[Cdecl]<int, uint>)register)(1);
        if (type == uint.MaxValue) return false;
        Volatile.Write(ref wakeEventType, type);
        return true;
    }

    /// <summary>
    /// Sleeps until an event is queued (input, a window change, <see cref="Wake"/>) or <paramref name="milliseconds"/>
    /// passed; the event stays queued for the game's own loop. Only after <see cref="CanWaitForEvents"/> said yes.
    /// </summary>
    public static bool WaitForEvent(int milliseconds)
    {
        var wait = Export("SDL_WaitEventTimeout");
        return wait != IntPtr.Zero && ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)wait)(IntPtr.Zero, milliseconds) == 1;
    }

    /// <summary>Ends a <see cref="WaitForEvent"/> from any thread (work was posted to the scene).</summary>
    public static void Wake()
    {
        var type = Volatile.Read(ref wakeEventType);
        var push = Export("SDL_PushEvent");
        if (type == 0 || push == IntPtr.Zero) return;
        var e = stackalloc byte[64]; // SDL_Event is 56 bytes; a user event is its type, a timestamp and zeros
        new Span<byte>(e, 64).Clear();
        *(uint*)e = type;
        ((delegate* unmanaged[Cdecl]<byte*, int>)push)(e);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets a variable in the native environment (seen by SDL, unlike Environment.SetEnvironmentVariable).</summary>
    public static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
        {
            try { SetEnv(name, value, 1); } catch (DllNotFoundException) { } catch (EntryPointNotFoundException) { }
        }
    }
}
