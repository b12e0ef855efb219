/*
 * Encodes square images as PNG and packs finished PNGs into ICO and ICNS containers, all in
 * memory. Png passes its three parts to Chunk, which frames each one and gets its checksum from
 * Crc32 and the lookup table. Ico and Icns copy the caller's PNG bytes unchanged and trust the
 * size given beside them. PNG and ICNS numbers are big-endian, while ICO numbers are
 * little-endian, which is what BinaryWriter writes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RummyNine.Cli.Commands.Packaging;

/// <summary>The icon in the files each system wants: PNG (Linux), ICO (Windows) and ICNS (macOS), the last two wrapping PNGs.</summary>
public static class IconFiles
{
    /// <summary>A PNG of RGBA pixels (8 bits a channel, no interlace).</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        // The pixels must fill size * size * 4 bytes, row by row from the top; a shorter array
        // makes a row write throw.
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        // The compressor must be disposed before the bytes are read, since only then is its tail
        // written; leaveOpen keeps the buffer usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var y = 0; y < size; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * size * 4, size * 4);
            }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding the given PNGs (one per size; 256 is written as 0, as the format says).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and one 16-byte entry per image: with two
        // images the first is at 38, and if it has 1000 bytes the second is at 1038. The data loop
        // must keep the same order.
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>A macOS icon with PNG entries: ic07 (128), ic08 (256), ic09 (512), ic10 (1024).</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var types = new Dictionary<int, string> { [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10" };
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var (size, png) in images)
        {
            // A size without a type code is left out silently.
            if (!types.TryGetValue(size, out var type)) continue;
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // An entry's length counts its own 8-byte head, so a 100-byte PNG is recorded as 108.
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            body.Write(length);
            body.Write(png);
        }
        var icns = new byte[8 + body.Length];
        "icns"u8.CopyTo(icns);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), icns.Length);
        body.ToArray().CopyTo(icns, 8);
        return icns;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        // Working out all eight bit steps per byte value here lets Crc32 take one lookup per byte.
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    // PNG's chunk check (CRC-32 of ISO 3309).
    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // The checksum covers type and data but not the length, so those two are joined first. The
        // length counts the data alone: IEND writes 0 and still carries a type and checksum.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }
}
