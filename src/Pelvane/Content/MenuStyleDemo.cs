using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// "MenuDemo": the shared look at work: a menu of three buttons and, once it has opened, the quit
/// question pushed over it with the focus on its safe answer.
/// </summary>
public static class MenuStyleDemo
{
    public const string Name = "MenuDemo";

    public static void Register()
    {
        Scenes.Register(Name, Build);
        Scenes.Register(MenuListsDemo.Name, MenuListsDemo.Build);
        MenuArtLookDev.Register();
    }

    private static void Build(Scene scene)
    {
        var canvas = MenuStyle.Canvas();
        MenuStyle.Backdrop(canvas.Node);
        var manager = MenuStyle.Manager<MenuManagerMainScene>();

        var menu = MenuStyle.Menu<MenuDemoMenu>(canvas.Node, "MenuDemo");
        menu.location = "MenuDemo";
        var panel = MenuStyle.Rect(menu.Node, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(440f, 420f));
        MenuStyle.Panel(panel);
        MenuStyle.TitleBar(panel.Node, "Pelvane");

        var play = MenuStyle.Button(panel.Node, "ButtonPlay", "Quick game", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(320f, 64f), MenuStyle.ButtonKind.Primary);
        var season = MenuStyle.Button(panel.Node, "ButtonSeason", "Season", new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(320f, 64f));
        var quit = MenuStyle.Button(panel.Node, "ButtonQuit", "Quit", new Vector2(0.5f, 1f), new Vector2(0f, -268f), new Vector2(320f, 64f), MenuStyle.ButtonKind.Bad);
        var hint = MenuStyle.Rect(panel.Node, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(400f, 26f));
        MenuStyle.Text(hint.Node, "Text", "Arrows or pad to move, Enter to choose", 15f, MenuStyle.TextGrey);

        menu.manager = manager;
        menu.dialogTemplate = MenuStyle.DialogTemplate<Dialog>(canvas.Node);
        menu.AddInitialSelectable(play);
        menu.initialSelectedObject = season.Node;
        play.Clicked += menu.OnPlayClicked;
        quit.Clicked += menu.OnAskQuit;

        // the back key asks to quit, as on the main menu
        MenuStyle.BackKey(menu, menu.OnAskQuit);

        manager.intialMenu = menu;
    }
}

/// <summary>The demo's menu: Quick game tries to start the match, Quit asks first.</summary>
public sealed class MenuDemoMenu : Menu
{
    public MenuManagerMainScene? manager;
    public Dialog? dialogTemplate;
    /// <summary>Ask the quit question by itself once, so a screenshot shows a dialog over the menu.</summary>
    public bool askOnFirstOpen = true;

    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        // the demo shows the focus as a keyboard player sees it
        GameEngineInput.keyboardNavigation = true;
        if (!askOnFirstOpen) return;
        askOnFirstOpen = false;
        After(0.25f, OnAskQuit, realTime: true);
    }

    public void OnPlayClicked() => manager?.StartGame(this);

    public void OnAskQuit() => MenuStyle.AskQuit(manager, dialogTemplate, this);
}
