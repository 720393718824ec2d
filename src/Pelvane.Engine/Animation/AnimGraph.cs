namespace Pelvane.Engine;

public enum ParamType { Trigger, Bool, Int, Float }

/// <summary>Transition tests: If/IfNot on triggers and bools, Equals/NotEquals on ints, Greater/Less on ints and floats.</summary>
public enum Cond { If, IfNot, Equals, NotEquals, Greater, Less }

public sealed class AnimParam
{
    internal AnimParam(string name, ParamType type, int index, float defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        Hash = Animator.Hash(name);
        Default = defaultValue;
    }

    public string Name { get; }
    public ParamType Type { get; }
    public int Index { get; }
    public int Hash { get; }
    /// <summary>The starting value (0/1 for bools and triggers).</summary>
    public float Default { get; }
}

public readonly record struct Condition(string Parameter, Cond Op, float Value);

/// <summary>The bones a layer may move; a layer without a mask moves all of them.</summary>
public sealed class BoneMask
{
    private readonly HashSet<string> bones;
    public BoneMask(params string[] bones) => this.bones = new HashSet<string>(bones, StringComparer.Ordinal);
    public BoneMask(IEnumerable<string> bones) => this.bones = new HashSet<string>(bones, StringComparer.Ordinal);
    public IReadOnlySet<string> Bones => bones;
    public bool Contains(string bone) => bones.Contains(bone);
}

/// <summary>
/// An authored controller: parameters, layers of state machines and their transitions. One graph
/// may drive many animators; it is frozen (no more edits) when the first animator binds to it.
/// </summary>
public sealed class AnimGraph
{
    private readonly List<AnimParam> parameters = new();
    private readonly Dictionary<int, AnimParam> paramByHash = new();
    private readonly List<AnimLayer> layers = new();
    internal State[] AllStates = [];
    internal StateGroup[] AllGroups = [];

    public AnimGraph(string name = "Graph") => Name = name;

    public string Name { get; }
    public bool IsFrozen { get; private set; }
    public IReadOnlyList<AnimParam> Parameters => parameters;
    public IReadOnlyList<AnimLayer> Layers => layers;

    public AnimGraph Trigger(string name) { AddParam(name, ParamType.Trigger, 0f); return this; }
    public AnimGraph Bool(string name, bool value = false) { AddParam(name, ParamType.Bool, value ? 1f : 0f); return this; }
    public AnimGraph Int(string name, int value = 0) { AddParam(name, ParamType.Int, value); return this; }
    public AnimGraph Float(string name, float value = 0f) { AddParam(name, ParamType.Float, value); return this; }

    public AnimParam? Param(string name) => paramByHash.TryGetValue(Animator.Hash(name), out var p) && p.Name == name ? p : null;
    internal AnimParam? ParamByHash(int hash) => paramByHash.GetValueOrDefault(hash);

    /// <summary>Adds a layer; the first is the base layer, always at full weight and without a mask.</summary>
    public AnimLayer Layer(string name, float weight = 1f, BoneMask? mask = null)
    {
        CheckEditable();
        foreach (var l in layers) if (l.Name == name) throw new ArgumentException("AnimGraph " + Name + ": two layers named " + name);
        var layer = new AnimLayer(this, name, layers.Count, Mathx.Clamp01(weight), mask);
        layers.Add(layer);
        return layer;
    }

    public int LayerIndex(string name)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].Name == name) return i;
        return -1;
    }

    private void AddParam(string name, ParamType type, float value)
    {
        CheckEditable();
        ArgumentException.ThrowIfNullOrEmpty(name);
        int h = Animator.Hash(name);
        if (paramByHash.TryGetValue(h, out var old))
            throw new ArgumentException(old.Name == name ? "AnimGraph " + Name + ": two parameters named " + name
                : "AnimGraph " + Name + ": parameters " + old.Name + " and " + name + " hash alike");
        var p = new AnimParam(name, type, parameters.Count, value);
        parameters.Add(p);
        paramByHash[h] = p;
    }

    internal void CheckEditable()
    {
        if (IsFrozen) throw new InvalidOperationException("AnimGraph " + Name + ": in use by an animator, no more edits");
    }

    /// <summary>Checks the graph, numbers its states and resolves names; idempotent.</summary>
    internal void Freeze()
    {
        if (IsFrozen) return;
        var states = new List<State>();
        var groups = new List<StateGroup>();
        foreach (var l in layers)
        {
            if (l.Children.Count == 0) throw new InvalidOperationException("AnimGraph " + Name + ": layer " + l.Name + " has no states");
            l.Prepare(null, states, groups);
        }
        foreach (var l in layers) l.Resolve();
        AllStates = states.ToArray();
        AllGroups = groups.ToArray();
        IsFrozen = true;
    }

    internal string Where(Transition t) =>
        "AnimGraph " + Name + ": transition " + (t.Source?.Name ?? (t.IsEntry ? "entry" : "any")) + " -> " + t.Target.Name;
}

