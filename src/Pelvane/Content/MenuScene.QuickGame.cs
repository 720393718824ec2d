/*
 * Builds the quick game screen, where a league and a team are picked for each of two sides.
 * BuildQuickGame takes the header and card templates from PickerFrame, makes the Next button, then
 * calls BuildSide once for the left and once for the right. Each call creates the same widgets,
 * mirrored around the middle, and stores them in the menu's fields for that side. The lists stay
 * empty here; the templates are handed to the menu script for filling them.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public static partial class MenuScene
{
    private static void BuildQuickGame(Parts p)
    {
        var menu = p.QuickGame;
        var root = menu.Node;
        menu.menuGameModeSelect = p.GameMode;
        menu.menuGameSettings = p.Settings;
        (menu.labelQuickGame, _, menu.seasonNodeTemplate, menu.teamNodeTemplate) = PickerFrame(p, menu, "Quick game", menu.OnBackClicked);

        // Made before the two sides, because each team list takes this button as its target below.
        var next = MenuWidgets.IconButton(root, "ButtonNext", MenuIcon.Next, "Next", new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(260f, 62f), MenuStyle.ButtonKind.Primary);
        UiRect.Of(next.Node).Pivot = new Vector2(0.5f, 0f);
        next.Clicked += menu.OnNextClicked;
        menu.buttonNext = next;
        menu.AddInitialSelectable(next);

        // The left side has to be built before Next gets its navigation, which reads
        // scrollViewTeamsLeft.
        BuildSide(menu, root, true, next);
        BuildSide(menu, root, false, next);
        // up from Next goes to the player's own team first
        next.Navigation = new Navigation { Mode = NavMode.Explicit, Up = menu.scrollViewTeamsLeft!.Node.Get<UiButton>() };
        MenuWidgets.Label(root, "Versus", "VS", 40f, MenuStyle.Accent, Centre, new Vector2(0f, -40f), new Vector2(120f, 60f));
    }

    /// <summary>What every team picker has: the header, the key line, and the badge and card templates under an inactive holder.</summary>
    private static (UiText Title, Node Templates, PanelSeasonSmallPreviewNode Badge, PanelTeamNode Card) PickerFrame(Parts p, Menu menu, string title, Action onBack)
    {
        var (text, _, _) = MenuWidgets.Header(menu, title, onBack, p.Options, p.Leaderboards);
        MenuWidgets.Hints(menu.Node, "Arrows or stick: move     Left / right on a team: change team     Q / E or shoulders: league     Esc or B: back");
        var templates = World.Create("Templates", menu.Node);
        // Switched off before the templates are created under it, so they never show as cards of
        // their own.
        templates.SetActive(false);
        return (text, templates, MenuCards.SeasonBadge(templates), MenuCards.TeamCard(templates));
    }

    private static void BuildSide(MenuGameModeQuickGame menu, Node root, bool left, UiButton next)
    {
        // Everything on a side is placed relative to this x, so moving a side means changing one
        // number.
        float x = left ? -284f : 284f;
        string side = left ? "Left" : "Right";
        MenuWidgets.Label(root, "Title" + side, left ? "Your team" : "Opponent", 20f, MenuStyle.TextGrey, Centre, new Vector2(x, 236f), new Vector2(400f, 28f));

        var badges = MenuLists.SnapList(root, "SeasonNodes" + side, Centre, new Vector2(x, 172f), new Vector2(500f, 84f), true, 5, false);
        badges.autoscrollToFocusNode = true;
        var league = MenuWidgets.Label(root, "LeagueName" + side, "", 15f, MenuStyle.Accent, Centre, new Vector2(x, 113f), new Vector2(480f, 22f));
        var teams = MenuLists.SnapList(root, "TeamNodes" + side, Centre, new Vector2(x, -60f), new Vector2(310f, 280f), true, 1, true, focusable: true);
        teams.autoscrollToFocusNode = false;

        // Lies at the centre of the team list, so it would show through between or behind cards
        // unless the menu script hides it. What the menu receives further down is the label's
        // holder, not the text node.
        var backdrop = MenuWidgets.Label(root, "TeamSelectBackground" + side, "No team in this league", 18f, MenuStyle.TextGrey,
            Centre, new Vector2(x, -60f), new Vector2(300f, 40f));

        // The list reaches 155 from its centre and each arrow begins at 190 - 23 = 167, which
        // leaves a gap of 12.
        var prev = MenuStyle.Button(root, "TeamPrev" + side, "<", Centre, new Vector2(x - 190f, -60f), new Vector2(46f, 80f));
        var nextTeam = MenuStyle.Button(root, "TeamNext" + side, ">", Centre, new Vector2(x + 190f, -60f), new Vector2(46f, 80f));
        // The arrows are for the pointer only. Without this, key or stick movement could land on
        // them instead of paging the list.
        prev.Navigation = new Navigation { Mode = NavMode.None };
        nextTeam.Navigation = new Navigation { Mode = NavMode.None };
        prev.Clicked += () => { GameEngineAudio.Instance.Click(); teams.ScrollPrev(false); };
        nextTeam.Clicked += () => { GameEngineAudio.Instance.Click(); teams.ScrollNext(false); };

        var joystick = teams.Node.Add<PanelTeamSelectJoystick>();
        joystick.menuGameModeQuickGameMode = menu;
        joystick.left = left;
        var keys = teams.Node.Add<SnapListKeys>();
        keys.list = teams;
        // A function and not a button, since the badges do not exist yet at this point; the menu
        // is asked for the current one when it is needed.
        keys.badges = left ? () => menu.LeftBadgeButton : () => menu.RightBadgeButton;
        keys.below = next;
        // Explicit navigation without targets turns off the automatic neighbours, which leaves
        // leaving the list to SnapListKeys.
        if (teams.Node.Get<UiButton>() is { } b) b.Navigation = new Navigation { Mode = NavMode.Explicit };

        if (left)
        {
            menu.labelSeasonLeft = league;
            menu.scrollViewSeasonsLeft = badges;
            menu.scrollViewTeamsLeft = teams;
            // The content node inside the list, where the cards belong, as opposed to the list's
            // own node.
            menu.panelSeasonNodesLeft = badges.Node.Child(MenuLists.ContentName);
            menu.panelTeamNodesLeft = teams.Node.Child(MenuLists.ContentName);
            menu.teamSelectBackgroundLeft = backdrop.Node.Parent;
        }
        else
        {
            menu.labelSeasonRight = league;
            menu.scrollViewSeasonsRight = badges;
            menu.scrollViewTeamsRight = teams;
            menu.panelSeasonNodesRight = badges.Node.Child(MenuLists.ContentName);
            menu.panelTeamNodesRight = teams.Node.Child(MenuLists.ContentName);
            menu.teamSelectBackgroundRight = backdrop.Node.Parent;
        }
    }
}
