using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Reads a player's logo picture. The path is stored data the player (or anyone with the file) controls,
/// so only a plain PNG or JPEG file inside the data folder, of sane size, is ever opened and decoded.
/// </summary>
internal static class TeamLogoLoader
{
    public const long MaxFileBytes = 8L * 1024 * 1024;
    public const int MaxSide = 4096;

    /// <summary>The decoded picture, or null for anything not acceptable or not readable.</summary>
    public static Texture? Load(string path) => Load(path, null);

    /// <summary>
    /// The same, for a team's logo: room for the decoded picture is taken in <see cref="LogoCache"/> first,
    /// and a picture there is no room for is not decoded at all (null).
    /// </summary>
    public static Texture? Load(string path, TeamDefinition? team)
    {
        try
        {
            var file = ResolveInsideDataFolder(path);
            if (file == null) return null;
            var bytes = ReadCapped(file);
            if (bytes == null) return null;
            if (!TryReadSize(bytes, out int width, out int height)) return null;
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
            if (team != null && !LogoCache.Reserve(team, (long)width * height * 4)) return null;
            var texture = Decode(bytes, width, height);
            if (texture == null && team != null) LogoCache.Undo(team);
            return texture;
        }
        catch (Exception e)
        {
            Log.Warn("TeamDefinition: could not load logo: " + e.GetType().Name);
            return null;
        }
    }

    /// <summary>The full path of a regular file under the data folder, reached without links; else null.</summary>
    internal static string? ResolveInsideDataFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0) return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(App.DataPath));
        string full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, comparison)) return null;

        var info = new FileInfo(full);
        // Directories do not exist as files; pipes and devices report no length, so they are never opened.
        if (!info.Exists || info.Length <= 0 || info.Length > MaxFileBytes) return null;
        if (IsLink(info)) return null;
        for (var dir = info.Directory; dir != null && dir.FullName.Length > root.Length; dir = dir.Parent)
            if (IsLink(dir)) return null;
        return full;
    }

    private static bool IsLink(FileSystemInfo info) =>
        info.LinkTarget != null || (info.Attributes & FileAttributes.ReparsePoint) != 0;

    private static byte[]? ReadCapped(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length <= 0 || length > MaxFileBytes) return null;
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n <= 0) return null;
            read += n;
        }
        return bytes;
    }

    /// <summary>Width and height from a PNG or JPEG header, without decoding; false for anything else.</summary>
    internal static bool TryReadSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length >= 24 && b[..8].SequenceEqual(png))
        {
            if (b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
            uint w = BigEndian32(b[16..]), h = BigEndian32(b[20..]);
            if (w > int.MaxValue || h > int.MaxValue) return false;
            width = (int)w;
            height = (int)h;
            return true;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int pos = 2;
            while (pos + 1 < b.Length)
            {
                if (b[pos] != 0xFF) return false;
                while (pos < b.Length && b[pos] == 0xFF) pos++;
                if (pos >= b.Length) return false;
                byte marker = b[pos++];
                if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD8)) continue;
                if (marker == 0xD9 || marker == 0xDA) return false; // image data before any frame header
                if (pos + 2 > b.Length) return false;
                int length = (b[pos] << 8) | b[pos + 1];
                if (length < 2 || pos + length > b.Length) return false;
                bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (frame)
                {
                    if (length < 7) return false;
                    height = (b[pos + 3] << 8) | b[pos + 4];
                    width = (b[pos + 5] << 8) | b[pos + 6];
                    return true;
                }
                pos += length;
            }
        }
        return false;
    }

    private static uint BigEndian32(ReadOnlySpan<byte> b) => ((uint)b[0] << 24) | ((uint)b[1] << 16) | ((uint)b[2] << 8) | b[3];

    // the engine's decoder checks the whole file's structure first (a cut JPEG once hung the codec)
    private static Texture? Decode(byte[] bytes, int width, int height)
    {
        var texture = Texture.Decode(bytes, MaxSide, MaxSide);
        return texture != null && texture.Width == width && texture.Height == height ? texture : null;
    }
}

