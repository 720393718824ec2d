/*
 * Checks the state that set-up gives a match: the player profile, the figures, the floor, the
 * location and the camera. MatchHost.Start takes an optional callback that edits the profile
 * before set-up reads it, and standAlone: false keeps the game mode chosen there, as after the
 * menus. The tests then read the Game and the nodes of the World; one also steps the Host for
 * three seconds to see that no figure drifts.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Match;

public class GameSetupTests
{
    [Fact]
    public void Opened_without_the_menus_it_starts_a_quick_home_game_for_one_human()
    {
        using var m = MatchHost.Start();
        var pp = m.Game.pp!;
        Assert.True(m.Host.HasLog("*** test without menu ***"));
        Assert.True(Game.selectedGameModeDefinitionWasNull);
        Assert.Contains("QuickGame", pp.selectedGameModeDefinition!.name);
        Assert.Equal(2, pp.level);
        Assert.Equal(1, pp.players);
        Assert.Equal(Game.Team.Team1, pp.playersTeam[0]);
        Assert.True(pp.homeMatch);
        Assert.False(pp.demo || pp.autoRun);
        // With nothing chosen, entries 0 and 29 of the team list play each other.
        Assert.Same(pp.teamDefinitions[0], pp.selectedTeam1);
        Assert.Same(pp.teamDefinitions[29], pp.selectedTeam2);
        Assert.Equal(new[] { 0, 1 }, pp.teamColors);
        Assert.True(m.Game.skipIntro);
        Assert.Equal(0, m.Game.intro);
        Assert.True(m.Game.isFastGame);
        Assert.False(m.Game.isGraveyard || m.Game.isTutor || m.Game.isSeason);
        Assert.Equal(12f, m.Game.timeStep); // 48 game minutes in 4 real ones
    }

    [Fact]
    public void A_chosen_team_survives_the_stand_alone_start()
    {
        using var m = MatchHost.Start(pp => pp.selectedTeam1 = pp.teamDefinitions[5]);
        // Without a choice the same start takes entry 0, so the default must fill selectedTeam1
        // only when the profile has none.
        Assert.Same(m.Game.pp!.teamDefinitions[5], m.Game.pp.selectedTeam1);
    }

    [Fact]
    public void Ten_players_seven_cheerleaders_and_a_referee_come_from_the_template()
    {
        // Taken before the jump ball, so period, intro and kickoff still hold the values set-up
        // gave them.
        using var m = MatchHost.Start(live: false);
        var g = m.Game;
        // KI equals the index in stick: 0 to 4 are team 1 and 5 to 9 are team 2. Both the node
        // name and the facing follow from that split.
        for (int i = 0; i < 10; i++)
        {
            var s = g.stick[i];
            var team = i < 5 ? Game.Team.Team1 : Game.Team.Team2;
            Assert.Equal(i, s.KI);
            Assert.Equal(team, s.team);
            Assert.Equal("Pelvane/" + team + "/KI:" + i, s.Node.Name);
            // set-up faces team 1 along +x and team 2 along -x
            Assert.Equal(team == Game.Team.Team1 ? 0f : 180f, s.rot3dnow);
            // spread by set-up; every figure has had the same steps since
            Assert.Equal(i * 0.015f, s.life - g.stick[0].life, 5);
            // Both timers begin at the same offset, 9 * 0.015 = 0.135 ahead of figure 0 for the
            // last player, and have run alike since.
            Assert.Equal(s.life, s.timerEvalRun, 5);
            Assert.True(s.active);
        }
        // a stand-alone match skips the show and waits for the jump ball
        Assert.Equal(1, g.period);
        Assert.Equal(0, g.intro);
        Assert.Equal(1, g.kickoff);
        Assert.Equal(Game.Role.Mid, g.stick[3].role);
        Assert.Equal(Game.Role.Def, g.stick[5].role);
        // counterparts stand mirrored
        Assert.Equal(-g.stick[2].basePosDef.X, g.stick[7].basePosDef.X);
        // Figure n of team 1 pairs with n + 5 of team 2, here 2 with 7: x changes sign and z
        // stays.
        Assert.Equal(g.stick[2].basePosDef.Z, g.stick[7].basePosDef.Z);
        for (int n = 0; n < 7; n++)
        {
            var c = g.chearleader[n];
            // The ranges do not overlap: players 0 to 9, cheerleaders 100 to 106, the referee 200.
            Assert.Equal(100 + n, c.KI);
            Assert.Equal(Game.Role.Chearleader, c.role);
            Assert.Equal(Game.Team.Team1, c.team); // home match
            Assert.Equal("Chearleader/" + n, c.Node.Name);
        }
        Assert.Equal(200, g.referee[0].KI);
        Assert.Equal(Game.Role.Referee, g.referee[0].role);
        Assert.Equal(Game.Team.NotSet, g.referee[0].team);
        Assert.Equal(0.8f, g.referee[0].speed);
    }

    [Fact]
    public void Every_figure_stays_standing_where_the_set_up_placed_it()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        var all = new List<Stick>(g.stick);
        // The loop below demands an active node, so cheerleaders switched off for this match stay
        // out of the list.
        foreach (var c in g.chearleader) if (c.active) all.Add(c);
        // ToArray reads the positions now. A lazy Select would read them after the three seconds
        // and compare each figure with itself.
        var placed = all.Select(s => s.pos3d).ToArray();
        m.Host.StepSeconds(3f);
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            Assert.True(s.Node.ActiveInHierarchy, s.Node.Name);
            Assert.Equal(placed[i].X, s.pos3d.X, 3);
            Assert.Equal(placed[i].Z, s.pos3d.Z, 3);
            // Y is held close to the floor and not to its starting value, which leaves room for
            // small movements up and down.
            Assert.InRange(s.pos3d.Y, -0.05f, 0.05f);
        }
        // three cheerleaders dance beside the court, the referee follows play along the side line
        Assert.Equal(3, all.Count - 10);
        foreach (var c in g.chearleader) if (c.active) Assert.True(MathF.Abs(c.pos3d.X) > Game.HALFX, c.Node.Name);
        // The referee may stand up to 0.2 inside the side line.
        Assert.True(g.referee[0].pos3d.Z > Game.HALFZ - 0.2f);
    }

    [Fact]
    public void The_floor_is_redrawn_as_twenty_by_ten_tiles_covering_the_picture()
    {
        using var m = MatchHost.Start();
        var loc = m.Game.location!;
        Assert.Equal(1, loc.no);
        // The location's own node is switched off, and the tiles are looked up as children of
        // Locations instead.
        Assert.False(loc.Node.ActiveSelf);
        var tiles = new List<SpriteView>();
        foreach (var sv in World.Find("Locations")!.GetAllInChildren<SpriteView>())
            if (sv.Node.Name.StartsWith("Field.", StringComparison.Ordinal)) tiles.Add(sv);
        Assert.Equal(200, tiles.Count);
        var first = World.Find("Locations")!.Child("Field.0.0")!;
        var last = World.Find("Locations")!.Child("Field.19.9")!;
        float w = CourtTextures.FloorWidth, h = CourtTextures.FloorDepth;
        // A tile is w / 20 wide and h / 10 deep, so the centre of an outer tile lies half of that,
        // w / 40 and h / 20, inside the edge.
        Assert.Equal(-w / 2 + w / 40, first.Position.X, 3);
        Assert.Equal(-h / 2 + h / 20, first.Position.Z, 3);
        Assert.Equal(w / 2 - w / 40, last.Position.X, 3);
        Assert.Equal(h / 2 - h / 20, last.Position.Z, 3);
        var s = last.Get<SpriteView>()!.Sprite!;
        // The last tile shows the last twentieth of the picture's width and the last tenth of its
        // height: at a width of 2000 its rect starts at 1900.
        Assert.Equal(s.Texture.Width / 20f * 19, s.Rect.X, 2);
        Assert.Equal(s.Texture.Height / 10f * 9, s.Rect.Y, 2);
    }

    [Fact]
    public void The_graveyard_mode_plays_at_night_on_court_two_at_level_one()
    {
        using var m = MatchHost.Start(pp =>
        {
            foreach (var mode in pp.gameModeDefinitions)
                if (mode.gameMode == GameMode.Graveyard) pp.selectedGameModeDefinition = mode;
            // Deliberately not 1, so that the check below proves the mode overrides the chosen
            // level.
            pp.level = 3;
            pp.selectedTeam1 = pp.teamDefinitions[1];
            pp.selectedTeam2 = pp.teamDefinitions[2];
        }, standAlone: false);
        var g = m.Game;
        Assert.True(g.isGraveyard);
        Assert.Equal(1, g.pp!.level);
        Assert.Equal(2, g.location!.no);
        Assert.Equal(0.425f, g.audioSourceAmbience!.Volume, 4);
        Assert.Same(g.audioClipNightAmbience, g.audioSourceAmbience.Clip);
        Assert.True(g.location.FieldObjects!.ActiveInHierarchy);
        // The basket has to belong to the court in play; the objects of the first court are off,
        // as the next check shows.
        Assert.True(g.basket1!.Node.IsChildOf(g.location.FieldObjects));
        // Looked up with inactive nodes included, because this one is expected to be switched off.
        Assert.False(World.FindIncludingInactive("FieldObjects1")!.ActiveSelf);
    }

    [Fact]
    public void The_camera_starts_back_and_up_and_the_close_up_poses_are_switched_off()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        var move = g.cameraMove!;
        Assert.False(g.cameraGoal1!.Node.ActiveSelf);
        Assert.False(g.cameraGoal2!.Node.ActiveSelf);
        // set at (0, 1.4 y, 1.4 z) and then following the ball in at 2 % a frame
        var p = move.Node.Position;
        // A range, because the camera has already moved in for some frames. basePos.Z is negative,
        // so 1.4 times it is the lower bound: -10 would allow -14 to -10.
        Assert.InRange(p.Y, move.basePos.Y, 1.4f * move.basePos.Y);
        Assert.InRange(p.Z, 1.4f * move.basePos.Z, move.basePos.Z);
    }
}
