using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The menus' animator controllers: a quick fade and scale on real time, so menus open and close
/// while the match stands still. States "Hidden" (rest), "Open" and "Closed" (the close animation);
/// bool parameters "IsOpen" and "DidOpen".
/// </summary>
public static class MenuAnimations
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;
    public const string HiddenState = "Hidden";
    /// <summary>The child a dialog scales (its frame), while the dimmed backdrop only fades.</summary>
    public const string DialogFrame = "Frame";

    private static AnimGraph? screen, dialog, screenWithEvents;
    // thread-safe: built once, possibly ahead on a worker thread (ContentWarmup)
    private static object? screenGate, dialogGate, screenWithEventsGate;

    /// <summary>Full-screen menus: fade in while growing from 96 %.</summary>
    public static AnimGraph Screen => LazyInitializer.EnsureInitialized(ref screen, ref screenGate, static () => Build("MenuScreen", "", 0.96f, events: false));

    /// <summary>Dialogs: the backdrop fades, the frame pops from 85 %.</summary>
    public static AnimGraph Dialog => LazyInitializer.EnsureInitialized(ref dialog, ref dialogGate, static () => Build("MenuDialog", DialogFrame, 0.85f, events: false));

    /// <summary>
    /// The same look driven by the clips' events ("MenuAnimationBegin", "MenuAnimationEnd") instead
    /// of state behaviours; the "Closed" state then holds the close animation and rests at its end.
    /// </summary>
    public static AnimGraph ScreenWithEvents => LazyInitializer.EnsureInitialized(ref screenWithEvents, ref screenWithEventsGate, static () => Build("MenuScreenEvents", "", 0.96f, events: true));

    /// <summary>Puts a real-time animator with the graph on a menu's object (before the menu script, which takes it on wake).</summary>
    public static Animator AddTo(Node menu, AnimGraph graph)
    {
        var a = menu.GetOrAdd<Animator>();
        a.Graph = graph;
        a.UnscaledTime = true;
        return a;
    }

    private static AnimGraph Build(string name, string scalePath, float scaleFrom, bool events)
    {
        var open = new ClipBuilder(name + "Open", OpenSeconds)
            .Float("", "alpha", 0f, 0f).Float("", "alpha", OpenSeconds * 0.8f, 1f).Float("", "alpha", OpenSeconds, 1f)
            .Float(scalePath, "scale", 0f, scaleFrom, Interp.Smooth)
            .Float(scalePath, "scale", OpenSeconds * 0.7f, 1.012f)
            .Float(scalePath, "scale", OpenSeconds, 1f);
        var close = new ClipBuilder(name + "Close", CloseSeconds)
            .Float("", "alpha", 0f, 1f).Float("", "alpha", CloseSeconds, 0f)
            .Float(scalePath, "scale", 0f, 1f).Float(scalePath, "scale", CloseSeconds, 1f - (1f - scaleFrom) * 0.5f);
        if (events)
        {
            open.Event(0f, nameof(GameEngineMenu.MenuAnimationBegin)).Event(OpenSeconds, nameof(GameEngineMenu.MenuAnimationEnd));
            close.Event(0f, nameof(GameEngineMenu.MenuAnimationEnd)).Event(CloseSeconds, nameof(GameEngineMenu.MenuAnimationBegin));
        }

        var g = new AnimGraph(name).Bool(GameEngineMenu.IsOpenParameter).Bool(GameEngineMenu.DidOpenParameter);
        var layer = g.Layer("Base");
        var hidden = layer.Add(HiddenState);
        var openState = layer.Add(GameEngineMenu.OpenState, open.Build());
        var closed = layer.Add(GameEngineMenu.ClosedState, close.Build());
        hidden.To(openState).If(GameEngineMenu.IsOpenParameter);
        openState.To(closed).IfNot(GameEngineMenu.IsOpenParameter);
        // shown again halfway through closing: open at once
        closed.To(openState).If(GameEngineMenu.IsOpenParameter);
        if (!events)
        {
            openState.Hook<GameEngineMenuAnimationBehaviourOpen>();
            closed.Hook<GameEngineMenuAnimationBehaviourClose>();
            closed.To(hidden).ExitAt(1f);
        }
        return g;
    }
}
