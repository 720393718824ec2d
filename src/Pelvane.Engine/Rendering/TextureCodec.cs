using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Pelvane.Engine;

public sealed partial class Texture
{
    /// <summary>
    /// Decodes a PNG or JPEG into RGBA8, row 0 at the bottom. Null for anything that is not a readable
    /// PNG/JPEG or is larger than the limits; the size is checked from the header before decoding.
    /// PNGs go through our own strict decoder, which never inflates beyond what the header's size implies.
    /// </summary>
    public static Texture? Decode(byte[]? data, int maxWidth = 4096, int maxHeight = 4096)
    {
        // the header is read here, bounds-checked: the decoder can spin forever on a broken JPEG
        if (data == null || !ImageHeader.TryRead(data, out int hw, out int hh)) return null;
        if (hw <= 0 || hh <= 0 || hw > maxWidth || hh > maxHeight) return null;
        try
        {
            byte[]? src;
            if (PngReader.IsPng(data))
            {
                src = PngReader.Decode(data, maxWidth, maxHeight, out int pw, out int ph);
                if (src == null || pw != hw || ph != hh) return null;
            }
            else
            {
                var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
                if (img == null || img.Width != hw || img.Height != hh || img.Data == null || img.Data.Length < hw * hh * 4) return null;
                src = img.Data;
            }
            var t = new Texture(hw, hh);
            var px = t.pixels;
            for (int y = 0; y < hh; y++)
            {
                int s = (hh - 1 - y) * hw * 4, d = y * hw;
                for (int x = 0; x < hw; x++, s += 4) px[d + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
            }
            t.Apply();
            return t;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a truncated or crafted body: the decoder's own exceptions vary
            return null;
        }
    }

    /// <summary>The image as a PNG file (RGBA8).</summary>
    public byte[] EncodePng() => PngWriter.Encode(Data, Width, Height);
}

/// <summary>Image sizes from PNG and JPEG headers, without decoding anything.</summary>
internal static class ImageHeader
{
    internal static bool TryRead(byte[] d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length >= 24 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A)
        {
            // the first chunk must be IHDR: length, type, then width and height
            if (d[12] != (byte)'I' || d[13] != (byte)'H' || d[14] != (byte)'D' || d[15] != (byte)'R') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16));
            height = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20));
            return width > 0 && height > 0;
        }
        if (d.Length >= 4 && d[0] == 0xFF && d[1] == 0xD8) return TryReadJpeg(d, out width, out height);
        return false;
    }

    private static bool TryReadJpeg(byte[] d, out int width, out int height)
    {
        width = height = 0;
        // a complete file ends with its end-of-image marker; anything cut short is refused
        if (d[^2] != 0xFF || d[^1] != 0xD9) return false;
        int i = 2;
        while (i + 4 <= d.Length)
        {
            if (d[i] != 0xFF) return false;
            byte marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
            if (marker == 0xD9) return false;
            // the scan starts: fine once a frame header said how big the image is
            if (marker == 0xDA) return width > 0 && height > 0;
            int len = (d[i + 2] << 8) | d[i + 3];
            if (len < 2) return false;
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                if (len < 7 || i + 9 > d.Length) return false;
                height = (d[i + 5] << 8) | d[i + 6];
                width = (d[i + 7] << 8) | d[i + 8];
            }
            i += 2 + len;
        }
        return false;
    }
}

/// <summary>A small PNG encoder: RGBA8, one IDAT, a per-row choice of the None/Sub/Up filters.</summary>
internal static class PngWriter
{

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
        uint crc = Crc32.Update(0xFFFFFFFFu, head[4..]);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
