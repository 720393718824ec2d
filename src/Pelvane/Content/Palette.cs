using Pelvane.Engine;

namespace Pelvane;

/// <summary>The twelve kit hues, 30 degrees apart.</summary>
public enum KitHue { Red, Orange, Yellow, Lime, Green, Jade, Cyan, Azure, Blue, Violet, Magenta, Rose }

/// <summary>Kit colours: every kit is drawn from the hue wheel plus white and near-black.</summary>
public static class Palette
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0.1f, 0.1f, 0.1f, 1f);

    public static Color Bright(KitHue hue) => Color.FromHsv((int)hue / 12f, 0.85f, 0.9f);
    public static Color Dark(KitHue hue) => Color.FromHsv((int)hue / 12f, 0.9f, 0.3f);

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>Contrast ratio of two colours, 1 (none) to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}

/// <summary>One kit as authored: shirt and pants; the socks follow the shirt.</summary>
public readonly record struct Kit(Color shirt, Color pants)
{
    public Color socks => shirt;
}
