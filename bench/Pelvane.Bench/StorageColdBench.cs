using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Pelvane.Bench;

/// <summary>
/// The first save of a process, each measurement in a fresh process (a player's game saves only a few times an
/// evening, so real saves are cold). The store is the career-sized one of <see cref="StorageBench"/>.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, iterationCount: 1)]
[MemoryDiagnoser]
[MedianColumn]
public class StorageColdBench
{
    private const string Key = "bench-key-0123456789abcdefghijkl";

    private GameEnginePropertyList store = null!;
    private string dir = null!;
    private string path = null!;

    [GlobalSetup(Targets = [nameof(FirstSave), nameof(FirstSaveMainThreadUnwarmed)])]
    public void Setup()
    {
        store = StorageBench.CareerStore();
        dir = Directory.CreateTempSubdirectory("pelvane-cold-bench-").FullName;
        path = Path.Combine(dir, "gameData.plist");
    }

    /// <summary>
    /// As the game starts: the writer (and its warm-up) is started when the storage wakes, then the store is
    /// loaded (here: made) and saved.
    /// </summary>
    [GlobalSetup(Target = nameof(FirstSaveMainThread))]
    public void SetupAsTheGame()
    {
        GameEngineStoreWriter.Shared.Start();
        Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEngineStoreWriter.Shared.Wait();
        Directory.Delete(dir, true);
    }

    /// <summary>The whole synchronous save: serialise, seal, write, flush and rename.</summary>
    [Benchmark]
    public bool FirstSave() => store.SaveToFile(path, Key);

    /// <summary>The game's first save, as far as its main thread waits for it (the writer writes meanwhile).</summary>
    [Benchmark]
    public bool FirstSaveMainThread() => StorageBench.QueueSave(store, path, Key);

    /// <summary>The same without the warm-up: nothing ran the serialiser or the cipher before.</summary>
    [Benchmark]
    public bool FirstSaveMainThreadUnwarmed() => StorageBench.QueueSave(store, path, Key);

}
