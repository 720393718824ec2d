using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Plays an <see cref="AnimGraph"/> on a node: parameters, one state machine per layer, state hooks,
/// clip events to the node's <see cref="IAnimationEvents"/> scripts and named handlers, and the blended
/// pose written into the bones of <see cref="Avatar"/> (or the first skeleton below the node).
/// A disabled animator keeps its state and writes nothing.
/// </summary>
public sealed partial class Animator : Script
{
    /// <summary>The authored controller; changing it rebinds on the next update.</summary>
    public AnimGraph? Graph { get; set; }
    /// <summary>The bones to pose; when null, the first skeleton found below the animator's node.</summary>
    public Skeleton? Avatar { get; set; }
    /// <summary>Runs on real time, so it keeps moving while the game is paused (menus).</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>Multiplies the time the animator advances by.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>False: the animation system leaves it alone and its owner calls <see cref="Update"/>.</summary>
    public bool AutoUpdate { get; set; } = true;

    // ---- runtime, never cloned ----
    private AnimGraph? bound;
    private int bindCount;
    private int[] ints = [];
    private float[] floats = [];
    private LayerRun[] layers = [];
    private StateHook[][] stateHooks = [];
    private bool[] stateHasUpdate = [];   // some hook of the state does something on update
    private StateHook[][] groupHooks = [];
    private readonly List<StateHook> allHooks = new();
    private ClipBind?[] clipByState = [];
    private Dictionary<string, Action<AnimationEventArgs>>? handlers;
    private HashSet<string>? warned;
    internal int SystemIndex = -1;
    internal int SystemGeneration;
    private bool inUpdate;

    // bones
    private Skeleton? boundSkeleton;
    private Skeleton? foundSkeleton;
    private int boundSkeletonVersion;
    private Node[] boneNodes = [];
    private Quaternion[] restRot = [], accRot = [], aRot = [], bRot = [];
    private Vector3[] restPos = [], accPos = [], aPos = [], bPos = [];
    private bool[] writesRot = [], writesPos = [];
    private bool[]?[] layerMasks = [];
    // the bones some clip writes, rising: all of them, by rotation and position, and those inside each layer's mask
    private int[] bonesWritten = [], rotWritten = [], posWritten = [];
    private int[][] layerRotWritten = [], layerPosWritten = [];

    // float tracks
    private Node?[] floatNodes = [];
    private Action<Node, float>?[] floatSetters = [];
    private float[] floatValues = [], layerFloatValues = [];
    private bool[] floatSet = [], layerFloatSet = [];

    private sealed class ClipBind
    {
        public int[] RotBone = [], PosBone = [], Float = [];
        // the bone of each curve of the clip's flat data, in its order
        public int[] RotFlat = [], PosFlat = [];
        // writes every bone that any clip writes
        public bool Covers;
    }

    private sealed class LayerRun
    {
        public Slot Cur, Next;
        public bool InTransition;
        public float Elapsed, Duration;
        public int ExitDepth;                // groups of the old state deeper than this are left when the blend ends
        public float Weight;
        public StateTarget? Pending;
        public float PendingTime, PendingFade;
        public bool HasPending;
        public EventSpan Span0, Span1;       // what the advance of this update passed over
        // the state whose transitions last all failed, and the parameters' version they failed on
        public State? Checked;
        public int CheckedVersion;
    }

    private struct Slot
    {
        public State? S;
        public float Time, Prev;             // clip seconds since the state began (not wrapped)
        public bool Fresh, AdvancedFromStart;
        public int Segment;                  // where the last shared-key sample found its time
    }

    private struct EventSpan
    {
        public State? S;
        public float From, To;
        public bool IncludeFrom;
    }

    // ---- hashing ----

    /// <summary>A stable 32-bit hash of a name (the same in every run), used for states, tags and parameters.</summary>
    public static int Hash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    // ---- life cycle ----

    protected internal override void OnEnabled() => AnimationSystem.Register(this);
    protected internal override void OnDisabled() => AnimationSystem.Unregister(this);

    // ---- parameters ----

