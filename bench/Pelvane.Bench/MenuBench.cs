using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// From Play on the match settings to the first frame of the match (headless, so without drawing):
/// the menu closes, the match scene loads and sets itself up. The menu scene is built and opened
/// before each measured press.
/// </summary>
public abstract class MenuToMatchBase
{
    private HeadlessHost? host;

    protected void OpenSettings()
    {
        host?.Dispose();
        GameScenes.Register();
        LoadingScene.Register();
        host = HeadlessHost.Start(MenuScene.Name);
        host.Step(40);
        var pp = PlayerProfile.Instance;
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.First(m => m.name == "GameModeQuickGame");
        pp.selectedTeam1 = pp.teamDefinitions[3];
        pp.selectedTeam2 = pp.teamDefinitions[12];
        var parts = MenuScene.Last!;
        parts.Manager.ShowMenu(parts.Settings);
        host.Step(30);
    }

    protected int PressPlayUntilFirstMatchFrame()
    {
        MenuScene.Last!.Settings.OnNextClicked();
        // the load takes effect at the start of a frame, which then runs the match's first frame
        int frames = 0;
        while (World.FindFirst<Game>() == null && frames < 600) { host!.Step(); frames++; }
        return frames;
    }

    protected void Close() { host?.Dispose(); host = null; }
}

/// <summary>The first match of a fresh process: one press per process.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
[MedianColumn]
public class MenuToFirstMatchBench : MenuToMatchBase
{
    [IterationSetup] public void Setup() => OpenSettings();
    [IterationCleanup] public void Cleanup() => Close();
    [Benchmark] public int QuickGameToFirstFrameCold() => PressPlayUntilFirstMatchFrame();
}

/// <summary>Later matches of the same process.</summary>
[MemoryDiagnoser, MedianColumn, WarmupCount(2), IterationCount(8), InvocationCount(1)]
public class MenuToLaterMatchBench : MenuToMatchBase
{
    [IterationSetup] public void Setup() => OpenSettings();
    [IterationCleanup] public void Cleanup() => Close();
    [Benchmark] public int QuickGameToFirstFrameWarm() => PressPlayUntilFirstMatchFrame();
}
