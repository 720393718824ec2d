/*
 * Registers the loading scene's builder along with the menu and look-dev scenes, and assembles the
 * loading screen from code. Build lays out a canvas, then a menu root holding the title, tagline,
 * progress bar and label. It stores the pieces that show progress in the menu's fields and makes
 * that menu the manager's initial one; no loading is done here.
 */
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
    /// <summary>
    /// Build copies this into the loading menu as its target, so it has to match the name the menu
    /// scene is registered under.
    /// </summary>
    public const string MenuSceneName = "Menu";
    public const float BarWidth = 460f;

    /// <summary>Registers the loading scene, the menu scene and the menus' look-dev scenes.</summary>
    public static void Register()
    {
        Scenes.Register(Name, Build);
        MenuScene.Register();
        MenuSeasonLookDev.Register();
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

        // The frame is 8 units larger than the bar both ways, 468 by 22 around 460 by 14, which
        // leaves a margin of 4 on each side.
        var frame = MenuStyle.Rect(root, "ProgressFrame", new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(BarWidth + 8f, 22f));
        var frameImage = MenuStyle.Panel(frame, MenuStyle.SlateDeep, 11f);
        frame.Node.Add<UiGroup>();
        var bar = World.Create<UiRect>("ProgressBar", frame.Node);
        // Anchor and pivot share the frame's left middle, so a change of width moves only the
        // bar's right end.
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
