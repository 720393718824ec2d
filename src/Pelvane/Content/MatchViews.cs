using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Look-development scenes: the match on either court with the camera parked at one place and a
/// shooter putting perfect shots up, for judging the court by eye ("Game.Left", "Graveyard.Goal", ...).
/// </summary>
public static class MatchViews
{
    public const string Graveyard = "Graveyard";
    private static readonly string[] views = { "Centre", "Left", "Right", "Goal" };

    public static void Register()
    {
        Scenes.Register(Graveyard, s => { ChooseGraveyard(); MatchScene.Build(s); });
        foreach (var v in views)
        {
            var view = v;
            Scenes.Register(MatchScene.Name + "." + view, s => { ChooseArena(); MatchScene.Build(s); AddViewer(view); });
            Scenes.Register(Graveyard + "." + view, s => { ChooseGraveyard(); MatchScene.Build(s); AddViewer(view); });
        }
    }

    private static void ChooseArena()
    {
        var pp = PlayerProfile.Instance;
        if (pp.selectedGameModeDefinition?.gameMode == GameMode.Graveyard) pp.selectedGameModeDefinition = null;
    }

    /// <summary>A night match between the graveyard's two teams, as the menu button would start it.</summary>
    private static void ChooseGraveyard()
    {
        var pp = PlayerProfile.Instance;
        Game.selectedGameModeDefinitionWasNull = false;
        foreach (var m in pp.gameModeDefinitions)
            if (m != null && m.gameMode == GameMode.Graveyard) { pp.selectedGameModeDefinition = m; break; }
        pp.selectedTeam1 = pp.GetTeamByUniqueId(GameContent.GraveyardTeam1No) ?? pp.selectedTeam1;
        pp.selectedTeam2 = pp.GetTeamByUniqueId(GameContent.GraveyardTeam2No) ?? pp.selectedTeam2;
        pp.homeMatch = true;
        pp.players = 1;
        pp.playersTeam[0] = Game.Team.Team1;
    }

    private static void AddViewer(string view) => World.Create<MatchViewer>("MatchViewer").view = view;
}

/// <summary>Parks the camera for a look-development view and keeps shooting at the basket in view.</summary>
public sealed class MatchViewer : Script
{
    public string view = "Centre";
    private Game? game;
    private CameraMove? move;
    private Node? target;
    private float clock, nextShot = 0.05f;
    private int shots;
    private static readonly Vector2[] spots = { new(7.9f, -1.5f), new(8.4f, 2.5f), new(6.6f, 0f), new(9.6f, -3.2f) };

    protected override void OnStart()
    {
        game = World.Find("Game")?.Get<Game>();
        if (game == null) return;
        move = game.cameraMove;
        // the match's own camera direction stands aside
        game.cameraMove = null;
        target = World.Create("ViewTarget");
        float x = view switch { "Left" => -11f, "Right" => 11f, _ => 0f };
        target.Position = new Vector3(x, 0f, 0f);
        if (move == null) return;
        if (view == "Goal" && game.cameraGoal2 != null) move.TransformTo(game.cameraGoal2.Node, 20f, 1f);
        else
        {
            move.Follow(target, 0f, move.basePos.Y, move.basePos.Z);
            move.Node.Position = new Vector3(x * 0.9f, move.basePos.Y, move.basePos.Z);
        }
    }

    protected override void OnFrame()
    {
        var ball = game?.ball;
        if (ball == null) return;
        clock += Time.Delta;
        if (clock < nextShot) return;
        nextShot += 1f;
        float side = view == "Left" ? -1f : 1f;
        var s = spots[shots++ % spots.Length];
        ball.reset(side * s.X, Game.BALLBESTSHOT_Y, s.Y);
        ball.shotTo(side, 0f);
    }
}
