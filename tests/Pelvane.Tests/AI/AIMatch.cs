/*
 * Opens a full quick game on a headless host for the AI tests. Start registers the scenes, starts
 * the host, fills in the PlayerProfile singleton as the menus would, loads the match scene and
 * runs one frame before looking up the Game. Since the profile is read by the match, it has to be
 * complete before the scene loads. The caller owns the result and ends the host by disposing it.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.AI;

/// <summary>A quick game opened headless the way the menus leave it, with a chosen seed.</summary>
internal sealed class AIMatch : IDisposable
{
    public HeadlessHost Host { get; }
    public Game Game { get; }
    /// <summary>
    /// Asked from Game at each use, so it follows the game's current ball.
    /// </summary>
    public Ball Ball => Game.ball!;

    private AIMatch(HeadlessHost host, Game game) { Host = host; Game = game; }

    /// <param name="humans">0 plays a demo; otherwise that many humans, all on Team1.</param>
    public static AIMatch Start(int seed = 1, int humans = 0, int level = 2, int team1 = 0, int team2 = 1, Action<PlayerProfile>? prepare = null)
    {
        GameScenes.Register();
        Game.selectedGameModeDefinitionWasNull = false;
        Game.playbackModeActive = false;
        var host = HeadlessHost.Start(seed: seed);
        var pp = PlayerProfile.Instance;
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.Single(x => x.name == "GameModeQuickGame");
        pp.selectedTeam1 = pp.teamDefinitions[team1];
        pp.selectedTeam2 = pp.teamDefinitions[team2];
        pp.demo = humans == 0;
        pp.players = humans;
        pp.playersTeam = new[] { humans > 0 ? Game.Team.Team1 : Game.Team.NotSet, humans > 1 ? Game.Team.Team1 : Game.Team.NotSet, Game.Team.NotSet, Game.Team.NotSet };
        pp.time = 0;
        pp.level = level;
        pp.autoRun = false;
        pp.homeMatch = true;
        // Runs after the defaults and before the scene loads, so a test can override any of them
        // and the match opens with its values.
        prepare?.Invoke(pp);
        Scenes.LoadNow(MatchScene.Name);
        host.Step(1);
        var game = World.Find("Game")!.Get<Game>()!;
        return new AIMatch(host, game);
    }

    public void Dispose()
    {
        // This flag is static and outlives the host, so it is put back for the next test.
        Game.selectedGameModeDefinitionWasNull = false;
        Host.Dispose();
    }
}
