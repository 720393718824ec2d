/*
 * Covers textures whose pixels come from a callback that runs only when they are first needed. The
 * size is given up front, so it can be read without painting; reads, writes and encoding trigger
 * the paint, and a resize makes it unnecessary.
 */
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Engine.Tests;

public class TextureOnFirstReadTests
{
    /// <summary>
    /// Each of the six pixels gets its own colour, so a swapped row or column shows; (2, 1) becomes
    /// (160, 200, 7).
    /// </summary>
    private static Texture Checker()
    {
        var t = new Texture(3, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++) t.SetPixel32(x, y, new Color32((byte)(x * 80), (byte)(y * 200), 7, 255));
        return t;
    }

    [Fact]
    public async Task Paints_once_on_the_first_read_from_any_thread()
    {
        int calls = 0;
        // The sleep holds the paint open so that the other readers can arrive while it runs, and
        // the interlocked count stays right even if two paints overlap.
        var t = Texture.OnFirstRead(3, 2, () => { Interlocked.Increment(ref calls); Thread.Sleep(20); return Checker(); });
        // the size is known without painting
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.False(t.Painted);
        Assert.Equal(0, calls);

        var reads = new Task<Color32[]>[4];
        for (int i = 0; i < reads.Length; i++) reads[i] = Task.Run(() => t.Pixels);
        var results = await Task.WhenAll(reads);
        Assert.Equal(1, calls);
        Assert.True(t.Painted);
        // The same array must come back to each reader, not merely equal pixels.
        foreach (var r in results) Assert.Same(t.Pixels, r);
        Assert.Equal(Checker().Pixels, t.Pixels);
        Assert.Equal(new Color32(160, 200, 7, 255), t.GetPixel32(2, 1));
    }

    [Fact]
    public void Writes_and_encoding_paint_first_and_a_wrong_size_is_refused()
    {
        var t = Texture.OnFirstRead(3, 2, Checker);
        t.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        // The untouched neighbour shows that the write painted the whole texture first; the next
        // line shows that the paint did not overwrite the written pixel.
        Assert.Equal(new Color32(80, 0, 7, 255), t.GetPixel32(1, 0));
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel32(0, 0));
        Assert.Equal(Checker().EncodePng(), Texture.OnFirstRead(3, 2, Checker).EncodePng());

        // The callback throws if it runs, so this passes only if Resize discards the pending paint
        // and still counts the texture as painted.
        var resized = Texture.OnFirstRead(3, 2, () => throw new InvalidOperationException("not painted"));
        resized.Resize(4, 4);
        Assert.True(resized.Painted);
        Assert.Equal(16, resized.Pixels.Length);

        // The painter returns 3 × 2 for a declared 4 × 2. The mismatch can be found only once it
        // runs, so the read throws, not the creation.
        var wrong = Texture.OnFirstRead(4, 2, Checker);
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
    }
}
