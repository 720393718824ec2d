using Pelvane.Engine;

namespace Pelvane;

public partial class PlayerProfile
{
    public const int PartyPlayerCount = 4;
    public const string PartyLastPlayedPlayerKey = "PartyMode_LastPlayedPlayer";
    public const string PartyCurrentRoundKey = "PartyMode_CurrentRound";

    /// <summary>The party seats; made with the profile and never replaced.</summary>
    public PartyPlayer[] partyPlayers = [];
    /// <summary>The party player whose turn it is.</summary>
    public PartyPlayer? partyPlayer;

    internal static bool IsWakingUp { get; private set; }

    // After the lists are filled: the party seats, then the rewards service, which reads the lists.
    private void WakeStoredSide()
    {
        WakePartyPlayers();
        IsWakingUp = true;
        try
        {
            RewardManager.Instance?.StartWith(this);
        }
        finally
        {
            IsWakingUp = false;
        }
    }

    // Seats authored on the profile's template are kept; a profile made without one gets four.
    private void WakePartyPlayers()
    {
        if (partyPlayers != null && partyPlayers.Length > 0) return;
        var found = Node.GetAllInChildren<PartyPlayer>(true);
        if (found.Count == 0)
        {
            for (int i = 0; i < PartyPlayerCount; i++)
            {
                var seat = World.Create<PartyPlayer>("PartyPlayer" + (i + 1), Node);
                seat.index = i;
                found.Add(seat);
            }
        }
        partyPlayers = found.ToArray();
    }

    /// <summary>The seat at a row index, or null when there is none (a stale or edited stored index).</summary>
    public PartyPlayer? GetPartyPlayer(int index) =>
        partyPlayers != null && index >= 0 && index < partyPlayers.Length ? partyPlayers[index] : null;

    /// <summary>The stored index of the last player to start a match; -1 for none or for an index with no seat.</summary>
    public int GetLastPlayedPartyPlayerIndex()
    {
        int stored = GameEngineStorage.Instance.plist.getInt(PartyLastPlayedPlayerKey, -1);
        return GetPartyPlayer(stored) != null ? stored : -1;
    }

    /// <summary>1 + the enabled players who have played and stand higher overall; equal scores share a rank.</summary>
    public int ComputeRankingTotal(PartyPlayer? player)
    {
        if (player == null || partyPlayers == null) return 0;
        int score = player.scoreTotal;
        int rank = 1;
        foreach (var p in partyPlayers)
            if (p != null && p.lastRoundPlayed >= 1 && p.scoreTotal > score && p.isEnabled) rank++;
        return rank;
    }

    /// <summary>The party round being played, from 1.</summary>
    public int GetPartyCurrentRound() => Math.Max(1, GameEngineStorage.Instance.plist.getInt(PartyCurrentRoundKey, 1));

    /// <summary>
    /// The round whose round goals the board shows: the current one once anybody has played in it,
    /// else the round just completed. Worked out from the stored rounds alone, so a restart between
    /// two turns ranks the round exactly as before.
    /// </summary>
    public int GetPartyScoredRound()
    {
        int current = GetPartyCurrentRound();
        if (current <= 1 || partyPlayers == null) return current;
        foreach (var p in partyPlayers)
            if (p != null && p.lastRoundPlayed >= current) return current;
        return current - 1;
    }

    /// <summary>The player has had its turn in the round the board shows (see <see cref="GetPartyScoredRound"/>).</summary>
    public bool HasPlayedPartyRound(PartyPlayer? player) => player != null && HasPlayed(player, GetPartyScoredRound());

    private static bool HasPlayed(PartyPlayer p, int round) => p.lastRoundPlayed >= 1 && p.lastRoundPlayed == round;

    /// <summary>As the total ranking, over the round the board shows; players still waiting for their turn push nobody down.</summary>
    public int ComputeRankingRound(PartyPlayer? player)
    {
        if (player == null || partyPlayers == null) return 0;
        int round = GetPartyScoredRound();
        int score = player.scoreRound;
        int rank = 1;
        foreach (var p in partyPlayers)
            if (p != null && HasPlayed(p, round) && p.scoreRound > score && p.isEnabled) rank++;
        return rank;
    }
}
