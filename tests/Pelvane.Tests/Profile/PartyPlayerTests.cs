/*
 * Checks the party-mode seats held by PlayerProfile: their stored values, their scores and the
 * ranks computed from them. A seat writes its values to the store under its zero-based index,
 * except toPlay, which goes back to true after a restart. A score is 100 times the goal difference
 * plus 10 times the goals scored, and a rank is one plus the number of counted seats with a higher
 * score. Tests start a StoreFolder first and reach the profile and its seats through
 * PlayerProfile.Instance afterwards.
 */
using Pelvane.Engine;
using Pelvane.Tests.Storage;

namespace Pelvane.Tests.Profile;

public class PartyPlayerTests
{
    /// <summary>Puts a seat in a state as the party menu would leave it after its turn.</summary>
    private static void Played(PartyPlayer p, int self, int other, bool enabled = true, int round = 1, bool toPlay = false)
    {
        p.isEnabled = enabled;
        p.lastRoundPlayed = round;
        // Round and total get the same goals, so one call sets up both the round ranking and the
        // total ranking.
        p.goalsSelfRound = p.goalsSelfTotal = self;
        p.goalsOtherRound = p.goalsOtherTotal = other;
        p.toPlay = toPlay;
    }

    [Fact]
    public void A_fresh_profile_has_four_empty_seats()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var p = PlayerProfile.Instance;
        Assert.Equal(4, p.partyPlayers.Length);
        Assert.Null(p.partyPlayer);
        for (int i = 0; i < 4; i++)
        {
            var seat = p.partyPlayers[i];
            Assert.Equal(i, seat.index);
            Assert.Same(p.Node, seat.Node.Parent);
            Assert.True(seat.toPlay);
            Assert.Equal("PLAYER " + (i + 1), seat.playerName);
            Assert.False(seat.isEnabled);
            Assert.Equal(0, seat.lastRoundPlayed + seat.goalsSelfRound + seat.goalsOtherRound + seat.goalsSelfTotal
                + seat.goalsOtherTotal + seat.wonRounds + seat.lostRounds);
        }
    }

    [Fact]
    public void Seat_values_are_stored_under_the_slot_number_and_survive_a_restart()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        // Seat 2 writes keys starting with Player2, though its default name is PLAYER 3: keys
        // count from zero, names from one. The check on seat 1 further down shows that its default
        // PLAYER 2 is untouched by this.
        var seat = PlayerProfile.Instance.partyPlayers[2];
        seat.playerName = "Mira";
        seat.isEnabled = true;
        seat.lastRoundPlayed = 3;
        seat.goalsSelfRound = 11;
        seat.goalsOtherRound = 12;
        seat.goalsSelfTotal = 13;
        seat.goalsOtherTotal = 14;
        seat.wonRounds = 2;
        seat.lostRounds = 1;
        seat.toPlay = false;

        var plist = storage.plist;
        Assert.Equal("Mira", plist.getString("Player2Name"));
        Assert.True(plist.getBool("Player2Enabled"));
        Assert.Equal(new[] { 3, 11, 12, 13, 14, 2, 1 }, new[]
        {
            plist.getInt("Player2LastRound"), plist.getInt("Player2GoalsSelfRound"), plist.getInt("Player2GoalsOtherRound"),
            plist.getInt("Player2GoalsSelfTotal"), plist.getInt("Player2GoalsOtherTotal"),
            plist.getInt("Player2WonRounds"), plist.getInt("Player2LostRounds"),
        });
        Assert.Equal("PLAYER 2", PlayerProfile.Instance.partyPlayers[1].playerName);

        folder.Start();
        seat = PlayerProfile.Instance.partyPlayers[2];
        Assert.Equal("Mira", seat.playerName);
        Assert.True(seat.isEnabled);
        Assert.Equal(13, seat.goalsSelfTotal);
        Assert.Equal(1, seat.lostRounds);
        Assert.True(seat.toPlay); // the turn flag is not stored
    }

    /// <summary>
    /// For 3 to 1 the score is 100 * 2 + 10 * 3 = 230; for 2 to 2 only the 20 points for goals
    /// remain. The last two rows go beyond int, where the result must stop at int.MaxValue or
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 230)]
    [InlineData(2, 0, 220)]
    [InlineData(2, 2, 20)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 3, -300)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)] // an edited store must not wrap round
    [InlineData(int.MinValue, int.MaxValue, int.MinValue)]
    public void Scores_weigh_the_difference_then_the_points(int self, int other, int score)
    {
        using var folder = new StoreFolder();
        folder.Start();
        var seat = PlayerProfile.Instance.partyPlayers[0];
        seat.goalsSelfRound = self;
        seat.goalsOtherRound = other;
        seat.goalsSelfTotal = self;
        seat.goalsOtherTotal = other;
        Assert.Equal(score, seat.scoreRound);
        Assert.Equal(score, seat.scoreTotal);
    }

    [Fact]
    public void Total_ranks_share_places_and_skip_players_who_do_not_count()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var p = PlayerProfile.Instance;
        var s = p.partyPlayers;
        Played(s[0], 3, 0);   // 330
        Played(s[1], 3, 0);   // 330
        Played(s[2], 1, 0);   // 110
        Played(s[3], 9, 0, enabled: false);
        // Seats 0 and 1 tie on 330 and share rank 1; seat 2 has two seats above it and gets 3. The
        // disabled seat 3 pushes nobody down, yet is itself ranked 1 because its 990 is beaten by
        // none.
        Assert.Equal(new[] { 1, 1, 3, 1 }, s.Select(p.ComputeRankingTotal).ToArray());

        // A player who has not played yet pushes nobody down, however good the stored goals.
        Played(s[3], 9, 0, round: 0);
        Assert.Equal(new[] { 1, 1, 3, 1 }, s.Select(p.ComputeRankingTotal).ToArray());
        // With the seat enabled and round 1 played, its 990 now counts: the tied pair drops to 2
        // and seat 2 to 4.
        Played(s[3], 9, 0);
        Assert.Equal(new[] { 2, 2, 4, 1 }, s.Select(p.ComputeRankingTotal).ToArray());
        Assert.Equal(0, p.ComputeRankingTotal(null));
    }

    [Fact]
    public void Round_ranks_count_only_players_who_have_had_their_turn()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var p = PlayerProfile.Instance;
        var s = p.partyPlayers;
        GameEngineStorage.Instance.plist.setInt("PartyMode_CurrentRound", 2);
        Played(s[0], 1, 0, round: 2);                // 110, played
        Played(s[1], 5, 0, round: 1, toPlay: true);  // 550, still to play this round
        Played(s[2], 2, 0, round: 2);                // 220, played
        Played(s[3], 0, 4, round: 2);                // -400, played
        // Seat 1 last played round 1, so its 550 is left out for the others: seat 0 has only the
        // 220 above it, seat 2 has nothing above it, and seat 3 has two. Seat 1 still gets a rank
        // of its own, 1.
        Assert.Equal(new[] { 2, 1, 1, 3 }, s.Select(p.ComputeRankingRound).ToArray());
        // Only the stored round changes; toPlay stays true for this seat. That alone makes the 550
        // count, and the other three each move down one place.
        s[1].lastRoundPlayed = 2;
        Assert.Equal(new[] { 3, 1, 2, 4 }, s.Select(p.ComputeRankingRound).ToArray());

        // the turn flag is not stored: after a restart (every flag back to true) the stored rounds still decide
        foreach (var seat in s) seat.toPlay = true;
        Assert.Equal(new[] { 3, 1, 2, 4 }, s.Select(p.ComputeRankingRound).ToArray());

        // nobody has played round 3 yet: the board still ranks round 2, the one just completed
        GameEngineStorage.Instance.plist.setInt("PartyMode_CurrentRound", 3);
        Assert.Equal(new[] { 3, 1, 2, 4 }, s.Select(p.ComputeRankingRound).ToArray());
        s[2].lastRoundPlayed = 3; // the first turn of round 3: the stale 550 of round 2 pushes nobody down
        Assert.Equal(1, p.ComputeRankingRound(s[2]));
    }

    [Fact]
    public void Reset_clears_the_results_but_keeps_name_and_seat()
    {
        using var folder = new StoreFolder();
        folder.Start();
        var seat = PlayerProfile.Instance.partyPlayers[1];
        seat.playerName = "Jo";
        // This leaves toPlay false and the goal counters non-zero before Reset, so the checks
        // below can tell a reset from untouched defaults.
        Played(seat, 7, 3, round: 4);
        seat.wonRounds = 3;
        seat.lostRounds = 1;
        seat.Reset();
        Assert.Equal("Jo", seat.playerName);
        Assert.True(seat.isEnabled);
        Assert.True(seat.toPlay);
        Assert.Equal(0, seat.lastRoundPlayed + seat.goalsSelfRound + seat.goalsOtherRound + seat.goalsSelfTotal
            + seat.goalsOtherTotal + seat.wonRounds + seat.lostRounds);
    }

    [Theory]
    [InlineData(null, -1)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, -1)]
    [InlineData(-7, -1)]
    public void A_stored_last_player_without_a_seat_reads_as_none(int? stored, int expected)
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var p = PlayerProfile.Instance;
        if (stored != null) storage.plist.setInt("PartyMode_LastPlayedPlayer", stored.Value);
        Assert.Equal(expected, p.GetLastPlayedPartyPlayerIndex());
        // The raw stored value is passed on, so GetPartyPlayer must itself answer null for 4 and
        // -7.
        Assert.Same(expected < 0 ? null : p.partyPlayers[expected], p.GetPartyPlayer(stored ?? -1));
    }

    [Fact]
    public void Seats_authored_on_the_template_are_kept()
    {
        // Registered before Start so that the profile is built from this template, which has two
        // seats instead of the four made by default.
        Templates.Add("PlayerProfile", static () =>
        {
            var n = World.Create("PlayerProfile");
            n.Add<PlayerProfile>();
            World.Create<PartyPlayer>("Seat A", n).index = 0;
            World.Create<PartyPlayer>("Seat B", n).index = 1;
            return n;
        });
        try
        {
            using var folder = new StoreFolder();
            folder.Start();
            var p = PlayerProfile.Instance;
            Assert.Equal(new[] { "Seat A", "Seat B" }, p.partyPlayers.Select(s => s.Name).ToArray());
            Assert.Equal("PLAYER 2", p.partyPlayers[1].playerName);
            Assert.Same(p, RewardManager.Instance.playerProfile);
            Assert.Single(World.FindAll<PlayerProfile>());
        }
        finally
        {
            // Templates is used statically, so without this the entry would outlive the test and
            // could hand the two-seat profile to later ones.
            Templates.Remove("PlayerProfile");
        }
    }
}
