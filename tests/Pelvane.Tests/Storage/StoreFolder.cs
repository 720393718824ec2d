using System.Text;
using Pelvane.Engine;

namespace Pelvane.Tests.Storage;

/// <summary>A data folder that outlives single runs of the game, so a test can quit and start again.</summary>
internal sealed class StoreFolder : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("pelvane-store-").FullName;
    public HeadlessHost? Host { get; private set; }

    /// <summary>The store's file, once the save being written (on the store's writer thread) is on the disk.</summary>
    public string StorePath
    {
        get
        {
            GameEngineStoreWriter.Shared.Wait();
            return Path.Combine(Dir, "gameData.plist");
        }
    }
    public string TmpPath => StorePath + ".tmp";

    /// <summary>Starts a run and wakes the storage (quitting the previous run first).</summary>
    public GameEngineStorage Start()
    {
        Stop();
        Host = HeadlessHost.Start(dataPath: Dir);
        return GameEngineStorage.Instance;
    }

    /// <summary>Quits the run: the storage saves on the way out.</summary>
    public void Stop()
    {
        Host?.Dispose();
        Host = null;
    }

    public bool HasLog(string fragment) => Host!.HasLog(fragment);

    /// <summary>The store as it is on disk.</summary>
    public GameEnginePropertyList ReadStore()
    {
        var text = GameEngineStorage.OpenStoreBytes(File.ReadAllBytes(StorePath));
        Assert.NotNull(text);
        var p = new GameEnginePropertyList();
        Assert.True(p.LoadFromString(text));
        return p;
    }

    /// <summary>The store on disk, or null while it is missing or not readable.</summary>
    public GameEnginePropertyList? ReadStoreOrNull()
    {
        try
        {
            var text = GameEngineStorage.OpenStoreBytes(File.ReadAllBytes(StorePath));
            var p = new GameEnginePropertyList();
            return text != null && p.LoadFromString(text) ? p : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public static byte[] Seal(string xml) => GameEngineStorage.SealForStore(Encoding.UTF8.GetBytes(xml))!;

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Moves the storage's clock for a test and puts it back afterwards.</summary>
internal sealed class ClockScope : IDisposable
{
    private readonly Func<DateTime> saved = GameEngineStorage.utcNow;
    public DateTime Now { get; set; }

    public ClockScope(DateTime start)
    {
        Now = start;
        GameEngineStorage.utcNow = () => Now;
    }

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    public void Dispose() => GameEngineStorage.utcNow = saved;
}
