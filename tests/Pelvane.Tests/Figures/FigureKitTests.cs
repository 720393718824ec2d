/*
 * Checks how figures get their kit colours: colours are painted as blocks into one texture shared
 * by the player figures, and a figure picks its team's row by shifting the UVs of its own mesh.
 * The tests build figures through FigureCourt, then read both ends of that path: Block reads the
 * painted texture and ShirtUv reads where a figure's shirt now points. A colour is right only when
 * both agree on the row. PlayerProfile.Instance supplies the team colours, so changes to it must
 * come before the dressing that reads them.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Figures;

public class FigureKitTests
{
    /// <summary>
    /// Reads the centre pixel of a block, with parts as columns from the left and rows counted down
    /// from the top edge. In the 160 pixel texture a cell is 32 wide, so part 2, row 0 is read at x
    /// = 80, y = 144. The centre keeps the check away from the block edges.
    /// </summary>
    private static Color32 Block(Texture t, int part, int row)
    {
        int cell = t.Width / 5;
        return t.GetPixel32(part * cell + cell / 2, t.Height - cell * row - cell / 2);
    }

    /// <summary>
    /// Finds a shirt vertex by its undressed UV (column 2 is u 0.4 to 0.6, row 0 is v from 0.8) and
    /// returns that vertex's current UV. This relies on originalUvs and the live mesh keeping the
    /// same vertex order. If no vertex matches, the index is -1 and the lookup throws.
    /// </summary>
    private static Vector2 ShirtUv(Stick s)
    {
        var mesh = s.animatedCharacter!.meshRenderer!.SharedMesh!;
        var col = s.animatedCharacter.Get<GameEngineAnimatedCharacterMeshUVColorizer>()!;
        int i = col.originalUvs!.FindIndex(uv => uv.X >= 0.4f && uv.X < 0.6f && uv.Y >= 0.8f);
        return mesh.Uv![i];
    }

    [Fact]
    public void Team_figures_share_one_painted_row_and_a_second_role_does_not_repaint_it()
    {
        using var court = new FigureCourt();
        var pp = PlayerProfile.Instance;
        var a = court.Player(0, Vector3.Zero);
        var b = court.Player(1, new Vector3(2f, 0f, 0f));
        var c = court.Player(5, new Vector3(4f, 0f, 0f), Game.Team.Team2);
        var tex = FigureModels.MaterialFor(FigureKind.Player).MainTexture!;
        // Team 1 is painted from its first kit into row 0 and team 2 from its second kit into row
        // 1, so the two assertions read different colour fields.
        Assert.Equal(pp.selectedTeam1!.colShirt1.ToColor32(), Block(tex, 2, 0));
        Assert.Equal(pp.selectedTeam2!.colShirt2.ToColor32(), Block(tex, 2, 1));
        Assert.Equal(pp.selectedTeam1.colPants1.ToColor32(), Block(tex, 0, 0));
        // team 1 reads row 0 (v 0.8..1), team 2 row 1, which the repeating texture reaches above v = 1
        Assert.InRange(ShirtUv(a).Y % 1f, 0.8f, 1f);
        Assert.InRange(ShirtUv(b).Y % 1f, 0.8f, 1f);
        Assert.InRange(ShirtUv(c).Y % 1f, 0.6f, 0.8f);

        // The marker goes on the very pixel Block(tex, 2, 0) samples, (80, 144). If SetRole on
        // figure 1 painted the row again, the marker would be overwritten and the next assertion
        // would fail.
        var marker = new Color32(1, 2, 3);
        tex.SetPixel32(32 * 2 + 16, 160 - 16, marker);
        b.SetRole(Game.Role.Off);
        Assert.Equal(marker, Block(tex, 2, 0));
        Assert.InRange(ShirtUv(b).Y % 1f, 0.8f, 1f);
        // a new match starts with the figure numbered 0 and paints again
        a.SetRole(Game.Role.Def);
        Assert.Equal(pp.selectedTeam1.colShirt1.ToColor32(), Block(tex, 2, 0));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Cheerleaders_of_team_2_use_row_0_in_a_home_match(bool home, int row)
    {
        using var court = new FigureCourt();
        // Set before the figures are made, because the row is read back from UVs that were chosen
        // while dressing.
        PlayerProfile.Instance.homeMatch = home;
        court.Player(0, Vector3.Zero);
        var cheer = court.Player(100, new Vector3(2f, 0f, 0f), Game.Team.Team2, Game.Role.Chearleader);
        Assert.Contains("Cheerleader", cheer.animatedCharacter!.Node.Name);
        float v = ShirtUv(cheer).Y % 1f;
        // Each row down lowers the expected range by 0.2: row 0 gives 0.8 to 1 and row 1 gives 0.6
        // to 0.8.
        Assert.InRange(v, 0.8f - row * 0.2f, 1f - row * 0.2f);
    }

    [Fact]
    public void Referees_are_never_dressed_and_graveyard_figures_are_skeletons()
    {
        using var court = new FigureCourt();
        var r = court.Player(200, Vector3.Zero, Game.Team.NotSet, Game.Role.Referee);
        Assert.Contains("Referee", r.animatedCharacter!.Node.Name);
        // A referee carries no colorizer, so code that dresses figures has to allow for Get
        // returning null.
        Assert.Null(r.animatedCharacter.Get<GameEngineAnimatedCharacterMeshUVColorizer>());
        // Switched on after the referee is made, so it affects just the two figures that follow,
        // whose model is picked at creation.
        court.Game.isGraveyard = true;
        var p = court.Player(1, new Vector3(2f, 0f, 0f));
        var cheer = court.Player(101, new Vector3(4f, 0f, 0f), Game.Team.Team1, Game.Role.Chearleader);
        Assert.Contains("Skeleton", p.animatedCharacter!.Node.Name);
        Assert.Contains("Skeleton", cheer.animatedCharacter!.Node.Name);
    }

    [Fact]
    public void The_colorizer_ignores_unknown_parts_and_rows_out_of_range()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, Vector3.Zero);
        var col = s.animatedCharacter!.Get<GameEngineAnimatedCharacterMeshUVColorizer>()!;
        Assert.Equal(-1, col.GetPartIndex("Cape"));
        Assert.Equal(2, col.GetPartIndex("Shirt"));
        var tex = FigureModels.MaterialFor(FigureKind.Player).MainTexture!;
        // Both arrays are cloned, since comparing a live array with itself would pass whatever was
        // written to it.
        var before = (Color32[])tex.Pixels.Clone();
        var uvs = (Vector2[])col.newMesh!.Uv!.Clone();
        col.ModifyColor("Cape", 0, Color.Black, true);
        // colorsCount is the first row past the end and -1 the first before the start, so the two
        // calls test both edges of the valid range 0 to colorsCount - 1.
        col.ModifyColor("Shirt", col.colorsCount, Color.Black, true);
        col.ModifyColor("Shirt", -1, Color.Black, true);
        col.Colorize("Cape", 1);
        col.Colorize("Shirt", col.colorsCount);
        Assert.Equal(before, tex.Pixels);
        Assert.Equal(uvs, col.newMesh.Uv);
        // the skin column is never touched
        col.ModifyColor("Shirt", 3, Color.Black, false);
        // With 160 pixels to a line this index is x = 150, y = 20, and 150 / 32 gives column 4,
        // well away from the shirt's column 2.
        Assert.Equal(before[20 * 160 + 150], tex.Pixels[20 * 160 + 150]);
    }

    [Fact]
    public void The_kit_preview_shows_black_as_dark_grey_in_its_own_row()
    {
        using var court = new FigureCourt();
        var models = court.Models;
        var body = World.Clone(models.Player.Node);
        body.SetActive(true);
        var preview = World.Create<ChangeCharacterColor>("Preview");
        preview.character = body.Get<GameEngineAnimatedCharacter>();
        // Row 2 lies below rows 0 and 1, which the two match teams use, so previewing a kit leaves
        // their blocks alone.
        preview.teamColorIndex = 2;
        preview.SetColor(Color.Black, Color.Black, Color.Black, false);
        var tex = FigureModels.MaterialFor(FigureKind.Player).MainTexture!;
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f).ToColor32(), Block(tex, 2, 2));
        // Part 0 turns black into a darker grey (0.2) than parts 1 to 3 (0.3), so the parts stay
        // distinguishable in an all-black kit.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f).ToColor32(), Block(tex, 0, 2));
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f).ToColor32(), Block(tex, 1, 2));
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f).ToColor32(), Block(tex, 3, 2));

        var team = PlayerProfile.Instance.teamDefinitions[3];
        preview.teamDefinition = team;
        preview.NextColor();
        Assert.Equal(1, preview.colorIndex);
        // The expected value repeats the black rule, because this team's second shirt may itself
        // be black and would then be painted as 0.3 grey.
        Assert.Equal(team.colShirt2.ToColor32() == Color.Black.ToColor32() ? new Color(0.3f, 0.3f, 0.3f, 1f).ToColor32() : team.colShirt2.ToColor32(), Block(tex, 2, 2));
        // Stepping back twice from index 1 goes through 0 and wraps round to 3, the last of the
        // kit choices.
        preview.PrevColor();
        preview.PrevColor();
        Assert.Equal(3, preview.colorIndex);
    }
    [Fact]
    public void Dressing_moves_the_figures_own_uvs_only_and_all_parts_at_once_match_one_by_one()
    {
        using var court = new FigureCourt();
        var a = court.Player(0, Vector3.Zero);
        var b = court.Player(5, new Vector3(2f, 0f, 0f), Game.Team.Team2);
        var col = a.animatedCharacter!.Get<GameEngineAnimatedCharacterMeshUVColorizer>()!;
        var body = col.originalMesh!;
        // the body the figures were made from keeps its UVs, and each figure has its own
        Assert.Equal(col.originalUvs!, body.Uv!);
        var colB = b.animatedCharacter!.Get<GameEngineAnimatedCharacterMeshUVColorizer>()!;
        // NotSame compares references, proving the arrays are separate, while NotEqual below
        // compares contents: the figures belong to different teams and so point at different rows.
        Assert.NotSame(col.newMesh!.Uv, colB.newMesh!.Uv);
        Assert.NotSame(body.Uv, col.newMesh.Uv);
        Assert.NotEqual(col.newMesh.Uv, colB.newMesh.Uv);

        for (int row = 0; row < col.colorsCount; row++)
        {
            // Each pass starts again from the unshifted UVs, so shifts from the previous row or
            // method can't add up. The result is cloned before the second reset for the same
            // reason.
            col.CreateResetMesh();
            foreach (var part in FigureModels.KitParts) col.Colorize(part, row);
            var oneByOne = (Vector2[])col.newMesh!.Uv!.Clone();
            col.CreateResetMesh();
            // The unknown part comes first in the list, which shows that it is skipped without
            // ending the work on the parts after it.
            col.Colorize(["Cape", .. FigureModels.KitParts], row);
            Assert.Equal(oneByOne, col.newMesh!.Uv);
            Assert.Equal(body.Bounds, col.newMesh.Bounds);
        }
    }
}
