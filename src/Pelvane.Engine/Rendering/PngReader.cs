/*
 * Turns a PNG byte array into top-down RGBA8 pixels, or null at the first rule the data breaks.
 * Decode walks the chunks, noting the header fields, palette, transparency and the position of
 * each image data piece, then joins those pieces and passes them to Inflate. RawSize predicts the
 * inflated length from the header, and Unfilter relies on that exact length because it indexes the
 * buffer without checks of its own. Unfilter restores rows in place, once for a plain image or
 * once per interlace pass, and hands each finished row to PixelSink, which converts and places the
 * samples. Crc32 verifies each chunk before its contents are used.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pelvane.Engine;

/// <summary>
/// A strict PNG decoder for pictures from outside the game (players' logos). Every chunk's CRC and the
/// zlib checksum are checked, and the image data is inflated into a buffer of exactly the size the header
/// implies: a file that would inflate to more is refused before anything larger is allocated.
/// </summary>
internal static class PngReader
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> d) => d.Length >= 8 && d[..8].SequenceEqual(Signature);

    /// <summary>RGBA8 pixels, top row first; null for anything that is not a whole, valid PNG within the limits.</summary>
    public static byte[]? Decode(byte[] d, int maxWidth, int maxHeight, out int width, out int height)
    {
        // The size is filled in as soon as the header passes, so a later failure returns null with
        // a non-zero width and height. Callers have to test the result, not the size.
        width = height = 0;
        if (!IsPng(d)) return null;
        int pos = 8;
        bool header = false, ended = false;
        int depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        int[]? keyColor = null; // tRNS for grey and truecolour: the one transparent sample value(s)
        // Holds ranges into d rather than copies, so nothing is joined until all chunks have
        // passed their checks.
        var idat = new List<(int Offset, int Length)>();
        long idatBytes = 0;

        // Only an IEND chunk ends the loop normally. Data that runs out earlier fails the length
        // test below, and bytes after IEND are not looked at.
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: four each for length, type and CRC, with no
            // data.
            if (pos + 12 > d.Length) return null;
            uint length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(pos));
            // The sum is done in long, so a length close to int.MaxValue cannot wrap round and
            // pass as a small one.
            if (length > int.MaxValue || pos + 12L + length > d.Length) return null;
            var type = d.AsSpan(pos + 4, 4);
            int data = pos + 8, n = (int)length;
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(data + n));
            // The CRC covers the type and the data but not the length field, hence 4 + n bytes
            // starting at the type.
            if (Crc32.Of(d.AsSpan(pos + 4, 4 + n)) != stored) return null;
            // Moved on before the type is examined, so the continue in the header branch already
            // points at the next chunk.
            pos = data + n + 4;

            if (!header)
            {
                // The first chunk has to be the header. A second IHDR later matches no branch
                // below and is refused as an unknown critical chunk, so these fields are set once.
                if (!Is(type, "IHDR") || n != 13) return null;
                uint w = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(data)), h = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(data + 4));
                if (w == 0 || h == 0 || w > (uint)maxWidth || h > (uint)maxHeight) return null;
                width = (int)w;
                height = (int)h;
                depth = d[data + 8];
                colorType = d[data + 9];
                interlace = d[data + 12];
                if (d[data + 10] != 0 || d[data + 11] != 0 || interlace > 1 || !ValidDepth(colorType, depth)) return null;
                header = true;
                continue;
            }
            if (Is(type, "IDAT"))
            {
                // empty data chunks are legal; they add nothing
                if (n > 0) idat.Add((data, n));
                idatBytes += n;
            }
            else if (Is(type, "PLTE"))
            {
                // A palette is refused once non-empty image data has been seen. It needs whole RGB
                // triples, at most 256 of them.
                if (n == 0 || n % 3 != 0 || n / 3 > 256 || idat.Count > 0) return null;
                palette = d.AsSpan(data, n).ToArray();
            }
            else if (Is(type, "tRNS"))
            {
                // For palette images the chunk lists alpha per entry, so the palette must come
                // first and the list may be shorter than it. Types 4 and 6 carry their own alpha
                // and end in the refusal at the bottom.
                if (colorType == 3)
                {
                    if (palette == null || n > palette.Length / 3) return null;
                    paletteAlpha = d.AsSpan(data, n).ToArray();
                }
                else if (colorType == 0 && n == 2) keyColor = [BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(data))];
                else if (colorType == 2 && n == 6)
                    keyColor = [BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(data)), BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(data + 2)),
                        BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(data + 4))];
                else return null;
            }
            else if (Is(type, "IEND")) ended = true;
            else if ((type[0] & 0x20) == 0) return null; // an unknown chunk the picture depends on
        }
        if (colorType == 3 && palette == null) return null;
        // Two zlib header bytes and four checksum bytes are the least a stream can have.
        if (idatBytes < 6) return null;

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        long expected = RawSize(width, height, bitsPerPixel, interlace == 1);
        if (expected <= 0 || expected > int.MaxValue) return null;

        // The zlib stream may be cut between chunks at any byte, so the pieces are joined in file
        // order before inflating.
        var compressed = new byte[idatBytes];
        int at = 0;
        foreach (var (offset, len) in idat)
        {
            Buffer.BlockCopy(d, offset, compressed, at, len);
            at += len;
        }
        var raw = Inflate(compressed, (int)expected);
        if (raw == null) return null;

        var rgba = new byte[(long)width * height * 4];
        var px = new PixelSink(rgba, width, depth, colorType, palette, paletteAlpha, keyColor);
        // Filters look back one whole pixel in bytes, but at least one byte when several pixels
        // share a byte: 1-bit grey gives 1, 16-bit RGBA gives 8.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        if (interlace == 0) return Unfilter(raw, 0, width, height, bitsPerPixel, bpp, px, 0, 0, 1, 1) < 0 ? null : rgba;
        int p = 0;
        // The passes lie one after another in raw, so p carries the end of one pass into the next.
        for (int pass = 0; pass < 7; pass++)
        {
            var (x0, y0, dx, dy) = Passes[pass];
            // Rounds up to the pixels a pass touches. With width 5, the pass at x0 = 4 and dx = 8
            // has (5 - 4 + 7) / 8 = 1 column; with width 4 it has none.
            int pw = (width - x0 + dx - 1) / dx, ph = (height - y0 + dy - 1) / dy;
            // An empty pass has no bytes at all, not even filter bytes. RawSize counts it as zero
            // too, and the two must agree.
            if (pw <= 0 || ph <= 0) continue;
            p = Unfilter(raw, p, pw, ph, bitsPerPixel, bpp, px, x0, y0, dx, dy);
            if (p < 0) return null;
        }
        return rgba;
    }

    /// <summary>
    /// The Adam7 passes in stream order: first column and row, then the steps between pixels.
    /// RawSize and Decode share the table so that sizes and offsets match.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>Bytes of filtered image data the header implies: per row one filter byte and the packed samples.</summary>
    internal static long RawSize(int width, int height, int bitsPerPixel, bool adam7)
    {
        // Each row is padded to a whole byte. Ten 1-bit pixels take 1 + (10 + 7) / 8 = 3 bytes
        // including the filter byte.
        static long Rows(long w, long h, int bits) => w <= 0 || h <= 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (!adam7) return Rows(width, height, bitsPerPixel);
        long total = 0;
        foreach (var (x0, y0, dx, dy) in Passes)
            total += Rows((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy, bitsPerPixel);
        return total;
    }

    private static bool Is(ReadOnlySpan<byte> type, string name) =>
        type[0] == name[0] && type[1] == name[1] && type[2] == name[2] && type[3] == name[3];

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Exactly <paramref name="size"/> bytes out of the zlib stream, or null when it is damaged, its checksum
    /// is wrong, or it holds more or less than that. Never allocates more than the size asked for.
    /// </summary>
    internal static byte[]? Inflate(byte[] z, int size)
    {
        if (z.Length < 6) return null;
        int cmf = z[0], flg = z[1];
        // Accepts only deflate with a window code up to 7, a header divisible by 31 as a
        // big-endian number, and no preset dictionary.
        if ((cmf & 0x0F) != 8 || (cmf >> 4) > 7 || ((cmf << 8) | flg) % 31 != 0 || (flg & 0x20) != 0) return null;
        var output = new byte[size];
        try
        {
            // DeflateStream expects bare deflate data, so the two header bytes and the four
            // checksum bytes are left out.
            using var source = new MemoryStream(z, 2, z.Length - 6, writable: false);
            using var inflater = new DeflateStream(source, CompressionMode.Decompress);
            int read = 0;
            // A read may return fewer bytes than asked for before the end, so it repeats until the
            // buffer is full.
            while (read < size)
            {
                int n = inflater.Read(output, read, size - read);
                if (n <= 0) return null; // less than the picture needs
                read += n;
            }
            // The buffer is full by now, so one more byte is requested only to prove that the
            // stream ends here.
            Span<byte> extra = stackalloc byte[1];
            if (inflater.Read(extra) != 0) return null; // more than it needs: a bomb, or garbage
        }
        catch (InvalidDataException)
        {
            return null;
        }
        uint adler = BinaryPrimitives.ReadUInt32BigEndian(z.AsSpan(z.Length - 4));
        return Adler32(output) == adler ? output : null;
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            // 5552 bytes is the longest run for which b cannot overflow 32 bits before the modulo,
            // which saves a division per byte.
            int chunk = Math.Min(data.Length, 5552);
            foreach (var x in data[..chunk])
            {
                a += x;
                b += a;
            }
            a %= 65521;
            b %= 65521;
            data = data[chunk..];
        }
        return (b << 16) | a;
    }

    /// <summary>Reverses the row filters of one (sub)image starting at <paramref name="p"/>; the next offset, or -1.</summary>
    private static int Unfilter(byte[] raw, int p, int w, int h, int bitsPerPixel, int bpp, PixelSink px, int x0, int y0, int dx, int dy)
    {
        int stride = (int)(((long)w * bitsPerPixel + 7) / 8);
        // Starts at -1 for each call, so the first row of every pass sees zeros above it and not
        // the last row of the previous pass.
        int prev = -1;
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[p];
            int row = p + 1;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours left of the first pixel count as zero. The others are already
                // restored, because the row is rewritten from left to right.
                int left = i >= bpp ? raw[row + i - bpp] : 0;
                int up = prev >= 0 ? raw[prev + i] : 0;
                int upLeft = prev >= 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => -1,
                };
                // An unknown filter number fails on the first byte of the row, before that row
                // reaches the sink.
                if (add < 0) return -1;
                // The sum wraps at 256, as the filters require: 250 + 10 is stored as 4.
                raw[row + i] = (byte)(raw[row + i] + add);
            }
            px.Row(raw, row, w, y0 + y * dy, x0, dx);
            prev = row;
            p = row + stride;
        }
        return p;
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c, with ties going in that
    /// order. For 10, 20 and 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Turns unfiltered rows of any PNG pixel layout into RGBA8.</summary>
    private sealed class PixelSink(byte[] rgba, int width, int depth, int colorType, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        private readonly int maxSample = (1 << depth) - 1;

        public void Row(byte[] raw, int row, int count, int y, int x0, int dx)
        {
            int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
            for (int i = 0; i < count; i++)
            {
                // Maps the i-th pixel of a pass row to its place in the full image; a plain image
                // uses x0 = 0 and dx = 1.
                int o = ((y * width) + x0 + i * dx) * 4;
                int first = i * channels;
                if (colorType == 3)
                {
                    int index = Sample(raw, row, first);
                    if (index * 3 + 2 >= palette!.Length) { rgba[o + 3] = 0; continue; } // outside the palette: transparent
                    rgba[o] = palette[index * 3];
                    rgba[o + 1] = palette[index * 3 + 1];
                    rgba[o + 2] = palette[index * 3 + 2];
                    // Entries beyond the end of the alpha list are opaque.
                    rgba[o + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                    continue;
                }
                int s0 = Sample(raw, row, first);
                if (channels <= 2)
                {
                    byte g = Scale(s0);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                    // The key is compared with the unscaled sample. After scaling, different
                    // 16-bit values could share a byte and turn transparent by mistake.
                    rgba[o + 3] = channels == 2 ? Scale(Sample(raw, row, first + 1)) : key != null && key[0] == s0 ? (byte)0 : (byte)255;
                }
                else
                {
                    int s1 = Sample(raw, row, first + 1), s2 = Sample(raw, row, first + 2);
                    rgba[o] = Scale(s0);
                    rgba[o + 1] = Scale(s1);
                    rgba[o + 2] = Scale(s2);
                    rgba[o + 3] = channels == 4 ? Scale(Sample(raw, row, first + 3))
                        : key != null && key[0] == s0 && key[1] == s1 && key[2] == s2 ? (byte)0 : (byte)255;
                }
            }
        }

        // the n-th sample of a row, at the image's bit depth
        private int Sample(byte[] raw, int row, int n)
        {
            switch (depth)
            {
                case 8: return raw[row + n];
                case 16: return (raw[row + 2 * n] << 8) | raw[row + 2 * n + 1];
                default:
                    // Packed samples start at the high bits. At depth 2, sample 5 begins at bit
                    // 10: byte 1, shifted right by 8 - 2 - 2 = 4, then masked with 3.
                    int bit = n * depth;
                    return (raw[row + (bit >> 3)] >> (8 - depth - (bit & 7))) & maxSample;
            }
        }

        /// <summary>
        /// Sixteen-bit samples keep their high byte. Depths below 8 are stretched to the full
        /// range: at depth 4, 10 becomes 10 * 255 / 15 = 170.
        /// </summary>
        private byte Scale(int s) => depth switch
        {
            8 => (byte)s,
            16 => (byte)(s >> 8),
            _ => (byte)(s * 255 / maxSample),
        };
    }
}

/// <summary>The CRC-32 of PNG chunks and zip files.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Make();

    public static uint Of(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Can be called repeatedly to continue over several spans. The starting value and the final
    /// inversion are left to the caller, as Of shows.
    /// </summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the effect of shifting the byte n through the register, lowest bit first, so
    /// Update handles a byte with one lookup.
    /// </summary>
    private static uint[] Make()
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
