namespace Pelvane.Engine;

/// <summary>What a layer is playing: one state and how far into it.</summary>
public readonly struct StateInfo
{
    internal StateInfo(State state, float normalizedTime, float length, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    /// <summary>Null when the layer plays nothing (no graph, or no next state outside a transition).</summary>
    public State? State { get; }
    public bool IsValid => State != null;
    public string Name => State?.Name ?? "";
    public string FullPath => State?.FullPath ?? "";
    public int ShortNameHash => State?.ShortNameHash ?? 0;
    public int FullPathHash => State?.FullPathHash ?? 0;
    public int TagHash => State?.TagHash ?? 0;
    public string Tag => State?.Tag ?? "";
    /// <summary>Passes of the clip so far: 0 at the start, 1 at the end of the first pass, and on past 1 (looping or not).</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass at the state's speed (a state without a clip counts as one second).</summary>
    public float Length { get; }
    public bool Loop => State?.Clip?.Loop ?? false;
    /// <summary>The state's speed times its speed parameter (not the animator's own speed).</summary>
    public float Speed { get; }

    /// <summary>By short name, "Group.State" or "Layer.Group.State".</summary>
    public bool Is(string name) => Is(Animator.Hash(name));
    public bool Is(int hash) => State != null && (hash == State.ShortNameHash || hash == State.FullPathHash || hash == State.LayerPathHash);
    public bool HasTag(string tag) => State != null && State.Tag == tag;

    public override string ToString() => State == null ? "(none)" : State.FullPath + " @" + NormalizedTime.ToString("0.###");
}

/// <summary>
/// Behaviour attached to a state or a group of an <see cref="AnimGraph"/>. Each animator makes its own
/// instances, so fields are per animator. Hooks on a group also hear the enter/update/exit of every state inside it.
/// Within an update they run after transitions are decided and before the pose is written.
/// </summary>
public abstract class StateHook
{
    public virtual void OnEnter(Animator animator, StateInfo state, int layer) { }
    public virtual void OnUpdate(Animator animator, StateInfo state, int layer) { }
    public virtual void OnExit(Animator animator, StateInfo state, int layer) { }
    /// <summary>The group (this hook's own) was entered from outside, before its entry transitions are tested.</summary>
    public virtual void OnGroupEnter(Animator animator, StateGroup group, int layer) { }
    public virtual void OnGroupExit(Animator animator, StateGroup group, int layer) { }
}
