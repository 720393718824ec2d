using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The menu scene "Menu": the backdrop, the manager and every menu that leads to a match — main
/// menu, game modes, quick-game teams, match settings, side selection, options and the local
/// leaderboards — wired together as the editor would have done it.
/// </summary>
public static partial class MenuScene
{
    public const string Name = "Menu";

    /// <summary>"Menu", and "Menu.QuickGame", "Menu.Settings", "Menu.SelectSide", "Menu.Options" that open on one screen (look-dev).</summary>
    public static void Register()
    {
        Scenes.Register(Name, Build);
        Scenes.Register(Name + ".QuickGame", s => BuildOpenOn(s, p => p.QuickGame, "GameModeQuickGame"));
        Scenes.Register(Name + ".Settings", s => BuildOpenOn(s, p => p.Settings, "GameModeQuickGame"));
        Scenes.Register(Name + ".SelectSide", s => BuildOpenOn(s, p => p.SelectSide, "GameModeQuickGame"));
        Scenes.Register(Name + ".Options", s => BuildOpenOn(s, p => p.Options, "GameModeQuickGame"));
        Scenes.Register(Name + ".Controls", s => BuildOpenOn(s, p => p.Controls, "GameModeQuickGame"));
        RegisterSafeKits();
        Scenes.Register(Name + ".GameMode", s => BuildOpenOn(s, p => p.GameMode, "GameModeQuickGame"));
        Scenes.Register(Name + ".Season", s => BuildOpenOn(s, p => p.Season, "GameModeLeagues"));
        Scenes.Register(Name + ".Tournament", s => BuildOpenOn(s, p => p.Season, "GameModeTournaments"));
        Scenes.Register(Name + ".PartyMode", s => BuildOpenOn(s, p => p.PartyMode, "GameModeParty"));
        Scenes.Register(Name + ".PartyBoard", s => { FillPartySample(false); BuildOpenOn(s, p => p.PartyMode, "GameModeParty"); });
        Scenes.Register(Name + ".PartyBoard.RoundDone", s => { FillPartySample(true); BuildOpenOn(s, p => p.PartyMode, "GameModeParty"); });
        Scenes.Register(Name + ".Rewards", s => BuildOpenOn(s, p => p.Rewards, "GameModeQuickGame"));
        Scenes.Register(Name + ".EditTeams", s => BuildOpenOn(s, p => p.EditTeams, "GameModeTeamEditor"));
    }

    private static void BuildOpenOn(Scene scene, Func<Parts, Menu> menu, string mode)
    {
        var pp = PlayerProfile.Instance;
        foreach (var m in pp.gameModeDefinitions) if (m?.name == mode) pp.selectedGameModeDefinition = m;
        var teams = pp.teamDefinitions;
        if (teams.Count > 20) { pp.selectedTeam1 ??= teams[0]; pp.selectedTeam2 ??= teams[20]; }
        Build(scene);
        var p = Last!;
        p.Manager.intialMenu = menu(p);
        p.Background.ShowBlurred();
        p.Main.firstShow = false;
    }

    /// <summary>What the builder made, for tests and look-dev.</summary>
    public sealed class Parts
    {
        public MenuManagerMainScene Manager = null!;
        public MenuMain Main = null!;
        public MenuGameMode GameMode = null!;
        public MenuGameModeQuickGame QuickGame = null!;
        public MenuGameSettings Settings = null!;
        public MenuSelectSide SelectSide = null!;
        public MenuOptions Options = null!;
        public MenuControls Controls = null!;
        public MenuLeaderboards Leaderboards = null!;
        public MenuGameModeSeason Season = null!;
        public MenuGameModePartyMode PartyMode = null!;
        public MenuReward Rewards = null!;
        public MenuEditTeams EditTeams = null!;
        public Dialog DialogTemplate = null!;
        public Background Background = null!;
    }

    /// <summary>The parts of the scene built last (the current menu scene).</summary>
    public static Parts? Last { get; private set; }

