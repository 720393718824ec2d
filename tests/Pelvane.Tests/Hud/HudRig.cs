using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Hud;

using Hud = Pelvane.Hud;

/// <summary>The match opened headless with its display, and the presses a player makes on it.</summary>
internal sealed class HudRig : IDisposable
{
    public MatchHost Match { get; }
    public HeadlessHost Host => Match.Host;
    public Game Game => Match.Game;
    public Hud Hud { get; }
    public MenuManager Manager => Hud.menuManager!;
    public MenuPause Pause => Hud.menuPause!;

    private HudRig(MatchHost match)
    {
        Match = match;
        Hud = World.Find("Hud")!.Get<Hud>()!;
    }

    /// <param name="live">Skips the intro and the jump ball, as <see cref="MatchHost.Start"/> does.</param>
    public static HudRig Start(Action<PlayerProfile>? prepare = null, bool live = true)
    {
        LoadingScene.Register();
        var rig = new HudRig(MatchHost.Start(prepare, live: live));
        rig.Host.Step(2);
        return rig;
    }

    public static Action<PlayerProfile> Mode(string assetName) => pp =>
    {
        foreach (var m in pp.gameModeDefinitions)
            if (m.name == assetName) { pp.selectedGameModeDefinition = m; break; }
    };

    public void Tap(Key key)
    {
        Host.Key(key, true);
        Host.Step();
        Host.Key(key, false);
        Host.Step();
    }

    public void Click(UiButton button)
    {
        var at = button.Box.ScreenRect.Center;
        Host.Mouse(at, true);
        Host.Step();
        Host.Mouse(at, false);
        Host.Step();
    }

    /// <summary>Long enough for any menu animation (they run on real time).</summary>
    public void Settle() => Host.Step(30);

    public UiText Text(string name) => World.Find(name)!.Get<UiText>()!;

    public void Dispose()
    {
        Time.Scale = 1f;
        Match.Dispose();
    }
}
