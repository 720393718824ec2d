/*
 * Pins down how Texture reads and writes PNG data: row order, lossless round trips, and a null
 * result for input that is damaged, unsupported or too large. In memory row 0 is the bottom row,
 * while a PNG stores the top row first, so Decode and EncodePng must both flip. Fixed byte arrays
 * and an independent decoder keep a flip missing on both sides from going unnoticed.
 */
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Rendering;

public class TextureCodecTests
{
    // 2 × 2 PNG made by another encoder: top row red, green; bottom row blue, half-transparent white
    private static readonly byte[] Reference = Convert.FromHexString(
        "89504e470d0a1a0a0000000d494844520000000200000002080600000072b60d240000001349444154789c63f8cfc0f01f0c" +
        "8134083400004949097828a0db770000000049454e44ae426082");

    // a valid header that claims 100000 × 100000 pixels over a tiny body
    private static readonly byte[] Huge = Convert.FromHexString(
        "89504e470d0a1a0a0000000d49484452000186a0000186a00806000000a8520bc80000001149444154789c63601805a36014" +
        "0c77000003e80001b3a6d3460000000049454e44ae426082");

    [Fact]
    public void Decode_puts_the_bottom_row_first()
    {
        var t = Texture.Decode(Reference)!;
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(0, 0, 255), t.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 128), t.GetPixel32(1, 0));
        Assert.Equal(new Color32(255, 0, 0), t.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 255, 0), t.GetPixel32(1, 1));
    }

    [Fact]
    public void Encode_then_decode_gives_the_same_pixels()
    {
        // odd size, gradients (Sub/Up filters win) and noise (None wins), all alpha values
        var t = new Texture(37, 21);
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var rng = new Random(5);
        // Rows 0 to 9 hold the gradients and rows 10 to 20 the noise. The gradient stays within a
        // byte: x * 7 reaches 252 and alpha falls only to 147.
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel32(x, y, y < 10
                    ? new Color32((byte)(x * 7), (byte)(y * 12), (byte)(x + y), (byte)(255 - x * 3))
                    : new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256)));

        var back = Texture.Decode(t.EncodePng());

        Assert.NotNull(back);
        Assert.Equal((37, 21), (back!.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void Encoded_rows_are_top_first_like_any_png()
    {
        // A round trip would still pass if both directions forgot to flip, so this test reads the
        // file without Texture.Decode. Red is set at y = 1, the upper row, and must come first in
        // the raw data.
        var t = new Texture(1, 2);
        t.SetPixel32(0, 0, new Color32(0, 0, 255));
        t.SetPixel32(0, 1, new Color32(255, 0, 0));
        var png = t.EncodePng();
        // decode with the library directly, whose row 0 is the top
        var raw = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, raw.Data);
    }

    /// <summary>
    /// The string is only the message shown when a case fails; the bytes are what Decode must
    /// answer with null rather than an exception.
    /// </summary>
    public static TheoryData<string, byte[]?> Bad => new()
    {
        { "null", null },
        { "empty", Array.Empty<byte>() },
        { "text", "not an image at all"u8.ToArray() },
        { "png signature only", Reference[..8] },
        { "truncated png", Reference[..40] },
        { "corrupt png body", Corrupt(Reference, 45) },
        { "jpeg signature and noise", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 } },
        { "jpeg frame header, cut short", Jpeg(withEnd: false) },
        { "jpeg frame header, no image data", Jpeg(withEnd: true) },
        { "gif", "GIF89a\u0001\0\u0001\0\0\0\0;"u8.ToArray() },
        { "huge header", Huge },
    };

    /// <summary>
    /// Both variants stop short of any image data; the flag decides only whether the end marker
    /// follows, so the decoder meets either a sudden end or a formal one.
    /// </summary>
    private static byte[] Jpeg(bool withEnd)
    {
        // start, a baseline frame header for 4 × 4 pixels in three components, maybe the end marker
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00, 0x04, 0x00, 0x04, 0x03 };
        for (byte c = 1; c <= 3; c++) b.AddRange(new byte[] { c, 0x11, 0x00 });
        b.AddRange(new byte[] { 0x12, 0x34, 0x56 });
        if (withEnd) b.AddRange(new byte[] { 0xFF, 0xD9 });
        return b.ToArray();
    }

    /// <summary>
    /// Works on a clone because Reference is shared by other cases. The last 12 bytes, the closing
    /// chunk, stay intact: with 76 bytes and at = 45, bytes 45 to 63 are changed, so the header
    /// still reads well and the failure comes from the body.
    /// </summary>
    private static byte[] Corrupt(byte[] b, int at) { var c = (byte[])b.Clone(); for (int i = at; i < c.Length - 12; i++) c[i] ^= 0x5A; return c; }

    [Theory]
    [MemberData(nameof(Bad))]
    public void Decode_rejects_what_it_cannot_or_should_not_read(string what, byte[]? data)
    {
        Assert.True(Texture.Decode(data!) == null, what);
    }

    [Fact]
    public void Decode_checks_the_limits_before_decoding()
    {
        var png = new Texture(8, 4, Color.Red).EncodePng();
        // The limits are inclusive: an 8 × 4 image fails at width 7 or height 3 and passes at
        // exactly 8 and 4.
        Assert.Null(Texture.Decode(png, maxWidth: 7));
        Assert.Null(Texture.Decode(png, maxHeight: 3));
        Assert.NotNull(Texture.Decode(png, maxWidth: 8, maxHeight: 4));

        // The counter covers only this thread's managed allocations, so tests running in parallel
        // do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Texture.Decode(Huge));
        // 100000² pixels would be 40 GB: nothing near that may be attempted
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }
}
