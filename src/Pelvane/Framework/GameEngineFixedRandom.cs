namespace Pelvane;

/// <summary>
/// A small generator whose sequence depends only on its seed (the classic C run-time linear
/// congruential step), independent of the engine's random source.
/// </summary>
public sealed class GameEngineFixedRandom
{
    private static GameEngineFixedRandom? shared;
    public static GameEngineFixedRandom Instance => shared ??= new GameEngineFixedRandom();

    public int holdrand;

    public void Seed(int seed) => holdrand = seed;

    // advances the state and gives 0..32767
    private int Next()
    {
        holdrand = unchecked(holdrand * 214013 + 2531011);
        return (holdrand >> 16) & 0x7fff;
    }

    public int Random() => Next();

    /// <summary>Both ends included; <paramref name="from"/> when the range is empty (the state still advances).</summary>
    public int Random(int from, int to)
    {
        int r = Next();
        if (from >= to) return from;
        return (int)(from + r % ((long)to - from + 1));
    }

    /// <summary>In steps of 0.0001; covers at most 3.2767 above <paramref name="from"/>.</summary>
    public float Random(float from, float to)
    {
        int r = Next();
        long f = ToTenThousandths(from), t = ToTenThousandths(to);
        if (f < t) f += r % (t - f + 1);
        return (float)(f * 0.0001);
    }

    private static long ToTenThousandths(float v)
    {
        // multiplied in single precision, so 0.7 gives 7000 rather than 6999
        double x = Math.Truncate((double)(v * 10000f));
        if (double.IsNaN(x)) return 0;
        return (long)Math.Clamp(x, int.MinValue, int.MaxValue);
    }

    public bool RandomBool()
    {
        Next();
        return ((holdrand >> 16) & 1) != 0;
    }

    /// <summary>True with about <paramref name="chance"/> percent (0 never, 101 always).</summary>
    public bool RandomBool(int chance) => Next() % 101 < chance;
}
