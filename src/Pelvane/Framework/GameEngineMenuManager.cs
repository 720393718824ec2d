using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Decides which menu is current in its scene: shows menus in a chain walked back by
/// <see cref="BackMenu"/>, stacks modal menus with <see cref="PushMenu"/>/<see cref="PopMenu"/>,
/// and repairs a lost controller focus. Lives on the scene object "MenuManager".
/// </summary>
public class GameEngineMenuManager : Script
{
    public const string ObjectName = "MenuManager";

    [NotCloned] public GameEngineMenu? CurrentMenu;
    public GameEngineMenu? intialMenu;
    public float initalMenuOpenDelayTime;
    public Sound? ButtonClickSound;
    [NotCloned] public Speaker? audioSource;
    [NotCloned] public Stack<GameEngineMenu?>? popMenus;
    [NotCloned] public Node? lastSelectedObject;

    private readonly Action delayedOpenMenu;

    public GameEngineMenuManager() { delayedOpenMenu = DelayedOpenMenu; }

    /// <summary>The scene's manager on "MenuManager", or null when either is missing.</summary>
    public static GameEngineMenuManager? globalMenuManager() =>
        World.FindIncludingInactive(ObjectName)?.Get<GameEngineMenuManager>();

    protected override void OnWake()
    {
        audioSource = Get<Speaker>();
        GameEngineInput.Initialize();
    }

    protected override void OnStart()
    {
        popMenus = new Stack<GameEngineMenu?>();
        if (intialMenu != null) ShowMenu(intialMenu, true, initalMenuOpenDelayTime);
    }

    protected override void OnFrame()
    {
        var focused = UiEvents.Selected;
        var current = CurrentMenu;
        if ((focused == null || !focused.ActiveInHierarchy) && current != null && !current.IsDestroyed
            && current.CanvasGroup is { Interactable: true })
        {
            // a menu without focus targets keeps no focus
            if (current.initialSelectedObject != null || current.initialSelectables is { Count: > 0 })
            {
                Log.Warn("GameEngineMenuManager: no object is focused in " + current.Name);
                var last = lastSelectedObject;
                var s = last != null && !last.IsDestroyed ? last.Get<UiSelectable>() : null;
                if (s != null && GameEngineFocusable.IsSelectable(s)) GameEngineInput.SelectObject(last);
                else current.FocusInitialSelectable();
            }
        }
        lastSelectedObject = UiEvents.Selected;
    }

    /// <summary>Makes <paramref name="menu"/> current in place of the current one (not stacking); -1 uses the menu's own delay.</summary>
    public void ShowMenu(GameEngineMenu? menu, bool setPrevious = true, float overrideOpenMenuTime = -1f)
    {
        if (menu == CurrentMenu) return;
        if (CurrentMenu != null && !CurrentMenu.IsDestroyed) CurrentMenu.IsOpen = false;
        var old = CurrentMenu;
        CurrentMenu = menu;
        if (menu == null) return;
        menu.Node.SetActive(true);
        if (setPrevious) menu.previousMenu = old;
        menu.Node.SetLastSibling();
        OpenMenu(menu, overrideOpenMenuTime);
        menu.OnMenuShow();
    }

    public void BackMenu() => ShowMenu(CurrentMenu?.previousMenu, false, -1f);

    /// <summary>Opens <paramref name="menu"/> over the current one, which stays on screen without input.</summary>
    public void PushMenu(GameEngineMenu? menu)
    {
        if (menu == null) return;
        popMenus ??= new Stack<GameEngineMenu?>();
        var covered = CurrentMenu != null && !CurrentMenu.IsDestroyed ? CurrentMenu : null;
        if (covered != null)
        {
            popMenus.Push(covered);
            covered.OnMenuPush();
            if (covered.CanvasGroup is { } g) g.Interactable = false;
        }
        CurrentMenu = menu;
        menu.Node.SetActive(true);
        menu.previousMenu = null;
        menu.Node.SetLastSibling();
        OpenMenu(menu, -1f);
        covered?.OnMenuPushed();
    }

    /// <summary>Closes the pushed menu and makes the one it covered current again.</summary>
    public void PopMenu()
    {
        GameEngineMenu? restore = null;
        if (popMenus is { Count: > 0 }) restore = popMenus.Pop();
        if (restore != null && restore.IsDestroyed) restore = null;
        var closing = CurrentMenu != null && !CurrentMenu.IsDestroyed ? CurrentMenu : null;
        restore?.OnMenuPop(closing);
        if (closing != null) closing.IsOpen = false;
        if (restore != null)
        {
            CurrentMenu = restore;
            if (restore.CanvasGroup is { } g) g.Interactable = true;
            restore.OnMenuPoped(closing);
        }
        else CurrentMenu = null;
    }

    /// <summary>Sets "IsOpen" now, or after the delay on real time (menus open while the match is paused).</summary>
    public void OpenMenu(GameEngineMenu menu, float overrideOpenMenuTime)
    {
        float time = overrideOpenMenuTime == -1f ? menu.openDelayTime : overrideOpenMenuTime;
        if (time != 0f) After(time, delayedOpenMenu, realTime: true);
        else menu.IsOpen = true;
    }

    /// <summary>Opens whatever menu is current when the delay ends.</summary>
    public void DelayedOpenMenu()
    {
        if (CurrentMenu != null && !CurrentMenu.IsDestroyed) CurrentMenu.IsOpen = true;
    }
}
