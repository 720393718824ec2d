using System.Numerics;

namespace Pelvane.Engine;

public enum TextureWrap : byte { Repeat, Clamp }
public enum TextureFilter : byte { Bilinear, Point }

/// <summary>A CPU-side image; row 0 is the bottom row. <see cref="Apply"/> marks it for upload.</summary>
public sealed partial class Texture
{
    private Color32[] pixels;
    // set for a picture painted when its pixels are first read (a run without a window never reads them)
    private Func<Texture>? paint;
    private readonly object? paintGate;

    public string Name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureWrap WrapU { get; set; } = TextureWrap.Repeat;
    public TextureWrap WrapV { get; set; } = TextureWrap.Repeat;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }
    public bool Readable { get; set; } = true;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture: size must be positive");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    public Texture(int width, int height, Color fill) : this(width, height) => Fill(fill);

    private Texture(int width, int height, Func<Texture> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture: size must be positive");
        Width = width;
        Height = height;
        pixels = Array.Empty<Color32>();
        this.paint = paint;
        paintGate = new object();
    }

    /// <summary>
    /// A picture of a known size whose pixels are made by <paramref name="paint"/> when first read (on any thread,
    /// once): its pixels are then those of the texture <paramref name="paint"/> returns; name, wrap and filter are this one's.
    /// </summary>
    public static Texture OnFirstRead(int width, int height, Func<Texture> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(width, height, paint);
    }

    /// <summary>Whether the pixels exist (false for an <see cref="OnFirstRead"/> picture nobody has read yet).</summary>
    public bool Painted => Volatile.Read(ref paint) == null;

    /// <summary>The pixel array itself, row by row from the bottom.</summary>
    public Color32[] Pixels => Data;

    private Color32[] Data => Volatile.Read(ref paint) == null ? pixels : PaintNow();

    private Color32[] PaintNow()
    {
        lock (paintGate!)
        {
            var p = paint;
            if (p != null)
            {
                var made = p();
                if (made.Width != Width || made.Height != Height) throw new InvalidOperationException("Texture: the painted picture's size does not match '" + Name + "'");
                pixels = made.Data;
                Volatile.Write(ref paint, null);
            }
        }
        return pixels;
    }

    public Color GetPixel(int x, int y) => Data[Index(x, y)].ToColor();
    public Color32 GetPixel32(int x, int y) => Data[Index(x, y)];
    public void SetPixel(int x, int y, Color c) => Data[Index(x, y)] = c.ToColor32();
    public void SetPixel32(int x, int y, Color32 c) => Data[Index(x, y)] = c;

    public void SetPixels(Color32[] source)
    {
        var px = Data;
        if (source.Length != px.Length) throw new ArgumentException("Texture: pixel count does not match the size");
        Array.Copy(source, px, px.Length);
    }

    public void Fill(Color c) => Array.Fill(Data, c.ToColor32());

    /// <summary>Bilinear sample at uv (0..1, v up), honouring the wrap modes.</summary>
    public Color Sample(Vector2 uv)
    {
        float fx = WrapCoord(uv.X, WrapU) * Width - 0.5f, fy = WrapCoord(uv.Y, WrapV) * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(Px(x0, y0), Px(x0 + 1, y0), tx);
        var b = Color.Lerp(Px(x0, y0 + 1), Px(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    private Color Px(int x, int y)
    {
        x = WrapU == TextureWrap.Repeat ? ((x % Width) + Width) % Width : Math.Clamp(x, 0, Width - 1);
        y = WrapV == TextureWrap.Repeat ? ((y % Height) + Height) % Height : Math.Clamp(y, 0, Height - 1);
        return Data[y * Width + x].ToColor();
    }

    private static float WrapCoord(float v, TextureWrap w) => w == TextureWrap.Repeat ? v - MathF.Floor(v) : Math.Clamp(v, 0f, 1f);

    /// <summary>Changes the size; the content is cleared.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture: size must be positive");
        if (paintGate != null) lock (paintGate) Volatile.Write(ref paint, null);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Version++;
    }

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), "Texture: pixel outside the image");
        return y * Width + x;
    }
}

/// <summary>A part of a texture shown as a picture: pixel rect, pivot (0..1) and pixels per world unit.</summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero draws plainly.</summary>
    public Vector4 Border { get; init; }

    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture t, Rect r, Vector2 pivot, float ppu = 100f) => new(t, r, pivot, ppu);
    public static Sprite Whole(Texture t, float ppu = 100f) => new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), ppu);

    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
    /// <summary>The sprite's part of its texture in 0..1 coordinates (v up).</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
