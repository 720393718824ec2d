namespace Pelvane.Engine;

/// <summary>
/// Vibration asked of the pads; the window backend passes it on where the pad can vibrate and
/// ignores it elsewhere. One request per slot waits at a time (the stronger one wins).
/// </summary>
public static class PadRumble
{
    private static readonly float[] low = new float[InputFrame.PadSlots], high = new float[InputFrame.PadSlots], seconds = new float[InputFrame.PadSlots];
    private static readonly bool[] pending = new bool[InputFrame.PadSlots];

    /// <summary>Requests made since the world started (tests).</summary>
    public static int Requested { get; private set; }

    /// <summary>Motor strengths in [0, 1], for a time in seconds.</summary>
    public static void Request(int slot, float lowMotor, float highMotor, float duration)
    {
        if ((uint)slot >= (uint)pending.Length || !(duration > 0f)) return;
        lowMotor = Math.Clamp(lowMotor, 0f, 1f);
        highMotor = Math.Clamp(highMotor, 0f, 1f);
        if (pending[slot] && low[slot] + high[slot] > lowMotor + highMotor) return;
        low[slot] = lowMotor; high[slot] = highMotor; seconds[slot] = MathF.Min(duration, 3f);
        pending[slot] = true;
        Requested++;
    }

    /// <summary>The waiting request of a slot, taken off the queue (the backend, once a frame).</summary>
    public static bool Take(int slot, out float lowMotor, out float highMotor, out float duration)
    {
        lowMotor = highMotor = duration = 0f;
        if ((uint)slot >= (uint)pending.Length || !pending[slot]) return false;
        pending[slot] = false;
        (lowMotor, highMotor, duration) = (low[slot], high[slot], seconds[slot]);
        return true;
    }

    internal static void Reset()
    {
        Array.Clear(pending);
        Requested = 0;
    }
}
