/*
 * Builds image bytes in memory, so the tests need no picture files. A complete PNG is made by
 * compressing raw rows with zlib and wrapping header, pixels and end mark in checksummed chunks.
 * The other two results stop early: one PNG has a valid header chunk followed by junk, and the
 * JPEG ends after its frame header.
 */
using System.IO.Compression;
using System.Text;

namespace Pelvane.Tests.Data;

/// <summary>Small image files made on the spot for the logo loader.</summary>
internal static class TestImages
{
    /// <summary>An RGBA PNG whose top half is red and bottom half blue.</summary>
    public static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                // Integer division gives the spare row of an odd height to the blue half: height 3
                // has row 0 red and rows 1 and 2 blue.
                bool top = y < height / 2;
                raw.Write(top ? [255, 0, 0, 255] : [0, 0, 255, 255]);
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and trailer, so this must end before z is
        // read below.
        using (var zlib = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zlib);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlace.
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A PNG signature and header that claim a size, with no picture behind them.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        png.Write(Encoding.ASCII.GetBytes("not really compressed pixels"));
        return png.ToArray();
    }

    /// <summary>The start of a JPEG up to its frame header.</summary>
    public static byte[] JpegHeader(int width, int height) =>
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0x00, 0x11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
        1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1,
    ];

    /// <summary>
    /// The checksum covers type and data but not the length, hence the second buffer. The type must
    /// be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        var crcInput = new byte[4 + data.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        Array.Copy(data, 0, crcInput, 4, data.Length);
        var crc = new byte[4];
        WriteBE(crc, 0, Crc32(crcInput));
        s.Write(crc);
    }

    /// <summary>
    /// Most significant byte first: 300 is stored as 00 00 01 2C.
    /// </summary>
    private static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
