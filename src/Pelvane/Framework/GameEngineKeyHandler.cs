using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Fires <see cref="onKeyDown"/> when one of its input actions goes down, as long as its menu is the
/// one taking input: the back key and shortcuts reach menu controls this way.
/// </summary>
public class GameEngineKeyHandler : Script
{
    public const string CancelAction = "UICancel";

    public bool onlyIfSelected = true;
    public bool onlyIfMenuIsInteractable = true;
    public bool onlyIfMenuIsTopLevel = true;
    public bool clickSound;
    public string[] keys = [];
    /// <summary>Bound by the menu that owns the handler; a copy calls its own copies of component targets.</summary>
    [NotCloned] public Action? onKeyDown;
    [NotCloned] public GameEngineMenu? menu;
    [NotCloned] public UiGroup? menuCanvasGroup;
    [NotCloned] public GameEngineMenuManager? menuManager;
    [NotCloned] public bool checkAndroidBackKey;

    protected override void OnWake()
    {
        menuManager = GameEngineMenuManager.globalMenuManager();
        menu = Node.GetInParent<GameEngineMenu>(includeInactive: true);
        menuCanvasGroup = menu?.CanvasGroup;
        var config = GameEngine.buildConfiguration;
        if ((config == null || !config.keyboardSupported) && Array.IndexOf(keys, CancelAction) >= 0) checkAndroidBackKey = true;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        onKeyDown = RemapCallback(((GameEngineKeyHandler)source).onKeyDown, map);
    }

    protected override void OnFrame() => Check();

    public void Check()
    {
        if (onlyIfSelected && UiEvents.Selected != Node) return;
        if ((onlyIfMenuIsInteractable || onlyIfMenuIsTopLevel) && menuCanvasGroup != null && !menuCanvasGroup.Interactable) return;
        if (onlyIfMenuIsTopLevel && menu != null && menuManager != null && menuManager.CurrentMenu != menu) return;
        // the news feed, once it exists, also blocks top-level handlers while it shows
        if (onlyIfMenuIsInteractable && menu != null && menu.menuPopedInThisFrame) return;

        bool any = false;
        if (Players.Ready)
        {
            var all = Players.Any;
            foreach (var key in keys)
            {
                if (string.IsNullOrEmpty(key) || !all.Down(key)) continue;
                any = true;
                Fire();
            }
        }
        if (any) return;
        if (checkAndroidBackKey && Keys.Down(Key.Escape)) Fire();
    }

    private void Fire()
    {
        onKeyDown?.Invoke();
        if (clickSound) (menuManager as MenuManager)?.PlayButtonClickSound(null);
    }

    /// <summary>
    /// A callback bound to components of a copied subtree must call the copies: each target that is
    /// a component is swapped for its copy.
    /// </summary>
    public static Action? RemapCallback(Action? callback, CloneMap map)
    {
        if (callback == null) return null;
        Action? result = null;
        foreach (var d in callback.GetInvocationList())
        {
            var target = d.Target is Component c ? map.Remap(c) : d.Target;
            result += ReferenceEquals(target, d.Target) || target == null
                ? (Action)d
                : (Action)Delegate.CreateDelegate(typeof(Action), target, d.Method);
        }
        return result;
    }
}
