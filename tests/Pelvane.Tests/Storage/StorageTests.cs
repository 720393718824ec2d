/*
 * Follows the store through its normal life: first and later starts, a version upgrade, play time,
 * a reset, failed saves and the atomic write they depend on. StoreFolder drives a run: Start hands
 * back the storage, Stop ends the run, and ReadStore looks at what is really on disk, apart from
 * the values in memory. Tests that need a particular past write it through one run and check it in
 * the next. The writeFault and SaveFailed hooks are static, so the test that changes them puts
 * them back.
 */
namespace Pelvane.Tests.Storage;

public class StorageTests
{
    [Fact]
    public void FirstStartWritesTheBookkeeping()
    {
        using var folder = new StoreFolder();
        Assert.False(File.Exists(folder.StorePath));
        var storage = folder.Start();

        Assert.Equal("gameData.plist", storage.storageFileName);
        Assert.True(File.Exists(folder.StorePath));
        Assert.False(File.Exists(folder.TmpPath));
        var disk = folder.ReadStore();
        string version = disk.getString("LastPlayedVersion", "");
        Assert.False(string.IsNullOrEmpty(version));
        Assert.NotEqual("0.0", version);
        // With no stored version the start counts as an upgrade from 0.0, which is why a first
        // start logs one too.
        Assert.True(folder.HasLog("GameEngineStorage: Version upgrade from 0.0 to " + version));
        Assert.IsType<DateTime>(disk.GetValue("InstallDate"));
        Assert.IsType<DateTime>(disk.GetValue("InstallVersionDate"));
        Assert.IsType<DateTime>(disk.GetValue("InstallVersionDateUTC"));
        // The default of -1 tells a stored 0 from a missing key, which a default of 0 would hide.
        Assert.Equal(0, disk.getInt("PlayTimeSeconds", -1));
        Assert.Equal(1, disk.getInt("StartCount", 0));
        // DateTime equality compares ticks, so the value in memory must carry no finer fraction
        // than the one read back from the file.
        Assert.Equal(storage.installDate, disk.getDate("InstallDate"));
        // Equality ignores Kind, so it is checked on its own before the two version dates are
        // compared.
        Assert.Equal(DateTimeKind.Utc, storage.installVersionDateUTC.Kind);
        Assert.Equal(storage.installVersionDate.ToUniversalTime(), storage.installVersionDateUTC);
    }

    [Fact]
    public void LaterStartsKeepTheStoreAndCountStarts()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var installed = storage.installDate;
        storage.plist.setString("TeamName_3", "Harbor Herons");
        folder.Stop();

