/*
 * Covers the command line of the match simulation, from the text of the options to the settings of
 * a single match. Options.TryParse turns arguments into options, Program.Run reports bad ones with
 * an exit code, and SimulateCommand.SettingsFor derives a match from the options and a seed.
 * WorkerArgs turns a slice of a run back into arguments for a child process. The last test ties
 * these together: a child's parsed arguments must lead to the same matches as the parent's.
 */
using Pelvane.Desktop;
using Pelvane.Desktop.Simulate;

namespace Pelvane.Tests.Simulation;

public class SimulateOptionsTests
{
    /// <summary>
    /// The parser's own error text is the assertion message, so a failing parse tells why.
    /// </summary>
    private static Options Parse(params string[] args)
    {
        Assert.True(Options.TryParse(args, out var o, out var error), error);
        return o;
    }

    [Fact]
    public void The_simulation_options_are_read()
    {
        // The seed shows that a value may start with a dash when the option takes negative
        // numbers.
        var o = Parse("--headless", "--simulate", "12", "--level", "1,2", "--time", "4", "--seed", "-3",
            "--teams", "4,17", "--court", "graveyard", "--csv", "out.csv", "--jobs", "3");
        Assert.Equal(12, o.Simulate);
        Assert.Equal(new[] { 1, 2 }, o.Levels);
        Assert.Equal(4, o.MatchTime);
        Assert.Equal(-3, o.Seed);
        Assert.Equal((4, 17), o.Teams);
        Assert.Equal(MatchCourt.Graveyard, o.Court);
        Assert.Equal("out.csv", o.Csv);
        Assert.Equal(3, o.Jobs);
        Assert.False(o.Worker);

        // Null marks a choice that was not made and is left to the seed, while jobs and seed have
        // a default of 1.
        var plain = Parse("--simulate", "1");
        Assert.Null(plain.Levels);
        Assert.Null(plain.Teams);
        Assert.Null(plain.Court);
        Assert.Equal(1, plain.Jobs);
        Assert.Equal(1, plain.Seed);
    }

    /// <summary>
    /// The first string of a row is the expected message and the rest become args. Zero, a word and
    /// a missing value share one message, an option name is not taken as the CSV file name, and
    /// simulation options without --simulate are refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--simulation'", "--simulation", "3")]
    [InlineData("unknown option '-s'", "-s")]
    [InlineData("--simulate needs a positive number", "--simulate", "0")]
    [InlineData("--simulate needs a positive number", "--simulate", "many")]
    [InlineData("--simulate needs a positive number", "--simulate")]
    [InlineData("--level needs levels 0 to 3", "--simulate", "2", "--level", "4")]
    [InlineData("--level needs levels 0 to 3", "--simulate", "2", "--level", "1,")]
    [InlineData("--level needs levels 0 to 3", "--simulate", "2", "--level", "-1")]
    [InlineData("--time needs 0 to 4", "--simulate", "2", "--time", "5")]
    [InlineData("--teams needs two team numbers", "--simulate", "2", "--teams", "3")]
    [InlineData("--teams needs two team numbers", "--simulate", "2", "--teams", "1,2,3")]
    [InlineData("--teams needs two team numbers", "--simulate", "2", "--teams", "a,b")]
    [InlineData("--court needs arena or graveyard", "--simulate", "2", "--court", "moon")]
    [InlineData("--csv needs a file name", "--simulate", "2", "--csv", "--jobs", "2")]
    [InlineData("--jobs needs 1 to 256", "--simulate", "2", "--jobs", "0")]
    [InlineData("--level needs --simulate", "--headless", "--level", "2")]
    [InlineData("--jobs needs --simulate", "--jobs", "2")]
    [InlineData("--simulate does not go with --frames", "--simulate", "2", "--frames", "10")]
    [InlineData("--simulate does not go with --data-dir", "--simulate", "2", "--data-dir", "somewhere")]
    public void Bad_options_exit_with_code_2_and_say_why(string message, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, Program.Run(args, output, errors));
        // Just the start is compared, as the message may go on after it; the normal output must
        // stay empty so that nothing there looks like a result.
        Assert.StartsWith("Pelvane: " + message, errors.ToString());
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Help_lists_the_simulation_options()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, output, new StringWriter()));
        foreach (var option in new[] { "--simulate N", "--level", "--time T", "--teams A,B", "--court", "--csv FILE", "--jobs J" })
            Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void A_run_spreads_over_teams_and_levels_by_seed_and_keeps_what_was_chosen()
    {
        // With neither teams nor levels given, the seed picks them. The 50 passed below is the
        // number of teams, so indexes run from 0 to 49.
        var spread = Parse("--simulate", "200");
        var levels = new HashSet<int>();
        var teams = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            var s = SimulateCommand.SettingsFor(spread, 1 + i, 50);
            Assert.NotEqual(s.Team1, s.Team2);
            Assert.InRange(s.Team1, 0, 49);
            Assert.InRange(s.Team2, 0, 49);
            Assert.Equal(1 + i, s.Seed);
            // Asking twice must give equal settings: the choice may depend on the options and the
            // seed, not on a shared random source.
            Assert.Equal(s, SimulateCommand.SettingsFor(spread, 1 + i, 50));
            levels.Add(s.Level);
            teams.Add(s.Team1);
            teams.Add(s.Team2);
        }
        Assert.Equal(4, levels.Count);
        // 200 matches make 400 team picks out of 50 teams; the limit of 40 leaves room for a few
        // that the seeds happen to miss.
        Assert.True(teams.Count > 40, "teams played: " + teams.Count);

        // A team may meet itself when the user names it twice; the rule of two different teams
        // applies to picks made by seed.
        var chosen = Parse("--simulate", "20", "--teams", "6,6", "--level", "1,3", "--time", "2", "--court", "graveyard");
        for (int seed = 0; seed < 20; seed++)
        {
            var s = SimulateCommand.SettingsFor(chosen, seed, 50);
            Assert.Equal((6, 6), (s.Team1, s.Team2));
            Assert.Contains(s.Level, new[] { 1, 3 });
            Assert.Equal(2, s.Time);
            Assert.Equal(MatchCourt.Graveyard, s.Court);
        }
    }

    /// <summary>
    /// The rows are the first and the last slice of ten matches over three workers when they are
    /// shared out as 4, 3 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(7, 3)]
    public void A_worker_plays_exactly_its_slice_of_the_parents_matches(int first, int n)
    {
        var parent = Parse("--simulate", "10", "--seed", "40", "--level", "0,2", "--time", "1", "--jobs", "3", "--verbose");
        var args = SimulateCommand.WorkerArgs(parent, first, n);
        var child = Parse(args.ToArray());
        Assert.True(child.Worker);
        // One job means the child plays its matches itself and does not split them again.
        Assert.Equal(1, child.Jobs);
        Assert.Equal(n, child.Simulate);
        Assert.True(child.Verbose);
        // Match i of the child is match first + i of the parent. With seed 40 and first 7, the
        // child's three matches must equal the parent's for seeds 47, 48 and 49.
        for (int i = 0; i < n; i++)
            Assert.Equal(SimulateCommand.SettingsFor(parent, parent.Seed + first + i, 50), SimulateCommand.SettingsFor(child, child.Seed + i, 50));
    }
}
