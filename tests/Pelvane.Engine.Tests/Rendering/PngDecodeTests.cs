/*
 * Checks Texture.Decode on PNG files put together in memory by PngFiles. Valid pictures of each
 * layout are compared pixel by pixel with StbImageSharp; damaged files and compression bombs must
 * give null, and randomly mutated ones may decode but must stay within an allocation limit.
 * Picture builds a file from chunks and Split takes it apart again, so a test can change one
 * chunk, rebuild it with PngFiles.Chunk, which computes a fresh CRC, and join the list with
 * PngFiles.File. The random generators have fixed seeds, so a failing case can be repeated.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Pelvane.Engine.Tests.Rendering;

public class PngDecodeTests
{
    public static TheoryData<int, int, int> Layouts()
    {
        var d = new TheoryData<int, int, int>();
        // The bit depths that PNG allows for each colour type: 15 pairs, doubled by interlacing to
        // 30 cases.
        foreach (var (colorType, depths) in new[] { (0, new[] { 1, 2, 4, 8, 16 }), (2, new[] { 8, 16 }), (3, new[] { 1, 2, 4, 8 }), (4, new[] { 8, 16 }), (6, new[] { 8, 16 }) })
            foreach (var depth in depths)
                foreach (var interlace in new[] { 0, 1 })
                    d.Add(colorType, depth, interlace);
        return d;
    }

    /// <summary>A picture of the layout over random filtered rows, with a palette and transparency where they fit.</summary>
    private static byte[] Picture(Random rng, int width, int height, int colorType, int depth, int interlace, int idatParts = 1)
    {
        var chunks = new List<byte[]> { PngFiles.Header(width, height, depth, colorType, interlace) };
        if (colorType == 3)
        {
            // Three bytes for each of the 2^depth entries, so no random index can fall outside the
            // palette. At depth 2 that is 12 bytes.
            var palette = new byte[3 << depth];
            rng.NextBytes(palette);
            chunks.Add(PngFiles.Chunk("PLTE", palette));
            // Covers only part of a larger palette, 129 of 256 entries at depth 8, so the decoder
            // also has to treat the entries without an alpha as opaque.
            var alpha = new byte[(1 << depth) / 2 + 1];
            rng.NextBytes(alpha);
            chunks.Add(PngFiles.Chunk("tRNS", alpha));
        }
        else if (colorType == 0 || colorType == 2)
        {
            // a transparent key colour that the random rows do hit now and then at low depths
            var key = new byte[colorType == 0 ? 2 : 6];
            // A key sample takes two bytes whatever the depth, so random ones would mostly lie
            // beyond the range of the shallower layouts.
            if (depth == 16) rng.NextBytes(key);
            chunks.Add(PngFiles.Chunk("tRNS", key));
        }
        chunks.Add(PngFiles.Chunk("tEXt", "Comment\0made in a test"u8.ToArray()));
        var z = PngFiles.Zlib(PngFiles.RandomRaw(rng, width, height, depth, colorType, interlace == 1));
        int cut = 0;
        for (int part = 0; part < idatParts; part++)
        {
            int end = part == idatParts - 1 ? z.Length : z.Length * (part + 1) / idatParts;
            chunks.Add(PngFiles.Chunk("IDAT", z[cut..end]));
            cut = end;
        }
        chunks.Add(PngFiles.Chunk("IEND", []));
        return PngFiles.File(chunks.ToArray());
    }

    private static Color32[] Reference(byte[] png)
    {
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var px = new Color32[img.Width * img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // The reference has the top row first and Texture.Pixels the bottom row first, so
                // y = 0 reads the last row of the reference.
                int s = ((img.Height - 1 - y) * img.Width + x) * 4;
                px[y * img.Width + x] = new Color32(img.Data[s], img.Data[s + 1], img.Data[s + 2], img.Data[s + 3]);
            }
        return px;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_decodes_like_the_reference_decoder(int colorType, int depth, int interlace)
    {
        var rng = new Random(colorType * 100 + depth * 10 + interlace);
        // odd sizes leave partial bytes at row ends and empty interlace passes
        foreach (var (w, h) in new[] { (1, 1), (3, 2), (13, 11) })
        {
            var png = Picture(rng, w, h, colorType, depth, interlace);
            var t = Texture.Decode(png);
            Assert.NotNull(t);
            Assert.Equal(Reference(png), t!.Pixels);
        }
    }

    [Fact]
    public void Image_data_may_come_in_several_chunks_and_empty_ones()
    {
        var png = Picture(new Random(3), 17, 9, 6, 8, 0, idatParts: 3);
        var expected = Reference(png);
        Assert.Equal(expected, Texture.Decode(png)!.Pixels);

        // an empty data chunk first, as some encoders write
        var chunks = Split(png);
        // FindIndex gives the first data chunk, so the empty one lands before it and the data
        // chunks stay consecutive, as PNG requires.
        chunks.Insert(chunks.FindIndex(c => Type(c) == "IDAT"), PngFiles.Chunk("IDAT", []));
        Assert.Equal(expected, Texture.Decode(PngFiles.File(chunks.ToArray()))!.Pixels);
    }

    /// <summary>
    /// Each name selects a case in the switch below. A name without a case would leave the file
    /// whole, and the test would fail because it decodes.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "header crc", "comment crc", "data crc", "zlib checksum", "one row short", "one byte extra",
        "no end chunk", "unknown critical chunk", "bad filter type", "palette missing", "preset dictionary",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_files_are_refused(string damage)
    {
        var png = Picture(new Random(11), 6, 5, damage == "palette missing" ? 3 : 6, 8, 0);
        var chunks = Split(png);
        int idat = chunks.FindIndex(c => Type(c) == "IDAT");
        byte[] Rebuilt(byte[] z) => PngFiles.Chunk("IDAT", z);
        // Damage to the rows is done on the inflated bytes, which are then compressed again, so
        // both checksums are right and only the intended fault is left to find.
        byte[] Raw() => Inflate(Data(chunks[idat]));
        switch (damage)
        {
            case "header crc": chunks[0][^1] ^= 1; break;
            // Offset 10 is inside the text. The picture does not depend on it, but the file must
            // still be refused.
            case "comment crc": chunks[chunks.FindIndex(c => Type(c) == "tEXt")][10] ^= 1; break;
            case "data crc": chunks[idat][^1] ^= 1; break;
            case "zlib checksum":
            {
                var z = Data(chunks[idat]);
                z[^1] ^= 1;
                chunks[idat] = Rebuilt(z);
                break;
            }
            // A row is one filter byte and six pixels of four bytes, 25 in all.
            case "one row short": chunks[idat] = Rebuilt(PngFiles.Zlib(Raw()[..^(1 + 6 * 4)])); break;
            case "one byte extra": chunks[idat] = Rebuilt(PngFiles.Zlib([.. Raw(), 0])); break;
            case "no end chunk": chunks.RemoveAt(chunks.Count - 1); break;
            // A capital first letter marks a chunk as critical, so a decoder that does not know it
            // may not skip it.
            case "unknown critical chunk": chunks.Insert(idat, PngFiles.Chunk("ABCD", [1, 2, 3])); break;
            case "bad filter type":
            {
                var raw = Raw();
                raw[0] = 5;
                chunks[idat] = Rebuilt(PngFiles.Zlib(raw));
                break;
            }
            // The transparency goes too, so that the missing palette is the only reason to refuse.
            case "palette missing": chunks.RemoveAll(c => Type(c) is "PLTE" or "tRNS"); break;
            case "preset dictionary":
            {
                var z = Data(chunks[idat]);
                z[1] = 0xBB; // FDICT set, header still a multiple of 31
                chunks[idat] = Rebuilt(z);
                break;
            }
        }
        Assert.Null(Texture.Decode(PngFiles.File(chunks.ToArray())));
    }

    /// <summary>
    /// The header calls for height * (1 + width * 4) bytes of rows: 5, 16,448 and about 64 MB in
    /// these cases, far less than the stream holds.
    /// </summary>
    public static TheoryData<string, int, int, int> Bombs => new()
    {
        // what it says it is, and the zeros it inflates to
        { "1 × 1 over a gigabyte", 1, 1, 1024 },
        { "64 × 64 in a file of about 7 MB", 64, 64, 7000 },
        { "4096 × 4096 allowed size, 4 GB of data", 4096, 4096, 4096 },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void Compression_bombs_are_refused_within_a_small_allocation(string what, int width, int height, int megabytes)
    {
        var z = PngFiles.ZerosBomb(megabytes);
        var png = PngFiles.File(PngFiles.Header(width, height, 8, 6), PngFiles.Chunk("IDAT", z), PngFiles.Chunk("IEND", []));

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // file is already built, so its own cost is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = Texture.Decode(png);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(t == null, what);
        // the copy of the data chunks, the rows the header allows for, and the decoder's own small buffers
        long allowed = png.Length + (long)height * (1 + width * 4) + (1 << 20);
        Assert.True(allocated < allowed, what + ": allocated " + allocated + " bytes, allowed " + allowed);
    }

    [Fact]
    public void The_bomb_generator_inflates_to_what_it_claims()
    {
        using var z = new ZLibStream(new MemoryStream(PngFiles.ZerosBomb(5)), CompressionMode.Decompress);
        var buffer = new byte[1 << 16];
        long total = 0;
        int n;
        while ((n = z.Read(buffer)) > 0)
        {
            Assert.True(buffer.AsSpan(0, n).IndexOfAnyExcept((byte)0) < 0);
            total += n;
        }
        Assert.Equal(5L << 20, total);
    }

    [Fact]
    public void Mutated_files_with_repaired_checksums_decode_or_are_refused_within_bounds()
    {
        // the chunk checksums are repaired after each mutation, so the damage reaches the header,
        // the palette and the compressed rows instead of stopping at the first CRC
        int rounds = 2000 * (int.TryParse(Environment.GetEnvironmentVariable("PELVANE_ATTACK_SCALE"), out var k) && k > 0 ? k : 1);
        var rng = new Random(424242);
        var layouts = Layouts();
        var sources = new List<byte[]>();
        foreach (var row in layouts)
            sources.Add(Picture(rng, 9, 7, (int)row[0], (int)row[1], (int)row[2]));
        int decoded = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++)
        {
            var chunks = Split(sources[rng.Next(sources.Count)]);
            int which = rng.Next(chunks.Count);
            // Split and Data copy their ranges, so the mutation does not reach the shared sources.
            var data = Data(chunks[which]);
            if (data.Length > 0)
                for (int n = rng.Next(1, 4); n > 0; n--) data[rng.Next(data.Length)] ^= (byte)rng.Next(1, 256);
            if (rng.Next(4) == 0 && data.Length > 0) data = data[..rng.Next(data.Length)];
            chunks[which] = PngFiles.Chunk(Type(chunks[which]), data);
            var png = PngFiles.File(chunks.ToArray());

            long before = GC.GetAllocatedBytesForCurrentThread();
            var t = Texture.Decode(png);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Width and height follow the 8-byte signature, the 4-byte length and the 4-byte type.
            // They are read after the mutation, so the limit fits the header the decoder saw.
            int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
            long room = w > 0 && h > 0 && w <= 4096 && h <= 4096 ? (long)w * h * 16 + 16L * h * 8 : 0;
            Assert.True(allocated < 3L * png.Length + room + (1 << 20), "case " + i + ": allocated " + allocated);
            if (t == null) continue;
            decoded++;
            Assert.Equal((w, h), (t.Width, t.Height));
        }
        // Without this the test could pass with nearly all files refused and the decoding path
        // hardly run; 2000 rounds need more than 100 successes.
        Assert.True(decoded > rounds / 20, "only " + decoded + " of " + rounds + " decoded");
        Assert.True(clock.Elapsed.TotalSeconds < 20 * (rounds / 2000.0), "took " + clock.Elapsed);
    }

    // ---- chunk surgery ----

    private static List<byte[]> Split(byte[] png)
    {
        var list = new List<byte[]>();
        for (int pos = 8; pos < png.Length;)
        {
            // The length counts only the data; length, type and CRC add 12 bytes. The walk relies
            // on it, so the input must be well formed.
            int n = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            list.Add(png[pos..(pos + 12 + n)]);
            pos += 12 + n;
        }
        return list;
    }

    private static string Type(byte[] chunk) => System.Text.Encoding.ASCII.GetString(chunk, 4, 4);

    private static byte[] Data(byte[] chunk) => chunk[8..^4];

    private static byte[] Inflate(byte[] z)
    {
        using var s = new ZLibStream(new MemoryStream(z), CompressionMode.Decompress);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
