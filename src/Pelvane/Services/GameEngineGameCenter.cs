using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The achievements and leaderboards service. The desktop has no platform behind it: unlocks and
/// scores are kept for the session and logged, so callers behave the same everywhere.
/// </summary>
public sealed class GameEngineGameCenter : GameEngineSingleton<GameEngineGameCenter>
{
    private readonly HashSet<Defs.Achievements> unlocked = new();
    private readonly Dictionary<Defs.Leaderboard, long> best = new();

    public IReadOnlyCollection<Defs.Achievements> Unlocked => unlocked;

    public bool UnlockAchievement(Defs.Achievements achievement)
    {
        if (achievement == Defs.Achievements.Nothing || !unlocked.Add(achievement)) return false;
        Log.Info("Achievement unlocked: " + achievement);
        return true;
    }

    public void SubmitScore(Defs.Leaderboard leaderboard, long score)
    {
        if (best.TryGetValue(leaderboard, out long old) && old >= score) return;
        best[leaderboard] = score;
        Log.Info("Leaderboard " + leaderboard + ": " + score);
    }

    public long BestScore(Defs.Leaderboard leaderboard) => best.TryGetValue(leaderboard, out long s) ? s : 0;
}
