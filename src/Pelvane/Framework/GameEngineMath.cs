using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Range mapping, random booleans, angles and rectangles. Angles in degrees unless stated.</summary>
public static class GameEngineMath
{
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>Maps sourceMin..sourceMax onto outputMin..outputMax, not clamped.</summary>
    public static float ScaleValueWithSource(float sourceVal, float sourceMin, float sourceMax, float outputMin, float outputMax) =>
        (sourceVal - sourceMin) * (outputMax - outputMin) / (sourceMax - sourceMin) + outputMin;

    public static float ScaleValueWithSourceClamped(float sourceVal, float sourceMin, float sourceMax, float outputMin, float outputMax) =>
        ScaleValueWithSource(Clamp(sourceVal, sourceMin, sourceMax), sourceMin, sourceMax, outputMin, outputMax);

    /// <summary>sourceMin maps to outputMax, sourceMax to outputMin (note the argument order).</summary>
    public static float ScaleValueInvertedWithSource(float sourceVal, float sourceMin, float sourceMax, float outputMax, float outputMin) =>
        outputMax - (sourceVal - sourceMin) * (outputMax - outputMin) / (sourceMax - sourceMin);

    public static float ScaleValueInvertedWithSourceClamped(float sourceVal, float sourceMin, float sourceMax, float outputMax, float outputMin) =>
        ScaleValueInvertedWithSource(Clamp(sourceVal, sourceMin, sourceMax), sourceMin, sourceMax, outputMax, outputMin);

    // tolerates min > max (a reversed source range) instead of throwing like Math.Clamp
    private static float Clamp(float v, float a, float b)
    {
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return v < lo ? lo : v > hi ? hi : v;
    }

    public static bool GetRandomBool() => Rand.Range(0, 100) < 50;

    /// <summary>True with the given percentage: 0 never, 100 always.</summary>
    public static bool GetRandomBool(float chance) => Rand.Range(0, 100) < chance;

    public static float ToAngleD(Vector2 v) => MathF.Atan2(v.Y, v.X) * RadToDeg;

    public static float AngleFromToD(Vector2 from, Vector2 to) => MathF.Atan2(to.Y - from.Y, to.X - from.X) * RadToDeg;

    /// <summary>0 along +y, clockwise.</summary>
    public static float DeprecatedToAngleD(Vector2 v) => MathF.Atan2(v.X, v.Y) * RadToDeg;

    public static float DeprecatedAngleFromToD(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y) * RadToDeg;

    public static float DeprecatedAngle(Vector2 from, Vector2 to) => 180f - DeprecatedAngleFromToD(from, to);

    /// <summary>The unsigned gap between two angles, going round through 360 when that is shorter.</summary>
    public static float GetAngleDifferenceBetweenDAngles(float angleA, float angleB)
    {
        float direct = MathF.Abs(angleA - angleB);
        if (angleA < 0f && angleB >= 0f) return MathF.Min(direct, MathF.Abs(360f - angleB + angleA));
        if (angleB < 0f && angleA >= 0f) return MathF.Min(direct, MathF.Abs(360f - angleA + angleB));
        return direct;
    }

    public static float VectorToAngle(Vector2 v, bool radians)
    {
        float a = MathF.Atan2(v.Y, v.X);
        return radians ? a : a * RadToDeg;
    }

    public static Vector2 AngleDToVector(float angle)
    {
        float r = angle / RadToDeg;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The rectangle's X, Y is its left-top corner; it extends right by Width and down by Height.</summary>
    public static bool DoesLeftTopRectContainPoint(Rect rc, Vector2 pt) => DoesLeftTopRectContainPoint(rc, pt, 0f);

    public static bool DoesLeftTopRectContainPoint(Rect rc, Vector2 pt, float tolerance) =>
        pt.X >= rc.X - tolerance && pt.X <= rc.X + rc.Width + tolerance &&
        pt.Y >= rc.Y - rc.Height - tolerance && pt.Y <= rc.Y + tolerance;

    /// <summary>0 inside, else the distance to the nearest edge or corner of [x, x + w] × [y, y + h].</summary>
    public static float DistancePointToRectangle(Vector2 point, Rect rect)
    {
        float dx = MathF.Max(MathF.Max(rect.X - point.X, 0f), point.X - (rect.X + rect.Width));
        float dy = MathF.Max(MathF.Max(rect.Y - point.Y, 0f), point.Y - (rect.Y + rect.Height));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
