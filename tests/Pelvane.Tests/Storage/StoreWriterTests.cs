using System.Text;
using Pelvane.Engine;

namespace Pelvane.Tests.Storage;

/// <summary>The store is written on a thread of its own: what reaches the disk, in what order, and how failures come back.</summary>
public class StoreWriterTests
{
    /// <summary>Holds the writer inside its next writes until released, counting them.</summary>
    private sealed class WriterGate : IDisposable
    {
        private readonly ManualResetEventSlim release = new(false);
        public readonly SemaphoreSlim Entered = new(0);
        public int Writes;
        public Exception? Fault;

        public WriterGate()
        {
            GameEngineStorage.writeFault = _ =>
            {
                Interlocked.Increment(ref Writes);
                Entered.Release();
                release.Wait(TimeSpan.FromSeconds(20));
                return Fault;
            };
        }

        public void WaitUntilWriting() => Assert.True(Entered.Wait(TimeSpan.FromSeconds(20)));

        public void Release() => release.Set();

        public void Dispose()
        {
            release.Set();
            GameEngineStoreWriter.Shared.Wait();
            GameEngineStorage.writeFault = null;
        }
    }

    /// <summary>More than one 64 KiB chunk of XML, with every kind of value.</summary>
    private static void Fill(GameEnginePropertyList p, int round)
    {
        for (int i = 0; i < 1500; i++)
        {
            p.setString("TeamName_" + i, "Harbor Herons & <Gulls> " + i + " \u00e9\uD83C\uDFC0");
            p.setInt("Points_" + i, i * round);
            p.setDouble("Colour_" + i, i / 7.0);
        }
        p.setBool("MuteMusic", round % 2 == 0);
        p.setDate("LastSeason", new DateTime(2024, 5, round, 10, 0, 0, DateTimeKind.Utc));
        p.setPropertyList("AppConfigCache", new GameEnginePropertyList()).setPropertyList("Newsfeed", new GameEnginePropertyList())["Items"] =
            new List<object> { "first", round, 4.5f, new GameEnginePropertyList() };
    }

    private static string Plain(string file) => GameEngineStorage.OpenStoreBytes(File.ReadAllBytes(file))!;

    [Fact]
    public void After_a_save_and_the_quit_the_file_holds_exactly_what_a_synchronous_save_writes()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        Fill(storage.plist, 1);
        storage.Save();
        Fill(storage.plist, 2); // changed after the save: the snapshot was taken at the save, the quit saves the rest
        folder.Stop();