/// <summary>Something a transition can lead to: a state, or a group (which leads on to one of its states).</summary>
public abstract class StateTarget
{
    private protected readonly List<Func<StateHook>> hooks = new();

    private protected StateTarget(AnimGraph graph, AnimLayer? layer, StateGroup? parent, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Graph = graph;
        Layer = layer ?? (AnimLayer)this;
        Parent = parent;
        Name = name;
        ShortNameHash = Animator.Hash(name);
    }

    public AnimGraph Graph { get; }
    public AnimLayer Layer { get; }
    public StateGroup? Parent { get; }
    public string Name { get; }
    public int ShortNameHash { get; }
    /// <summary>"Layer.Group.State".</summary>
    public string FullPath { get; private protected set; } = "";
    public int FullPathHash { get; private protected set; }
    /// <summary>"Group.State", the path inside the layer.</summary>
    public string LayerPath { get; private protected set; } = "";
    public int LayerPathHash { get; private protected set; }
    /// <summary>Numbered on freeze: states and groups separately, across the whole graph.</summary>
    public int Index { get; private protected set; } = -1;
    internal int Depth;
    internal IReadOnlyList<Func<StateHook>> HookFactories => hooks;

    public bool IsInside(StateGroup group)
    {
        for (var g = this as StateGroup ?? Parent; g != null; g = g.Parent) if (g == group) return true;
        return false;
    }

    private protected void SetPaths(StateGroup? parent)
    {
        if (parent == null) { FullPath = Name; LayerPath = ""; Depth = 0; }
        else
        {
            FullPath = parent.FullPath + "." + Name;
            LayerPath = parent.LayerPath.Length == 0 ? Name : parent.LayerPath + "." + Name;
            Depth = parent.Depth + 1;
        }
        FullPathHash = Animator.Hash(FullPath);
        LayerPathHash = Animator.Hash(LayerPath);
    }

    public override string ToString() => FullPath.Length > 0 ? FullPath : Name;
}

public sealed class State : StateTarget
{
    internal readonly List<Transition> transitions = new();

    internal State(AnimGraph graph, AnimLayer layer, StateGroup parent, string name, Clip? clip, float speed)
        : base(graph, layer, parent, name)
    {
        Clip = clip;
        Speed = speed;
    }

    public Clip? Clip { get; }
    public float Speed { get; }
    /// <summary>A float parameter that multiplies <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; private set; }
    public string Tag { get; private set; } = "";
    public int TagHash { get; private set; }
    public IReadOnlyList<Transition> Transitions => transitions;
    internal int SpeedParamIndex = -1;
    /// <summary>The groups holding this state, outermost (the layer) first.</summary>
    internal StateGroup[] Chain = [];

    public Transition To(StateTarget target)
    {
        Graph.CheckEditable();
        var t = new Transition(this, target, false);
        transitions.Add(t);
        return t;
    }

    public State WithTag(string tag) { Graph.CheckEditable(); Tag = tag ?? ""; TagHash = Tag.Length == 0 ? 0 : Animator.Hash(Tag); return this; }
    public State SpeedFrom(string floatParameter) { Graph.CheckEditable(); SpeedParameter = floatParameter; return this; }
    public State Hook<T>() where T : StateHook, new() { Graph.CheckEditable(); hooks.Add(static () => new T()); return this; }
    /// <summary>Each animator makes its own hook from the factory, so hooks may keep per-animator state.</summary>
    public State Hook(Func<StateHook> make) { Graph.CheckEditable(); hooks.Add(make); return this; }

    internal void Prepare(StateGroup parent, List<State> states)
    {
        SetPaths(parent);
        Index = states.Count;
        states.Add(this);
        var chain = new List<StateGroup>();
        for (var g = parent; g != null; g = g.Parent) chain.Insert(0, g);
        Chain = chain.ToArray();
    }

    /// <summary>Any transition out of this state, its groups' any-state ones included, waits for an exit time.</summary>
    internal bool HasExitTimes;

    internal void Resolve()
    {
        if (SpeedParameter != null)
        {
            var p = Graph.Param(SpeedParameter);
            if (p == null || p.Type != ParamType.Float)
                throw new InvalidOperationException("AnimGraph " + Graph.Name + ": state " + Name + " takes its speed from " + SpeedParameter + ", which is not a float parameter");
            SpeedParamIndex = p.Index;
        }
        foreach (var t in transitions) t.Resolve();
        var timed = new List<Transition>();
        int any = 0;
        foreach (var g in Chain)
            foreach (var t in g.anyTransitions)
                if (t.HasExitTime) { timed.Add(t); any++; }
        foreach (var t in transitions) if (t.HasExitTime) timed.Add(t);
        ExitTimed = timed.ToArray();
        ExitTimedAny = any;
        HasExitTimes = ExitTimed.Length > 0;
    }

