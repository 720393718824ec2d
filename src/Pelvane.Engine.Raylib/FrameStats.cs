using System.Globalization;
using System.Runtime.InteropServices;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>
/// What the window's frames cost, for --verbose: the interval between presented frames, the busy part of it
/// (everything but the wait for the frame rate), the processor time of all threads and the draw calls of the 3-D
/// passes. The first frames (start-up, first uploads) are left out; the buffers are made once, so recording
/// allocates nothing.
/// </summary>
internal sealed partial class FrameStats
{
    private const int Skip = 120;
    private const int Capacity = 1 << 16;

    private readonly float[] interval = new float[Capacity];
    private readonly float[] busy = new float[Capacity];
    private readonly int[] draws = new int[Capacity];
    private int count, seen;
    private TimeSpan cpuAtStart;
    private double mainAtStart;

    public void Add(double intervalMs, double busyMs, int drawCalls)
    {
        if (++seen <= Skip || count == Capacity) return;
        if (count == 0)
        {
            cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            mainAtStart = ThreadCpuMs();
        }
        interval[count] = (float)intervalMs;
        busy[count] = (float)busyMs;
        draws[count] = drawCalls;
        count++;
    }

    public int Count => count;

    public string Summary()
    {
        if (count == 0) return "RaylibBackend: too few frames for a summary";
        var iv = Sorted(interval);
        var bz = Sorted(busy);
        var dc = draws.AsSpan(0, count).ToArray();
        Array.Sort(dc);
        double median = iv[count / 2];
        var ci = CultureInfo.InvariantCulture;
        // every thread of the process, the GL driver's included: what a frame costs whatever the machine's load
        double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / count;
        // the drawing thread alone: the game, the draw calls and the driver's vertex work, but not its rasteriser threads
        double main = (ThreadCpuMs() - mainAtStart) / count;
        return "RaylibBackend: " + count + " frames after the first " + Skip + ": "
            + (median > 0 ? (1000.0 / median).ToString("F1", ci) : "-") + " fps (median interval "
            + median.ToString("F2", ci) + " ms), busy median " + bz[count / 2].ToString("F2", ci) + " ms, p90 "
            + bz[count * 9 / 10].ToString("F2", ci) + " ms, processor " + cpu.ToString("F1", ci) + " ms a frame ("
            + (double.IsNaN(main) ? "-" : main.ToString("F2", ci)) + " ms on this thread); 3-D draw calls median " + dc[count / 2]
            + ", max " + dc[count - 1];
    }

    private float[] Sorted(float[] values)
    {
        var s = values.AsSpan(0, count).ToArray();
        Array.Sort(s);
        return s;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Processor time of the calling thread in ms; NaN where the system cannot say.</summary>
    private static double ThreadCpuMs()
    {
        const int ClockThreadCpuTime = 3;
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (DllNotFoundException) { return double.NaN; }
        catch (EntryPointNotFoundException) { return double.NaN; }
    }
}