    public void SetTrigger(string name) => SetIntParam(Lookup(name, ParamType.Trigger, "SetTrigger"), 1);
    public void SetTrigger(int hash) => SetIntParam(Lookup(hash, ParamType.Trigger, "SetTrigger"), 1);
    public void ResetTrigger(string name) => SetIntParam(Lookup(name, ParamType.Trigger, "ResetTrigger"), 0);
    public void ResetTrigger(int hash) => SetIntParam(Lookup(hash, ParamType.Trigger, "ResetTrigger"), 0);
    /// <summary>True while a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => GetIntParam(Lookup(name, ParamType.Trigger, "IsTriggerSet")) != 0;

    public void SetBool(string name, bool value) => SetIntParam(Lookup(name, ParamType.Bool, "SetBool"), value ? 1 : 0);
    public void SetBool(int hash, bool value) => SetIntParam(Lookup(hash, ParamType.Bool, "SetBool"), value ? 1 : 0);
    public bool GetBool(string name) => GetIntParam(Lookup(name, ParamType.Bool, "GetBool")) != 0;
    public bool GetBool(int hash) => GetIntParam(Lookup(hash, ParamType.Bool, "GetBool")) != 0;

    public void SetInt(string name, int value) => SetIntParam(Lookup(name, ParamType.Int, "SetInt"), value);
    public void SetInt(int hash, int value) => SetIntParam(Lookup(hash, ParamType.Int, "SetInt"), value);
    public int GetInt(string name) => GetIntParam(Lookup(name, ParamType.Int, "GetInt"));
    public int GetInt(int hash) => GetIntParam(Lookup(hash, ParamType.Int, "GetInt"));

    public void SetFloat(string name, float value) => SetFloatParam(Lookup(name, ParamType.Float, "SetFloat"), value);
    public void SetFloat(int hash, float value) => SetFloatParam(Lookup(hash, ParamType.Float, "SetFloat"), value);
    public float GetFloat(string name) { int i = Lookup(name, ParamType.Float, "GetFloat"); return i >= 0 ? floats[i] : 0f; }
    public float GetFloat(int hash) { int i = Lookup(hash, ParamType.Float, "GetFloat"); return i >= 0 ? floats[i] : 0f; }

    public bool HasParameter(string name) => Graph?.Param(name) != null;

    private void SetIntParam(int index, int value)
    {
        if (index < 0 || ints[index] == value) return;
        ints[index] = value;
        paramVersion++;
    }

    private void SetFloatParam(int index, float value)
    {
        if (index < 0 || Mathx.SameBits(floats[index], value)) return;
        floats[index] = value;
        paramVersion++;
    }

    // bumped whenever a parameter changes: a state whose transitions all failed on the same values fails them again
    private int paramVersion;
    private int GetIntParam(int index) => index >= 0 ? ints[index] : 0;

    private int Lookup(string name, ParamType type, string op)
    {
        EnsureBound();
        var p = bound?.ParamByHash(Hash(name));
        if (p != null && p.Name != name) p = null;
        return Check(p, type, op, name);
    }

    private int Lookup(int hash, ParamType type, string op)
    {
        EnsureBound();
        return Check(bound?.ParamByHash(hash), type, op, null);
    }

    private int Check(AnimParam? p, ParamType type, string op, string? name)
    {
        if (p != null && p.Type == type) return p.Index;
        if (bound == null) { WarnOnce("nograph", "Animator " + Name + ": " + op + " without a graph"); return -1; }
        string n = p?.Name ?? name ?? "(hash)";
        WarnOnce(op + n, "Animator " + Name + ": " + op + "(" + n + "): " + (p == null ? "no such parameter" : "it is a " + p.Type) + " in " + bound.Name);
        return -1;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warn(message);
    }

    // ---- layers and states ----

    public int LayerCount { get { EnsureBound(); return layers.Length; } }

    public int LayerIndex(string name) { EnsureBound(); return bound?.LayerIndex(name) ?? -1; }

    public float GetLayerWeight(int layer) => Layer(layer).Weight;
    public void SetLayerWeight(int layer, float weight) => Layer(layer).Weight = float.IsNaN(weight) ? 0f : Mathx.Clamp01(weight);

    public StateInfo Current(int layer = 0)
    {
        EnsureBound();
        if (layers.Length == 0) return default;
        return Info(Layer(layer).Cur);
    }

