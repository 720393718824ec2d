/*
 * Checks Game's helpers without a running match: a bare Game gets a profile and its distance
 * table, and WithHumans adds ten figures and the teams of up to four humans. Distances are read
 * from a table in steps of 0.1, up to 27.9 on each axis. hasCtrl holds, for each human, the index
 * of his figure or -1 for none, and HasCtrl can also switch currentJoypad to match its answer.
 */
namespace Pelvane.Tests.Match;

/// <summary>The controller's small tools: table distances and who controls whom.</summary>
public class GameToolTests
{
    /// <summary>
    /// FillDistanceTable has to run before distance is called. This method hides the type of the
    /// same name in expressions, which is why enum values and constants are written with
    /// Pelvane.Game here.
    /// </summary>
    private static Game Game()
    {
        var g = new Game { pp = new PlayerProfile() };
        g.FillDistanceTable();
        return g;
    }

    /// <summary>
    /// The far corner is 27.9 * sqrt(2) = 39.457. Offsets are cut, not rounded: 0.09 becomes 0 and
    /// 27.95 becomes 27.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 0f, 39.457f)] // beyond the table: its far corner, whatever z
    [InlineData(0f, 0f, -30f, 5f, 39.457f)]
    [InlineData(1f, 1f, 1.09f, 1.09f, 0f)] // quantised down to 0.1
    [InlineData(0f, 0f, 3f, 4f, 5f)]
    [InlineData(-2f, 1f, 1f, -3f, 5f)]
    [InlineData(0f, 0f, 0f, 27.95f, 27.9f)]
    public void Distance_reads_the_table(float x1, float z1, float x2, float z2, float expected)
    {
        Assert.Equal(expected, Game().distance(x1, z1, x2, z2), 2);
    }

    [Fact]
    public void Distance_of_bad_input_reads_the_table_edge_instead_of_crashing()
    {
        var g = Game();
        // A bad x leads to the corner of the table, whereas a bad z moves z alone to the edge, so
        // with equal x the result is 27.9.
        Assert.Equal(39.457f, g.distance(float.NaN, 0f, 0f, 0f), 2);
        Assert.Equal(27.9f, g.distance(0f, float.PositiveInfinity, 0f, 0f), 2);
    }

    /// <summary>
    /// Measured from x = 12, or -12 for team 2: (8, 4.4) is 4 and 4.4 away, sqrt(35.36) = 5.9464.
    /// An x past that point counts as no offset, so (13, 2) leaves 2.
    /// </summary>
    [Theory]
    // team, x, z, expected
    [InlineData(Pelvane.Game.Team.Team1, 6f, 0f, 6f / 1.01f)] // straight in front: 1 % nearer
    [InlineData(Pelvane.Game.Team.Team2, -6f, 0f, 6f / 1.01f)]
    [InlineData(Pelvane.Game.Team.Team1, 8f, 4.4f, 5.9464f / 0.98f)] // on the diagonal: 2 % farther
    [InlineData(Pelvane.Game.Team.Team2, -8f, -4.4f, 5.9464f / 0.98f)]
    [InlineData(Pelvane.Game.Team.Team1, 12.4f, 0f, 0f)] // right under the ring
    [InlineData(Pelvane.Game.Team.Team2, -12.4f, 0f, 0f)]
    [InlineData(Pelvane.Game.Team.Team1, 13f, 2f, 2f / 1.01f)] // behind the measuring point: |z| alone
    [InlineData(Pelvane.Game.Team.Team1, -6f, 0f, 18f / 1.01f)]
    public void Distance_to_the_attacked_basket(Game.Team team, float x, float z, float expected)
    {
        float d = Game().distToBasket(team, x, z);
        // Rules out NaN where both offsets are 0, as at (12.4, 0).
        Assert.True(float.IsFinite(d));
        Assert.Equal(expected, d, 2);
    }

