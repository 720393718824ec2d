namespace Pelvane.Tests.Simulation;

/// <summary>A few whole two-minute matches, one per level and court, that must end cleanly: the soak in small.</summary>
public class ShortSoakTests
{
    [Theory]
    [InlineData(0, MatchCourt.Arena, 21)]
    [InlineData(1, MatchCourt.Graveyard, 22)]
    [InlineData(3, MatchCourt.Arena, 23)]
    public void A_computer_match_plays_to_a_clean_result(int level, MatchCourt court, int seed)
    {
        var r = MatchSimulation.Play(new MatchSettings(Team1: seed % 10, Team2: 20 + seed % 10, Level: level, Time: 4, Seed: seed, Court: court));
        Assert.True(r.Finished, r.Outcome);
        Assert.True(r.ViolationCount == 0, string.Join("; ", r.Violations));
        Assert.NotEqual(r.Team1.Score, r.Team2.Score);
        Assert.True(r.Team1.Score + r.Team2.Score > 0, "nobody scored");
    }
}