    /// <summary>The transitions out of this state that wait for an exit time, in the order they are tested: its
    /// groups' any-state ones (the first <see cref="ExitTimedAny"/>), then its own.</summary>
    internal Transition[] ExitTimed = [];
    internal int ExitTimedAny;
}

/// <summary>A state machine inside a layer (or the layer's own): states, nested groups, a default, any-state and entry transitions.</summary>
public class StateGroup : StateTarget
{
    private readonly List<StateTarget> children = new();
    internal readonly List<Transition> anyTransitions = new();
    internal readonly List<Transition> entryTransitions = new();
    private StateTarget? defaultTarget;

    internal StateGroup(AnimGraph graph, AnimLayer? layer, StateGroup? parent, string name) : base(graph, layer, parent, name) { }

    public IReadOnlyList<StateTarget> Children => children;
    public IReadOnlyList<Transition> AnyTransitions => anyTransitions;
    public IReadOnlyList<Transition> EntryTransitions => entryTransitions;

    /// <summary>Where entering the group leads when no entry transition holds; the first child unless set.</summary>
    public StateTarget? Default
    {
        get => defaultTarget ?? (children.Count > 0 ? children[0] : null);
        set
        {
            Graph.CheckEditable();
            if (value != null && value.Parent != this) throw new ArgumentException("StateGroup " + Name + ": the default must be one of its own children");
            defaultTarget = value;
        }
    }

    public State Add(string name, Clip? clip = null, float speed = 1f)
    {
        Graph.CheckEditable();
        CheckName(name);
        var s = new State(Graph, Layer, this, name, clip, speed);
        children.Add(s);
        return s;
    }

    public StateGroup Group(string name)
    {
        Graph.CheckEditable();
        CheckName(name);
        var g = new StateGroup(Graph, Layer, this, name);
        children.Add(g);
        return g;
    }

    /// <summary>A transition tested in every update while the current state is inside this group, before the state's own.</summary>
    public Transition FromAny(StateTarget to)
    {
        Graph.CheckEditable();
        var t = new Transition(null, to, false);
        anyTransitions.Add(t);
        return t;
    }

    /// <summary>A conditional way in: tested, in order, when the group is entered, after its group-enter hooks ran.</summary>
    public Transition Entry(StateTarget to)
    {
        Graph.CheckEditable();
        if (to.Parent != this) throw new ArgumentException("StateGroup " + Name + ": an entry must lead to one of its own children");
        var t = new Transition(null, to, true);
        entryTransitions.Add(t);
        return t;
    }

    public StateGroup Hook<T>() where T : StateHook, new() { Graph.CheckEditable(); hooks.Add(static () => new T()); return this; }
    public StateGroup Hook(Func<StateHook> make) { Graph.CheckEditable(); hooks.Add(make); return this; }

    public State? FindState(string name)
    {
        foreach (var c in children)
        {
            if (c is State s && s.Name == name) return s;
            if (c is StateGroup g && g.FindState(name) is State f) return f;
        }
        return null;
    }

    private void CheckName(string name)
    {
        foreach (var c in children)
            if (c.Name == name) throw new ArgumentException("StateGroup " + Name + ": two children named " + name);
    }

    internal void Prepare(StateGroup? parent, List<State> states, List<StateGroup> groups)
    {
        if (children.Count == 0) throw new InvalidOperationException("AnimGraph " + Graph.Name + ": group " + Name + " has no states");
        SetPaths(parent);
        Index = groups.Count;
        groups.Add(this);
        foreach (var c in children)
        {
            if (c is State s) s.Prepare(this, states);
            else ((StateGroup)c).Prepare(this, states, groups);
        }
    }

    internal virtual void Resolve()
    {
        foreach (var t in anyTransitions) t.Resolve();
        foreach (var t in entryTransitions) t.Resolve();
        foreach (var c in children)
        {
            if (c is State s) s.Resolve();
            else ((StateGroup)c).Resolve();
        }
    }
}

public sealed class AnimLayer : StateGroup
{
    private readonly Dictionary<int, StateTarget> byHash = new();

    internal AnimLayer(AnimGraph graph, string name, int index, float weight, BoneMask? mask) : base(graph, null, null, name)
    {
        LayerIndex = index;
        DefaultWeight = weight;
        Mask = mask;
    }

    public int LayerIndex { get; }
    public float DefaultWeight { get; }
    public BoneMask? Mask { get; }

    /// <summary>A state or group of this layer by short name, "Group.State" or "Layer.Group.State".</summary>
    public StateTarget? Find(string name) => Find(Animator.Hash(name));

