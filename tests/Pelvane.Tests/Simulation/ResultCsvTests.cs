/*
 * Checks that a match result written as a CSV row can be read back without loss, and that lines
 * which are not valid rows are turned down without an exception. Sample builds the results,
 * ResultCsv.Row writes them, and TryParse and Split read them.
 */
using Pelvane.Desktop.Simulate;

namespace Pelvane.Tests.Simulation;

public class ResultCsvTests
{
    /// <summary>
    /// The violation count is set two above the number listed, so a reader that merely counted the
    /// list would be caught: 2 listed gives 4, none gives 2. Finished follows from the outcome
    /// text.
    /// </summary>
    private static MatchResult Sample(string name1, string outcome, params InvariantViolation[] violations) => new(
        new MatchSettings(4, 31, 1, 3, -17, MatchCourt.Graveyard), 1,
        new SideResult(name1, 4, 61, 3, 5, 8, 7, 2, 44, 23, 6, 1, 12, 80, 71, 53),
        new SideResult("Fennoria", 31, 58, 4, 2, 4, 3, 5, 47, 21, 9, 2, 15, 76, 60, 47),
        5, 31234, TimeSpan.FromMilliseconds(2411), outcome == "finished", outcome, violations, violations.Length + 2)
    { SetupTime = TimeSpan.FromMilliseconds(388) };

    [Fact]
    public void A_row_reads_back_as_the_match_it_was_written_from()
    {
        // The second case puts a comma, quotes, a bar, a semicolon and colons into the texts,
        // which must not be taken for separators.
        var cases = new[]
        {
            Sample("Applemoor Herons", "finished"),
            Sample("Herons, \"the\" Old", "stuck: the clock stood at 0:41 in period 3 for 120 s",
                new InvariantViolation(17, MatchInvariants.ScoreJump, "team 1 went from 2 to 6"),
                new InvariantViolation(900, MatchInvariants.Error, "Ball: a | b; c")),
        };
        foreach (var r in cases)
        {
            string row = ResultCsv.Row(12, r);
            Assert.DoesNotContain('\n', row);
            Assert.Equal(ResultCsv.Split(ResultCsv.Header).Count, ResultCsv.Split(row).Count);
            Assert.True(ResultCsv.TryParse(row, out int index, out var back), row);
            Assert.Equal(12, index);
            Assert.Equal(r.Settings, back.Settings);
            Assert.Equal(r.Team1, back.Team1);
            Assert.Equal(r.Team2, back.Team2);
            Assert.Equal((r.Level, r.Periods, r.Frames, r.WallTime, r.SetupTime, r.Finished, r.Outcome, r.ViolationCount),
                (back.Level, back.Periods, back.Frames, back.WallTime, back.SetupTime, back.Finished, back.Outcome, back.ViolationCount));
            Assert.Equal(r.Violations.Count, back.Violations.Count);
            // Just the number of violations is compared above; writing the parsed result again and
            // getting the same text covers their contents too.
            Assert.Equal(row, ResultCsv.Row(12, back));
        }
    }

    /// <summary>
    /// The header, an empty line, a row with too few fields and a progress message can all stand
    /// among the rows of a run's output.
    /// </summary>
    [Theory]
    [InlineData(ResultCsv.Header)]
    [InlineData("")]
    [InlineData("0,1,2")]
    [InlineData("Pelvane: 3 of 10 matches in 12 s, about 28 s to go")]
    public void Lines_that_are_not_rows_are_skipped(string line) =>
        Assert.False(ResultCsv.TryParse(line, out _, out _));

    [Fact]
    public void A_row_with_a_bad_number_is_skipped()
    {
        string row = ResultCsv.Row(0, Sample("A", "finished"));
        var f = ResultCsv.Split(row);
        // The row keeps its number of fields, so the bad number alone must cause the refusal.
        // Joining with plain commas works because the name and outcome hold none.
        f[9] = "sixty";
        Assert.False(ResultCsv.TryParse(string.Join(",", f), out _, out _));
    }
}
