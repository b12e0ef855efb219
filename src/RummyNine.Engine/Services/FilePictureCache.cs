using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace RummyNine.Engine;

/// <summary>
/// Keeps pictures as files in a cache folder, one per key: a 24-byte header (magic, format, width, height, checksum of
/// the pixels) and the raw pixels, so loading is one read with nothing to decode. A file that is short, of another
/// format or size, or whose checksum does not match counts as missing (and is painted and written again). Files are
/// written under a temporary name and moved into place, so a crash never leaves a half-written picture under its key.
/// A picture's file is touched at most once a day when used, so files no run has used for a while can be removed.
/// </summary>
public sealed class FilePictureCache : IPictureCache
{
    private const uint Magic = 0x58504E52; // "RNPX"
    private const int HeaderSize = 24;
    private readonly ILogSink log;
    private readonly TimeProvider clock;
    private int warned;

    public FilePictureCache(string folder, ILogSink log, TimeProvider? clock = null)
    {
        Folder = folder;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    public string Folder { get; }

    /// <summary>The user's cache folder for the application's pictures (XDG cache home, the local application data
    /// folder on Windows, Library/Caches on macOS).</summary>
    public static string DefaultFolder(string appName)
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Caches")
                : Path.Combine(home, ".cache");
        }
        return Path.Combine(root, appName, "pictures");
    }

    /// <summary>The file a key is kept in.</summary>
    public string PathOf(string key) => Path.Combine(Folder, key + ".px");

    public byte[]? TryLoad(string key, int width, int height)
    {
        var path = PathOf(key);
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var size = (long)width * height * 4;
            if (RandomAccess.GetLength(file) != HeaderSize + size) return null;
            Span<byte> header = stackalloc byte[HeaderSize];
            if (RandomAccess.Read(file, header, 0) != HeaderSize) return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Graphics.PictureKey.Format
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height) return null;
            var pixels = new byte[size];
            var read = 0;
            while (read < pixels.Length)
            {
                var n = RandomAccess.Read(file, pixels.AsSpan(read), HeaderSize + read);
                if (n <= 0) return null;
                read += n;
            }
            if (Checksum(pixels) != BinaryPrimitives.ReadUInt64LittleEndian(header[16..])) return null;
            Touch(file, path);
            return pixels;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"Picture cache unreadable ({e.Message}); pictures are painted instead.");
            return null;
        }
    }

    public void Store(string key, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer must hold width * height * 4 bytes.", nameof(pixels));
        var path = PathOf(key);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], Graphics.PictureKey.Format);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
            BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(pixels));
            using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, header, 0);
                RandomAccess.Write(file, pixels, HeaderSize);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"Picture cache not writable ({e.Message}); pictures will be painted again next time.");
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
        }
    }

    public void RemoveUnusedSince(DateTimeOffset cutoff)
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.EnumerateFiles(Folder))
            {
                if (!file.EndsWith(".px", StringComparison.Ordinal) && !file.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                if (File.GetLastWriteTimeUtc(file) < cutoff.UtcDateTime) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying is optional; the next run tries again.
        }
    }

    private void Touch(Microsoft.Win32.SafeHandles.SafeFileHandle file, string path)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        if (now - File.GetLastWriteTimeUtc(file) < TimeSpan.FromDays(1)) return;
        try { File.SetLastWriteTimeUtc(path, now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* kept a little shorter, no harm */ }
    }

    private void WarnOnce(string message)
    {
        if (Interlocked.Exchange(ref warned, 1) == 0) log.Warning(message);
    }

    /// <summary>A fast 64-bit checksum of the pixels (four multiply-rotate lanes over 8-byte words), to find damage.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong P1 = 11400714785074694791UL, P2 = 14029467366897019727UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        var i = 0;
        unchecked
        {
            ulong a = P1 + P2, b = P2, c = 0, d = 0UL - P1;
            for (; i + 4 <= words.Length; i += 4)
            {
                a = BitOperations.RotateLeft(a + words[i] * P2, 31) * P1;
                b = BitOperations.RotateLeft(b + words[i + 1] * P2, 31) * P1;
                c = BitOperations.RotateLeft(c + words[i + 2] * P2, 31) * P1;
                d = BitOperations.RotateLeft(d + words[i + 3] * P2, 31) * P1;
            }
            for (; i < words.Length; i++) a = BitOperations.RotateLeft(a + words[i] * P2, 31) * P1;
            for (var k = words.Length * 8; k < data.Length; k++) b = BitOperations.RotateLeft(b + data[k] * P2, 31) * P1;
            var h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
            h ^= (ulong)data.Length;
            h ^= h >> 33; h *= P2; h ^= h >> 29; h *= P1; h ^= h >> 32;
            return h;
        }
    }
}