    public StateTarget? Find(int hash)
    {
        Graph.Freeze();
        return byHash.GetValueOrDefault(hash);
    }

    internal override void Resolve()
    {
        base.Resolve();
        byHash.Clear();
        // full paths first so that a short name never shadows a path
        AddToIndex(this, static t => t.FullPathHash);
        AddToIndex(this, static t => t.LayerPathHash);
        AddToIndex(this, static t => t.ShortNameHash);
    }

    private void AddToIndex(StateGroup g, Func<StateTarget, int> key)
    {
        foreach (var c in g.Children)
        {
            byHash.TryAdd(key(c), c);
            if (c is StateGroup inner) AddToIndex(inner, key);
        }
    }
}

public sealed class Transition
{
    private readonly List<Condition> conditions = new();
    internal int[] ParamIndex = [];
    internal ParamType[] ParamTypes = [];
    internal bool[] ConsumesTrigger = [];
    // the conditions as flat arrays for the per-frame test, with the integer each value compares as
    internal Cond[] Ops = [];
    internal float[] Values = [];
    internal int[] IntValues = [];

    internal Transition(State? source, StateTarget target, bool entry)
    {
        Source = source;
        Target = target;
        IsEntry = entry;
    }

    /// <summary>Null for any-state and entry transitions.</summary>
    public State? Source { get; }
    public StateTarget Target { get; }
    public bool IsEntry { get; }
    public IReadOnlyList<Condition> Conditions => conditions;
    /// <summary>Normalized time of the source state from which the transition may fire; NaN for none.</summary>
    public float ExitTime { get; private set; } = float.NaN;
    public bool HasExitTime => !float.IsNaN(ExitTime);
    /// <summary>Seconds of blending into the target.</summary>
    public float Duration { get; private set; }
    /// <summary>Normalized time at which the target starts.</summary>
    public float Offset { get; private set; }
    /// <summary>Lets an any-state transition re-enter the state it would leave.</summary>
    public bool ToSelf { get; set; }

    public Transition When(string parameter, Cond op, float value = 0f)
    {
        Target.Graph.CheckEditable();
        conditions.Add(new Condition(parameter, op, value));
        return this;
    }

    public Transition If(string parameter) => When(parameter, Cond.If);
    public Transition IfNot(string parameter) => When(parameter, Cond.IfNot);
    public Transition ExitAt(float normalizedTime) { Target.Graph.CheckEditable(); ExitTime = MathF.Max(0f, normalizedTime); return this; }
    public Transition Blend(float seconds) { Target.Graph.CheckEditable(); Duration = MathF.Max(0f, seconds); return this; }
    public Transition StartAt(float normalizedTime) { Target.Graph.CheckEditable(); Offset = normalizedTime; return this; }
    public Transition Self(bool toSelf = true) { ToSelf = toSelf; return this; }

    internal void Resolve()
    {
        var g = Target.Graph;
        if (Target.Layer != (Source?.Layer ?? Target.Layer)) throw new InvalidOperationException(g.Where(this) + " crosses layers");
        if (conditions.Count == 0 && !HasExitTime && !IsEntry)
            throw new InvalidOperationException(g.Where(this) + " has neither a condition nor an exit time");
        if (IsEntry && HasExitTime) throw new InvalidOperationException(g.Where(this) + ": entries have no exit time");
        int n = conditions.Count;
        ParamIndex = new int[n];
        ParamTypes = new ParamType[n];
        ConsumesTrigger = new bool[n];
        Ops = new Cond[n];
        Values = new float[n];
        IntValues = new int[n];
        for (int i = 0; i < n; i++)
        {
            var c = conditions[i];
            Ops[i] = c.Op;
            Values[i] = c.Value;
            IntValues[i] = (int)MathF.Round(c.Value);
            var p = g.Param(c.Parameter) ?? throw new InvalidOperationException(g.Where(this) + " uses unknown parameter " + c.Parameter);
            bool ok = c.Op switch
            {
                Cond.If or Cond.IfNot => p.Type is ParamType.Trigger or ParamType.Bool,
                Cond.Equals or Cond.NotEquals => p.Type == ParamType.Int,
                _ => p.Type is ParamType.Int or ParamType.Float,
            };
            if (!ok) throw new InvalidOperationException(g.Where(this) + ": " + c.Op + " does not apply to " + p.Type + " parameter " + p.Name);
            if (p.Type == ParamType.Trigger && c.Op == Cond.IfNot) throw new InvalidOperationException(g.Where(this) + ": a trigger can only be tested with If");
            ParamIndex[i] = p.Index;
            ParamTypes[i] = p.Type;
            ConsumesTrigger[i] = p.Type == ParamType.Trigger;
        }
    }
}
