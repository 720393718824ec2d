/*
 * Plays computer-only matches through MatchSimulation and checks the result, the profile the match
 * was set up with, the data folder and the memory a frame uses. Play runs a match to its end in
 * one call, while the constructor with Step and Result lets a test look inside or change a running
 * one. A simulation holds process-wide state, such as App.DataPath, and a second one is refused
 * while the first lives. So a test here disposes one simulation before it makes the next.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Simulation;

public class MatchSimulationTests
{
    [Fact]
    public void A_short_match_ends_with_a_result_or_as_unfinished_within_its_cap()
    {
        // Nine thousand frames or a 40 second stall may stop the match before the whistle, so the
        // checks below accept a finished and an unfinished result.
        var settings = new MatchSettings(Team1: 3, Team2: 12, Level: 1, Time: 4, Seed: 11) { MaxFrames = 9000, StallSeconds = 40f };
        var r = MatchSimulation.Play(settings);

        Assert.InRange(r.Frames, 1, 9000);
        Assert.NotEqual("still running", r.Outcome);
        Assert.Equal(3, r.Team1.TeamIndex);
        Assert.Equal(12, r.Team2.TeamIndex);
        Assert.NotEqual(r.Team1.Team, r.Team2.Team);
        // A finished match has played at least 4 periods and cannot be a draw; an unfinished one
        // names no winner, which is 0.
        if (r.Finished)
        {
            Assert.NotEqual(r.Team1.Score, r.Team2.Score);
            Assert.InRange(r.Periods, 4, MatchSimulation.DefaultMaxPeriods);
        }
        else Assert.Equal(0, r.Winner);
        // The count is a number of its own and may exceed the listed violations in other results;
        // in a match this short the two must agree.
        Assert.Equal(r.ViolationCount, r.Violations.Count);
        foreach (var v in r.Violations) Assert.InRange(v.Frame, 1, r.Frames);
    }

    [Fact]
    public void The_profile_is_a_computer_only_demo_on_the_chosen_court()
    {
        // The block ends this simulation before the next is built, as the constructor throws while
        // another is alive.
        using (var sim = new MatchSimulation(new MatchSettings(Team1: 5, Team2: 9, Level: 3, Time: 2, Seed: 4)))
        {
            var g = sim.Game;
            var pp = g.pp!;
            Assert.True(pp.demo);
            Assert.Equal(0, pp.players);
            Assert.False(g.HasPlayers(Game.Team.Team1) || g.HasPlayers(Game.Team.Team2));
            Assert.Equal(3, pp.level);
            Assert.Equal(2, pp.time);
            Assert.Same(pp.teamDefinitions[5], pp.selectedTeam1);
            Assert.Same(pp.teamDefinitions[9], pp.selectedTeam2);
            Assert.Equal("GameModeQuickGame", pp.selectedGameModeDefinition!.name);
            Assert.False(Game.selectedGameModeDefinitionWasNull);
            Assert.NotEqual(0, g.intro);
        }
        // the next match starts from a new world: nothing of the last one's profile is left
        using (var sim = new MatchSimulation(new MatchSettings(Level: 3, Court: MatchCourt.Graveyard)))
        {
            // The settings ask for level 3, yet the graveyard court plays at level 1 against team
            // 29, and the result reports the level played, not the one asked for.
            sim.Step();
            Assert.True(sim.Game.isGraveyard);
            Assert.Equal(1, sim.Game.pp!.level);
            Assert.Same(sim.Game.pp.teamDefinitions[29], sim.Game.pp.selectedTeam2);
            Assert.Equal(1, sim.Result().Level);
        }
    }

    [Fact]
    public void A_demo_that_ends_wins_the_player_no_trophy()
    {
        using var sim = InvariantTests.PastIntro();
        var g = sim.Game;
        // Period 4 with the clock at zero and a 2 point lead for team 1 leaves the match nothing
        // to play for, so it should end well inside the 400 frames.
        g.period = 4;
        g.stat_score[1] = 2;
        g.time = 0f;
        for (int i = 0; i < 400 && sim.Step(); i++) { }

        var r = sim.Result();
        Assert.True(r.Finished, r.Outcome);
        Assert.Equal(1, r.Winner);
        Assert.Equal(Game.Team.Team1, g.won);
        SeasonManager.Instance.getTrophies(g.pp!.selectedGameModeDefinition!, g.pp.selectedTeam1!, out var t1, out var t2, out var t3);
        Assert.Equal((SeasonManager.Trophy.None, SeasonManager.Trophy.None, SeasonManager.Trophy.None), (t1, t2, t3));
    }

    [Fact]
    public void The_same_seed_plays_the_same_match_whatever_ran_before()
    {
        var a = new MatchSettings(Team1: 1, Team2: 2, Level: 2, Time: 4, Seed: 77) { MaxFrames = 2500 };
        var first = MatchSimulation.Play(a);
        // The match in between differs in teams, level, time, seed and court, so state it left
        // behind would show up in the second run.
        MatchSimulation.Play(new MatchSettings(Team1: 7, Team2: 8, Level: 0, Time: 1, Seed: 5, Court: MatchCourt.Graveyard) { MaxFrames = 1500 });
        var again = MatchSimulation.Play(a);

        // Wall time is left out of the comparison, since it changes from run to run even when the
        // play is the same.
        Assert.Equal(first.Team1, again.Team1);
        Assert.Equal(first.Team2, again.Team2);
        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.Outcome, again.Outcome);
        Assert.Equal(first.Violations, again.Violations);
    }

    [Fact]
    public void A_match_keeps_its_data_in_a_temporary_folder_that_goes_with_it()
    {
        // Declared outside the block because the folder must be looked for again after the
        // simulation is disposed.
        string path;
        using (var sim = new MatchSimulation(new MatchSettings()))
        {
            sim.Step(3);
            path = App.DataPath;
            Assert.NotEqual(App.DefaultDataPath(), path);
            Assert.StartsWith(Path.GetTempPath(), path + Path.DirectorySeparatorChar);
            Assert.True(Directory.Exists(path));
        }
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void Only_one_match_runs_at_a_time()
    {
        using var sim = new MatchSimulation(new MatchSettings());
        Assert.Throws<InvalidOperationException>(() => new MatchSimulation(new MatchSettings()));
        // The refused constructor must not disturb the match that is already running.
        Assert.True(sim.Step());
    }

    /// <summary>
    /// Every row breaks a single setting: team 1 below zero, team 2 past the last team, level above
    /// 3, time above 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 0, 0)]
    [InlineData(0, 9999, 0, 0)]
    [InlineData(0, 1, 4, 0)]
    [InlineData(0, 1, 0, 5)]
    public void Settings_out_of_range_are_refused_before_the_match_starts(int team1, int team2, int level, int time)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new MatchSimulation(new MatchSettings(team1, team2, level, time)));
        // nothing is left half started
        using var sim = new MatchSimulation(new MatchSettings());
        // Had a refused constructor kept its hold on the one running match, the construction above
        // would throw.
        Assert.True(sim.Step());
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var sim = InvariantTests.PastIntro();
        // past the first of everything (first sounds on each speaker, first dunk, the first break)
        sim.Step(3200);
        // The counter covers the current thread alone, so work done on other threads does not
        // enter the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sim.Step(1200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
