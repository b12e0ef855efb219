/*
 * Mixes sounds into memory through OpenAL Soft instead of a sound card. Open loads the native
 * library through Api, opens a loopback device, checks that it can render the wanted format and
 * makes a context current; each step that fails undoes the earlier ones and gives a reason. After
 * that, Play starts clips on sources and Render pulls the mix, so sound time advances only by the
 * frames asked for. The buffer and source calls name no context and act on the current one, so
 * voices must be disposed before the loopback that made them.
 */
using System.Runtime.InteropServices;

namespace RummyNine.Desktop.Services;

/// <summary>
/// OpenAL's loopback device (ALC_SOFT_loopback of the OpenAL Soft library MonoGame ships): sources play into it as
/// into a sound card, but the mix is rendered on request into memory, as fast as the machine computes it, instead of
/// at the pace of a device. Mono 16-bit at one rate.
/// </summary>
internal sealed unsafe class OpenAlLoopback : IDisposable
{
    /// <summary>
    /// These values cross into native code unchecked, so they must equal the constants in OpenAL's
    /// headers.
    /// </summary>
    private const int AlcFrequency = 0x1007, AlcFormatChannels = 0x1990, AlcFormatType = 0x1991, AlcMono = 0x1500, AlcShort = 0x1402;
    private const int AlBuffer = 0x1009, AlFormatMono16 = 0x1101;

    private readonly Api al;
    private readonly IntPtr device;
    private readonly IntPtr context;

    private OpenAlLoopback(Api al, IntPtr device, IntPtr context, int rate)
    {
        this.al = al;
        this.device = device;
        this.context = context;
        Rate = rate;
    }

    public int Rate { get; }

    /// <summary>A loopback device mixing at <paramref name="rate"/>; null (with the reason) where the library or the extension is missing.</summary>
    public static OpenAlLoopback? Open(int rate, out string? why)
    {
        // A successful Load leaves why null, so the caller gets a reason only when a later step
        // here overwrites it.
        var al = Api.Load(out why);
        if (al is null) return null;
        var device = al.LoopbackOpenDevice(IntPtr.Zero);
        if (device == IntPtr.Zero)
        {
            why = "no loopback device";
            return null;
        }
        // Asked before a context exists, so that a refused rate needs only the device closed. The
        // result is a one-byte ALC boolean, where 0 means no.
        if (al.IsRenderFormatSupported(device, rate, AlcMono, AlcShort) == 0)
        {
            al.CloseDevice(device);
            why = $"mono 16-bit at {rate} Hz cannot be rendered";
            return null;
        }
        // Key and value pairs closed by a 0 that ends the list. The format must be the one just
        // checked, because Render hands over a buffer sized for one short per frame.
        var attributes = stackalloc int[] { AlcFormatChannels, AlcMono, AlcFormatType, AlcShort, AlcFrequency, rate, 0 };
        var context = al.CreateContext(device, attributes);
        if (context == IntPtr.Zero || al.MakeContextCurrent(context) == 0)
        {
            // Reached in two ways: no context was created, or one was created but could not be
            // made current. Only the second has something to destroy, and that must happen before
            // the device closes.
            if (context != IntPtr.Zero) al.DestroyContext(context);
            al.CloseDevice(device);
            why = "no context on the loopback device";
            return null;
        }
        return new OpenAlLoopback(al, device, context, rate);
    }

    /// <summary>Starts a clip (16-bit mono PCM at <paramref name="sampleRate"/>) on a source of its own; disposing it frees both.</summary>
    public IDisposable Play(byte[] pcm16, int sampleRate)
    {
        uint buffer, source;
        al.GenBuffers(1, &buffer);
        // OpenAL copies the data during this call, so the array needs pinning only here. The size
        // is in bytes, two per sample, and sampleRate may differ from Rate because the mixer
        // resamples.
        fixed (byte* data = pcm16) al.BufferData(buffer, AlFormatMono16, data, pcm16.Length, sampleRate);
        al.GenSources(1, &source);
        al.Sourcei(source, AlBuffer, (int)buffer);
        al.SourcePlay(source);
        return new Voice(al, buffer, source);
    }

    /// <summary>Mixes the next <paramref name="frames"/> samples of whatever plays.</summary>
    public short[] Render(int frames)
    {
        // Mono output makes a frame one short: at a Rate of 44100, 4410 frames are 0.1 seconds.
        // Successive calls continue where the last one ended, and with nothing playing they return
        // silence.
        var samples = new short[frames];
        fixed (short* into = samples) al.RenderSamples(device, into, frames);
        return samples;
    }

    public void Dispose()
    {
        // A context should not be current while it is destroyed, and the device can close only
        // once its contexts are gone, hence this order.
        al.MakeContextCurrent(IntPtr.Zero);
        al.DestroyContext(context);
        al.CloseDevice(device);
    }

    private sealed class Voice(Api al, uint buffer, uint source) : IDisposable
    {
        public void Dispose()
        {
            // The native calls take a pointer to the id, and the address of a captured constructor
            // parameter cannot be taken directly, so both are copied to locals.
            var s = source;
            var b = buffer;
            al.SourceStop(s);
            // The source goes first: OpenAL refuses to delete a buffer that is still attached to a
            // source.
            al.DeleteSources(1, &s);
            al.DeleteBuffers(1, &b);
        }
    }

