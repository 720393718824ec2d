using System.Buffers.Binary;
using System.IO.Compression;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>Builds PNG files chunk by chunk: valid ones of every layout, and hostile ones.</summary>
internal static class PngFiles
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Chunk(string type, byte[] data, bool badCrc = false)
    {
        var c = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(c, data.Length);
        for (int i = 0; i < 4; i++) c[4 + i] = (byte)type[i];
        data.CopyTo(c, 8);
        uint crc = Crc(c.AsSpan(4, 4 + data.Length));
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8 + data.Length), badCrc ? ~crc : crc);
        return c;
    }

    public static byte[] Header(int width, int height, int depth, int colorType, int interlace = 0)
    {
        var h = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(h, width);
        BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), height);
        h[8] = (byte)depth;
        h[9] = (byte)colorType;
        h[12] = (byte)interlace;
        return Chunk("IHDR", h);
    }

    public static byte[] File(params byte[][] chunks)
    {
        using var m = new MemoryStream();
        m.Write(Signature);
        foreach (var c in chunks) m.Write(c);
        return m.ToArray();
    }

    public static byte[] Zlib(byte[] raw)
    {
        using var m = new MemoryStream();
        using (var z = new ZLibStream(m, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return m.ToArray();
    }

    public static int Channels(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    /// <summary>
    /// Random filtered image data for a picture of this layout: every row a random filter type and random
    /// bytes, which any decoder must undo the same way.
    /// </summary>
    public static byte[] RandomRaw(Random rng, int width, int height, int depth, int colorType, bool adam7)
    {
        var rows = new List<byte>();
        int bits = Channels(colorType) * depth;
        void Image(int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            int stride = (w * bits + 7) / 8;
            for (int y = 0; y < h; y++)
            {
                rows.Add((byte)rng.Next(5));
                for (int i = 0; i < stride; i++) rows.Add((byte)rng.Next(256));
            }
        }
        if (!adam7) Image(width, height);
        else
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
                Image((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
        return rows.ToArray();
    }

    /// <summary>
    /// A zlib stream of <paramref name="megabytes"/> MB of zeros, built by repeating one compressed block
    /// instead of compressing it all: a gigabyte takes a megabyte and no time.
    /// </summary>
    public static byte[] ZerosBomb(int megabytes)
    {
        var zeros = new byte[1 << 20];
        using var m = new MemoryStream();
        byte[] first, repeat;
        using (var d = new DeflateStream(m, CompressionLevel.Optimal, leaveOpen: true))
        {
            d.Write(zeros);
            d.Flush();
            first = m.ToArray();
            long mark = m.Length;
            d.Write(zeros);
            d.Flush();
            repeat = m.ToArray()[(int)mark..];
        }
        using var z = new MemoryStream();
        z.WriteByte(0x78);
        z.WriteByte(0x9C);
        z.Write(first);
        for (int i = 1; i < megabytes; i++) z.Write(repeat);
        z.Write([0x03, 0x00]); // a last, empty block
        // the checksum of n zeros: a stays 1, b adds 1 per byte
        long n = (long)megabytes << 20;
        uint adler = (uint)((n % 65521) << 16) | 1u;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, adler);
        z.Write(tail);
        return z.ToArray();
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
