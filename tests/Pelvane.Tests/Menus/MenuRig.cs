using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

/// <summary>The menu scene headless, driven with keys, as a player would.</summary>
internal sealed class MenuRig : IDisposable
{
    public HeadlessHost Host { get; }
    public MenuScene.Parts Parts => MenuScene.Last!;
    public MenuManagerMainScene Manager => Parts.Manager;

    private MenuRig(HeadlessHost host) { Host = host; }

    /// <param name="fromLoading">Start at the loading scene, as the game does.</param>
    /// <param name="prepare">Runs before the menu scene is built (profile, store).</param>
    /// <param name="dataPath">A store folder kept between runs (a restart); none for a fresh store.</param>
    public static MenuRig Start(bool fromLoading = false, Action? prepare = null, string? dataPath = null)
    {
        GameScenes.Register();
        LoadingScene.Register();
        Game.selectedGameModeDefinitionWasNull = false;
        Game.playbackModeActive = false;
        var host = HeadlessHost.Start(dataPath: dataPath);
        GameEngineInput.SetSeating(null);
        prepare?.Invoke();
        Scenes.LoadNow(fromLoading ? LoadingScene.Name : MenuScene.Name);
        host.Step();
        var rig = new MenuRig(host);
        rig.WaitFor(fromLoading ? 900 : 120, () => Scenes.Active.Name == MenuScene.Name && rig.IsOpen(rig.Parts.Main));
        host.Step(2);
        return rig;
    }

    public bool IsOpen(GameEngineMenu menu) =>
        !menu.IsDestroyed && Manager.CurrentMenu == menu && menu.CanvasGroup is { Interactable: true };

    public void WaitFor(int frames, Func<bool> done, string? what = null) =>
        Assert.True(Host.RunUntil(done, frames), what ?? "timed out");

    public void WaitOpen(GameEngineMenu menu) => WaitFor(120, () => IsOpen(menu), menu.Name + " did not open");

    public string? Focused => UiEvents.Selected?.Name;

    public void Tap(Key key)
    {
        Host.Key(key, true);
        Host.Step();
        Host.Key(key, false);
        Host.Step();
    }

    public void Tap(Key key, int times) { for (int i = 0; i < times; i++) Tap(key); }

    /// <summary>Moves the focus with the arrows until <paramref name="name"/> has it.</summary>
    public void FocusByKeys(string name, Key direction, int most = 8)
    {
        for (int i = 0; i < most && Focused != name; i++) Tap(direction);
        Assert.Equal(name, Focused);
    }

    /// <summary>Presses the button as a controller's submit would.</summary>
    public void Press(string buttonName)
    {
        var node = World.Find(buttonName);
        Assert.NotNull(node);
        GameEngineFocusable.InvokeButtonClick(node!.Get<UiButton>());
        Host.Step();
    }

    /// <summary>On the match settings, with keys: 4 minutes, medium (easy stops for hints), then Play.</summary>
    public void PlayFourMinutesAtMedium()
    {
        Tap(Key.Up);
        FocusByKeys("ButtonTime4min", Key.Left);
        Tap(Key.Enter);
        Tap(Key.Up);
        FocusByKeys("ButtonLevelMedium", Focused == "ButtonLevelEasy" ? Key.Right : Key.Left);
        Tap(Key.Enter);
        Assert.Equal((1, 0), (PlayerProfile.Instance.level, PlayerProfile.Instance.time));
        FocusByKeys("ButtonNext", Key.Down);
        Tap(Key.Enter);
    }

    /// <summary>Nobody touches the keys: the match plays itself to the final whistle and its statistics, Continue focused.</summary>
    public void WaitForStatistics(Game game) =>
        Assert.True(Host.RunUntil(() => game.endMatch >= 3 && World.Find("ButtonBack") is { } b && UiEvents.Selected == b, 60 * 60 * 12),
            "the match did not reach its statistics: endMatch " + game.endMatch + " period " + game.period + " focus " + Focused
            + " menu " + GameEngineMenuManager.globalMenuManager()?.CurrentMenu?.Name);

    public bool InMatch => Scenes.Active.Name == MatchScene.Name && World.FindFirst<Game>() != null;

    public void WaitForMatch() => WaitFor(600, () => InMatch, "the match did not start");

    public void Dispose()
    {
        GameEngineInput.SetSeating(null);
        Host.Dispose();
    }
}
