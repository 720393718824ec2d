using System.Runtime.InteropServices;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>Asks the current GL context which renderer draws it, straight from the system's GL library.</summary>
internal static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    private static readonly string[] software = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic", "swiftshader", "lavapipe" };

    private const uint GL_MULTISAMPLE = 0x809D;
    private static IntPtr library;

    public static void Multisample(bool on)
    {
        if (library == IntPtr.Zero) return;
        if (!NativeLibrary.TryGetExport(library, on ? "glEnable" : "glDisable", out var fn)) return;
        ((delegate* unmanaged<uint, void>)fn)(GL_MULTISAMPLE);
    }

    public static string? Name()
    {
        string[] libs = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
        foreach (var lib in libs)
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            library = handle;
            var text = ((delegate* unmanaged<uint, IntPtr>)fn)(GL_RENDERER);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
        }
        return null;
    }

    /// <summary>
    /// True where no GPU can be reached before a window exists: asked for by the environment, or a Linux machine
    /// with neither a render node nor the proprietary driver's device (its GL is then a CPU rasteriser).
    /// </summary>
    public static bool SoftwareOnly()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            bool renderNode = Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
            return !renderNode && !File.Exists("/dev/nvidia0");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static bool IsSoftware(string? renderer)
    {
        if (renderer == null) return false;
        foreach (var s in software)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