    [Fact]
    public void Three_pointers_start_on_the_painted_arc()
    {
        var g = Game();
        // Straight in front of the basket, the limit falls between 5.9 and 6.4 from BASKET3X.
        Assert.True(g.distToBasket(Pelvane.Game.Team.Team1, Pelvane.Game.BASKET3X - 6.4f, 0f) > Pelvane.Game.DIST3POINTER);
        Assert.True(g.distToBasket(Pelvane.Game.Team.Team1, Pelvane.Game.BASKET3X - 5.9f, 0f) < Pelvane.Game.DIST3POINTER);
    }

    private static Game WithHumans(params Game.Team[] teams)
    {
        var g = Game();
        for (int i = 0; i < 10; i++) g.stick[i] = new Stick { KI = i, team = i < 5 ? Pelvane.Game.Team.Team1 : Pelvane.Game.Team.Team2 };
        // Slots beyond the given teams become NotSet, so they count for neither team.
        for (int i = 0; i < 4; i++) g.pp!.playersTeam[i] = i < teams.Length ? teams[i] : Pelvane.Game.Team.NotSet;
        g.joypad = new Joypad();
        return g;
    }

    [Fact]
    public void The_jump_ball_list_gives_each_human_one_figure_of_his_team()
    {
        var g = WithHumans(Pelvane.Game.Team.Team1, Pelvane.Game.Team.Team2, Pelvane.Game.Team.Team1, Pelvane.Game.Team.Team2);
        g.SetCtrls(new[] { 3, 4, 2, 1 });
        // Humans 0 and 2 take 3 and 4 in the order of the list. It names no figure of team 2, so
        // humans 1 and 3 get none.
        Assert.Equal(3, g.hasCtrl[0]);
        Assert.Equal(4, g.hasCtrl[2]);
        Assert.Equal(-1, g.hasCtrl[1]);
        g.SetCtrls(new[] { 8, 9, 7, 6 });
        // The second list fills the humans of team 2 and leaves team 1's figures from the first
        // call in place.
        Assert.Equal(new[] { 3, 8, 4, 9 }, g.hasCtrl[..4]);
    }

    [Fact]
    public void Control_checks_and_the_current_joypad()
    {
        var g = WithHumans(Pelvane.Game.Team.Team1);
        // A leftover value, to show that asking for no figure moves it to 4, the joypad no human
        // holds.
        g.joypad!.currentJoypad = 2;
        Assert.False(g.HasCtrl(-1, true));
        Assert.Equal(4, g.joypad.currentJoypad);
        g.SetCtrl(2, true);
        Assert.Equal(2, g.hasCtrl[0]);
        Assert.True(g.HasCtrl(2, true));
        Assert.Equal(0, g.joypad.currentJoypad);
        // a figure of the other team finds no human
        g.SetCtrl(7, false);
        Assert.False(g.CtrlUsed(7));
        Assert.True(g.HasPlayers(Pelvane.Game.Team.Team1));
        Assert.False(g.HasPlayers(Pelvane.Game.Team.Team2));
    }

    [Fact]
    public void In_demo_mode_only_the_jump_ball_list_hands_out_figures()
    {
        var g = WithHumans(Pelvane.Game.Team.Team1);
        g.pp!.demo = true;
        g.SetCtrl(2, true);
        // Both overloads must leave hasCtrl at -1 in demo mode.
        g.SetCtrl(1, 0, true);
        Assert.Equal(-1, g.hasCtrl[0]);
        g.SetCtrls(new[] { 3 });
        Assert.Equal(3, g.hasCtrl[0]);
    }

    [Fact]
    public void Angles_between_figure_and_points()
    {
        var g = Game();
        var s = new Stick { pos3d = new System.Numerics.Vector3(1f, 0f, 1f) };
        // From (1, 1) to (1, 3) is straight along +z, which reads -90; +x reads 0.
        Assert.Equal(-90f, g.angle(s, 1f, 3f), 3);
        Assert.Equal(90f, g.angleDiff(s, new(3f, 0f, 1f), new(1f, 0f, 4f)), 3);
        // A point on the figure itself has no direction, so the difference is 0; taking its angle
        // as 0 would give 45 degrees against (5, 5).
        Assert.Equal(0f, g.angleDiff(s, s.pos3d, new(5f, 0f, 5f)));
    }
}
