using System.Runtime;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// A full-screen menu: its own animator and canvas group, opened and closed by animation. The
/// manager only sets <see cref="IsOpen"/>; the animation calls the hooks.
/// </summary>
public class GameEngineMenu : Script, IAnimationEvents
{
    public const string IsOpenParameter = "IsOpen";
    public const string DidOpenParameter = "DidOpen";
    public const string OpenState = "Open";
    public const string ClosedState = "Closed";

    [NotCloned] private Animator? _animator;
    [NotCloned] private UiGroup? _canvasGroup;

    /// <summary>Seconds before the open animation starts.</summary>
    public float openDelayTime;
    /// <summary>Where <see cref="GameEngineMenuManager.BackMenu"/> returns to.</summary>
    [NotCloned] public GameEngineMenu? previousMenu;
    public bool dontShowNewsFeed;
    /// <summary>Screen name, made the framework's location once the menu has opened.</summary>
    public string location = "";
    /// <summary>The full collection as the menu opens runs in the background: for menus shown over a running match.</summary>
    [NotCloned] public bool collectInBackground;
    public List<UiSelectable>? initialSelectables;
    public Node? initialSelectedObject;
    [NotCloned] public Node? lastSelectedObject;
    [NotCloned] public bool menuPopedInThisFrame;
    /// <summary>Declared, not used.</summary>
    [NotCloned] public bool menuDidOpen;

    private readonly Action disableMenuAnimator;
    private static readonly List<GameEngineFocusable> focusables = new();

    public GameEngineMenu() { disableMenuAnimator = DisableMenuAnimator; }

    public Animator? MenuAnimator => _animator ??= Get<Animator>();
    public UiGroup? CanvasGroup => _canvasGroup ??= Get<UiGroup>();

    // ---- engine callbacks ----

