/*
 * Checks that saved progress survives when several processes, killed writers or stray temporary
 * files meet in one data folder. The tests begin with Seeded, then start child processes through
 * StoreProcess or runs inside this process through StoreFolder, and read the store back
 * afterwards. Besides the Progress value they look at the folder itself: a .bad file means a store
 * was set aside, and .tmp files are what unfinished saves leave behind.
 */
using System.Diagnostics;

namespace Pelvane.Tests.Storage;

/// <summary>Two copies on one folder, kills in the middle of a save, and files planted where saves write.</summary>
public class StoreSharingTests
{
    /// <summary>A folder whose store holds progress.</summary>
    private static StoreFolder Seeded()
    {
        var folder = new StoreFolder();
        // No explicit save is needed, because the quit in Stop writes the store. This one run also
        // leaves StartCount at 1, which the tests that count starts build on.
        folder.Start().plist.setInt("Progress", 42);
        folder.Stop();
        return folder;
    }

    private static bool NoTrace(IEnumerable<string> lines) => !lines.Any(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));

    [Fact]
    public void A_second_game_on_the_same_folder_refuses_and_leaves_the_store_alone()
    {
        using var folder = Seeded();
        // The huge frame count keeps this copy running until it is killed. Its start raises
        // StartCount from 1 to 2, which the loop below polls for.
        using var first = StoreProcess.Game("--headless", "--data-dir", folder.Dir, "--frames", "100000000");
        // the first copy is up once it has saved at start (its start count is in the store)
        var clock = Stopwatch.StartNew();
        while (folder.ReadStoreOrNull()?.getInt("StartCount", 0) != 2 && clock.ElapsedMilliseconds < 20_000) Thread.Sleep(20);
        // Taken only after the first copy's start save, so that any later difference in bytes or
        // file names would point to the second copy.
        var before = File.ReadAllBytes(folder.StorePath);
        var listing = Directory.GetFiles(folder.Dir).Order().ToArray();

        using var second = StoreProcess.Game("--headless", "--data-dir", folder.Dir, "--frames", "10");
        Assert.True(second.WaitForExit(20_000));

        Assert.Equal(2, second.ExitCode);
        var said = Assert.Single(second.Errors);
        Assert.Equal("Pelvane: already running with the data folder " + folder.Dir + "; close the other copy first", said);
        Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
        Assert.Equal(listing, Directory.GetFiles(folder.Dir).Order().ToArray());
        // A timeout of zero only asks whether the process has ended, without waiting.
        Assert.False(first.WaitForExit(0), "the first copy stopped");

        // once the first copy is gone, the folder is free again
        first.Kill();
        // The kill skips the normal quit, so the third start also shows that the claim on the
        // folder ends with the process that held it.
        Assert.True(first.WaitForExit(10_000));
        using var third = StoreProcess.Game("--headless", "--data-dir", folder.Dir, "--frames", "2");
        Assert.True(third.WaitForExit(20_000));
        Assert.Equal(0, third.ExitCode);
        Assert.Equal(42, folder.ReadStore().getInt("Progress", 0));
    }

    [Fact]
    public void Two_games_started_at_the_same_moment_one_runs_and_the_other_refuses()
    {
        using var folder = Seeded();
        for (int round = 0; round < AttackScale.Rounds(2); round++)
        {
            // The two runs have to overlap: if one ended before the other began, both would exit
            // with 0 and the check on the codes would fail.
            using var a = StoreProcess.Game("--headless", "--data-dir", folder.Dir, "--frames", "240");
            using var b = StoreProcess.Game("--headless", "--data-dir", folder.Dir, "--frames", "240");
            Assert.True(a.WaitForExit(30_000) && b.WaitForExit(30_000));
            // Either copy may win, so the codes are sorted before they are compared.
            Assert.Equal([0, 2], new[] { a.ExitCode, b.ExitCode }.Order());
            var store = folder.ReadStore();
            Assert.Equal(42, store.getInt("Progress", 0));
            // The seeding run left 1 and each round adds one successful start: 2 after round 0, 3
            // after round 1.
            Assert.Equal(2 + round, store.getInt("StartCount", 0)); // exactly one of them started
        }
    }

    [Fact]
    public void Two_writers_killed_together_never_lose_the_store()
    {
        using var folder = Seeded();
        // The fixed seed repeats the same series of delays, 0 to 39 ms, though the processes' own
        // timing still varies.
        var rng = new Random(17);
        int rounds = AttackScale.Rounds(30), killedMidRun = 0;
        for (int round = 0; round < rounds; round++)
        {
            using (var a = StoreProcess.Writer(folder.Dir, "A"))
            using (var b = StoreProcess.Writer(folder.Dir, "B"))
            {
                Assert.True(a.WaitForOutput(20_000) && b.WaitForOutput(20_000), "the writers did not start");
                Thread.Sleep(rng.Next(0, 40));
                a.Kill();
                b.Kill();
                Assert.True(a.WaitForExit(10_000) && b.WaitForExit(10_000));
                // A second line shows that a writer went on past its first output before the kill.
                // WaitForExit has already drained the output, so the counts are final here.
                if (a.LineCount > 1 && b.LineCount > 1) killedMidRun++;
            }
            // the next start finds the old or the new data, never nothing, and throws nothing away
            var storage = folder.Start();
            Assert.True(storage.plist.getInt("Progress", 0) == 42, "round " + round + ": the progress is gone");
            Assert.False(File.Exists(folder.StorePath + ".bad"), "round " + round + ": a healthy store was set aside");
            folder.Stop();
            // Covers both the leftovers of the killed writers, which the start must clear, and the
            // quit's own save.
            Assert.Empty(Directory.GetFiles(folder.Dir, "*.tmp"));
        }
        // Guards against a test that passes without testing much: of 30 rounds, at least 16 must
        // have caught both writers at work.
        Assert.True(killedMidRun > rounds / 2, "both writers were saving in only " + killedMidRun + " rounds");
    }

    [Fact]
    public void Starts_while_another_copy_saves_read_the_store_every_time()
    {
        using var folder = Seeded();
        using var writer = StoreProcess.Writer(folder.Dir, "W");
        Assert.True(writer.WaitForOutput(20_000));
        int starts = AttackScale.Rounds(20);
        for (int i = 0; i < starts; i++)
        {
            var storage = folder.Start();
            Assert.Equal(42, storage.plist.getInt("Progress", 0));
            folder.Stop();
        }
        Assert.False(File.Exists(folder.StorePath + ".bad"));
        // With 20 starts the writer must have printed at least 21 lines, so the loads really did
        // run alongside its saves.
        Assert.True(writer.LineCount > starts, "the writer saved only " + writer.LineCount + " times");
    }

    /// <summary>
    /// Each string is one run of the theory. The switch below has no case for "folder" and makes a
    /// directory by default, so a new kind needs its own case.
    /// </summary>
    public static TheoryData<string> Plants => new() { "link to a file", "dangling link", "link to a folder", "file", "folder" };

    [Theory]
    [MemberData(nameof(Plants))]
    public void Things_planted_at_the_temporary_names_are_never_written_through(string plant)
    {
        using var folder = Seeded();
        // Lies outside the data folder, so a write that followed a planted link would show up
        // here.
        string outside = Directory.CreateTempSubdirectory("pelvane-victim-").FullName;
        try
        {
            string victim = Path.Combine(outside, "precious.txt");
            File.WriteAllText(victim, "keep me");
            string missing = Path.Combine(outside, "never-made.txt");
            var storage = folder.Start();

            // the legacy name and the names the next saves will draw all hold the plant
            var planted = new List<string> { folder.TmpPath };
            for (int i = 0; i < 3; i++) planted.Add(folder.StorePath + ".planted" + i + ".tmp");
            foreach (var name in planted)
            {
                switch (plant)
                {
                    case "link to a file": File.CreateSymbolicLink(name, victim); break;
                    case "dangling link": File.CreateSymbolicLink(name, missing); break;
                    case "link to a folder": Directory.CreateSymbolicLink(name, outside); break;
                    case "file": File.WriteAllText(name, "someone else's"); break;
                    default: Directory.CreateDirectory(name); break;
                }
            }
            var names = new Queue<string>(planted);
            // Offers the four planted paths in order and then null, so the save meets every
            // occupied name first.
            GameEngineStorage.nextTemporaryName = _ => names.Count > 0 ? names.Dequeue() : null;
            try
            {
                storage.plist.setInt("Progress", 43);
                storage.Save();
                storage.WaitForWrites(); // the names are drawn on the writer's thread
            }
            finally
            {
                // The hook is static and would reach later saves. It may be cleared only after
                // WaitForWrites, or the writer's thread could miss the planted names.
                GameEngineStorage.nextTemporaryName = null;
            }

            Assert.Equal(43, folder.ReadStore().getInt("Progress", 0));
            // Renaming a planted link into place would have made the store itself a link, which
            // reading its content alone would not reveal.
            Assert.Null(new FileInfo(folder.StorePath).LinkTarget);
            Assert.Equal("keep me", File.ReadAllText(victim));
            Assert.False(File.Exists(missing));
            // Listing the whole folder also catches a file created under any other name through
            // the folder link.
            Assert.Equal(["precious.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));

            // the next start clears what lies there without following it
            folder.Stop();
            var restarted = folder.Start();
            Assert.Equal(43, restarted.plist.getInt("Progress", 0));
            restarted.WaitForWrites(); // the start's own save, whose temporary file is its own
            // A planted directory is left out of this check; planted files and links must be gone.
            if (plant != "folder") Assert.Empty(Directory.GetFileSystemEntries(folder.Dir, "*.tmp"));
            Assert.Equal("keep me", File.ReadAllText(victim));
            Assert.Null(new FileInfo(folder.StorePath).LinkTarget);
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void Leftovers_of_interrupted_saves_the_newest_whole_one_wins_the_rest_go()
    {
        using var folder = Seeded();
        var good = File.ReadAllBytes(folder.StorePath);
        var storage = folder.Start();
        storage.plist.setInt("Progress", 50);
        storage.Save();
        // Reading StorePath waits for the writer's thread, so these are the complete bytes of the
        // save holding 50.
        var newer = File.ReadAllBytes(folder.StorePath);
        folder.Stop();
        // Has to come after Stop, whose quit save would otherwise put 50 back over the restored
        // 42.
        File.WriteAllBytes(folder.StorePath, good);
        var now = DateTime.UtcNow;

        // The age is in seconds before the shared now, so a larger number means an older file.
        void Leftover(string suffix, byte[] bytes, double age)
        {
            string file = folder.StorePath + suffix;
            File.WriteAllBytes(file, bytes);
            File.SetLastWriteTimeUtc(file, now.AddSeconds(-age));
        }
        File.SetLastWriteTimeUtc(folder.StorePath, now.AddSeconds(-100));
        Leftover(".older0001.tmp", newer, 200);     // older than the store: stale
        Leftover(".cut00002.tmp", newer[..^16], 1);  // newest, but cut short
        Leftover(".whole003.tmp", newer, 10);        // newer than the store and whole: a save that missed its rename

        // By age the order is 1, 10, 100 and 200 seconds. The cut file is newest but unreadable,
        // so the 10-second one wins over the store at 100.
        Assert.Equal(50, folder.Start().plist.getInt("Progress", 0));
        // The 200-second file holds 50 as well, so only the log tells which leftover was used.
        Assert.True(folder.HasLog("GameEngineStorage: restored the store from " + folder.StorePath + ".whole003.tmp"));
        Assert.Empty(Directory.GetFiles(folder.Dir, "*.tmp"));
        Assert.False(File.Exists(folder.StorePath + ".bad"));
    }
}
