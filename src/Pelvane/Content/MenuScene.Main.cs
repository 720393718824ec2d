/*
 * Builds the main menu and the game-mode menu as node trees and ties them to the menu objects
 * carried by Parts. The builders read those objects at once, so Parts must hold them before a
 * builder runs; they then hand finished widgets back through the menu's fields and subscribe its
 * handlers to the buttons. After that, control comes in only through those events, for example a
 * press on Options that leads to ShowOptions. The game-mode screen is driven by a table: a card
 * record gives the looks, and a function beside it attaches the script that gives the card its
 * behaviour.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    /// <summary>
    /// Serves both as an anchor and as a pivot: half the width and half the height. The other
    /// screens of this class use it too, so a change here moves widgets on all of them.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static void BuildMain(Parts p)
    {
        var menu = p.Main;
        var root = menu.Node;
        menu.dialogTemplate = p.DialogTemplate;
        menu.menuGameMode = p.GameMode;
        menu.background = p.Background;
        menu.musicClip = SoundsMenu.Music;
        // The references are copied now, so a menu put into Parts after this call would not reach
        // the list.
        menu.backToMenus = [p.QuickGame, p.GameMode, p.Season, p.PartyMode, p.EditTeams];

        var logoRect = MenuStyle.Rect(root, "Logo", new Vector2(0f, 1f), new Vector2(250f, -200f), new Vector2(470f, 190f));
        // With the pivot in the middle, (250, -200) from the top left corner is the logo's centre.
        // The tagline uses the same x and the same pivot, which keeps the two lined up.
        logoRect.Pivot = Centre;
        var logo = logoRect.Node.Add<UiImage>();
        logo.Sprite = MenuArt.Logo;
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logoRect.Node.Add<MenuLogo>();

        MenuWidgets.Label(root, "Tagline", "Arcade basketball for one to four players", 18f, MenuStyle.TextGrey,
            new Vector2(0f, 1f), new Vector2(250f, -384f), new Vector2(470f, 28f));
        // Label returns the text, whose box is the node named "Tagline" under root, so the box is
        // fetched by that name. A renamed label would make Child return null and this line throw.
        UiRect.Of(root.Child("Tagline")!).Pivot = Centre;

        var column = MenuStyle.Rect(root, "Buttons", new Vector2(1f, 0.5f), new Vector2(-60f, -10f), new Vector2(330f, 360f));
        column.Pivot = new Vector2(1f, 0.5f);
        // The stack arranges the five buttons from top to bottom in the order they are created,
        // which is why they are given a zero position below.
        var stack = column.Node.Add<UiStack>();
        stack.Axis = UiAxis.Vertical;
        stack.Spacing = 16f;
        stack.ChildAlignment = TextAlign.MiddleCenter;

        var play = MenuWidgets.IconButton(column.Node, "ButtonPlay", MenuIcon.Play, "Play", Centre, Vector2.Zero, new Vector2(330f, 84f), MenuStyle.ButtonKind.Primary);
        MenuStyle.Label(play).Size = 34f;
        var options = MenuWidgets.IconButton(column.Node, "ButtonOptions", MenuIcon.Options, "Options", Centre, Vector2.Zero, new Vector2(330f, 60f));
        var demo = MenuWidgets.IconButton(column.Node, "ButtonDemo", MenuIcon.Spectator, "Watch a demo", Centre, Vector2.Zero, new Vector2(330f, 60f));
        var more = MenuStyle.Button(column.Node, "ButtonMoreGames", "More games", Centre, Vector2.Zero, new Vector2(330f, 60f));
        var quit = MenuWidgets.IconButton(column.Node, "ButtonQuit", MenuIcon.Quit, "Quit", Centre, Vector2.Zero, new Vector2(330f, 60f), MenuStyle.ButtonKind.Bad);

        var sound = MenuStyle.Button(root, "ButtonAudio", "", new Vector2(0f, 0f), new Vector2(24f, 40f), new Vector2(60f, 52f));
        // The pivot is the lower left corner, so the button starts 24 from the left edge and 40
        // from the bottom.
        UiRect.Of(sound.Node).Pivot = new Vector2(0f, 0f);
        // Both icons lie on the same spot of one button, and nothing here hides either. The menu
        // gets both references so that it can show the one that fits the sound state.
        menu.imageSoundOn = MenuWidgets.Image(sound.Node, "SoundOn", MenuArt.ModeIcon(MenuIcon.SoundOn), Centre, Vector2.Zero, new Vector2(38f, 38f));
        menu.imageSoundOff = MenuWidgets.Image(sound.Node, "SoundOff", MenuArt.ModeIcon(MenuIcon.SoundOff), Centre, Vector2.Zero, new Vector2(38f, 38f));

        // A missing build configuration and a missing version both end as an empty string. The
        // label is then left blank instead of showing the word "Version" with nothing after it.
        var version = GameEngine.buildConfiguration?.gameVersion ?? "";
        MenuWidgets.Label(root, "Version", version.Length > 0 ? "Version " + version : "", 13f, MenuStyle.TextGrey with { A = 0.6f },
            new Vector2(1f, 0f), new Vector2(-110f, 16f), new Vector2(200f, 20f));
        MenuWidgets.Hints(root, "Arrows or stick: move     Enter or A: choose     Esc or B: quit");

        menu.buttonPlay = play;
        menu.buttonMoreGames = more;
        menu.buttonAudio = sound;
        play.Clicked += menu.OnPlayClicked;
        sound.Clicked += menu.OnAudioClicked;
        more.Clicked += menu.OnMoreGamesClicked;
        quit.Clicked += menu.OnAskQuit;
        demo.Clicked += menu.LoadDemo;
        // The lambda reads p.Manager and p.Options at the click, not now. It passes this menu
        // along so that ShowOptions can tell whether it is still the one on screen.
        options.Clicked += () => ShowOptions(p, menu);
        menu.AddInitialSelectable(play);
        // Escape or B takes the same path as the Quit button, so both ask before leaving.
        MenuStyle.BackKey(menu, menu.OnAskQuit);
    }

    /// <summary>
    /// Opens the options only while the given menu is the current one, so a press that arrives
    /// after another menu has taken over does not switch screens.
    /// </summary>
    private static void ShowOptions(Parts p, Menu from)
    {
        // The click comes before the test, so it sounds even when the press is then ignored.
        GameEngineAudio.Instance.Click();
        if (p.Manager.CurrentMenu == from) p.Manager.ShowMenu(p.Options, true, -1f);
    }

    /// <summary>
    /// Name becomes the button's node name and is also compared to find the first selected card.
    /// Icon picks the picture, the highlighted style and the bobbing effect, so changing either
    /// value can change more than the looks.
    /// </summary>
    private sealed record ModeCard(string Name, MenuIcon Icon, string Title, string Text);

    /// <summary>
    /// Creates the cards in table order, attaches their scripts and gives the menu the scripts in
    /// that same order.
    /// </summary>
    private static void BuildGameMode(Parts p, Node canvas)
    {
        var menu = p.GameMode;
        var root = menu.Node;
        var pp = PlayerProfile.Instance;
        menu.menuMain = p.Main;
        menu.audioClipStandard = SoundsMenu.Music;
        MenuWidgets.Header(menu, "Game modes", menu.OnBackClicked, p.Options, p.Leaderboards);
        MenuWidgets.Hints(root);

        // Searches by asset name and returns the first match. Null entries in the list are skipped
        // by the null-conditional access, and an unknown name gives null, which leaves the button
        // without a definition.
        GameModeDefinition? Mode(string asset)
        {
            foreach (var m in pp.gameModeDefinitions) if (m?.name == asset) return m;
            return null;
        }
        TeamDefinition? Team(int no) => pp.GetTeamByUniqueId(no);

        var grid = MenuStyle.Rect(root, "Grid", Centre, new Vector2(0f, -14f), new Vector2(1080f, 470f));
        // Array order decides the place on screen, three to a row. The functions do not run while
        // the table is built; the loop below calls them once the button's node exists, and the
        // mode and team lookups happen then.
        var cards = new (ModeCard Card, Func<Node, MenuButtonGameMode> Make)[]
        {
            (new ModeCard("ButtonTutorial", MenuIcon.Tutorial, "Tutorial", "Learn to run, pass, shoot and dunk."), n =>
            {
                var b = n.Add<MenuButtonGameModeTutorial>();
                b.gameModeDefinition = Mode("GameModeTutorial");
                b.team1 = Team(GameContent.TutorialTeam1No);
                b.team2 = Team(GameContent.TutorialTeam2No);
                return b;
            }),
            (new ModeCard("ButtonQuickGame", MenuIcon.QuickGame, "Quick game", "Any two teams, one match."), n =>
            {
                var b = n.Add<MenuButtonGameModeQuickGame>();
                b.gameModeDefinition = Mode("GameModeQuickGame");
                b.menuGameMode = p.QuickGame;
                return b;
            }),
            (new ModeCard("ButtonParty", MenuIcon.PartyMode, "Party mode", "Up to four friends take turns."), n =>
            {
                // Party mode uses the same script as the quick game and differs only in its
                // definition and in the menu it opens.
                var b = n.Add<MenuButtonGameModeQuickGame>();
                b.gameModeDefinition = Mode("GameModeParty");
                b.menuGameMode = p.PartyMode;
                return b;
            }),
            (new ModeCard("ButtonLeagues", MenuIcon.Leagues, "Leagues", "Lead a club through a season."), n =>
            {
                var b = n.Add<MenuButtonGameModeSeason>();
                b.gameModeDefinition = Mode("GameModeLeagues");
                b.menuGameModeSeason = p.Season;
                return b;
            }),
            (new ModeCard("ButtonTournaments", MenuIcon.Tournaments, "Tournaments", "Groups, cups and knockouts."), n =>
            {
                // Leagues and tournaments share both the script and p.Season, so the definition is
                // the only thing that tells them apart.
                var b = n.Add<MenuButtonGameModeSeason>();
                b.gameModeDefinition = Mode("GameModeTournaments");
                b.menuGameModeSeason = p.Season;
                return b;
            }),
            (new ModeCard("ButtonSkillGame", MenuIcon.SkillGame, "Skill game", "Score as many baskets as you can."), n =>
            {
                var b = n.Add<MenuButtonGameModeSkillgame>();
                b.gameModeDefinition = Mode("GameModeSkill");
                return b;
            }),
            (new ModeCard("ButtonGraveyard", MenuIcon.Graveyard, "Graveyard", "A night match against the undead."), n =>
            {
                var b = n.Add<MenuButtonGameModeGraveyard>();
                b.gameModeDefinition = Mode("GameModeGraveyard");
                b.team1 = Team(GameContent.GraveyardTeam1No);
                b.team2 = Team(GameContent.GraveyardTeam2No);
                return b;
            }),
            (new ModeCard("ButtonTeamEditor", MenuIcon.TeamEditor, "Team editor", "Rename teams, change kits and logos."), n =>
            {
                var b = n.Add<MenuButtonGameModeEditTeams>();
                b.gameModeDefinition = Mode("GameModeTeamEditor");
                b.menuToOpen = p.EditTeams;
                return b;
            }),
            (new ModeCard("ButtonRewards", MenuIcon.Rewards, "Rewards", "Perform various tasks to earn new rewards like balls, dunks, ..."), n =>
            {
                var b = n.Add<MenuButtonGameModeReward>();
                // This card opens a menu and is given no game mode definition.
                b.menuToOpen = p.Rewards;
                return b;
            }),
        };

        var buttons = new List<MenuButtonGameMode>();
        // Three cards and two gaps fill the grid exactly: 3 * 344 + 2 * 24 = 1080 wide and 3 * 142
        // + 2 * 22 = 470 high. Change these together with the grid's size.
        const float w = 344f, h = 142f, gapX = 24f, gapY = 22f;
        for (int i = 0; i < cards.Length; i++)
        {
            int col = i % 3, row = i / 3;
            // Offsets count from the middle card, with y growing upward. Card 5, the skill game,
            // has column 2 and row 1 and lands at (368, 0). A tenth card would get row 3 and y =
            // -328, below the grid.
            var pos = new Vector2((col - 1) * (w + gapX), (1 - row) * (h + gapY));
            var (card, make) = cards[i];
            var button = ModeButton(grid.Node, card, pos, new Vector2(w, h), out var text);
            // The script goes on the button's own node, so the button has to be made first.
            var script = make(button.Node);
            // Only the rewards and team editor scripts receive the card's description label.
            if (script is MenuButtonGameModeReward reward) reward.labelScrollText = text;
            if (script is MenuButtonGameModeEditTeams edit) edit.labelScrollText = text;
            if (card.Icon == MenuIcon.SkillGame) AddBobbingBall(button.Node);
            buttons.Add(script);
            // The match is by name: if the quick game card is renamed here or in the table alone,
            // the screen loses this initial selection.
            if (card.Name == "ButtonQuickGame") menu.AddInitialSelectable(button);
        }
        menu.menuButtonGameModes = buttons.ToArray();

        // the pointing finger swings from the tutorial's card toward the quick game
        var fingerAt = MenuStyle.Rect(grid.Node, "FingerHolder", Centre, new Vector2(-(w + gapX) + 150f, (h + gapY) - 42f), Vector2.One);
        // The holder works out to (-218, 122), inside the tutorial card centred on (-368, 164) and
        // near its lower right corner. It follows the card when the sizes or gaps change.
        Finger.Create(fingerAt.Node, Centre, 0f, 46f);
    }

    /// <summary>A game-mode card: its picture on the left, the title and a line of text on the right.</summary>
    private static UiButton ModeButton(Node parent, ModeCard card, Vector2 position, Vector2 size, out UiText text)
    {
        var b = MenuStyle.Button(parent, card.Name, card.Title, Centre, position, size, card.Icon == MenuIcon.QuickGame ? MenuStyle.ButtonKind.Primary : MenuStyle.ButtonKind.Normal);
        var label = MenuStyle.Label(b);
        label.Size = 24f;
        label.Align = TextAlign.UpperLeft;
        // The round icon plate covers x from 14 to 114, so the title starts at 128 to keep clear
        // of it.
        label.Box.OffsetMin = new Vector2(128f, 0f);
        label.Box.OffsetMax = new Vector2(-12f, -22f);
        var iconBack = MenuStyle.Rect(b.Node, "IconBack", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(100f, 100f));
        iconBack.Pivot = new Vector2(0f, 0.5f);
        var ib = iconBack.Node.Add<UiImage>();
        ib.Color = MenuStyle.SlateDeep with { A = 0.7f };
        // Half of the 100 by 100 size, which turns the square into a circle.
        ib.CornerRadius = 50f;
        ib.RaycastTarget = false;
        var icon = MenuWidgets.Image(iconBack.Node, "Icon", MenuArt.ModeIcon(card.Icon), Centre, Vector2.Zero, new Vector2(84f, 84f));
        icon.Node.Name = "Icon";
        // The 142 taken off is the 128 on the left plus 14 on the right, so a 344 wide card leaves
        // 202 for the text, which wraps within it.
        var textRect = MenuStyle.Rect(b.Node, "Text", new Vector2(0f, 0f), new Vector2(128f, 16f), new Vector2(size.X - 142f, 70f));
        textRect.Pivot = new Vector2(0f, 0f);
        text = MenuStyle.Text(textRect.Node, "Text", card.Text, 15f, MenuStyle.TextGrey, TextAlign.UpperLeft);
        text.Wrap = true;
        text.RaycastTarget = false;
        return b;
    }

    /// <summary>The skill-game card's picture bobs up and down.</summary>
    private static void AddBobbingBall(Node button)
    {
        // Relies on the node names set in ModeButton. If either is missing the method returns
        // quietly and the picture stays still.
        var icon = button.Child("IconBack")?.Child("Icon");
        if (icon == null) return;
        var bob = icon.Add<SkillgamePelvane>();
        // Movement is on y alone, and with the rotation set to zero the ball does not turn.
        bob.amplitude = new System.Numerics.Vector3(0f, 6f, 0f);
        bob.speed = 3f;
        bob.rotateDegrees = 0f;
    }
}
