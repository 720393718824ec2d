using Pelvane.Engine;

namespace Pelvane.Tests.Match;

/// <summary>Opens the match scene headless, as the desktop's --scene Game does.</summary>
internal sealed class MatchHost : IDisposable
{
    public HeadlessHost Host { get; }
    public Game Game { get; }
    public Ball Ball => Game.ball!;

    private MatchHost(HeadlessHost host, Game game) { Host = host; Game = game; }

    /// <param name="prepare">Runs before the scene is built (e.g. to choose a game mode).</param>
    /// <param name="live">Skips the intro and the jump ball: the figures stand on court and the ball is loose.
    /// They hold still until the test sets <see cref="Game.figuresPlay"/>.</param>
    public static MatchHost Start(Action<PlayerProfile>? prepare = null, bool standAlone = true, bool live = true)
    {
        GameScenes.Register();
        Game.selectedGameModeDefinitionWasNull = false;
        Game.playbackModeActive = false;
        var host = HeadlessHost.Start();
        var pp = PlayerProfile.Instance;
        if (standAlone)
        {
            pp.selectedGameModeDefinition = null;
            pp.selectedTeam1 = pp.selectedTeam2 = null;
        }
        prepare?.Invoke(pp);
        Scenes.LoadNow(MatchScene.Name);
        host.Step(1);
        var game = World.Find("Game")!.Get<Game>()!;
        var m = new MatchHost(host, game);
        if (live) m.GoLive();
        return m;
    }

    /// <summary>Ends the show and the jump ball at once, as if the tip had gone to nobody.</summary>
    public void GoLive()
    {
        var g = Game;
        g.intro = 0;
        g.EndScreenWipe();
        g.figuresPlay = false;
        g.audioSourceDance?.Stop();
        foreach (var s in g.stick) Activate(s);
        foreach (var r in g.referee) Activate(r);
        g.setChearleadersForGame();
        g.kickoff = g.goal = g.out_ = g.throwin = g.freethrow = g.freethrowCnt = g.foul = 0;
        g.start = 1;
        g.hasBall = g.hadBall = g.getBall = -1;
        foreach (var r in g.referee)
            if (r != null) { r.holdingBall = false; r.rotationFixed = false; }
        Host.Step(1);
    }

    private static void Activate(Stick? s)
    {
        if (s == null) return;
        s.active = true;
        s.Node.SetActive(true);
        s.ResetCollision();
        s.pos3d = s.runTo;
        s.doStand();
    }

    public int CountPlayed(string sound)
    {
        int n = 0;
        foreach (var p in Host.Played) if (p.Sound == sound) n++;
        return n;
    }

    public void Dispose()
    {
        Game.selectedGameModeDefinitionWasNull = false;
        Host.Dispose();
    }
}
