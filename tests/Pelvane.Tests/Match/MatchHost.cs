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
    public static MatchHost Start(Action<PlayerProfile>? prepare = null, bool standAlone = true)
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
        return new MatchHost(host, game);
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