    /// <summary>The library's functions, resolved once.</summary>
    private sealed class Api
    {
        /// <summary>
        /// Each signature must match the C declaration exactly, since nothing checks it at run
        /// time. ALC booleans are bytes here. The library handle is never freed, which keeps these
        /// pointers valid.
        /// </summary>
        public delegate* unmanaged[Cdecl]<IntPtr, IntPtr> LoopbackOpenDevice;
        public delegate* unmanaged[Cdecl]<IntPtr, int, int, int, byte> IsRenderFormatSupported;
        public delegate* unmanaged[Cdecl]<IntPtr, void*, int, void> RenderSamples;
        public delegate* unmanaged[Cdecl]<IntPtr, int*, IntPtr> CreateContext;
        public delegate* unmanaged[Cdecl]<IntPtr, byte> MakeContextCurrent;
        public delegate* unmanaged[Cdecl]<IntPtr, void> DestroyContext;
        public delegate* unmanaged[Cdecl]<IntPtr, byte> CloseDevice;
        public delegate* unmanaged[Cdecl]<int, uint*, void> GenBuffers;
        public delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> BufferData;
        public delegate* unmanaged[Cdecl]<int, uint*, void> GenSources;
        public delegate* unmanaged[Cdecl]<uint, int, int, void> Sourcei;
        public delegate* unmanaged[Cdecl]<uint, void> SourcePlay;
        public delegate* unmanaged[Cdecl]<uint, void> SourceStop;
        public delegate* unmanaged[Cdecl]<int, uint*, void> DeleteSources;
        public delegate* unmanaged[Cdecl]<int, uint*, void> DeleteBuffers;

        public static Api? Load(out string? why)
        {
            var library = IntPtr.Zero;
            // Where MonoGame's own copy sits: beside the program, or under runtimes/ in a build that kept every platform's.
            var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
            // The first candidate that loads wins, and its exports are checked only afterwards.
            // Full paths to the shipped copy come before bare names, which leave the search to the
            // system's loader.
            foreach (var name in new[] { Path.Combine(AppContext.BaseDirectory, "libopenal.so"),
                         Path.Combine(AppContext.BaseDirectory, "runtimes", arch, "native", "libopenal.so"),
                         "libopenal.so.1", "libopenal.so", "soft_oal.dll", "libopenal.dylib" })
                if (NativeLibrary.TryLoad(name, out library)) break;
            if (library == IntPtr.Zero)
            {
                why = "no OpenAL library";
                return null;
            }
            IntPtr Get(string name) => NativeLibrary.TryGetExport(library, name, out var f) ? f : IntPtr.Zero;
            var exports = new[]
            {
                "alcLoopbackOpenDeviceSOFT", "alcIsRenderFormatSupportedSOFT", "alcRenderSamplesSOFT", "alcCreateContext", "alcMakeContextCurrent",
                "alcDestroyContext", "alcCloseDevice", "alGenBuffers", "alBufferData", "alGenSources", "alSourcei", "alSourcePlay", "alSourceStop",
                "alDeleteSources", "alDeleteBuffers",
            }.Select(n => (Name: n, Address: Get(n))).ToArray();
            // When nothing is missing, FirstOrDefault returns a default tuple whose Name is null,
            // so the pattern fails and loading goes on.
            if (exports.FirstOrDefault(e => e.Address == IntPtr.Zero) is { Name: { } missing })
            {
                why = "the OpenAL library has no " + missing;
                return null;
            }
            why = null;
            // Addresses keep the order of the names above, and the casts below rely on it: f[3] is
            // alcCreateContext. A name inserted in the middle shifts every later index without a
            // compile error.
            var f = exports.Select(e => e.Address).ToArray();
            return new Api
            {
                LoopbackOpenDevice = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)f[0],
                IsRenderFormatSupported = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, byte>)f[1],
                RenderSamples = (delegate* unmanaged[Cdecl]<IntPtr, void*, int, void>)f[2],
                CreateContext = (delegate* unmanaged[Cdecl]<IntPtr, int*, IntPtr>)f[3],
                MakeContextCurrent = (delegate* unmanaged[Cdecl]<IntPtr, byte>)f[4],
                DestroyContext = (delegate* unmanaged[Cdecl]<IntPtr, void>)f[5],
                CloseDevice = (delegate* unmanaged[Cdecl]<IntPtr, byte>)f[6],
                GenBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)f[7],
                BufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)f[8],
                GenSources = (delegate* unmanaged[Cdecl]<int, uint*, void>)f[9],
                Sourcei = (delegate* unmanaged[Cdecl]<uint, int, int, void>)f[10],
                SourcePlay = (delegate* unmanaged[Cdecl]<uint, void>)f[11],
                SourceStop = (delegate* unmanaged[Cdecl]<uint, void>)f[12],
                DeleteSources = (delegate* unmanaged[Cdecl]<int, uint*, void>)f[13],
                DeleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)f[14],
            };
        }
    }
}