/// <summary>
/// Bounds the memory of decoded player logos: a screen decodes the logos it shows, and the least recently
/// shown ones make room when the budget is spent. A team whose logo was dropped loads it again on its
/// next read; one shown within the last moment is never dropped, and a logo with no room left waits.
/// </summary>
internal static class LogoCache
{
    public const long BudgetBytes = 128L * 1024 * 1024;
    public const int MaxLogos = 24;
    /// <summary>A logo read this recently is on screen: it stays.</summary>
    private const double HoldSeconds = 1.0;
    /// <summary>A logo refused for room is tried again after this long, not on every read.</summary>
    private const double RetrySeconds = 2.0;

    private sealed class Entry
    {
        public required TeamDefinition Team;
        public long Bytes;
        public long Touched;
        public long Previous; // the size held before a reservation, to undo it
    }

    private static readonly List<Entry> entries = new();
    private static readonly Dictionary<TeamDefinition, long> refusedAt = new(ReferenceEqualityComparer.Instance);
    private static int generation = -1;

    /// <summary>Tests set the clock (stopwatch ticks).</summary>
    internal static Func<long> clock = System.Diagnostics.Stopwatch.GetTimestamp;

    public static long UsedBytes
    {
        get
        {
            Fresh();
            long sum = 0;
            foreach (var e in entries) sum += e.Bytes;
            return sum;
        }
    }

    public static int Count
    {
        get
        {
            Fresh();
            return entries.Count;
        }
    }

    // teams belong to one world; a new one starts an empty cache
    private static void Fresh()
    {
        if (generation == World.Generation) return;
        generation = World.Generation;
        entries.Clear();
        refusedAt.Clear();
    }

    private static double Seconds(long ticks) => ticks / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>False while a refused logo waits before its next try.</summary>
    public static bool MayTry(TeamDefinition team)
    {
        Fresh();
        return !refusedAt.TryGetValue(team, out var at) || Seconds(clock() - at) >= RetrySeconds;
    }

    public static bool WasRefused(TeamDefinition team)
    {
        Fresh();
        return refusedAt.ContainsKey(team);
    }

    /// <summary>Room for a logo of <paramref name="bytes"/> for the team, making it from logos not on screen; false when there is none.</summary>
    public static bool Reserve(TeamDefinition team, long bytes)
    {
        Fresh();
        long now = clock();
        int index = entries.FindIndex(e => ReferenceEquals(e.Team, team));
        long previous = index >= 0 ? entries[index].Bytes : 0;
        if (index >= 0) entries.RemoveAt(index);
        long used = 0;
        foreach (var e in entries) used += e.Bytes;
        // least recently shown first
        entries.Sort((a, b) => a.Touched.CompareTo(b.Touched));
        while ((used + bytes > BudgetBytes || entries.Count >= MaxLogos) && entries.Count > 0 && Seconds(now - entries[0].Touched) >= HoldSeconds)
        {
            var dropped = entries[0];
            entries.RemoveAt(0);
            used -= dropped.Bytes;
            dropped.Team.logoChanged = null;
            dropped.Team.queryLogoFirst = true;
        }
        if (used + bytes > BudgetBytes || entries.Count >= MaxLogos)
        {
            // the team keeps what it had
            if (index >= 0 && previous > 0) entries.Add(new Entry { Team = team, Bytes = previous, Touched = now });
            refusedAt[team] = now;
            Log.Warn("TeamDefinition: no room for the logo of team " + team.no + " now");
            return false;
        }
        refusedAt.Remove(team);
        entries.Add(new Entry { Team = team, Bytes = bytes, Touched = now, Previous = previous });
        return true;
    }

    /// <summary>The reserved picture did not decode: the team keeps the room of the logo it had.</summary>
    public static void Undo(TeamDefinition team)
    {
        Fresh();
        int index = entries.FindIndex(e => ReferenceEquals(e.Team, team));
        if (index < 0) return;
        if (entries[index].Previous > 0 && team.logoChanged != null) entries[index].Bytes = entries[index].Previous;
        else entries.RemoveAt(index);
    }

    public static void Touch(TeamDefinition team)
    {
        if (generation != World.Generation) return;
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Team, team))
            {
                entries[i].Touched = clock();
                return;
            }
    }

    public static void Forget(TeamDefinition team)
    {
        Fresh();
        entries.RemoveAll(e => ReferenceEquals(e.Team, team));
        refusedAt.Remove(team);
    }
}