        string other = Path.Combine(folder.Dir, "synchronous.plist");
        Assert.True(storage.plist.SaveToFile(other, GameEngineBuildConfiguration.StoreKey));
        Assert.True(storage.plist.GetBytes(out var xml, out _, null));
        var disk = File.ReadAllBytes(folder.StorePath);
        Assert.True(disk.Length > 2 * GameEngineStoreBytes.ChunkSize);
        Assert.Equal(new FileInfo(other).Length, disk.Length);
        // the padding's filler is random: the texts inside are the same, byte for byte
        Assert.Equal(Encoding.UTF8.GetString(xml!), Plain(folder.StorePath));
        Assert.Equal(Plain(other), Plain(folder.StorePath));
        Assert.Empty(Directory.GetFiles(folder.Dir, "*.tmp"));
    }

    [Fact]
    public void Quick_saves_leave_the_newest_and_a_save_that_is_still_waiting_is_replaced()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        using (var gate = new WriterGate())
        {
            storage.plist.setInt("Progress", 1);
            storage.Save();
            gate.WaitUntilWriting();
            storage.plist.setInt("Progress", 2);
            storage.Save(); // waits behind the first
            storage.plist.setInt("Progress", 3);
            storage.Save(); // replaces the second
            storage.plist.setInt("Progress", 4); // after the last save: not on the disk
            gate.Release();
            storage.WaitForWrites();
            Assert.Equal(2, gate.Writes);
        }
        Assert.Equal(3, folder.ReadStore().getInt("Progress", 0));
        Assert.Null(storage.lastSaveError);
    }

    [Fact]
    public void A_write_that_fails_in_the_background_is_logged_and_reported_by_the_next_frame_save_or_quit()
    {
        var notices = new List<string>();
        var shown = GameEngineStorage.SaveFailed;
        GameEngineStorage.SaveFailed = (_, cause) => notices.Add(cause);
        try
        {
            using var folder = new StoreFolder();
            var storage = folder.Start();
            storage.plist.setInt("Progress", 1);
            storage.Save();
            var good = folder.ReadStore();

            // learnt by the next frame
            using (var gate = new WriterGate { Fault = new IOException("No space left on device", 28) })
            {
                storage.plist.setInt("Progress", 2);
                storage.Save();
                gate.Release();
                GameEngineStoreWriter.Shared.Wait();
                Assert.Empty(notices); // nothing is reported from the writer's thread
                folder.Host!.Step();
                Assert.Equal(["disk full"], notices);
                Assert.True(folder.HasLog("GameEngineStorage: failed to save " + Path.Combine(folder.Dir, "gameData.plist") + " (IOException: disk full)"));
            }
            Assert.Equal(good.getInt("Progress", 0), folder.ReadStore().getInt("Progress", 0));

            // learnt by the next save, which writes again and clears it
            using (var gate = new WriterGate())
            {
                gate.Release();
                storage.Save();
                Assert.Null(storage.lastSaveError);
            }
            Assert.Equal(2, folder.ReadStore().getInt("Progress", 0));
            using (var gate = new WriterGate { Fault = new UnauthorizedAccessException("denied") })
            {
                storage.plist.setInt("Progress", 3);
                storage.Save();
                gate.Release();
                GameEngineStoreWriter.Shared.Wait();
                GameEngineStorage.writeFault = null;
                storage.Save(); // reports the failure first, then writes
                Assert.Equal(["disk full", "no permission to write"], notices);
                Assert.Null(storage.lastSaveError);
            }
            Assert.Equal(3, folder.ReadStore().getInt("Progress", 0));

            // learnt by the quit
            using (var gate = new WriterGate { Fault = new IOException("No space left on device", 28) })
            {
                storage.plist.setInt("Progress", 4);
                gate.Release();
                folder.Stop();
                Assert.Equal("disk full", notices[^1]);
                Assert.Equal(3, notices.Count);
            }
            Assert.Equal(3, folder.ReadStore().getInt("Progress", 0));
        }
        finally
        {
            GameEngineStorage.SaveFailed = shown;
        }
    }

    [Fact]
    public void A_load_waits_for_the_save_being_written()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        HeadlessHost? second = null;
        string loaded;
        var gate = new WriterGate();
        using (gate)
        {
            storage.plist.setString("TeamName_3", "Harbor Herons");
            storage.Save();
            gate.WaitUntilWriting();
            var release = new Thread(() =>
            {
                Thread.Sleep(150);
                gate.Release();
            });
            release.Start();
            // a new run in this process (as after a crash of the old one, without its quit): the store it loads is the saved one
            second = HeadlessHost.Start(dataPath: folder.Dir);
            loaded = GameEngineStorage.Instance.plist.getString("TeamName_3", "");
            release.Join();
        }
        try
        {
            Assert.Equal("Harbor Herons", loaded);
        }
        finally
        {
            second.Dispose(); // the first run is the folder's to end
        }
    }

    [Fact]
    public void A_save_allocates_next_to_nothing_on_the_main_thread_once_its_buffers_exist()
    {
        using var folder = new StoreFolder();
        var storage = folder.Start();
        Fill(storage.plist, 1);
        storage.Save();
        storage.WaitForWrites();
        storage.Save();
        storage.WaitForWrites();

        long before = GC.GetAllocatedBytesForCurrentThread();
        storage.Save();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        storage.WaitForWrites();
        // the path of the file is all: no copy of the store's text or bytes on this thread
        Assert.InRange(used, 0, 1024);
        Assert.Equal(1499, folder.ReadStore().getInt("Points_1499", 0));
    }
}
