namespace Pelvane.Engine;

/// <summary>
/// A component with behaviour. Hooks: wake (first time the node is active), enabled/disabled,
/// start (before the first frame it is active and enabled), step (each physics step, before
/// integration), frame, late frame, destroyed, app pause and app quit.
/// </summary>
public abstract class Script : Component
{
    private bool enabled = true;
    internal bool woke;
    internal bool started;
    internal bool enabledActive; // OnEnabled was called and OnDisabled not yet

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node == null || destroyed) return;
            World.ScriptEnabledChanged(this);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => enabled && node != null && node.ActiveInHierarchy && !destroyed;

    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine that resumes once per frame (or as its waits say).</summary>
    public Routine Run(IEnumerator<Wait> routine) => Routines.Start(this, routine);
    public void Stop(Routine? routine) { if (routine != null) Routines.Stop(routine); }
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls after a delay on the scaled clock, or on the real clock.</summary>
    public void After(float seconds, Action call, bool realTime = false) => Delayed.Add(this, call, seconds, -1f, realTime);
    /// <summary>Calls first after a delay, then every period.</summary>
    public void Every(float first, float period, Action call, bool realTime = false) => Delayed.Add(this, call, first, period, realTime);
    public void Cancel(Action call) => Delayed.Cancel(this, call);
    public void CancelAll() => Delayed.Cancel(this, null);
    public bool IsPending(Action call) => Delayed.IsPending(this, call);
}