    /// <summary>The state being blended into; invalid outside a transition.</summary>
    public StateInfo Next(int layer = 0)
    {
        EnsureBound();
        if (layers.Length == 0) return default;
        var l = Layer(layer);
        return l.InTransition ? Info(l.Next) : default;
    }

    public bool InTransition(int layer = 0)
    {
        EnsureBound();
        return layers.Length > 0 && Layer(layer).InTransition;
    }

    /// <summary>Blend progress of the layer's transition, 0..1 (0 outside one).</summary>
    public float TransitionProgress(int layer = 0)
    {
        EnsureBound();
        if (layers.Length == 0) return 0f;
        var l = Layer(layer);
        return l.InTransition && l.Duration > 0f ? Mathx.Clamp01(l.Elapsed / l.Duration) : 0f;
    }

    /// <summary>
    /// Switches the layer to a state (short name, "Group.State" or "Layer.Group.State"; a group goes to
    /// its entry) at the start of the next update, without blending. layer -1: the first layer that has it.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f) => Request(Hash(state), state, layer, normalizedTime, 0f);
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f) => Request(stateHash, null, layer, normalizedTime, 0f);

    /// <summary>Like <see cref="Play(string, int, float)"/> but blends over the given seconds.</summary>
    public void CrossFade(string state, float seconds, int layer = 0, float normalizedTime = 0f) =>
        Request(Hash(state), state, layer, normalizedTime, MathF.Max(0f, seconds));

    private void Request(int hash, string? name, int layer, float normalizedTime, float fade)
    {
        EnsureBound();
        if (bound == null) { WarnOnce("nograph", "Animator " + Name + ": Play without a graph"); return; }
        StateTarget? target = null;
        if (layer < 0)
        {
            for (int i = 0; i < layers.Length && target == null; i++) { target = bound.Layers[i].Find(hash); layer = i; }
        }
        else target = bound.Layers[LayerChecked(layer)].Find(hash);
        if (target == null)
        {
            WarnOnce("play" + (name ?? hash.ToString()), "Animator " + Name + ": no state " + (name ?? hash.ToString()) + " in " + bound.Name);
            return;
        }
        var l = layers[layer];
        l.Pending = target;
        l.PendingTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        l.PendingFade = fade;
        l.HasPending = true;
    }

    private int LayerChecked(int layer)
    {
        if ((uint)layer >= (uint)layers.Length) throw new ArgumentOutOfRangeException(nameof(layer), "Animator " + Name + ": no layer " + layer);
        return layer;
    }

    private LayerRun Layer(int layer)
    {
        EnsureBound();
        return layers[LayerChecked(layer)];
    }

    // ---- events ----

    /// <summary>Calls a handler when a clip passes an event of that name (as well as the node's IAnimationEvents scripts).</summary>
    public void On(string eventName, Action<AnimationEventArgs> handler)
    {
        handlers ??= new Dictionary<string, Action<AnimationEventArgs>>(StringComparer.Ordinal);
        handlers[eventName] = handlers.TryGetValue(eventName, out var old) ? old + handler : handler;
    }

    public void On(string eventName, Action handler) => On(eventName, _ => handler());

    public void Off(string eventName) => handlers?.Remove(eventName);

    // ---- hooks ----

    /// <summary>This animator's instances of a hook type (the graph's hooks are made per animator).</summary>
    public T? GetHook<T>() where T : StateHook
    {
        EnsureBound();
        foreach (var h in allHooks) if (h is T t) return t;
        return null;
    }

    public void GetHooks<T>(List<T> into) where T : StateHook
    {
        EnsureBound();
        foreach (var h in allHooks) if (h is T t) into.Add(t);
    }

    // ---- binding ----

    /// <summary>Back to the graph's defaults: parameters, layer weights, default states, fresh hooks; bones and tracks found again.</summary>
    public void Rebind()
    {
        bound = null;
        foundSkeleton = null;
        boundSkeleton = null;
        EnsureBound();
    }

    private void EnsureBound()
    {
        if (Graph != bound) Bind();
        if (bound == null) return;
        var sk = Avatar ?? foundSkeleton;
        if (sk != boundSkeleton || (sk != null && sk.Version != boundSkeletonVersion)) BindBones(sk);
    }

    private void Bind()
    {
        var g = Graph;
        g?.Freeze();   // an authoring mistake throws here, before anything is half bound
        bound = g;
        bindCount++;
        allHooks.Clear();
        warned?.Clear();
        if (g == null)
        {
            ints = []; floats = []; layers = []; clipByState = [];
            BindBones(null);
            return;
        }
        int pc = g.Parameters.Count;
        paramVersion++;
        ints = new int[pc];
        floats = new float[pc];
        foreach (var p in g.Parameters)
        {
            if (p.Type == ParamType.Float) floats[p.Index] = p.Default;
            else ints[p.Index] = (int)p.Default;
        }
        layers = new LayerRun[g.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new LayerRun { Weight = g.Layers[i].DefaultWeight, Pending = g.Layers[i], HasPending = true };

        stateHooks = new StateHook[g.AllStates.Length][];
        stateHasUpdate = new bool[g.AllStates.Length];
        groupHooks = new StateHook[g.AllGroups.Length][];
        foreach (var grp in g.AllGroups) groupHooks[grp.Index] = MakeHooks(grp);
        foreach (var s in g.AllStates)
        {
            var own = MakeHooks(s);
            var list = new List<StateHook>(own);
            for (int i = s.Chain.Length - 1; i >= 0; i--) list.AddRange(groupHooks[s.Chain[i].Index]);
            stateHooks[s.Index] = list.ToArray();
            foreach (var h in list) stateHasUpdate[s.Index] |= OverridesUpdate(h.GetType());
        }

        clipByState = new ClipBind?[g.AllStates.Length];
        var byClip = new Dictionary<Clip, ClipBind>();
        foreach (var s in g.AllStates)
        {
            if (s.Clip == null) continue;
            if (!byClip.TryGetValue(s.Clip, out var cb)) byClip[s.Clip] = cb = new ClipBind();
            clipByState[s.Index] = cb;
        }
        BindFloats(byClip);
        foundSkeleton = Avatar == null ? Node.GetInChildren<Skeleton>(includeInactive: true) : null;
        BindBones(Avatar ?? foundSkeleton);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> overridesUpdate = new();

    private static bool OverridesUpdate(Type t) => overridesUpdate.GetOrAdd(t, static t =>
        t.GetMethod(nameof(StateHook.OnUpdate), [typeof(Animator), typeof(StateInfo), typeof(int)])?.DeclaringType != typeof(StateHook));

    private StateHook[] MakeHooks(StateTarget t)
    {
        var f = t.HookFactories;
        var hooks = new StateHook[f.Count];
        for (int i = 0; i < f.Count; i++)
        {
            hooks[i] = f[i]() ?? throw new InvalidOperationException("AnimGraph " + t.Graph.Name + ": a hook factory of " + t.Name + " gave null");
            allHooks.Add(hooks[i]);
        }
        return hooks;
    }

    private void BindFloats(Dictionary<Clip, ClipBind> byClip)
    {
        var keys = new Dictionary<(string, string), int>();
        var nodes = new List<Node?>();
        var setters = new List<Action<Node, float>?>();
        foreach (var (clip, cb) in byClip)
        {
            cb.Float = new int[clip.Floats.Count];
            for (int k = 0; k < clip.Floats.Count; k++)
            {
                var tr = clip.Floats[k];
                if (!keys.TryGetValue((tr.Path, tr.Property), out int ix))
                {
                    var target = tr.Path.Length == 0 ? Node : Node.Child(tr.Path);
                    ClipProperties.TryGet(tr.Property, out var setter);
                    if (target == null) WarnOnce("path" + tr.Path, "Animator " + Name + ": clip " + clip.Name + " animates " + tr.Path + ", which is not below it");
                    if (setter == null) WarnOnce("prop" + tr.Property, "Animator " + Name + ": clip " + clip.Name + " animates unknown property " + tr.Property);
                    ix = target != null && setter != null ? nodes.Count : -1;
                    if (ix >= 0) { nodes.Add(target); setters.Add(setter); }
                    keys[(tr.Path, tr.Property)] = ix;
                }
                cb.Float[k] = ix;
            }
        }
        floatNodes = nodes.ToArray();
        floatSetters = setters.ToArray();
        floatValues = new float[nodes.Count];
        layerFloatValues = new float[nodes.Count];
        floatSet = new bool[nodes.Count];
        layerFloatSet = new bool[nodes.Count];
    }

    private void BindBones(Skeleton? sk)
    {
        boundSkeleton = sk;
        boundSkeletonVersion = sk?.Version ?? 0;
        int n = sk?.BoneCount ?? 0;
        boneNodes = new Node[n];
        restRot = new Quaternion[n]; restPos = new Vector3[n];
        accRot = new Quaternion[n]; aRot = new Quaternion[n]; bRot = new Quaternion[n];
        accPos = new Vector3[n]; aPos = new Vector3[n]; bPos = new Vector3[n];
        writesRot = new bool[n]; writesPos = new bool[n];
        bonesWritten = rotWritten = posWritten = [];
        layerRotWritten = layerPosWritten = [];
        for (int i = 0; i < n; i++)
        {
            boneNodes[i] = sk!.Bone(i);
            restRot[i] = sk.RestRotation(i);
            restPos[i] = sk.RestPosition(i);
        }
        var g = bound;
        layerMasks = new bool[]?[g?.Layers.Count ?? 0];
        if (g == null) return;
        for (int li = 0; li < layerMasks.Length; li++)
        {
            var mask = li == 0 ? null : g.Layers[li].Mask;
            if (mask == null) continue;
            var m = new bool[n];
            for (int i = 0; i < n; i++) m[i] = mask.Contains(sk!.BoneName(i));
            layerMasks[li] = m;
        }
        var done = new HashSet<ClipBind>();
        foreach (var s in g.AllStates)
        {
            var cb = clipByState[s.Index];
            if (cb == null || !done.Add(cb)) continue;
            var clip = s.Clip!;
            cb.RotBone = new int[clip.Bones.Count];
            cb.PosBone = new int[clip.Bones.Count];
            for (int k = 0; k < clip.Bones.Count; k++)
            {
                var tr = clip.Bones[k];
                int bi = sk?.IndexOf(tr.Bone) ?? -1;
                cb.RotBone[k] = tr.Rotation != null ? bi : -1;
                cb.PosBone[k] = tr.Position != null ? bi : -1;
                if (bi < 0) continue;
                // bones no clip moves stay free for the game to pose
                if (tr.Rotation != null) writesRot[bi] = true;
                if (tr.Position != null) writesPos[bi] = true;
            }
            var flat = clip.Flat;
            cb.RotFlat = flat == null ? [] : Array.ConvertAll(flat.RotTrack, k => cb.RotBone[k]);
            cb.PosFlat = flat == null ? [] : Array.ConvertAll(flat.PosTrack, k => cb.PosBone[k]);
        }
        bonesWritten = Written(n, i => writesRot[i] || writesPos[i]);
        rotWritten = Written(n, i => writesRot[i]);
        posWritten = Written(n, i => writesPos[i]);
        foreach (var cb in done)
            cb.Covers = rotWritten.All(i => cb.RotBone.Contains(i)) && posWritten.All(i => cb.PosBone.Contains(i));
        layerRotWritten = new int[layerMasks.Length][];
        layerPosWritten = new int[layerMasks.Length][];
        for (int li = 0; li < layerMasks.Length; li++)
        {
            var m = layerMasks[li];
            layerRotWritten[li] = m == null ? rotWritten : Written(n, i => writesRot[i] && m[i]);
            layerPosWritten[li] = m == null ? posWritten : Written(n, i => writesPos[i] && m[i]);
        }
    }

    private static int[] Written(int n, Func<int, bool> keep)
    {
        var list = new List<int>();
        for (int i = 0; i < n; i++) if (keep(i)) list.Add(i);
        return list.ToArray();
    }

    private StateInfo Info(in Slot s)
    {
        if (s.S == null) return default;
        float speed = StateSpeed(s.S);
        float len = s.S.Clip?.Length ?? 1f;
        return new StateInfo(s.S, s.Time / len, MathF.Abs(speed) > 1e-6f ? len / MathF.Abs(speed) : len, speed);
    }

    private float StateSpeed(State s) => s.SpeedParamIndex >= 0 ? s.Speed * floats[s.SpeedParamIndex] : s.Speed;
}
