/*
 * Drives the team editor with keys, button presses, typed text and dropped files, and checks what
 * reaches the team, its card, the stored property list and the logo file. OpenEditor takes a new
 * MenuRig through the game mode menu into the editor, with a left team selected. From there an
 * edit goes from a field or slider to the selected TeamDefinition and to the store, under keys
 * that end in the team's number. A logo is written to App.DataPath under a name with the same
 * number, so the tests build their keys and paths from it. Pictures to drop are made in a
 * temporary folder that a finally block deletes, even when an assertion fails.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

public class EditTeamsTests
{
    /// <summary>
    /// Each WaitOpen must come before the next input, since a press on a menu that is still opening
    /// could be lost. The check at the end lets callers use leftTeamSelected without testing it for
    /// null.
    /// </summary>
    private static MenuEditTeams OpenEditor(MenuRig rig)
    {
        rig.Tap(Key.Enter);
        rig.WaitOpen(rig.Parts.GameMode);
        rig.Press("ButtonTeamEditor");
        var menu = rig.Parts.EditTeams;
        rig.WaitOpen(menu);
        rig.Host.Step(30);
        Assert.NotNull(menu.leftTeamSelected);
        return menu;
    }

    /// <summary>
    /// Looked up on each use, so a test reads the list of the storage instance that is current at
    /// that moment.
    /// </summary>
    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;

    /// <summary>A real PNG of the given size, written outside the data folder as a player's own picture would be.</summary>
    private static string Picture(string folder, int w, int h)
    {
        // The file name is fixed, so a second call for the same folder replaces the first picture.
        var t = new Texture(w, h, new Color(0.2f, 0.6f, 0.9f));
        var path = Path.Combine(folder, "photo.png");
        File.WriteAllBytes(path, t.EncodePng());
        return path;
    }

    [Fact]
    public void The_palette_walks_from_black_through_the_rainbow_to_white()
    {
        var p = MenuEditTeams.BuildPalette();
        // Seven runs of 18 entries make 126, and the checked indexes from 17 on are the last of
        // each run: 17, 35, 53 and so on to 125. Entry 0 is already one step towards red, 255 / 18
        // ≈ 14, and not pure black.
        Assert.Equal(126, p.Length);
        foreach (var (k, c) in new[]
        {
            (0, new Color32(14, 0, 0)), (17, new Color32(255, 0, 0)), (35, new Color32(255, 255, 0)), (53, new Color32(0, 255, 0)),
            (71, new Color32(0, 255, 255)), (89, new Color32(0, 0, 255)), (107, new Color32(255, 0, 255)), (125, new Color32(255, 255, 255)),
        })
            Assert.Equal(c, p[k]);
    }

    [Fact]
    public void Edits_show_on_the_card_at_once_are_stored_cleaned_and_upper_case_and_Revert_restores_name_colours_and_logo()
    {
        using var rig = MenuRig.Start();
        var menu = OpenEditor(rig);
        // On a team, the members that end in an underscore hold the authored values, and those
        // without hold the current, edited ones. Revert copies the first back to the second.
        var team = menu.leftTeamSelected!;
        int no = team.no;
        // Single also fails the test if the team has no card in the left list, or more than one.
        var card = menu.panelTeamNodesLeft!.Children.Select(c => c.Get<PanelTeamNode>()!).Single(c => c.teamDefinition == team);

        // a pasted name loses the characters the store cannot hold; an emptied one falls back to the authored name
        menu.inputTeamName!.Text = "Night\u0007 Owls";
        // The control character is dropped but the space stays. The store keeps the typed case,
        // which is why the comparison with the card ignores case.
        Assert.Equal("Night Owls", Store.getString("TeamName_" + no, null));
        Assert.Equal("NIGHT OWLS", card.labelTeamName!.Text, ignoreCase: true);
        // A name of nothing but spaces counts as empty.
        menu.inputTeamName.Text = "   ";
        Assert.Equal(team.nameTeam_, team.nameTeam);
        menu.inputTeamName.Text = "Night Owls";

        // typed with the keyboard: the short name goes in upper case
        menu.inputTeamShort!.Text = "";
        // The field needs the focus and an open edit before typed characters go to it; the two
        // frames after typing let them arrive.
        GameEngineInput.SelectObject(menu.inputTeamShort.Node);
        menu.inputTeamShort.BeginEditing();
        rig.Host.Type("owl");
        rig.Host.Step(2);
        Assert.Equal("OWL", Store.getString("TeamShort_" + no, null));
        // Text set from code takes the same path as typing: it is raised to upper case, and four
        // letters are kept.
        menu.inputTeamShort.Text = "owls";
        Assert.Equal("OWLS", team.nameShort);

        // a slider picks a palette entry for its part
        menu.sliderShirtColor!.Value = 17;
        menu.sliderPantsColor!.Value = 53;
        menu.sliderSocksColor!.Value = 89;
        // Entries 17, 53 and 89 are pure red, green and blue, so a slider wired to the wrong part
        // would show up here.
        Assert.Equal((1f, 0f, 0f), (team.colShirt1.R, team.colShirt1.G, team.colShirt1.B));
        Assert.Equal((0f, 1f, 0f), (team.colPants1.R, team.colPants1.G, team.colPants1.B));
        Assert.Equal((0f, 0f, 1f), (team.colSocks1.R, team.colSocks1.G, team.colSocks1.B));

        // a dropped picture becomes the logo
        var folder = Directory.CreateTempSubdirectory("pelvane-photo").FullName;
        try
        {
            rig.Press("ButtonChangeLogo");
            Assert.True(menu.panelNoCam!.ActiveSelf);
            rig.Host.DropFiles(Picture(folder, 300, 200));
            rig.Host.Step(2);
            var file = Path.Combine(App.DataPath, "logo_" + no + ".png");
            Assert.True(File.Exists(file), menu.labelLogoMessage!.Text);
            // No temporary file may stay behind next to the finished logo.
            Assert.False(File.Exists(file + ".tmp"));
            var logo = Texture.Decode(File.ReadAllBytes(file))!;
            // A 300 × 200 picture still ends up square; the stored size does not follow the
            // source.
            Assert.Equal((512, 512), (logo.Width, logo.Height));
            Assert.Equal(0, logo.GetPixel32(0, 0).A);          // cut round: the corners are clear
            Assert.Equal(255, logo.GetPixel32(256, 256).A);
            Assert.NotNull(team.logoChanged);
            // The card and the detail view must show the very sprite object the team holds, not an
            // earlier one.
            Assert.Same(team.logo, card.imageLogo!.Sprite);
            Assert.Same(team.logo, menu.imageDetailedLogo!.Sprite);

            // Back first leaves the logo view and stays in the editor
            rig.Tap(Key.Escape);
            Assert.False(menu.panelNoCam.ActiveSelf);
            Assert.True(menu.panelDetail!.ActiveSelf);
            Assert.True(rig.IsOpen(menu));
        }
        finally { Directory.Delete(folder, true); }

        rig.Press("ButtonRevert");
        Assert.Equal((team.nameTeam_, team.nameShort_), (team.nameTeam, team.nameShort));
        // The current colour is opaque whatever alpha was authored, so the authored value is
        // compared with its alpha set to 1.
        Assert.Equal(team.colShirt1_ with { A = 1f }, team.colShirt1);
        Assert.Equal(team.colPants1_ with { A = 1f }, team.colPants1);
        Assert.Same(team.logo_, team.logo);
        Assert.Equal(team.nameTeam_.ToUpperInvariant(), card.labelTeamName!.Text.ToUpperInvariant());
        Assert.Equal(team.nameTeam_, menu.inputTeamName.Text);
        // Revert removes the stored entries and does not write the authored values over them. The
        // underscore in the suffix keeps team 5 from matching a key of team 15.
        Assert.DoesNotContain(Store.Keys, k => k.EndsWith("_" + no, StringComparison.Ordinal) && k.StartsWith("Team", StringComparison.Ordinal));
        // the sliders follow the restored colours where those are palette entries
        var palette = MenuEditTeams.BuildPalette();
        // The index is -1 when the authored colour is no palette entry; no slider position can
        // stand for it then, and the check is skipped.
        int white = Array.FindLastIndex(palette, c => c.ToColor() == team.colPants1);
        if (white >= 0) Assert.Equal(white, (int)menu.sliderPantsColor.Value);
    }

    [Fact]
    public void A_picture_over_the_limits_is_refused_unread_with_the_reason_and_nothing_changes()
    {
        using var rig = MenuRig.Start();
        var menu = OpenEditor(rig);
        var team = menu.leftTeamSelected!;
        // Kept to prove by identity that a refused picture leaves the logo as it was.
        var before = team.logo;
        var folder = Directory.CreateTempSubdirectory("pelvane-photo").FullName;
        try
        {
            // a PNG header that claims 10,000 × 10,000 over data no decoder could read: refused on the header alone
            var huge = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
                0, 0, 0x27, 0x10, 0, 0, 0x27, 0x10, 8, 6, 0, 0, 0, 0xDE, 0xAD, 0xBE, 0xEF };
            // In the header above, the bytes 0x27 0x10 give 39 × 256 + 16 = 10,000, once for the
            // width and once for the height.
            var tooWide = Path.Combine(folder, "wide.png");
            File.WriteAllBytes(tooWide, huge);
            // 50 MB, most of it never written: refused on its length before a byte is read
            var tooBig = Path.Combine(folder, "big.png");
            // The file starts with the same oversized header, so a message about MB shows that the
            // length is checked before the header. The stream must be closed before the editor
            // opens the file.
            using (var f = File.Create(tooBig)) { f.Write(huge); f.SetLength(50L * 1024 * 1024); }
            var text = Path.Combine(folder, "notes.png");
            // The name ends in .png but the content is text, so the refusal has to come from the
            // bytes and not from the extension.
            File.WriteAllText(text, "not a picture");

            rig.Press("ButtonChangeLogo");
            // Each path is paired with a fragment its message must contain. All three are dropped
            // into the same open logo view, so one refusal must not block the next drop.
            foreach (var (path, reason) in new[] { (tooWide, "4096"), (tooBig, "MB"), (text, "PNG and JPEG") })
            {
                rig.Host.DropFiles(path);
                rig.Host.Step(2);
                Assert.Contains(reason, menu.labelLogoMessage!.Text);
                Assert.False(File.Exists(Path.Combine(App.DataPath, "logo_" + team.no + ".png")));
                Assert.Same(before, team.logo);
                Assert.Null(Store.GetValue("TeamLogoPath_" + team.no));
            }

            // a picture in the data folder can be picked with the keys alone
            File.Copy(Picture(folder, 64, 64), Path.Combine(App.DataPath, "crest.png"));
            // The view is left and entered again so that it lists the file just copied. The entry
            // is named after the file and takes the first focus.
            rig.Tap(Key.Escape);
            rig.Press("ButtonChangeLogo");
            Assert.Equal("Picture_crest.png", rig.Focused);
            rig.Tap(Key.Enter);
            Assert.True(File.Exists(Path.Combine(App.DataPath, "logo_" + team.no + ".png")));
            Assert.NotSame(before, team.logo);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// The three cases are an opponent equal to the left team, none at all, and one whose number
    /// the profile does not know. Next must replace each of them with a different team.
    /// </summary>
    [Theory]
    [InlineData("same")]
    [InlineData("unset")]
    [InlineData("gone")]
    public void Next_never_hands_the_settings_or_the_match_an_unset_or_stale_opponent(string stale)
    {
        using var rig = MenuRig.Start();
        var pp = PlayerProfile.Instance;
        var menu = OpenEditor(rig);
        var team = menu.leftTeamSelected!;
        pp.selectedTeam2 = stale switch
        {
            "same" => team,
            "gone" => new TeamDefinition { no = 998, nameTeam_ = "Gone" },
            _ => null,
        };
        rig.Tap(Key.Down);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Enter);
        rig.WaitOpen(rig.Parts.Settings);
        Assert.Same(team, pp.selectedTeam1);
        Assert.NotNull(pp.selectedTeam2);
        Assert.NotEqual(team.no, pp.selectedTeam2!.no);
        // Looking the number up must give the same object back, which the made-up team 998 would
        // fail.
        Assert.Same(pp.selectedTeam2, pp.GetTeamByUniqueId(pp.selectedTeam2.no));
        Assert.Equal("MenuEditTeams", pp.returnToMenuAfterGame);
        // The default of -1 would come back if the choice had not been stored.
        Assert.Equal(team.no, Store.getInt("TeamEditor_LeftTeam", -1));
    }

    [Fact]
    public void Every_control_is_reached_with_the_arrows_and_Escape_steps_back_out()
    {
        using var rig = MenuRig.Start();
        var menu = OpenEditor(rig);
        Assert.Equal("TeamNodesLeft", rig.Focused);
        var league = menu.leftSeasonSelected;
        rig.Tap(Key.E);
        rig.Host.Step(30);
        // Changing the league must also replace the selected team, or the editor would go on
        // editing a team that is not in the list shown.
        Assert.NotSame(league, menu.leftSeasonSelected);
        var team = menu.leftTeamSelected!;
        Assert.Contains(team, menu.leftSeasonSelected!.teams);
        rig.Tap(Key.Right);
        rig.Host.Step(30);
        Assert.NotSame(team, menu.leftTeamSelected);
        // Read again because Right has moved the selection; the colour check further down must
        // look at the team now being edited.
        team = menu.leftTeamSelected!;
        Assert.Equal(team.nameTeam, menu.inputTeamName!.Text);
        rig.Tap(Key.Down);
        Assert.Equal("ButtonNext", rig.Focused);
        rig.Tap(Key.Right);
        Assert.Equal("InputTeamName", rig.Focused);
        rig.Tap(Key.Down);
        Assert.Equal("InputTeamShort", rig.Focused);
        rig.Tap(Key.Down);
        Assert.Equal("SliderShirtColor", rig.Focused);
        // Moves one entry up, or down when the slider already stands at its top of 125: 40 becomes
        // 41 with Right, 125 becomes 124 with Left.
        int want = (int)menu.sliderShirtColor!.Value + (menu.sliderShirtColor.Value < 125f ? 1 : -1);
        rig.Tap(want > menu.sliderShirtColor.Value ? Key.Right : Key.Left);
        Assert.Equal(want, menu.sliderShirtColor.Value);
        Assert.Equal(menu.colorArray[want].ToColor(), team.colShirt1);
        rig.FocusByKeys("ButtonChangeLogo", Key.Down);
        rig.Tap(Key.Enter);
        Assert.True(menu.panelNoCam!.ActiveSelf);
        Assert.Equal("ButtonLogoDone", rig.Focused);   // no pictures to pick: the way out has the focus
        rig.Tap(Key.Enter);
        // Leaving the logo view gives the focus back to the button that opened it.
        Assert.Equal("ButtonChangeLogo", rig.Focused);
        rig.Tap(Key.Down);
        Assert.Equal("ButtonRevert", rig.Focused);
        // With no logo view open, Escape leaves the editor itself.
        rig.Tap(Key.Escape);
        rig.WaitOpen(rig.Parts.GameMode);
    }
}