        storage = folder.Start();
        // The key was set as TeamName_3: lookup ignores case, also after a reload.
        Assert.Equal("Harbor Herons", storage.plist.getString("teamname_3", ""));
        Assert.Equal(installed, storage.installDate);
        Assert.Equal(2, storage.plist.getInt("StartCount", 0));
        // The first start did log an upgrade, so HasLog has to answer for the current run alone.
        Assert.False(folder.HasLog("Version upgrade"));
        folder.Start();
        // Read through Instance because the result of the last Start was not kept; storage still
        // holds what the second one returned.
        Assert.Equal(3, GameEngineStorage.Instance.plist.getInt("StartCount", 0));
    }

    [Fact]
    public void UpgradeRenewsTheVersionDateButKeepsTheInstallDate()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        string version = storage.plist.getString("LastPlayedVersion", "");
        var installed = storage.plist.getDate("InstallDate");
        // Set far in the past because the first start has just stored the current date, and a
        // renewed date could hardly be told from that one.
        var oldVersionDate = new DateTime(2020, 5, 1, 12, 0, 0, DateTimeKind.Local);
        storage.plist.setString("LastPlayedVersion", "1.0");
        storage.plist.setDate("InstallVersionDate", oldVersionDate);
        storage.Save();
        folder.Stop();

        storage = folder.Start();
        Assert.True(folder.HasLog("GameEngineStorage: Version upgrade from 1.0 to " + version));
        Assert.Equal(version, storage.plist.getString("LastPlayedVersion", ""));
        Assert.True(storage.installVersionDate > oldVersionDate.AddYears(1));
        Assert.Equal(installed, storage.installDate);
        // Checked before any Stop: the start itself has to save the new version, or the next start
        // would see the same upgrade again.
        Assert.Equal(version, folder.ReadStore().getString("LastPlayedVersion", ""));
    }

    [Fact]
    public void PlayTimeAddsWallClockSecondsOnPauseAndQuit()
    {
        // Declared before the folder, and so disposed after it: whatever the folder does on
        // disposal still runs on the test clock.
        using var clock = new ClockScope(new DateTime(2024, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        using var folder = new StoreFolder();
        var storage = folder.Start();
        clock.Advance(90.7);
        // Fractions are cut off, not rounded: 90.7 seconds count as 90.
        Assert.Equal(90, storage.playedSecondsSession);

        folder.Host!.Pause(true);
        folder.Host.Step();
        Assert.Equal(90, folder.ReadStore().getInt("PlayTimeSeconds", 0));

        clock.Advance(10); // time spent paused counts
        // The session is now 90.7 + 10 = 100.7 seconds long, stored as 100. The quit writes the
        // whole session's total and does not add it to the 90 saved at the pause.
        folder.Stop();
        Assert.Equal(100, folder.ReadStore().getInt("PlayTimeSeconds", -1));

        clock.Advance(5000);
        storage = folder.Start();
        // The 5,000 seconds between the runs are not counted; lastPlayedSeconds is the total that
        // earlier runs left in the store.
        Assert.Equal(100, storage.lastPlayedSeconds);
        clock.Advance(5);
        Assert.Equal(105, storage.playedSeconds);
        Assert.Equal(5, storage.playedSecondsSession);

        clock.Advance(-3600); // a clock set back never takes time away
        // The session would be 5 - 3600 = -3595 seconds; it counts as 0, which leaves the stored
        // 100.
        Assert.Equal(100, storage.playedSeconds);
    }

    [Fact]
    public void NegativeStoredPlayTimeReadsAsZero()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        storage.plist.setInt("PlayTimeSeconds", -50);
        storage.Save();
        // Stop writes the play time and would replace the -50, so the file is copied aside first
        // and put back once the run is over.
        File.Copy(folder.StorePath, folder.StorePath + ".keep");
        folder.Stop();
        File.Move(folder.StorePath + ".keep", folder.StorePath, overwrite: true);

        storage = folder.Start();
        Assert.Equal(0, storage.lastPlayedSeconds);
        // No test clock here, so a few real seconds may pass. A total that started from -50 would
        // fall below the range.
        Assert.InRange(storage.playedSeconds, 0, 5);
    }

    [Fact]
    public void ResetKeepsBookkeepingAndDropsProgress()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        var old = storage.plist;
        string version = old.getString("LastPlayedVersion", "");
        var installed = old.getDate("InstallDate");
        var versionDate = old.getDate("InstallVersionDate");
        old.setInt("GraphicsQuality", 2);
        old.setInt("SeasonKVL_Round", 5);
        old.setString("TeamName_3", "Harbor Herons");
        old.setBool("MuteMusic", true);

        storage.Reset();

        // Reset puts a new list in place of the old one, so storage.plist has to be fetched again;
        // a reference kept from before still shows the old values.
        var p = storage.plist;
        Assert.NotSame(old, p);
        Assert.Equal(version, p.getString("LastPlayedVersion", ""));
        Assert.Equal(installed, p.getDate("InstallDate"));
        Assert.Equal(versionDate, p.getDate("InstallVersionDate"));
        Assert.Equal(1, p.getInt("StartCount", 0));
        Assert.Equal(2, p.getInt("GraphicsQuality", 0));
        Assert.Equal(storage.playedSeconds, p.getInt("PlayTimeSeconds", -1));
        Assert.Null(p.GetValue("SeasonKVL_Round"));
        Assert.Null(p.GetValue("TeamName_3"));
        Assert.Null(p.GetValue("InstallVersionDateUTC"));
        // The six are the version, two dates, StartCount, GraphicsQuality and PlayTimeSeconds. The
        // count also proves that MuteMusic is gone, which no line above asks for by name.
        Assert.Equal(6, p.Count);
        Assert.Equal(6, folder.ReadStore().Count);

        folder.Start(); // the UTC date comes back at the next start
        Assert.IsType<DateTime>(GameEngineStorage.Instance.plist.GetValue("InstallVersionDateUTC"));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndTheValuesAndTellsThePlayerOnce()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        storage.plist.setInt("Progress", 1);
        storage.Save();
        var before = File.ReadAllBytes(folder.StorePath);
        var notices = new List<(string Folder, string Cause)>();
        var shown = GameEngineStorage.SaveFailed;
        // Records the notice and then calls the handler that was there before, since the checks on
        // GameEngineSaveNotice below need it to run.
        GameEngineStorage.SaveFailed = (dir, cause) => { notices.Add((dir, cause)); shown!(dir, cause); };
        try
        {
            GameEngineStorage.writeFault = _ => new IOException("No space left on device", 28);
            storage.plist.setInt("Progress", 2);
            storage.Save();
            storage.Save(); // still failing: no second notice
            storage.WaitForWrites(); // the writer's outcomes are logged and reported on the main thread
            Assert.True(folder.HasLog("GameEngineStorage: failed to save " + folder.StorePath));
            // The file still holds Progress 1 while memory holds 2.
            Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
            Assert.Empty(Directory.GetFiles(folder.Dir, "*.tmp")); // half-written copies are removed
            Assert.Equal([(folder.Dir, "disk full")], notices);
            Assert.Equal("disk full", storage.lastSaveError);
            var notice = GameEngineSaveNotice.Instance;
            Assert.Equal("PROGRESS COULD NOT BE SAVED: DISK FULL", notice.title);
            Assert.Equal(folder.Dir, notice.folder);
            // One second beyond the display time, to show that the remaining time stops at 0 and
            // does not go negative.
            folder.Host!.StepSeconds(GameEngineSaveNotice.ShownSeconds + 1f);
            Assert.Equal(0f, notice.remaining);

            // the next save point tries again, and works once the disk has room
            GameEngineStorage.writeFault = null;
            storage.Save();
            Assert.Null(storage.lastSaveError);
            // Progress was not set again after the failure: the 2 stayed in memory and this save
            // wrote it.
            Assert.Equal(2, folder.ReadStore().getInt("Progress", 0));

            // a new failure after a good save is news again
            GameEngineStorage.writeFault = _ => new UnauthorizedAccessException("denied");
            storage.Save();
            storage.WaitForWrites();
            // The good save cleared lastSaveError, so this failure is reported although the
            // session has already had a notice.
            Assert.Equal((folder.Dir, "no permission to write"), notices[^1]);
            Assert.Equal(2, notices.Count);
        }
        finally
        {
            // Runs before the folder is disposed, so its teardown and later tests find neither the
            // fault nor the recording handler.
            GameEngineStorage.writeFault = null;
            GameEngineStorage.SaveFailed = shown;
        }
    }

    [Fact]
    public void WriteToFileAtomicallyReplacesInOneStep()
    {
        using var folder = new StoreFolder();
        folder.Start();
        string path = Path.Combine(folder.Dir, "patch_v1.plist");
        Assert.True(GameEngineStorage.WriteToFileAtomically(path, [1, 2, 3]));
        // Survives the next write because the writer gives its temporary copy another name than
        // path + ".tmp".
        File.WriteAllBytes(path + ".tmp", [9, 9]); // left over from an earlier crash: not this write's business
        Assert.True(GameEngineStorage.WriteToFileAtomically(path, [4, 5]));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(path + ".tmp"));
        Assert.Equal(2, Directory.GetFiles(folder.Dir, "patch_v1.plist*").Length); // no copy of its own left behind

        // a target that cannot be replaced: false, logged, and the new bytes stay in a temporary file of their own
        string dirTarget = Path.Combine(folder.Dir, "taken");
        // A directory with something in it holds the target's name, so the bytes can be written to
        // a temporary file but that file cannot take its place. This is why a copy remains here,
        // whereas a write that fails midway leaves none.
        Directory.CreateDirectory(Path.Combine(dirTarget, "inside"));
        Assert.False(GameEngineStorage.WriteToFileAtomically(dirTarget, [7]));
        Assert.True(folder.HasLog("GameEngineStorage: failed to save " + dirTarget));
        var kept = Assert.Single(Directory.GetFiles(folder.Dir, "taken.*.tmp"));
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(kept));
        // and only the latest of such copies is kept
        Assert.False(GameEngineStorage.WriteToFileAtomically(dirTarget, [8]));
        Assert.Equal(new byte[] { 8 }, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Dir, "taken.*.tmp"))));

        Assert.Equal(Path.Combine(folder.Dir, "x.plist"), GameEngineStorage.GetInternalStoragePath("x.plist"));
        Assert.Equal(GameEngineStorage.GetInternalStoragePath("x.plist"), GameEngineStorage.GetAbsoluteStoragePath("x.plist"));
        // x.plist was never created, so the lookup for an existing file also ends at the internal
        // path.
        Assert.Equal(GameEngineStorage.GetInternalStoragePath("x.plist"), GameEngineStorage.GetAbsoluteExistingStoragePath("x.plist"));
    }
}
