using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Look-dev scenes of the season menu in its states: "Menu.Season.League" (a league after four
/// rounds), ".Groups" (the group tables in round three), ".Bracket" (a knockout in its first
/// series), ".KnockOut" (a league's knockout after the table) and ".Finished". They play the season
/// in the store they run on, so run them with --data-dir on a folder of their own.
/// </summary>
public static class MenuSeasonLookDev
{
    public static void Register()
    {
        Register("League", "GameModeLeagues", "SeasonKVL", 4);
        Register("Groups", "GameModeTournaments", SeasonDefinition.EMAssetName, 2);
        Register("Bracket", "GameModeTournaments", "SeasonInternationalShort", 1);
        Register("KnockOut", "GameModeLeagues", "SeasonKVL", 15);
        Register("Finished", "GameModeLeagues", "SeasonShort", 7);
        Register("NextMatch", "GameModeLeagues", "SeasonKVL", 4, page: 0);
        Register("Options", "GameModeLeagues", "SeasonKVL", 4, page: 3);
        Scenes.Register("MenuArt.Trophies", BuildTrophies);
        Register("Reset", "GameModeLeagues", "SeasonKVL", 4, page: 3, reset: true);
    }

    private static void Register(string state, string mode, string season, int games, int page = -1, bool reset = false) =>
        Scenes.Register(MenuScene.Name + ".Season." + state, s => Build(s, mode, season, games, page, reset));

    /// <summary>Turns the season's pages to one of them once the menu is open, and asks the reset question if wanted.</summary>
    private sealed class TurnTo : Script
    {
        public int page = -1, frames = 40;
        public bool reset;

        protected override void OnFrame()
        {
            if (--frames != 0) return;
            var menu = MenuScene.Last?.Season;
            if (menu == null) return;
            if (page >= 0) menu.scrollViewSeasonInfo?.ScrollTo(page, true);
            if (reset) menu.OnResetSeason();
        }
    }

    private static void Build(Scene scene, string modeName, string seasonAsset, int games, int page, bool reset)
    {
        var pp = PlayerProfile.Instance;
        var sm = SeasonManager.Instance;
        var mode = pp.gameModeDefinitions.Find(m => m?.name == modeName);
        var season = pp.seasonDefinitions.Find(s => s?.name == seasonAsset);
        if (mode != null && season != null)
        {
            pp.selectedGameModeDefinition = mode;
            pp.ResetSeason(season);
            var team = season.isEM ? season.GetGroupPhaseTeam(0, 0) : season.teams[0];
            pp.SetSeasonRunning(season, true);
            pp.SetSeasonTeam(season, mode, team);
            pp.SetLastPlayedSeason(season, mode);
            for (int i = 0; i < games && !sm.isSeasonFinished(season); i++)
            {
                bool home = true;
                var opponent = sm.getOpponent(season, team, ref home);
                // the player wins all but every third game, so the table moves
                var won = i % 3 == 2 ? Game.Team.Team2 : Game.Team.Team1;
                sm.simuRound(season, team, opponent, won, won == Game.Team.Team1 ? 62 : 51, won == Game.Team.Team1 ? 55 : 58);
                // the menu sorts the table each time it shows it, which is what the rank arrows compare with
                if (season.isEM) sm.sortSeasonEM(season, team, out _); else sm.sortSeason(season, team);
            }
        }
        MenuScene.Build(scene);
        var p = MenuScene.Last!;
        p.Manager.intialMenu = p.Season;
        p.Background.ShowBlurred();
        p.Main.firstShow = false;
        if (page >= 0 || reset)
        {
            var turn = World.Create("LookDevTurn").Add<TurnTo>();
            turn.page = page;
            turn.reset = reset;
        }
    }

    /// <summary>"MenuArt.Trophies": the three cups, the table arrows as tinted, and every season's big trophy.</summary>
    private static void BuildTrophies(Scene scene)
    {
        var canvas = MenuStyle.Canvas();
        MenuStyle.Backdrop(canvas.Node);
        var top = new (Sprite Sprite, Color Tint)[]
        {
            (MenuArt.TrophyGold, Color.White), (MenuArt.TrophySilver, Color.White), (MenuArt.TrophyBronze, Color.White),
            (MenuArt.RankUp, new Color(0f, 1f, 0f, 1f)), (MenuArt.RankDown, new Color(1f, 0f, 0f, 1f)),
        };
        for (int i = 0; i < top.Length; i++)
            MenuWidgets.Image(canvas.Node, "Small" + i, top[i].Sprite, new System.Numerics.Vector2(0.5f, 1f),
                new System.Numerics.Vector2(-400f + i * 200f, -110f), new System.Numerics.Vector2(150f, 150f), top[i].Tint);
        var seasons = Seasons.Create(Teams.Create());
        for (int i = 0; i < seasons.Count; i++)
        {
            var r = MenuStyle.Rect(canvas.Node, seasons[i].name, new System.Numerics.Vector2(0.5f, 0f),
                new System.Numerics.Vector2(-490f + i * 140f, 60f), new System.Numerics.Vector2(130f, 130f));
            r.Node.Add<UiTexture>().Texture = MenuArt.SeasonTrophy(seasons[i]);
        }
    }
}
