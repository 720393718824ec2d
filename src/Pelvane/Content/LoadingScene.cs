using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The first scene: a backdrop, the game's name and the loading menu, which loads the menu scene
/// "Menu" once its opening animation has ended.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const string MenuSceneName = "Menu";
    public const float BarWidth = 460f;

    /// <summary>Registers the loading scene, the placeholder menu scene (unless a real one is registered) and the menu demo.</summary>
    public static void Register()
    {
        Scenes.Register(Name, Build);
        if (!Scenes.Exists(MenuSceneName)) Scenes.Register(MenuSceneName, PlaceholderMenuScene.Build);
        MenuStyleDemo.Register();
    }

    private static void Build(Scene scene)
    {
        var canvas = MenuStyle.Canvas();
        MenuStyle.Backdrop(canvas.Node);
        var manager = MenuStyle.Manager<MenuManager>();

        var menu = MenuStyle.Menu<GameEngineMenuLoading>(canvas.Node, "MenuLoading");
        menu.menuSceneName = MenuSceneName;
        var root = menu.Node;

        var logo = MenuStyle.Rect(root, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(700f, 110f));
        MenuStyle.Text(logo.Node, "Name", "Pelvane", 92f, MenuStyle.Accent);
        var tag = MenuStyle.Rect(root, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(700f, 30f));
        MenuStyle.Text(tag.Node, "Text", "Arcade basketball", 20f, MenuStyle.TextGrey);

        var frame = MenuStyle.Rect(root, "ProgressFrame", new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(BarWidth + 8f, 22f));
        var frameImage = MenuStyle.Panel(frame, MenuStyle.SlateDeep, 11f);
        frame.Node.Add<UiGroup>();
        var bar = World.Create<UiRect>("ProgressBar", frame.Node);
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0f, 0.5f);
        bar.AnchoredPosition = new Vector2(4f, 0f);
        bar.SizeDelta = new Vector2(BarWidth, 14f);
        var barImage = bar.Node.Add<UiImage>();
        barImage.Color = MenuStyle.Accent;
        barImage.CornerRadius = 7f;

        var label = MenuStyle.Rect(root, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, -128f), new Vector2(400f, 30f));
        menu.labelProgress = MenuStyle.Text(label.Node, "Text", "", 18f, MenuStyle.TextGrey);
        menu.imageProgressBar = barImage;
        menu.imageProgressFrame = frameImage;
        manager.intialMenu = menu;
    }
}

/// <summary>
/// PLACEHOLDER until the real menu scene exists: the "Menu" scene with a small main menu (a quick
/// game with the stand-alone choices, or quit), so the start-up flow runs from the loading scene
/// through the menus into a match.
/// </summary>
public static class PlaceholderMenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuStyle.Canvas();
        MenuStyle.Backdrop(canvas.Node);
        var manager = MenuStyle.Manager<MenuManagerMainScene>();
        var menu = MenuStyle.Menu<PlaceholderMainMenu>(canvas.Node, "MenuMain");
        var panel = MenuStyle.Rect(menu.Node, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(440f, 330f));
        MenuStyle.Panel(panel);
        MenuStyle.TitleBar(panel.Node, "Pelvane");
        var play = MenuStyle.Button(panel.Node, "ButtonPlay", "Quick game", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(320f, 64f), MenuStyle.ButtonKind.Primary);
        var quit = MenuStyle.Button(panel.Node, "ButtonQuit", "Quit", new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(320f, 64f), MenuStyle.ButtonKind.Bad);
        var hint = MenuStyle.Rect(panel.Node, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(400f, 26f));
        MenuStyle.Text(hint.Node, "Text", "Arrows or pad to move, Enter to choose", 15f, MenuStyle.TextGrey);

        menu.manager = manager;
        menu.dialogTemplate = MenuStyle.DialogTemplate<Dialog>(canvas.Node);
        menu.AddInitialSelectable(play);
        play.Clicked += menu.OnPlayClicked;
        quit.Clicked += menu.OnAskQuit;
        MenuStyle.BackKey(menu, menu.OnAskQuit);
        manager.intialMenu = menu;
    }
}

/// <summary>PLACEHOLDER main menu: brings the framework up like the real one will, starts a quick game or quits.</summary>
public sealed class PlaceholderMainMenu : Menu
{
    public MenuManagerMainScene? manager;
    public Dialog? dialogTemplate;

    protected override void OnWake()
    {
        GameEngine.Initialize();
        base.OnWake();
    }

    public void OnPlayClicked() => manager?.StartGame(this);

    public void OnAskQuit() => MenuStyle.AskQuit(manager, dialogTemplate, this);
}
