/*
 * Reads and writes the window's size, position and fullscreen flag as a small JSON object. Load
 * checks what it reads and returns null when the size is unusable, while a missing position only
 * clears HasPosition. Save leaves the position out when HasPosition is false, so the next Load
 * sees the same state.
 */
using System.Text.Json;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>The windowed size and place, kept in "window.json" in the data folder.</summary>
internal sealed class WindowSettings
{
    public int X, Y, Width, Height;
    public bool HasPosition, Fullscreen;

    /// <summary>Null when there is no file or it makes no sense (then the defaults apply).</summary>
    internal static WindowSettings? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > 4096) return null;
            using var doc = JsonDocument.Parse(bytes);
            var r = doc.RootElement;
            // TryGetProperty throws on anything but an object, and the filter below wouldn't catch
            // that exception.
            if (r.ValueKind != JsonValueKind.Object) return null;
            var s = new WindowSettings();
            if (!Int(r, "width", out s.Width) || !Int(r, "height", out s.Height)) return null;
            if (s.Width < 320 || s.Height < 200 || s.Width > 16384 || s.Height > 16384) return null;
            // The single & reads y even if x is missing; a position counts only when both are
            // valid.
            s.HasPosition = Int(r, "x", out s.X) & Int(r, "y", out s.Y);
            s.Fullscreen = r.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Refuses missing names, strings and fractions such as 800.5. Negative values pass, so a
    /// window may lie left of or above the origin.
    /// </summary>
    private static bool Int(JsonElement r, string name, out int v)
    {
        v = 0;
        return r.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v) && Math.Abs(v) < 100_000;
    }

    internal void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                if (HasPosition) { w.WriteNumber("x", X); w.WriteNumber("y", Y); }
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteBoolean("fullscreen", Fullscreen);
                w.WriteEndObject();
            }
            // The writer has to be disposed first, as that flushes it into the stream. GetBuffer
            // may be longer than the data, hence the slice.
            AtomicFile.WriteAllBytes(path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("RaylibBackend: could not save the window settings: " + e.Message);
        }
    }
}
