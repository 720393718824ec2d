/*
 * Measures a save at several depths: the whole synchronous one, the caller's share of a queued
 * one, the queued one waited for, the computing without the disk, and the load. Setup makes the
 * store with CareerStore and saves it once, which also leaves the file that Load reads. All the
 * benchmarks share that store, path and key. CareerStore and QueueSave are also the base of the
 * season and cold-start benchmarks, so a change to either shifts those results too.
 */
using BenchmarkDotNet.Attributes;

namespace Pelvane.Bench;

/// <summary>Saving and loading a store the size of a long career: every team edited, every season running.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StorageBench
{
    /// <summary>
    /// Saving and loading must use the same key, or Load could not read what Setup wrote.
    /// </summary>
    private const string Key = "bench-key-0123456789abcdefghijkl";

    private GameEnginePropertyList store = null!;
    private string dir = null!;
    private string path = null!;

    /// <summary>
    /// Counts nested lists too, so it is larger than store.Count.
    /// </summary>
    public int KeyCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        store = CareerStore();
        KeyCount = CountKeys(store);
        dir = Directory.CreateTempSubdirectory("pelvane-bench-").FullName;
        path = Path.Combine(dir, "gameData.plist");
        // Fails at once here, because Load would otherwise be measured against a missing file.
        if (!store.SaveToFile(path, Key)) throw new InvalidOperationException("could not save the bench store");
        Console.WriteLine("// store keys: " + KeyCount + ", file bytes: " + new FileInfo(path).Length);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A queued save may still be writing into the folder, so the writer has to finish before
        // the folder is deleted.
        GameEngineStoreWriter.Shared.Wait();
        Directory.Delete(dir, true);
    }

    /// <summary>The whole synchronous save: serialise, seal, write, flush to the disk and rename.</summary>
    [Benchmark]
    public bool Save() => store.SaveToFile(path, Key);

    /// <summary>
    /// What the game's save costs its main thread: a snapshot of the store into reused buffers, queued for the
    /// writer's thread (which serialises, seals and writes while the next call runs; a call that finds a save
    /// still waiting replaces it).
    /// </summary>
    [Benchmark]
    public bool SaveMainThread() => QueueSave(store, path, Key);

    /// <summary>The main thread's part of the game's save (<see cref="GameEngineStorage.Save()"/>).</summary>
    internal static bool QueueSave(GameEnginePropertyList store, string path, string key)
    {
        // A rented job has one way out on each path: back to the writer when the snapshot fails,
        // or into the queue, after which this method no longer touches it. The snapshot is taken
        // on the calling thread, so the store may change as soon as the call returns.
        var writer = GameEngineStoreWriter.Shared;
        var job = writer.Rent();
        if (!store.TakeSnapshot(job.Snapshot))
        {
            writer.Return(job);
            return false;
        }
        writer.Queue(job, path, key);
        return true;
    }

    /// <summary>The same save, waiting until the writer has it on the disk.</summary>
    [Benchmark]
    public bool SaveAndWaitForTheWriter()
    {
        // The result only says that the snapshot was taken and queued; it does not report how the
        // write went.
        bool ok = SaveMainThread();
        GameEngineStoreWriter.Shared.Wait();
        return ok;
    }

    /// <summary>
    /// Belongs to this benchmark and never goes through the writer, so its buffers can be reused
    /// from call to call.
    /// </summary>
    private readonly GameEngineStoreWriter.Job job = new();

    /// <summary>All a save computes, on one thread, into reused buffers: snapshot, serialise, seal (no disk).</summary>
    [Benchmark]
    public int SerializeAndEncrypt()
    {
        // The order is fixed, and each step runs only if the one before succeeded: the snapshot
        // feeds Bytes, and sealing then overwrites Bytes in place. The bytes must therefore be
        // serialised anew on each call.
        if (!store.TakeSnapshot(job.Snapshot) || !GameEnginePropertyList.Serialise(job.Snapshot, job.Bytes)
            || !GameEngineCrypt.SealInPlace(job.Bytes, Key)) throw new InvalidOperationException("could not encode the bench store");
        return job.Bytes.Length;
    }

    [Benchmark]
    public int Load()
    {
        // A fresh list each time, so no call finds entries left by the one before. The count
        // covers the top level only.
        var p = new GameEnginePropertyList();
        p.LoadFromFile(path, Key);
        return p.Count;
    }

    /// <summary>
    /// A nested list counts as one key plus its own content. AppConfigCache gives 1 for itself, 1
    /// for Newsfeed and 2 for the entries in that, so 4; the Items list counts as a single key.
    /// </summary>
    private static int CountKeys(GameEnginePropertyList p)
    {
        int n = p.Count;
        foreach (var entry in p)
            if (entry.Value is GameEnginePropertyList nested) n += CountKeys(nested);
        return n;
    }

    /// <summary>Key families as the career writes them, with plausible values.</summary>
    internal static GameEnginePropertyList CareerStore()
    {
        // The fixed seed gives the same values on every run. They are drawn in sequence, so a draw
        // added or moved changes all the values after it.
        var rng = new Random(3);
        var p = new GameEnginePropertyList();
        var now = new DateTime(2024, 3, 1, 9, 30, 0, DateTimeKind.Local);
        p.setString("LastPlayedVersion", "0.1.0");
        p.setDate("InstallDate", now);
        p.setDate("InstallVersionDate", now);
        p.setDate("InstallVersionDateUTC", now.ToUniversalTime());
        p.setInt("PlayTimeSeconds", 987654);
        p.setInt("StartCount", 321);
        p.setInt("GraphicsQuality", 2);

        string[] colours = ["TeamColorShirtR_", "TeamColorShirtG_", "TeamColorShirtB_", "TeamColorPantsR_", "TeamColorPantsG_", "TeamColorPantsB_"];
        // Each team adds 20 keys: 3 strings, 12 colour values (6 for each of 2 kits), a dunk count
        // and 4 trophies. That is 980 for the 49 teams.
        for (int team = 1; team <= 49; team++)
        {
            p.setString("TeamName_" + team, "Harbor Herons " + team);
            p.setString("TeamShort_" + team, "HER_" + team);
            p.setString("TeamLogoPath_" + team, "/home/player/.local/share/Pelvane/logo_" + team + ".png");
            for (int kit = 0; kit < 2; kit++)
                foreach (var c in colours) p.setDouble(c + kit + "_" + team, rng.NextDouble());
            p.setInt("DunkCount_" + team, rng.Next(500));
            foreach (var mode in new[] { "QuickGame", "Graveyard", "Leagues", "Tournaments" })
                p.setInt("Trophy_" + mode + "_" + team, rng.Next(3));
        }

        // Every name starts with "Season", and SeasonBench relies on that prefix to leave these
        // keys out when it copies the store.
        string[] seasons = ["SeasonKVL", "SeasonShort", "SeasonMedium", "SeasonLong", "SeasonWBCBL", "SeasonEM", "SeasonCup", "SeasonInternationalShort"];
        // Each season adds 229 keys: 3 for its state, 24 x 6 = 144 for the table, 31 x 2 = 62 for
        // the knock-out slots and 20 flags. The eight seasons make 1,832, the bulk of the store.
        foreach (var season in seasons)
        {
            p.setBool(season + "_Running", true);
            p.setInt(season + "_Round", rng.Next(30));
            // The upper bound is exclusive, so this draws 1 to 48.
            p.setInt(season + "_Team", rng.Next(1, 49));
            for (int team = 0; team < 24; team++)
                foreach (var stat in new[] { "Played", "Won", "Lost", "Points", "Scored", "Conceded" })
                    p.setInt(season + "_" + stat + "_" + team, rng.Next(200));
            for (int slot = 0; slot < 31; slot++)
            {
                p.setInt(season + "_KoTeam_" + slot, rng.Next(1, 49));
                p.setInt(season + "_KoWins_" + slot, rng.Next(4));
            }
            for (int played = 0; played < 20; played++) p.setBool(season + "_Played_" + played, rng.Next(2) == 0);
        }

        string[] counters = ["GamesPlayed", "GamesWon", "Points", "ThreePointers", "Dunks", "SeasonsWon", "Steals", "Blocks"];
        foreach (var c in counters) p.setInt("RewardCounter_" + c, rng.Next(10000));
        for (int item = 0; item < 40; item++)
        {
            p.setBool("RewardUnlocked_Item" + item, rng.Next(2) == 0);
            p.setBool("RewardActive_Item" + item, rng.Next(4) == 0);
            p.setBool("RewardSeen_Item" + item, true);
        }

        string[] modes = ["Tutorial", "QuickGame", "Leagues", "Tournaments", "Skill", "Graveyard", "Party", "TeamEditor"];
        foreach (var mode in modes)
            foreach (var option in new[] { "Difficulty", "MatchTime", "AutoRun", "Kit1", "Kit2", "Team1", "Team2", "Humans", "Side", "Season" })
                p.setInt(mode + "_" + option, rng.Next(5));

        for (int player = 0; player < 4; player++)
        {
            p.setString("PartyPlayerName_" + player, "Player " + (player + 1));
            p.setInt("PartyPlayerTeam_" + player, rng.Next(1, 49));
            p.setInt("PartyPlayerGoals_" + player, rng.Next(300));
            p.setInt("PartyPlayerRounds_" + player, rng.Next(30));
        }

        // Both lists are filled after they are attached, which relies on setPropertyList handing
        // back the list that is stored.
        var config = p.setPropertyList("AppConfigCache", new GameEnginePropertyList());
        var feed = config.setPropertyList("Newsfeed", new GameEnginePropertyList());
        feed.setDouble("CloseButtonDelay", 1.5);
        // Mixes strings, an int and a float, so a save also has to write a list whose items differ
        // in type.
        feed["Items"] = new List<object> { "first", "second", 3, 4.5f };
        p.setDate("AppConfigLastDownloadDate", now);
        p.setBool("MuteAllAudio", false);
        p.setBool("MuteMusic", true);
        p.setBool("ShowControls", true);
        return p;
    }
}
