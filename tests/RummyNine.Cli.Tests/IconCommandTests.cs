/*
 * Checks the icon command by running it into a temporary folder and reading its files back. The
 * PNG is fully decoded by ReadPng, which uses Crc to verify each chunk, and compared with what
 * AppIconPainter paints. The ICO and ICNS get header checks only, and a second test looks at the
 * painter's alpha values directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using RummyNine.Cli.Commands.Packaging;

namespace RummyNine.Cli.Tests;

public sealed class IconCommandTests
{
    [Fact]
    public void The_icon_command_writes_a_png_an_ico_and_an_icns_that_read_back()
    {
        var folder = Directory.CreateTempSubdirectory("rn-icon-").FullName;
        try
        {
            Assert.Equal(0, Program.Run(["icon", "--out", folder], new StringWriter(), new StringWriter()));
            var png = File.ReadAllBytes(Path.Combine(folder, "rummynine.png"));
            var (width, height, pixels) = ReadPng(png);
            Assert.Equal((256, 256), (width, height));
            Assert.Equal(AppIconPainter.Paint(256), pixels);

            var ico = File.ReadAllBytes(Path.Combine(folder, "rummynine.ico"));
            // An ICO header holds little-endian 16-bit fields: type 1 at offset 2 means icon, and
            // offset 4 holds the number of images.
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            Assert.Equal(5, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
            var icns = File.ReadAllBytes(Path.Combine(folder, "rummynine.icns"));
            Assert.Equal("icns"u8.ToArray(), icns[..4]);
            // ICNS stores its whole file length, header included, as a big-endian number after the
            // magic.
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_icon_is_opaque_in_the_middle_and_clear_in_the_corners()
    {
        var pixels = AppIconPainter.Paint(64);
        Assert.Equal(0, pixels[3]);
        // Pixels are RGBA, four bytes each, row by row, so alpha is at offset 3: row 32, column 32
        // gives (2048 + 32) * 4 + 3 = 8323.
        Assert.Equal(255, pixels[(32 * 64 + 32) * 4 + 3]);
    }

    /// <summary>Reads back an unfiltered 8-bit RGBA PNG as written, checking each chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Pixels) ReadPng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            // The CRC covers the chunk's type and data but not its length field, hence length + 4
            // bytes from at + 4.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR") (width, height) = (BinaryPrimitives.ReadInt32BigEndian(data), BinaryPrimitives.ReadInt32BigEndian(data[4..]));
            if (type == "IDAT") idat.Write(data);
            // Length, type and CRC take 4 bytes each around the data.
            at += 12 + length;
        }
        // The image data is one zlib stream that may span several IDAT chunks, so it is inflated
        // only after all are joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, making it 1025 bytes at width 256; only 0,
            // unfiltered, can be copied as is.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, pixels, y * width * 4, width * 4);
        }
        return (width, height, pixels);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            // Bitwise CRC-32 with the reflected polynomial, low bit first.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
