using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Look-development scenes of the display over a running match with sample numbers: "Game.Hud" (the
/// bar), ".Pause", ".Stats", ".SeasonDone", ".Hint" (a hint with its controller picture), ".Break" (the
/// break after a period, with its prompt) and ".Replay" (the viewer over the last ten seconds).
/// </summary>
public static class HudLookDev
{
    public const string Name = MatchScene.Name + ".Hud";
    public static readonly string[] Views = { "", "Pause", "Stats", "SeasonDone", "Hint", "Break", "Replay" };

    public static void Register()
    {
        foreach (var v in Views)
        {
            var view = v;
            Scenes.Register(view.Length == 0 ? Name : Name + "." + view, s =>
            {
                MatchScene.Build(s);
                World.Create<HudLookDevDriver>("HudLookDev").view = view;
            });
        }
    }
}

/// <summary>Fills the match with sample numbers and opens the screen of its view after a moment.</summary>
public sealed class HudLookDevDriver : Script
{
    public string view = "";
    private Game? game;
    private Hud? hud;
    private int frames;
    private bool replayOpened;

    protected override void OnStart()
    {
        game = World.Find("Game")?.Get<Game>();
        hud = World.Find("Hud")?.Get<Hud>();
        Sample();
    }

    private void Sample()
    {
        var g = game;
        if (g == null) return;
        g.period = view == "Stats" || view == "SeasonDone" ? 4 : 3;
        g.time = view == "Stats" || view == "SeasonDone" ? 0f : 4.0f * 3600f + 37f * 60f;
        g.timeShot = 4.2f;
        Fill(g.stat_score, 54, 48);
        Fill(g.stat_fieldgoals, 21, 19);
        Fill(g.stat_3points, 4, 2);
        Fill(g.stat_dunk, 3, 5);
        Fill(g.stat_rebound, 14, 17);
        Fill(g.stat_steal, 6, 4);
        Fill(g.stat_block, 2, 3);
        Fill(g.stat_foul, 5, 7);
        Fill(g.stat_ball, 31, 26);
        if (view == "Stats") g.won = Game.Team.Team1;
    }

    private static void Fill(int[] a, int left, int right) { a[1] = left; a[2] = right; }

    protected override void OnFrame()
    {
        frames++;
        if (game != null && view.Length == 0) { game.time = 4.0f * 3600f + 37f * 60f; game.timeShot = 4.2f; }
        // the period runs out a moment after the start; the replay needs ten seconds recorded first
        if (view == "Break" && frames == 20 && game != null) game.time = 30f;
        if (view == "Replay" && !replayOpened && game != null)
        {
            game.time = MathF.Max(game.time, 6f * 3600f);
            // after a dozen real seconds, however slowly the window draws
            if (Time.RealNow > 12f) replayOpened = World.FindFirst<ReplayViewer>()?.Open() ?? false;
        }
        if (frames != 20 && frames != 24 || hud == null) return;
        if (frames == 24)
        {
            // the trophy of the first season, as if it had just been won
            var season = PlayerProfile.Instance.seasonDefinitions.Count > 0 ? PlayerProfile.Instance.seasonDefinitions[0] : null;
            if (view == "SeasonDone" && season != null) hud.menuSeasonDone?.ShowTrophy(season, 1);
            return;
        }
        switch (view)
        {
            case "Pause": hud.ShowPauseMenu(false); break;
            case "Stats": hud.ShowGameStats(); break;
            case "SeasonDone": hud.ShowSeasonDoneMenu(); break;
            case "Hint":
                Hud.HintText(Hud.TutorInfo.info3, Hud.HintInput.Controller, out var title, out var text);
                hud.ShowTutorDialog(title, text, false);
                if (hud.imageTutorController != null)
                {
                    hud.imageTutorController.Sprite = hud.controllerSpriteXBOX;
                    hud.imageTutorController.Node.SetActive(true);
                }
                break;
        }
    }
}
