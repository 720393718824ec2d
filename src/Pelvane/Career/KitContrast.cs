using Pelvane.Engine;

namespace Pelvane;

/// <summary>The colour visions a kit pair is checked under: normal, and the three dichromacies simulated.</summary>
public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// Whether two kits can be told apart at a glance, for every eye. Colours are compared as CIEDE2000
/// differences in CIELAB (D65), after the simulation of Machado, Oliveira and Fernandes (2009,
/// severity 1) in linear RGB for the colour-blind visions.
/// </summary>
public static class KitContrast
{
    /// <summary>
    /// The least weighted kit difference that counts as distinct. About 2 is just noticeable side by
    /// side and 10 reads as another colour there, but the teams are small moving figures under court
    /// lights and are told apart without looking twice, so the bar is set well above that; at 20 the
    /// usual palette of two clearly different team colours passes, as does a dark kit against a light one,
    /// while the shades of one hue and red against green for a red-blind eye do not.
    /// </summary>
    public const float Threshold = 20f;

    // the shirt is most of what a figure shows, the shorts most of the rest
    private const float ShirtWeight = 0.65f, PantsWeight = 0.35f;

    private static readonly float[][] Simulation =
    [
        [1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f],
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    ];

    /// <summary>The colour as seen under <paramref name="vision"/> (sRGB in, sRGB out).</summary>
    public static Color Simulate(Color c, Vision vision)
    {
        if (vision == Vision.Normal) return c;
        var m = Simulation[(int)vision];
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return new Color(
            Encode(m[0] * r + m[1] * g + m[2] * b),
            Encode(m[3] * r + m[4] * g + m[5] * b),
            Encode(m[6] * r + m[7] * g + m[8] * b), c.A);
    }

    /// <summary>CIEDE2000 colour difference of two sRGB colours.</summary>
    public static float DeltaE2000(Color a, Color b)
    {
        Lab(a, out double l1, out double a1, out double b1);
        Lab(b, out double l2, out double a2, out double b2);
        return (float)DeltaE2000(l1, a1, b1, l2, a2, b2);
    }

    /// <summary>CIEDE2000 of two CIELAB colours (kL = kC = kH = 1).</summary>
    public static double DeltaE2000(double l1, double a1, double b1, double l2, double a2, double b2)
    {
        double c1 = Math.Sqrt(a1 * a1 + b1 * b1), c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        double cm = (c1 + c2) / 2, cm7 = Math.Pow(cm, 7);
        double g = 0.5 * (1 - Math.Sqrt(cm7 / (cm7 + Math.Pow(25, 7))));
        double ap1 = (1 + g) * a1, ap2 = (1 + g) * a2;
        double cp1 = Math.Sqrt(ap1 * ap1 + b1 * b1), cp2 = Math.Sqrt(ap2 * ap2 + b2 * b2);
        double hp1 = Hue(b1, ap1), hp2 = Hue(b2, ap2);
        double dl = l2 - l1, dc = cp2 - cp1;
        double dh = 0;
        if (cp1 * cp2 != 0)
        {
            dh = hp2 - hp1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Rad(dh / 2));
        double lm = (l1 + l2) / 2, cpm = (cp1 + cp2) / 2;
        double hm = hp1 + hp2;
        if (cp1 * cp2 != 0)
        {
            if (Math.Abs(hp1 - hp2) <= 180) hm /= 2;
            else hm = hm < 360 ? (hm + 360) / 2 : (hm - 360) / 2;
        }
        double t = 1 - 0.17 * Math.Cos(Rad(hm - 30)) + 0.24 * Math.Cos(Rad(2 * hm)) + 0.32 * Math.Cos(Rad(3 * hm + 6)) - 0.20 * Math.Cos(Rad(4 * hm - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hm - 275) / 25, 2));
        double cpm7 = Math.Pow(cpm, 7);
        double rc = 2 * Math.Sqrt(cpm7 / (cpm7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * (lm - 50) * (lm - 50) / Math.Sqrt(20 + (lm - 50) * (lm - 50));
        double sc = 1 + 0.045 * cpm, sh = 1 + 0.015 * cpm * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double x = dl / sl, y = dc / sc, z = dH / sh;
        return Math.Sqrt(x * x + y * y + z * z + rt * y * z);
    }

    /// <summary>The weighted shirt and shorts difference of two kits under one vision.</summary>
    public static float KitDifference(Color shirtA, Color pantsA, Color shirtB, Color pantsB, Vision vision) =>
        ShirtWeight * DeltaE2000(Simulate(shirtA, vision), Simulate(shirtB, vision))
        + PantsWeight * DeltaE2000(Simulate(pantsA, vision), Simulate(pantsB, vision));

    /// <summary>The smallest difference over every vision, and the vision it is smallest under.</summary>
    public static float WorstDifference(TeamDefinition a, int kitA, TeamDefinition b, int kitB, out Vision worst)
    {
        Stick.KitColors(a, kitA, out var pantsA, out var shirtA, out _);
        Stick.KitColors(b, kitB, out var pantsB, out var shirtB, out _);
        float least = float.MaxValue;
        worst = Vision.Normal;
        for (var v = Vision.Normal; v <= Vision.Tritanopia; v++)
        {
            float d = KitDifference(shirtA, pantsA, shirtB, pantsB, v);
            if (d < least) { least = d; worst = v; }
        }
        return least;
    }

    public static bool Distinct(TeamDefinition a, int kitA, TeamDefinition b, int kitB) =>
        WorstDifference(a, kitA, b, kitB, out _) >= Threshold;

    /// <summary>
    /// The kit the right side plays in: its own when the two stand apart for every eye, else its other
    /// kit, else the next distinct one; with none distinct, the one that stands apart best.
    /// </summary>
    public static int SafeKit(TeamDefinition left, int leftKit, TeamDefinition right, int rightKit)
    {
        if (Distinct(left, leftKit, right, rightKit)) return rightKit;
        int best = rightKit;
        float bestD = WorstDifference(left, leftKit, right, rightKit, out _);
        int other = rightKit switch { 0 => 1, 1 => 0, _ => 0 };
        int[] order = { other, 2, 3, 0, 1 };
        foreach (int k in order)
        {
            if (k == rightKit || (left == right && k == leftKit)) continue;
            float d = WorstDifference(left, leftKit, right, k, out _);
            if (d >= Threshold) return k;
            if (d > bestD) { bestD = d; best = k; }
        }
        return best;
    }

    public static string KitName(int kit) => kit switch { 0 => "home", 1 => "away", 2 => "third", _ => "fourth" };

    public static string VisionName(Vision v) => v switch
    {
        Vision.Protanopia => "red-blind",
        Vision.Deuteranopia => "green-blind",
        Vision.Tritanopia => "blue-blind",
        _ => "normal",
    };

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Rad(double deg) => deg * Math.PI / 180;

    private static float Linear(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static float Encode(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    private static void Lab(Color c, out double l, out double a, out double b)
    {
        double r = Linear(c.R), g = Linear(c.G), bl = Linear(c.B);
        double x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * bl) / 0.95047;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * bl;
        double z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * bl) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        l = 116 * fy - 16;
        a = 500 * (fx - fy);
        b = 200 * (fy - fz);
    }

    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
}