    public static void Build(Scene scene)
    {
        var p = new Parts();
        Last = p;
        var content = PlayerProfile.Instance;
        MenuArt.AssignSeasonBadges(content.seasonDefinitions);
        MenuArt.AssignSeasonTrophies(content.seasonDefinitions);
        MenuArt.AssignRewardPictures(content);

        // the manager first: roots wake in the order they were made, and the menus look it up when they wake
        p.Manager = MenuStyle.Manager<MenuManagerMainScene>();
        p.Manager.FocusSound = SoundsMenu.Focus;
        var canvas = MenuStyle.Canvas();
        // the whole layout shows at any window shape, from 4:3 to 21:9
        canvas.ScaleMode = UiScaleMode.FitReference;
        p.Background = BuildBackground(canvas.Node);
        p.DialogTemplate = MenuStyle.DialogTemplate<Dialog>(canvas.Node);

        // made first so the menus can point at each other; filled below
        p.Main = MenuStyle.Menu<MenuMain>(canvas.Node, "MenuMain");
        p.GameMode = MenuStyle.Menu<MenuGameMode>(canvas.Node, "MenuGameMode");
        p.QuickGame = MenuStyle.Menu<MenuGameModeQuickGame>(canvas.Node, "MenuGameModeQuickGame");
        p.Settings = MenuStyle.Menu<MenuGameSettings>(canvas.Node, "MenuGameSettings");
        p.SelectSide = MenuStyle.Menu<MenuSelectSide>(canvas.Node, "MenuSelectSide");
        p.Options = MenuStyle.Menu<MenuOptions>(canvas.Node, "MenuOptions");
        p.Controls = MenuStyle.Menu<MenuControls>(canvas.Node, "MenuControls");
        p.Leaderboards = MenuStyle.Menu<MenuLeaderboards>(canvas.Node, "MenuLeaderboards", MenuAnimations.Dialog);
        p.Season = MenuStyle.Menu<MenuGameModeSeason>(canvas.Node, "MenuGameModeSeason");
        p.PartyMode = MenuStyle.Menu<MenuGameModePartyMode>(canvas.Node, "MenuGameModePartyMode");
        p.Rewards = MenuStyle.Menu<MenuReward>(canvas.Node, "MenuReward");
        p.EditTeams = MenuStyle.Menu<MenuEditTeams>(canvas.Node, "MenuEditTeams");

        BuildMain(p);
        BuildGameMode(p, canvas.Node);
        BuildQuickGame(p);
        BuildSettings(p);
        BuildSelectSide(p);
        BuildOptions(p);
        BuildControls(p);
        BuildLeaderboards(p);
        BuildSeason(p);
        BuildPartyMode(p);
        BuildRewards(p);
        BuildEditTeams(p);

        p.Manager.canvasLoading = BuildLoadingCanvas();
        p.Manager.intialMenu = p.Main;
    }

    private static Background BuildBackground(Node canvas)
    {
        var holder = MenuStyle.Fill(canvas, "Background");
        var bg = holder.Node.Add<Background>();
        var main = MenuStyle.Fill(holder.Node, "BackgroundMain");
        var mainImage = main.Node.Add<UiImage>();
        mainImage.Sprite = MenuArt.Background;
        mainImage.RaycastTarget = false;
        var blurred = MenuStyle.Fill(holder.Node, "BackgroundBlurred");
        var blurredImage = blurred.Node.Add<UiImage>();
        blurredImage.Sprite = MenuArt.BackgroundBlurred;
        blurredImage.RaycastTarget = false;
        bg.backgroundMain = mainImage;
        bg.background = blurredImage;
        CoverScreen(mainImage);
        CoverScreen(blurredImage);
        return bg;
    }

    /// <summary>A picture that fills the window whatever its shape, cropping rather than stretching.</summary>
    private static void CoverScreen(UiImage image) => image.Node.Add<CoverParent>();

    /// <summary>Shown while the match loads: the backdrop and "LOADING...".</summary>
    private static Node BuildLoadingCanvas()
    {
        var c = MenuStyle.Canvas("CanvasLoading", 40);
        var dim = MenuStyle.Fill(c.Node, "Dim");
        var d = dim.Node.Add<UiImage>();
        d.Color = new Color(0.02f, 0.03f, 0.05f, 0.92f);
        MenuWidgets.Label(c.Node, "Label", "Loading...", 30f, MenuStyle.TextWhite, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        return c.Node;
    }
}