    protected override void OnWake()
    {
        _animator = Get<Animator>();
        _canvasGroup = Get<UiGroup>();
        var rect = UiRect.Of(Node);
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 0f;
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksRaycasts = false;
        }
        Node.SetActive(false);
    }

    protected override void OnStart() { }
    protected override void OnFrame() { }

    protected override void OnLateFrame() => menuPopedInThisFrame = false;

    // ---- hooks ----

    /// <summary>The open animation starts.</summary>
    public virtual void OnMenuOpen()
    {
        SetGroup(false);
        // over a running match (the statistics at the final whistle) a blocking collection stalled the frame by 5-10 ms
        if (collectInBackground) CollectInBackground();
        else GC.Collect();
        if (CanvasGroup is { } g) g.Alpha = 0f;
    }

    /// <summary>
    /// A full collection that leaves the frame running. Asked for in the background, the collector still chose a
    /// blocking, compacting one in about half the statistics frames (5-12 ms); held in the sustained low-latency
    /// mode while it starts, and asked not to compact, it does so in about one in five.
    /// </summary>
    public static void CollectInBackground()
    {
        var mode = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        try { GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false); }
        finally { GCSettings.LatencyMode = mode; }
    }

    /// <summary>The open animation has ended.</summary>
    public virtual void OnMenuOpened()
    {
        After(0f, disableMenuAnimator, realTime: true);
        if (!string.IsNullOrEmpty(location) && GameEngine.Instance is { } engine) engine.location = location;
        SetGroup(true);
        // unless dontShowNewsFeed, the news feed is asked to show here once that service exists
        FocusInitialSelectable();
    }

    /// <summary>The close animation starts.</summary>
    public virtual void OnMenuClose() => SetGroup(false);

    /// <summary>The close animation has ended.</summary>
    public virtual void OnMenuClosed()
    {
        // shown again while it was closing: the animator goes straight back to "Open"
        if (IsOpen) return;
        Node.SetActive(false);
        if (CanvasGroup is { } g) g.Alpha = 0f;
    }

    public virtual void OnMenuShow() { }
    public virtual void OnMenuPop(GameEngineMenu? popedMenu) { }

    /// <summary>This menu is current again: its buttons navigate again and the focus comes back.</summary>
    public virtual void OnMenuPoped(GameEngineMenu? popedMenu)
    {
        focusables.Clear();
        Node.GetAllInChildren(focusables, includeInactive: true);
        foreach (var f in focusables)
        {
            var button = f.Get<UiButton>();
            if (button == null) continue;
            button.Navigation.Mode = f.savedNavigation;
            f.disableNavigation = false;
        }
        focusables.Clear();
        if (lastSelectedObject != null) GameEngineInput.SelectObject(lastSelectedObject);
        menuPopedInThisFrame = true;
    }

    /// <summary>Another menu covers this one: a controller must not reach its buttons.</summary>
    public virtual void OnMenuPush()
    {
        lastSelectedObject = GameEngineInput.selectedObject;
        focusables.Clear();
        Node.GetAllInChildren(focusables, includeInactive: true);
        foreach (var f in focusables)
        {
            var button = f.Get<UiButton>();
            if (button == null) continue;
            f.savedNavigation = button.Navigation.Mode;
            button.Navigation.Mode = NavMode.None;
            f.disableNavigation = true;
        }
        focusables.Clear();
    }

    public virtual void OnMenuPushed() { }

    // ---- state ----

    /// <summary>False without an animator; setting it wakes a resting animator first.</summary>
    public bool IsOpen
    {
        get
        {
            var a = MenuAnimator;
            return a != null && a.HasParameter(IsOpenParameter) && a.GetBool(IsOpenParameter);
        }
        set
        {
            var a = MenuAnimator;
            if (a == null)
            {
                Log.Warn("GameEngineMenu: " + Name + " has no animator");
                return;
            }
            if (value != a.GetBool(IsOpenParameter)) a.Enabled = true;
            a.SetBool(IsOpenParameter, value);
        }
    }

    public void FocusInitialSelectable()
    {
        if (initialSelectables != null)
        {
            foreach (var s in initialSelectables)
            {
                if (s == null || s.IsDestroyed || !GameEngineFocusable.IsSelectable(s)) continue;
                GameEngineInput.SelectObject(s.Node);
                return;
            }
        }
        GameEngineInput.SelectObject(initialSelectedObject is { IsDestroyed: false } n ? n : null);
    }

    public void DisableMenuAnimator()
    {
        var a = MenuAnimator;
        // a close may have started in the frame since the menu opened
        if (a != null && a.GetBool(IsOpenParameter)) a.Enabled = false;
    }

    /// <summary>Animation event at a clip's start: opening, or the close has ended.</summary>
    public void MenuAnimationBegin()
    {
        var a = MenuAnimator;
        if (a == null) return;
        if (a.Current(0).Is(OpenState) || a.Next(0).Is(OpenState)) OnMenuOpen();
        else if (a.Current(0).Is(ClosedState)) OnMenuClosed();
    }

    /// <summary>Animation event at a clip's end: closing starts, or the open has ended.</summary>
    public void MenuAnimationEnd()
    {
        var a = MenuAnimator;
        if (a == null) return;
        if (a.Current(0).Is(ClosedState) || a.Next(0).Is(ClosedState)) OnMenuClose();
        else if (a.Current(0).Is(OpenState)) OnMenuOpened();
    }

    void IAnimationEvents.OnAnimationEvent(string name, AnimationEventArgs args)
    {
        if (name == nameof(MenuAnimationBegin)) MenuAnimationBegin();
        else if (name == nameof(MenuAnimationEnd)) MenuAnimationEnd();
    }

    public void AddInitialSelectable(UiSelectable? selectable)
    {
        if (selectable == null) return;
        initialSelectables ??= new List<UiSelectable>();
        initialSelectables.Add(selectable);
    }

    public void RemoveInitialSelectable(UiSelectable? selectable)
    {
        if (selectable == null || initialSelectables == null) return;
        initialSelectables.Remove(selectable);
    }

    private void SetGroup(bool on)
    {
        var g = CanvasGroup;
        if (g == null) return;
        g.Interactable = on;
        g.BlocksRaycasts = on;
    }

    /// <summary>
    /// A fresh copy of a menu template (dialogs): next to the template, woken and hidden, ready for
    /// its texts and callbacks before it is pushed.
    /// </summary>
    public static T Instantiate<T>(T template, Node? parent = null) where T : GameEngineMenu
    {
        var copy = World.Clone(template.Node, parent ?? template.Node.Parent);
        // a template that already hid itself is copied inactive, and only activation wakes it
        if (!copy.ActiveSelf) copy.SetActive(true);
        return copy.Get<T>() ?? throw new InvalidOperationException("GameEngineMenu: the copy of " + template.Name + " has no " + typeof(T).Name);
    }
}
