/*
 * Checks how a team's authored values combine with the player's overrides, which live in the
 * game's property list under keys ending in the team number. Setters write to that store and
 * getters prefer it, while the authored fields, whose names end in an underscore, stay as they
 * were. Most tests start a headless host, build a record with Team and then assert on both the
 * record and the raw store keys. The logo tests also write picture files into the data folder,
 * since a logo is only taken from there, and check that a refused file leaves the previous logo
 * and path in place.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Data;

public class TeamDefinitionTests
{
    /// <summary>
    /// One shared instance, so Assert.Same can tell by reference whether a team fell back to its
    /// authored logo.
    /// </summary>
    private static readonly Sprite AuthoredLogo = Sprite.Whole(new Texture(2, 2), 100f);

    /// <summary>
    /// The first kit's colours are authored with alphas of 0.5, 0.25 and 0, so a test can see that
    /// the getters force them to 1. The number matters most: it selects the store keys, and two
    /// records with the same number share their overrides.
    /// </summary>
    private static TeamDefinition Team(int no = 5) => new()
    {
        name = "TeamTest" + no,
        no = no,
        nameTeam_ = "Applemoor Herons",
        nameShort_ = "HERONS",
        logo_ = AuthoredLogo,
        colShirt1_ = new Color(0.1f, 0.2f, 0.3f, 0.5f),
        colPants1_ = new Color(0.4f, 0.5f, 0.6f, 0.25f),
        colSocks1_ = new Color(0.7f, 0.8f, 0.9f, 0f),
        colShirt2_ = new Color(0.9f, 0.9f, 0.9f, 0.4f),
        colPants2_ = new Color(0.1f, 0.1f, 0.1f, 1f),
        colSocks2_ = new Color(0.2f, 0.2f, 0.2f, 0.6f),
    };

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so a test reads the storage that is
    /// current after its own host has started.
    /// </summary>
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    [Fact]
    public void Unchanged_team_shows_its_authored_values()
    {
        using var host = HeadlessHost.Start();
        var t = Team();
        Assert.Equal("Applemoor Herons", t.nameTeam);
        Assert.Equal("HERONS", t.nameShort);
        // The first kit is always opaque; the second keeps its authored alpha.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), t.colShirt1);
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f, 1f), t.colPants1);
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f, 1f), t.colSocks1);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 0.4f), t.colShirt2);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.6f), t.colSocks2);
        Assert.Same(AuthoredLogo, t.logo);
        // The flag is cleared by the read above even though no path was stored for this team.
        Assert.False(t.queryLogoFirst);
    }

    [Fact]
    public void Overrides_are_stored_by_team_number_and_leave_the_authored_fields()
    {
        using var host = HeadlessHost.Start();
        var t = Team();
        t.nameTeam = "Night Owls";
        t.nameShort = "OWLS";
        // The alpha of 0.5 is not stored, so the shirt reads back opaque.
        t.colShirt1 = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        t.colSocks1 = new Color(1f, 0f, 0f, 1f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), t.colShirt1);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), t.colSocks1);
        // The pants were not set, so they still come from the authored field; each part of the kit
        // is overridden on its own.
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f, 1f), t.colPants1);
        Assert.Equal("Night Owls", t.nameTeam);
        // The setters must leave the authored fields alone, because Revert relies on them to bring
        // the old values back.
        Assert.Equal("Applemoor Herons", t.nameTeam_);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), t.colShirt1_);

        // Three reals, no alpha; keys ignore letter case.
        Assert.Equal(0.2f, Convert.ToSingle(Store.GetValue("teamcolorshirtr_5")));
        Assert.Equal(0.4f, Convert.ToSingle(Store.GetValue("TeamColorShirtG_5")));
        Assert.Equal(0.6f, Convert.ToSingle(Store.GetValue("TEAMCOLORSHIRTB_5")));
        Assert.Null(Store.GetValue("TeamColorShirtA_5"));
        Assert.Equal("OWLS", Store.getString("TeamShort_5", null));

        // Another record with the same number sees the change; another number does not.
        Assert.Equal("Night Owls", Team(5).nameTeam);
        Assert.Equal("Applemoor Herons", Team(6).nameTeam);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), Team(6).colShirt1);
    }

    [Fact]
    public void Typed_names_lose_characters_the_store_cannot_write()
    {
        using var host = HeadlessHost.Start();
        var t = Team();
        // The control character, the lone surrogate and U+FFFE are dropped, while the owl at the
        // end survives because it is a complete surrogate pair. Filtering must therefore look at
        // pairs, not at single chars.
        t.nameTeam = "Night\u0001 Owls\uD800\uFFFE \U0001F989";
        // A null name is stored as an empty string, so it reads back as "" and not as the authored
        // "HERONS".
        t.nameShort = null!;
        Assert.Equal("Night Owls \U0001F989", t.nameTeam);
        Assert.Equal("", t.nameShort);
    }

    [Fact]
    public void Revert_removes_exactly_the_twelve_overrides_of_the_team()
    {
        using var host = HeadlessHost.Start();
        var path = WriteLogo("logo_5.png", 4, 4);
        var t = Team();
        t.nameTeam = "A";
        t.nameShort = "B";
        t.colShirt1 = t.colPants1 = t.colSocks1 = new Color(0.5f, 0.5f, 0.5f, 1f);
        t.SetSpritePath(path);
        // Number 55 begins with the same digit as 5. The two keys written below contain
        // "TeamName_5" and the record's own name "TeamTest5". Revert has to match whole keys,
        // since removal by prefix or substring would delete some of these too.
        var other = Team(55);
        other.nameTeam = "Kept";
        Store.setString("TeamName_5Extra", "kept too");
        Store.setInt("TeamTest5Count", 3);
        // Confirms that the override is in effect before Revert; otherwise the authored logo seen
        // afterwards would prove nothing.
        Assert.NotSame(AuthoredLogo, t.logo);

        t.Revert();

        foreach (var prefix in new[] { "TeamName_", "TeamShort_", "TeamLogoPath_" })
            Assert.Null(Store.GetValue(prefix + "5"));
        // Three parts with three channels make nine colour keys, which with the three keys above
        // gives the twelve.
        foreach (var part in new[] { "Shirt", "Pants", "Socks" })
            foreach (var c in "RGB")
                Assert.Null(Store.GetValue("TeamColor" + part + c + "_5"));
        // Removing the stored path is not enough: the decoded sprite must go too, or the logo
        // getter could keep showing it.
        Assert.Null(t.logoChanged);
        Assert.Same(AuthoredLogo, t.logo);
        Assert.Equal("Applemoor Herons", t.nameTeam);
        Assert.Equal("Kept", other.nameTeam);
        Assert.Equal("kept too", Store.getString("TeamName_5Extra", null));
        Assert.Equal(3, Store.getInt("TeamTest5Count", 0));
    }

    /// <summary>
    /// The rows probe where a shirt starts to count as red or white. Red 0.9 with green and blue at
    /// 0.1 turns the first alternative blue, but red at 0.7 or green at 0.3 does not. A shirt of
    /// 0.9, 0.9, 0.85 turns the second alternative dark grey, while one with red at 0.8 leaves it
    /// white. The fourth and last rows show that the away shirt alone can trigger either switch.
    /// </summary>
    public static TheoryData<Color, Color, Color, Color> AlternativeKits => new()
    {
        // home shirt, away shirt, expected shirt of alternative kit 1, of alternative kit 2
        { new(0.9f, 0.1f, 0.1f), new(0.1f, 0.1f, 0.1f), new(0f, 0f, 1f), new(1f, 1f, 1f) },
        { new(0.7f, 0.1f, 0.1f), new(0.1f, 0.1f, 0.1f), new(1f, 0f, 0f), new(1f, 1f, 1f) },
        { new(0.9f, 0.3f, 0.1f), new(0.1f, 0.1f, 0.1f), new(1f, 0f, 0f), new(1f, 1f, 1f) },
        { new(0.1f, 0.1f, 0.1f), new(0.95f, 0.05f, 0.2f), new(0f, 0f, 1f), new(1f, 1f, 1f) },
        { new(0.9f, 0.9f, 0.85f), new(0.1f, 0.1f, 0.1f), new(1f, 0f, 0f), new(0.3f, 0.3f, 0.3f) },
        { new(0.8f, 0.9f, 0.9f), new(0.1f, 0.1f, 0.1f), new(1f, 0f, 0f), new(1f, 1f, 1f) },
        { new(0.1f, 0.5f, 0.1f), new(1f, 1f, 1f), new(1f, 0f, 0f), new(0.3f, 0.3f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(AlternativeKits))]
    public void Alternative_kits_avoid_the_team_colours(Color home, Color away, Color alt1, Color alt2)
    {
        using var host = HeadlessHost.Start();
        var t = new TeamDefinition { no = 3, colShirt1_ = home, colShirt2_ = away };
        t.CalcAlternativeColor1(out var pants1, out var shirt1, out var socks1);
        t.CalcAlternativeColor2(out var pants2, out var shirt2, out var socks2);
        Assert.Equal(alt1, shirt1);
        Assert.Equal(alt1, socks1);
        Assert.Equal(alt2, shirt2);
        Assert.Equal(alt2, socks2);
        // The pants are a darker shade of the chosen shirt. Blue is 1 only in the blue
        // alternative, so that channel tells which shade to expect: 0.75 blue or 0.75 red.
        Assert.Equal(alt1.B == 1f ? new Color(0f, 0f, 0.75f) : new Color(0.75f, 0f, 0f), pants1);
        Assert.Equal(alt2.R == 1f ? new Color(0.75f, 0.75f, 0.75f) : new Color(0.2f, 0.2f, 0.2f), pants2);
    }

    [Fact]
    public void Alternative_kit_follows_a_stored_shirt()
    {
        using var host = HeadlessHost.Start();
        // The authored shirt is blue, which would give a red alternative. The red shirt stored
        // next must turn the result blue, which shows that the calculation reads the overridden
        // colour.
        var t = new TeamDefinition { no = 3, colShirt1_ = new(0.1f, 0.1f, 0.9f), colShirt2_ = new(0.1f, 0.1f, 0.1f) };
        t.colShirt1 = new Color(0.9f, 0.1f, 0.1f);
        t.CalcAlternativeColor1(out _, out var shirt, out _);
        Assert.Equal(new Color(0f, 0f, 1f), shirt);
    }

    [Fact]
    public void Dunk_use_count_is_stored_under_the_asset_name()
    {
        using var host = HeadlessHost.Start();
        var dunk = new DunkDefinition { name = "DunkReverse" };
        Assert.Equal(0, dunk.dunkUsedCount);
        dunk.dunkUsedCount++;
        dunk.dunkUsedCount++;
        // The key is the asset name followed by "Count" in any letter case. Each increment above
        // reads the stored number and writes it back, so two of them give 2.
        Assert.Equal(2, Store.getInt("dunkreverseCOUNT", 0));
    }

    // ---- logo ----

    private static string WriteLogo(string relative, int width, int height)
    {
        // The file goes under the data folder and the absolute path is returned, ready for
        // SetSpritePath or for the store.
        var path = Path.Combine(App.DataPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TestImages.Png(width, height));
        return path;
    }

    [Fact]
    public void Logo_file_in_the_data_folder_becomes_the_logo()
    {
        using var host = HeadlessHost.Start();
        var path = WriteLogo("logo_5.png", 8, 6);
        var t = Team();
        t.SetSpritePath(path);

        _ = t.logo; // the first read looks the stored path up again
        // Taken after the read above, because that read may replace the sprite which SetSpritePath
        // created.
        var sprite = Assert.IsType<Sprite>(t.logoChanged);
        Assert.Same(sprite, t.logo);
        Assert.Equal(8, sprite.Texture.Width);
        Assert.Equal(6, sprite.Texture.Height);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        // Textures keep the bottom row first: the picture's top half is red.
        Assert.Equal(new Color32(0, 0, 255, 255), sprite.Texture.GetPixel32(0, 0));
        // In an 8 by 6 picture, (7, 5) is the top right pixel, so it is red, while (0, 0) at the
        // bottom left is blue.
        Assert.Equal(new Color32(255, 0, 0, 255), sprite.Texture.GetPixel32(7, 5));
        Assert.Equal(path, Store.getString("TeamLogoPath_5", null));
    }

    [Fact]
    public void First_read_of_the_logo_loads_the_stored_path_once()
    {
        using var host = HeadlessHost.Start();
        // The path is put into the store directly, without SetSpritePath, so only the lazy load in
        // the logo getter can find it.
        Store.setString("TeamLogoPath_5", WriteLogo("logo_5.png", 3, 3));
        Store.setString("TeamLogoPath_6", Path.Combine(Path.GetTempPath(), "nowhere", "logo_6.png"));

        var t = Team(5);
        Assert.True(t.queryLogoFirst);
        var logo = t.logo;
        Assert.NotSame(AuthoredLogo, logo);
        Assert.False(t.queryLogoFirst);
        // With the file gone, the same sprite can only come from memory, so the second read does
        // not go back to disk.
        File.Delete(Path.Combine(App.DataPath, "logo_5.png"));
        Assert.Same(logo, t.logo);

        var broken = Team(6);
        Assert.Same(AuthoredLogo, broken.logo);
        // A failed load falls back to the authored logo but keeps the stored path.
        Assert.EndsWith("logo_6.png", Store.getString("TeamLogoPath_6", null));
    }

    [Fact]
    public void Relative_logo_path_is_read_from_the_data_folder()
    {
        using var host = HeadlessHost.Start();
        WriteLogo("logo_5.png", 2, 2);
        var t = Team();
        // The bare file name is resolved against the data folder, not the current directory of the
        // process.
        t.SetSpritePath("logo_5.png");
        Assert.NotNull(t.logoChanged);
    }

    /// <summary>
    /// Each string selects a case of the switch in the test below, so a new entry needs a case
    /// there too.
    /// </summary>
    public static TheoryData<string> RejectedLogos => new()
    {
        "missing", "empty", "text", "corrupt png", "cut jpeg", "too big", "too wide", "too tall", "directory",
        "outside", "escapes with ..", "relative escape", "symlink to outside", "symlinked folder", "symlink inside",
    };

    [Theory]
    [MemberData(nameof(RejectedLogos))]
    public void Unacceptable_logo_files_change_nothing(string kind)
    {
        using var host = HeadlessHost.Start();
        var data = App.DataPath;
        var outsideDir = Directory.CreateTempSubdirectory("pelvane-outside-").FullName;
        try
        {
            var outsidePng = Path.Combine(outsideDir, "logo.png");
            // The picture itself is valid, so when a path to it is refused, the reason is where it
            // lies and not what it contains.
            File.WriteAllBytes(outsidePng, TestImages.Png(4, 4));
            string Inside(string name) => Path.Combine(data, name);

            string path;
            switch (kind)
            {
                case "missing": path = Inside("nothing.png"); break;
                case "empty": path = Inside("empty.png"); File.WriteAllBytes(path, []); break;
                case "text": path = Inside("notes.png"); File.WriteAllText(path, "just some words, not a picture"); break;
                case "corrupt png": path = Inside("corrupt.png"); File.WriteAllBytes(path, TestImages.PngHeaderOnly(8, 8)); break;
                case "cut jpeg":
                    {
                        // a frame header claiming 8 x 8, then noise and no end: the codec alone once hung on this
                        path = Inside("cut.jpg");
                        var jpeg = new List<byte> { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00, 0x08, 0x00, 0x08, 0x03 };
                        // The fixed seed produces the same noise on each run, so a failure can be
                        // repeated.
                        var noise = new Random(3);
                        for (int i = 0; i < 200; i++) jpeg.Add((byte)noise.Next(256));
                        File.WriteAllBytes(path, jpeg.ToArray());
                        break;
                    }
                case "too big":
                    // A real picture, padded past the cap: the decoder alone would take it.
                    path = Inside("big.png");
                    var bytes = TestImages.Png(4, 4);
                    // One byte more than 8 MiB. Resizing keeps the picture at the start and fills
                    // the rest with zeros.
                    Array.Resize(ref bytes, 8 * 1024 * 1024 + 1);
                    File.WriteAllBytes(path, bytes);
                    break;
                // One pixel past 4096 on a single side. The other side is only 2, so a limit on
                // the pixel count alone would let this and the next case through.
                case "too wide": path = Inside("wide.png"); File.WriteAllBytes(path, TestImages.Png(4097, 2)); break;
                case "too tall": path = Inside("tall.png"); File.WriteAllBytes(path, TestImages.Png(2, 4097)); break;
                case "directory": path = Inside("folder.png"); Directory.CreateDirectory(path); break;
                case "outside": path = outsidePng; break;
                // The text begins with the data folder, so a prefix check made before resolving
                // would accept it. With the data folder at /a/data and the picture at /b/logo.png,
                // the path is /a/data/../../b/logo.png, which resolves to /b/logo.png.
                case "escapes with ..": path = data + Path.DirectorySeparatorChar + ".." + Path.DirectorySeparatorChar + Path.GetRelativePath(Path.GetDirectoryName(data)!, outsidePng); break;
                case "relative escape": path = Path.GetRelativePath(data, outsidePng); break;
                case "symlink to outside": path = Inside("link.png"); File.CreateSymbolicLink(path, outsidePng); break;
                case "symlinked folder":
                    // Here the link is a parent folder and logo.png itself is an ordinary file, so
                    // checking only the last part of the path would miss it.
                    Directory.CreateSymbolicLink(Inside("linked"), outsideDir);
                    path = Path.Combine(Inside("linked"), "logo.png");
                    break;
                case "symlink inside":
                    // Even a link to a good file in the folder is refused: links are how a path escapes.
                    var good = WriteLogo("good.png", 2, 2);
                    path = Inside("alias.png");
                    File.CreateSymbolicLink(path, good);
                    break;
                default: throw new ArgumentException(kind);
            }

            var t = Team();
            var previousPath = WriteLogo("previous.png", 2, 2);
            // An accepted logo comes first, so the test can tell "left unchanged" from "reset to
            // nothing".
            t.SetSpritePath(previousPath);
            var previous = t.logoChanged;
            Assert.NotNull(previous);

            t.SetSpritePath(path);

            // This reads logoChanged and not logo, because the first read of logo looks the stored
            // path up again and could replace the sprite being compared.
            Assert.Same(previous, t.logoChanged);
            Assert.Equal(previousPath, Store.getString("TeamLogoPath_5", null));
        }
        finally
        {
            // The folder lies outside the host's data, so the test removes it itself, even when an
            // assertion has failed.
            Directory.Delete(outsideDir, recursive: true);
        }
    }

    [Fact]
    public void Null_path_changes_nothing()
    {
        using var host = HeadlessHost.Start();
        var t = Team();
        t.SetSpritePath(null);
        Assert.Null(t.logoChanged);
        // Null must not reach the store either, not even as an empty entry.
        Assert.Null(Store.GetValue("TeamLogoPath_5"));
    }

    [Fact]
    public void Picture_size_is_read_from_the_header()
    {
        // The size comes from the bytes alone, so this test needs no host and no file.
        Assert.True(TeamLogoLoader.TryReadSize(TestImages.Png(640, 480), out int w, out int h));
        Assert.Equal((640, 480), (w, h));
        Assert.True(TeamLogoLoader.TryReadSize(TestImages.JpegHeader(1024, 768), out w, out h));
        Assert.Equal((1024, 768), (w, h));
        // The reader reports a width of 5000 as it stands, although a picture 4097 wide is refused
        // as a logo. The size limit is applied by the loading path, not here.
        Assert.True(TeamLogoLoader.TryReadSize(TestImages.JpegHeader(5000, 10), out w, out _));
        Assert.Equal(5000, w);
        Assert.False(TeamLogoLoader.TryReadSize("GIF89a and more bytes here"u8.ToArray(), out _, out _));
        // Input that ends too early returns false instead of throwing.
        Assert.False(TeamLogoLoader.TryReadSize(TestImages.JpegHeader(10, 10)[..24], out _, out _));
        // The scan segment comes before any frame header, so there is no size to report.
        Assert.False(TeamLogoLoader.TryReadSize([0xFF, 0xD8, 0xFF, 0xDA, 0, 2], out _, out _));
    }
}
