namespace Pelvane.Engine;

/// <summary>Turns each poll's device levels into per-frame edges, touch phases and player actions.</summary>
internal static partial class InputSystem
{
    internal static void Reset()
    {
        Keys.Reset();
        Pointer.Reset();
        Players.Reset();
        PadRumble.Reset();
    }

    internal static void BeginFrame(InputFrame frame)
    {
        Keys.Begin(frame);
        Pointer.Begin(frame);
        Players.Begin(frame);
    }

    internal static void EndFrame() { }
}

/// <summary>The keyboard this frame: held levels, press and release edges, and typed text.</summary>
public static class Keys
{
    private static readonly bool[] held = new bool[InputFrame.KeyCount];
    private static readonly bool[] prev = new bool[InputFrame.KeyCount];
    private static readonly bool[] pendingTaps = new bool[InputFrame.KeyCount];
    private static readonly bool[] taken = new bool[InputFrame.KeyCount];
    private static string typed = "";
    private static bool anyDown, anyHeld, anyTaken;

    public static bool Held(Key k) => held[(int)k];
    /// <summary>Pressed this frame (true for exactly one frame per press).</summary>
    public static bool Down(Key k) => held[(int)k] && !prev[(int)k];
    /// <summary>Released this frame.</summary>
    public static bool Up(Key k) => !held[(int)k] && prev[(int)k];
    /// <summary>Held, but taken by the window for a combination: it reads released, with no release edge.</summary>
    public static bool Taken(Key k) => taken[(int)k];
    public static bool AnyDown => anyDown;
    internal static bool AnyHeld => anyHeld;
    /// <summary>Some key is taken by the window this frame.</summary>
    internal static bool AnyTaken => anyTaken;
    /// <summary>Text typed since last frame; the same empty string when nothing was typed.</summary>
    public static string Typed => typed;

    internal static void Begin(InputFrame f)
    {
        Array.Copy(held, prev, held.Length);
        Array.Copy(f.Keys, held, held.Length);
        if (anyTaken || f.KeysTaken.AsSpan().Contains(true))
        {
            anyTaken = false;
            for (int i = 0; i < held.Length; i++)
            {
                // a taken key stays away until it is let go, and leaves no press or release behind
                taken[i] = (taken[i] || f.KeysTaken[i]) && held[i];
                if (!taken[i]) continue;
                anyTaken = true;
                held[i] = prev[i] = false;
                f.KeyTaps[i] = pendingTaps[i] = false;
            }
        }
        TapMerge.Apply(held, f.KeyTaps, prev, pendingTaps);
        held[0] = false;
        anyDown = false;
        anyHeld = held.AsSpan().Contains(true);
        if (anyHeld) for (int i = 1; i < held.Length; i++) if (held[i] && !prev[i]) { anyDown = true; break; }
        typed = f.typed.Length == 0 ? "" : f.typed.ToString();
        f.ClearTyped();
    }

    internal static void Reset()
    {
        Array.Clear(held);
        Array.Clear(prev);
        Array.Clear(pendingTaps);
        Array.Clear(taken);
        typed = "";
        anyDown = anyHeld = anyTaken = false;
    }
}
