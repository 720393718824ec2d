using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Makes a picture the player chose (dropped onto the window or picked from the data folder) a
/// team's logo: checked like a stored logo before anything is decoded, cut square and round at
/// 512 × 512, and written as "logo_" + the team's number + ".png" in one rename.
/// </summary>
public static class TeamLogoImport
{
    public const int Size = 512;

    public static string FileName(int teamNo) => "logo_" + teamNo.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    public static string PathFor(int teamNo) => Path.Combine(App.DataPath, FileName(teamNo));

    /// <summary>Null when the picture became the team's logo; else why not (and nothing changed).</summary>
    public static string? Import(TeamDefinition team, string path)
    {
        ArgumentNullException.ThrowIfNull(team);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= 0) return "The file could not be read.";
            if (info.Length > TeamLogoLoader.MaxFileBytes)
                return "The picture is larger than " + TeamLogoLoader.MaxFileBytes / (1024 * 1024) + " MB.";
            bytes = File.ReadAllBytes(path);
            // it may have grown since it was looked at
            if (bytes.Length > TeamLogoLoader.MaxFileBytes) return "The picture is larger than " + TeamLogoLoader.MaxFileBytes / (1024 * 1024) + " MB.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "The file could not be read.";
        }
        if (!TeamLogoLoader.TryReadSize(bytes, out int w, out int h)) return "Only PNG and JPEG pictures can be used.";
        if (w <= 0 || h <= 0 || w > TeamLogoLoader.MaxSide || h > TeamLogoLoader.MaxSide)
            return "The picture is larger than " + TeamLogoLoader.MaxSide + " × " + TeamLogoLoader.MaxSide + " pixels.";
        var picture = Texture.Decode(bytes, TeamLogoLoader.MaxSide, TeamLogoLoader.MaxSide);
        if (picture == null || picture.Width != w || picture.Height != h) return "The picture could not be read.";

        var logo = CutToLogo(picture);
        string target = PathFor(team.no);
        if (!GameEngineStorage.WriteToFileAtomically(target, logo.EncodePng())) return "The logo could not be saved.";
        team.SetSpritePath(target);
        return null;
    }

    /// <summary>The middle square of the picture, scaled to 512 × 512 and cut round with a soft edge.</summary>
    public static Texture CutToLogo(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int side = Math.Min(picture.Width, picture.Height);
        int x0 = (picture.Width - side) / 2, y0 = (picture.Height - side) / 2;
        var src = picture.Pixels;
        var t = new Texture(Size, Size, Color.Clear) { Name = "Logo", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        var dst = t.Pixels;
        float step = side / (float)Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((0.98f - r) / 0.02f, 0f, 1f);
                if (a <= 0f) continue;
                // the average of the source pixels under this one (a box, so a big photo does not shimmer)
                int sx0 = x0 + (int)(x * step), sy0 = y0 + (int)(y * step);
                int sx1 = Math.Max(sx0 + 1, x0 + (int)((x + 1) * step)), sy1 = Math.Max(sy0 + 1, y0 + (int)((y + 1) * step));
                int rs = 0, gs = 0, bs = 0, al = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        var c = src[sy * picture.Width + sx];
                        rs += c.R; gs += c.G; bs += c.B; al += c.A; n++;
                    }
                dst[y * Size + x] = new Color32((byte)(rs / n), (byte)(gs / n), (byte)(bs / n), (byte)(al / n * a));
            }
        t.Apply();
        return t;
    }

    /// <summary>PNG and JPEG files in the data folder a keyboard player can pick from, logos already made left out.</summary>
    public static List<string> PicturesInDataFolder(int most = 12)
    {
        var found = new List<string>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(App.DataPath))
            {
                string name = Path.GetFileName(f);
                string ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is not (".png" or ".jpg" or ".jpeg")) continue;
                if (name.StartsWith("logo_", StringComparison.OrdinalIgnoreCase)) continue;
                found.Add(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        found.Sort(StringComparer.OrdinalIgnoreCase);
        if (found.Count > most) found.RemoveRange(most, found.Count - most);
        return found;
    }
}
