/*
 * Builds a small set of menus for tests and records what happens to them. Create makes a canvas, a
 * manager and two menus in one world build, then adds a dialog template beside them; PushDialog
 * copies that template and pushes the copy. The recording menus and dialogs write their hooks into
 * one shared list, so the order of events across menus can be compared. Button clicks go to a
 * second list, and Tap feeds keys or pad buttons through the host.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

/// <summary>A menu that writes its hooks into a shared log: "A.Push", "A.Pop(D)".</summary>
public class RecordingMenu : Menu
{
    /// <summary>
    /// Stays null until the fixture assigns it, and hooks that run before that are dropped
    /// silently.
    /// </summary>
    public List<string>? log;

    private void Write(string what) => log?.Add(Name + "." + what);

    /// <summary>
    /// The entry is written before the base call, so this hook stands ahead of anything the base
    /// call sets off.
    /// </summary>
    public override void OnMenuOpen() { Write("Open"); base.OnMenuOpen(); }
    public override void OnMenuOpened() { Write("Opened"); base.OnMenuOpened(); }
    public override void OnMenuClose() { Write("Close"); base.OnMenuClose(); }
    public override void OnMenuClosed() { Write("Closed"); base.OnMenuClosed(); }
    public override void OnMenuShow() { Write("Show"); base.OnMenuShow(); }
    public override void OnMenuPush() { Write("Push"); base.OnMenuPush(); }
    public override void OnMenuPushed() { Write("Pushed"); base.OnMenuPushed(); }
    /// <summary>
    /// A null menu is logged with empty brackets, as "A.Pop()".
    /// </summary>
    public override void OnMenuPop(GameEngineMenu? popedMenu) { Write("Pop(" + popedMenu?.Name + ")"); base.OnMenuPop(popedMenu); }
    public override void OnMenuPoped(GameEngineMenu? popedMenu) { Write("Poped(" + popedMenu?.Name + ")"); base.OnMenuPoped(popedMenu); }
}

/// <summary>A dialog that also logs its hooks.</summary>
public class RecordingDialog : Dialog
{
    public List<string>? log;

    private void Write(string what) => log?.Add(Name + "." + what);

    public override void OnMenuOpen() { Write("Open"); base.OnMenuOpen(); }
    public override void OnMenuOpened() { Write("Opened"); base.OnMenuOpened(); }
    public override void OnMenuClose() { Write("Close"); base.OnMenuClose(); }
    public override void OnMenuClosed() { Write("Closed"); base.OnMenuClosed(); }
}

/// <summary>
/// One scene's worth of menus built the way the game builds them: a canvas, the manager on
/// "MenuManager", menus "A" and "B" with three stacked buttons each, and a dialog template.
/// </summary>
public sealed class MenuFixture
{
    public readonly List<string> Log = new();
    public MenuManager Manager = null!;
    public RecordingMenu A = null!, B = null!;
    public UiButton[] ButtonsA = null!, ButtonsB = null!;
    public RecordingDialog DialogTemplate = null!;
    public readonly List<string> Clicks = new();

    public static MenuFixture Create(AnimGraph? graph = null)
    {
        // Input actions are set up before the world is built, so the menus find them in place.
        Players.Init(DefaultActions.Desktop());
        var f = new MenuFixture();
        World.Build(() =>
        {
            var canvas = MenuStyle.Canvas();
            f.Manager = MenuStyle.Manager<MenuManager>();
            (f.A, f.ButtonsA) = f.MakeMenu(canvas.Node, "A", graph);
            (f.B, f.ButtonsB) = f.MakeMenu(canvas.Node, "B", graph);
            return canvas.Node;
        });
        // Needs A to exist already: the template is placed under A's parent, next to the menus.
        f.DialogTemplate = MenuStyle.DialogTemplate<RecordingDialog>(f.A.Node.Parent!, "D");
        f.DialogTemplate.log = f.Log;
        return f;
    }

    private (RecordingMenu, UiButton[]) MakeMenu(Node canvas, string name, AnimGraph? graph)
    {
        var menu = MenuStyle.Menu<RecordingMenu>(canvas, name, graph);
        menu.log = Log;
        var buttons = new UiButton[3];
        for (int i = 0; i < 3; i++)
        {
            // The offsets run 100, 0, -100, so buttons 60 high stand with gaps of 40 between them.
            var b = MenuStyle.Button(menu.Node, name + i, "Button " + i, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f - 100f * i), new Vector2(300f, 60f));
            // Built once per pass and captured by the handler; capturing i instead would make all
            // three buttons report its final value, 3.
            var id = name + i;
            b.Clicked += () => Clicks.Add(id);
            buttons[i] = b;
        }
        menu.initialSelectedObject = buttons[0].Node;
        return (menu, buttons);
    }

    /// <summary>A copy of the dialog template with the given button labels, pushed over the current menu.</summary>
    public RecordingDialog PushDialog(string name, string left = "No", string right = "Yes", string middle = "")
    {
        var d = GameEngineMenu.Instantiate(DialogTemplate);
        d.Node.Name = name;
        // The copy gets the shared log before it is pushed, so its opening hooks are recorded too.
        d.log = Log;
        d.labelButtonLeft!.Text = left;
        d.labelButtonRight!.Text = right;
        d.labelButtonMiddle!.Text = middle;
        d.initialSelectedObject = d.panelButtonRight;
        // Pushed last, with labels and first focus already set. No frame is stepped here, so the
        // caller must step the host to let the dialog open.
        Manager.PushMenu(d);
        return d;
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public static void Tap(HeadlessHost host, Key key)
    {
        host.Key(key, true);
        host.Step();
        host.Key(key, false);
        host.Step();
    }

    /// <summary>
    /// The pad version of the key tap: one frame down and one frame up, so a second tap counts as a
    /// new press.
    /// </summary>
    public static void Tap(HeadlessHost host, PadButton button, int slot = 0)
    {
        host.Pad(slot).Press(button);
        host.Step();
        host.Pad(slot).Release(button);
        host.Step();
    }
}
