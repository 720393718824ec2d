using System.Diagnostics;
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

/// <summary>Points the game at a file server for one test (or at none) and puts everything back afterwards.</summary>
internal sealed class FileServerScope : IDisposable
{
    private readonly string? savedVariable = Environment.GetEnvironmentVariable(GameEngineBuildConfiguration.FileServerVariable);

    public FileServerScope(string? address)
    {
        Environment.SetEnvironmentVariable(GameEngineBuildConfiguration.FileServerVariable, null);
        GameEngineBuildConfiguration.FileServerOverride = address;
    }

    public void Dispose()
    {
        GameEngineBuildConfiguration.FileServerOverride = null;
        Environment.SetEnvironmentVariable(GameEngineBuildConfiguration.FileServerVariable, savedVariable);
    }
}

/// <summary>Counts "ApplyPatch" on a live object.</summary>
internal sealed class PatchListener : Script, IPatchHandler
{
    public int Applied;
    public void ApplyPatch() => Applied++;
}

internal static class Remote
{
    public const string Bucket = "pelvane-config";

    public static string Plist(string body) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?><plist version=\"1.0\"><dict>" + body + "</dict></plist>";

    /// <summary>A patch table holding one integer at Tuning/Passes (or nothing when null).</summary>
    public static string PassesPatch(string? value) =>
        Plist(value == null ? "<key>Other</key><integer>1</integer>" : "<key>Tuning</key><dict><key>Passes</key>" + value + "</dict>");

    /// <summary>Steps frames, giving a real server time to answer, until the condition holds.</summary>
    public static bool WaitFor(HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>Leaves the app in the background and brings it back.</summary>
    public static void Resume(HeadlessHost host)
    {
        host.Pause(true);
        host.Step();
        host.Pause(false);
        host.Step();
    }

    /// <summary>Writes a patch cache as the game would.</summary>
    public static void WriteCache(string dir, string xml)
    {
        var table = new GameEnginePropertyList();
        Assert.True(table.LoadFromString(xml));
        Assert.True(table.SaveToFile(Path.Combine(dir, GameEnginePatch.CacheFileName), GameEngineBuildConfiguration.PatchCacheKey));
    }
}
