using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// One recorded round of the largest league, as after a season match: every other game simulated,
/// the table sorted and the store saved. The store is the size of a long career. The save's write runs on the
/// store's writer thread: RecordRound and SaveStore time what the main thread pays, the "AndWait" ones also wait
/// until the write is on the disk.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SeasonBench
{
    private HeadlessHost? host;
    private string dir = null!;
    private SeasonDefinition league = null!;
    private TeamDefinition user = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("pelvane-season-bench-").FullName;
        host = HeadlessHost.Start(dataPath: dir);
        var store = GameEngineStorage.Instance.plist;
        // The career store without its stand-in season keys: the real ones are played in below.
        foreach (var entry in StorageBench.CareerStore())
            if (!entry.Key.StartsWith("Season", StringComparison.Ordinal)) store[entry.Key] = entry.Value;

        var seasons = SeasonManager.Instance;
        var profile = PlayerProfile.Instance;
        // Every season played through once, so the store holds full tables, brackets and trophies.
        foreach (var s in profile.seasonDefinitions)
        {
            var team = s.teams[1];
            for (int i = 0; i < 200 && !seasons.isSeasonFinished(s); i++) Record(s, team);
        }
        league = Largest(profile.seasonDefinitions);
        user = league.teams[3];
        seasons.ResetSeason(league);
        seasons.saveSeasonValue(league, SeasonManager.StorageKey.SeasonRound, 1);
        GameEngineStorage.Instance.Save();
        GameEngineStorage.Instance.WaitForWrites();
        Console.WriteLine("// league: " + league.name + ", teams " + league.teams.Count + ", store keys " + store.Count
            + ", file bytes " + new FileInfo(Path.Combine(dir, GameEngineStorage.StoreFileName)).Length);
    }

    private static SeasonDefinition Largest(List<SeasonDefinition> seasons)
    {
        SeasonDefinition? best = null;
        foreach (var s in seasons)
            if (!s.isEM && s.rounds > 0 && (best == null || s.teams.Count > best.teams.Count)) best = s;
        return best!;
    }

    private static void Record(SeasonDefinition s, TeamDefinition team)
    {
        bool home = true;
        var opponent = SeasonManager.Instance.getOpponent(s, team, ref home);
        SeasonManager.Instance.simuRound(s, team, opponent, Game.Team.Team1, 60, 50);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEngineStoreWriter.Shared.Wait();
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    [Benchmark]
    public int RecordRound()
    {
        var seasons = SeasonManager.Instance;
        // Stay inside the round-robin phase: closing it is a different piece of work.
        if (seasons.loadSeasonValue(league, SeasonManager.StorageKey.SeasonRound) >= league.rounds)
            seasons.saveSeasonValue(league, SeasonManager.StorageKey.SeasonRound, 1);
        Record(league, user);
        return seasons.sortSeason(league, user).Count;
    }

    [Benchmark]
    public int RecordRoundAndWaitForTheWriter()
    {
        int n = RecordRound();
        GameEngineStoreWriter.Shared.Wait();
        return n;
    }

    /// <summary>The same round without the save, to show what the season's own work costs.</summary>
    [Benchmark]
    public int SimulateAndSortOnly()
    {
        var seasons = SeasonManager.Instance;
        if (seasons.loadSeasonValue(league, SeasonManager.StorageKey.SeasonRound) >= league.rounds)
            seasons.saveSeasonValue(league, SeasonManager.StorageKey.SeasonRound, 1);
        seasons.simuRR(league, user, Game.Team.Team1);
        return seasons.sortSeason(league, user).Count;
    }

    [Benchmark]
    public int SortTable() => SeasonManager.Instance.sortSeason(league, user).Count;

    [Benchmark]
    public void SaveStore() => GameEngineStorage.Instance.Save();

    [Benchmark]
    public void SaveStoreAndWaitForTheWriter()
    {
        var storage = GameEngineStorage.Instance;
        storage.Save();
        storage.WaitForWrites();
    }
}
