using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Pelvane.Engine;

public sealed partial class Texture
{
    /// <summary>
    /// Decodes a PNG or JPEG into RGBA8, row 0 at the bottom. Null for anything that is not a readable
    /// PNG/JPEG or is larger than the limits; the size is checked from the header before decoding.
    /// </summary>
    public static Texture? Decode(byte[]? data, int maxWidth = 4096, int maxHeight = 4096)
    {
        if (data == null || data.Length < 8 || !(IsPng(data) || IsJpeg(data))) return null;
        try
        {
            ImageInfo? info;
            using (var ms = new MemoryStream(data, false)) info = ImageInfo.FromStream(ms);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > maxWidth || i.Height > maxHeight) return null;
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img == null || img.Width != i.Width || img.Height != i.Height || img.Data == null || img.Data.Length < img.Width * img.Height * 4) return null;
            var t = new Texture(img.Width, img.Height);
            var px = t.pixels;
            int w = img.Width, h = img.Height;
            var src = img.Data;
            for (int y = 0; y < h; y++)
            {
                int s = (h - 1 - y) * w * 4, d = y * w;
                for (int x = 0; x < w; x++, s += 4) px[d + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
            }
            t.Apply();
            return t;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a truncated or crafted file: the decoder's own exceptions vary
            return null;
        }
    }

    private static bool IsPng(byte[] d) =>
        d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    private static bool IsJpeg(byte[] d) => d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    /// <summary>The image as a PNG file (RGBA8).</summary>
    public byte[] EncodePng() => PngWriter.Encode(pixels, Width, Height);
}

/// <summary>A small PNG encoder: RGBA8, one IDAT, a per-row choice of the None/Sub/Up filters.</summary>
internal static class PngWriter
{
    private static readonly uint[] crcTable = MakeCrcTable();

    internal static byte[] Encode(Color32[] pixels, int width, int height)
    {
        int stride = width * 4;
        var raw = new byte[stride];
        var prev = new byte[stride];
        var best = new byte[stride];
        var trial = new byte[stride];
        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            // PNG rows go from the top; ours from the bottom
            for (int y = height - 1; y >= 0; y--)
            {
                int row = y * width;
                for (int x = 0; x < width; x++)
                {
                    var p = pixels[row + x];
                    raw[x * 4] = p.R; raw[x * 4 + 1] = p.G; raw[x * 4 + 2] = p.B; raw[x * 4 + 3] = p.A;
                }
                byte filter = 0;
                long bestCost = Cost(raw);
                Array.Copy(raw, best, stride);
                for (byte f = 1; f <= 2; f++)
                {
                    for (int i = 0; i < stride; i++)
                    {
                        int pred = f == 1 ? (i >= 4 ? raw[i - 4] : 0) : prev[i];
                        trial[i] = (byte)(raw[i] - pred);
                    }
                    long c = Cost(trial);
                    if (c < bestCost) { bestCost = c; filter = f; Array.Copy(trial, best, stride); }
                }
                z.WriteByte(filter);
                z.Write(best, 0, stride);
                (prev, raw) = (raw, prev);
            }
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    // sum of bytes as signed values: the usual cheap guess at what compresses best
    private static long Cost(byte[] row)
    {
        long s = 0;
        foreach (var b in row) s += b < 128 ? b : 256 - b;
        return s;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
