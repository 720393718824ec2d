using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pelvane.Engine;

/// <summary>
/// The scene graph's registry: creation, cloning, activation, destruction, search and the
/// per-frame script hooks. One world per process; <see cref="Reset"/> starts over (tests).
/// </summary>
public static class World
{
    internal static readonly List<Script> scripts = new();
    // per hook, in the order of scripts: only those whose type overrides it, so a frame skips the no-op calls
    private static readonly List<Script>[] hookScripts = { new(), new(), new() };
    // woken scripts that have not had OnStart yet, in the order of scripts
    private static readonly List<Script> unstarted = new();
    private static readonly Dictionary<Type, int> hookMasks = new();
    internal static readonly List<Component> components = new();
    private static readonly List<Node> destroyQueue = new();
    private static readonly List<Component> componentDestroyQueue = new();
    private static readonly List<(Node node, float due, bool real)> delayedDestroy = new();
    private static int buildDepth;
    private static readonly List<Node> buildRoots = new();
    private static int removedSinceCompact;
    private static int componentCounter;

    /// <summary>Rethrow exceptions from hooks instead of logging them (tests want loud failures).</summary>
    public static bool RethrowExceptions { get; set; }

    internal static Scene? ActiveScene;
    internal static readonly Scene KeptScene = new("Kept");

    /// <summary>Bumped when any node changes parent or gains or loses a component, so lookups up the tree can be cached.</summary>
    internal static int StructureVersion;
    /// <summary>Bumped when a node is attached, destroyed or turns active or inactive in the hierarchy.</summary>
    internal static int ActivityVersion;

    /// <summary>Counts resets, so holders of static references can tell a stale world.</summary>
    public static int Generation { get; private set; }

    /// <summary>Clears every node, scene and registry.</summary>
    public static void Reset()
    {
        Generation++;
        StructureVersion++;
        scripts.Clear();
        foreach (var l in hookScripts) l.Clear();
        ScriptStateVersion++;
        unstarted.Clear();
        components.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        delayedDestroy.Clear();
        buildDepth = 0;
        buildRoots.Clear();
        KeptScene.roots.Clear();
        ActiveScene = new Scene("Untitled");
        removedSinceCompact = 0;
    }

    // ---- creation ----

    public static Node Create(string name, Node? parent = null)
    {
        var n = new Node(name);
        Attach(n, parent);
        return n;
    }

    /// <summary>Creates a root in the active scene that is live at once, even inside a builder (services asked for mid-build).</summary>
    public static Node CreateNow(string name)
    {
        var n = new Node(name);
        var scene = ActiveScene ??= new Scene("Untitled");
        scene.roots.Add(n);
        n.scene = scene;
        AttachTree(n, true);
        return n;
    }

    /// <summary>Creates a node and adds one component to it.</summary>
    public static T Create<T>(string name, Node? parent = null) where T : Component, new() => Create(name, parent).Add<T>();

    private static void Attach(Node n, Node? parent)
    {
        if (parent != null)
        {
            n.SetParentRaw(parent);
            parent.children.Add(n);
            n.scene = parent.scene;
            if (parent.attachedToWorld) AttachTree(n, parent.ActiveInHierarchy);
        }
        else if (buildDepth > 0) buildRoots.Add(n);
        else
        {
            var scene = ActiveScene ??= new Scene("Untitled");
            scene.roots.Add(n);
            n.scene = scene;
            AttachTree(n, true);
        }
    }

    private static void AttachTree(Node n, bool parentActive)
    {
        MarkAttached(n);
        SetHierarchyActive(n, parentActive && n.ActiveSelf);
    }

    private static void MarkAttached(Node n)
    {
        n.attachedToWorld = true;
        ActivityVersion++;
        n.scene = n.Parent?.scene ?? n.scene;
        foreach (var c in n.children) MarkAttached(c);
    }

    /// <summary>Nodes made inside the builder wake only when the builder is done (authored fields set first).</summary>
    public static Node Build(Func<Node> builder, Node? parent = null)
    {
        buildDepth++;
        int mark = buildRoots.Count;
        Node root;
        try { root = builder(); }
        finally { buildDepth--; }
        var strays = buildRoots.GetRange(mark, buildRoots.Count - mark);
        buildRoots.RemoveRange(mark, buildRoots.Count - mark);
        foreach (var s in strays) if (s != root && s.Parent == null) Attach(s, null);
        if (root.Parent == null && !root.attachedToWorld) Attach(root, parent);
        else if (parent != null) root.SetParent(parent, false);
        return root;
    }

    internal static void BuildScene(Scene scene, Action<Scene> build)
    {
        buildDepth++;
        int mark = buildRoots.Count;
        try { build(scene); }
        finally { buildDepth--; }
        var roots = buildRoots.GetRange(mark, buildRoots.Count - mark);
        buildRoots.RemoveRange(mark, buildRoots.Count - mark);
        foreach (var r in roots) if (r.Parent == null) Attach(r, null);
    }

    // ---- cloning ----

    /// <summary>Copies a subtree: named original + "(Clone)", inner references remapped, woken at once.</summary>
    public static Node Clone(Node original, Node? parent = null, bool keepWorld = false)
    {
        var map = new CloneMap();
        var copy = CopyTree(original, map);
        foreach (var (src, dst) in map.ComponentPairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in map.ComponentPairs) dst.OnCloned(src, map);
        copy.Name = original.Name + "(Clone)";
        if (keepWorld && parent != null)
        {
            var pos = original.Position; var rot = original.Rotation;
            Attach(copy, parent);
            copy.Position = pos; copy.Rotation = rot;
        }
        else Attach(copy, parent);
        return copy;
    }

    public static Node Clone(Template template, Node? parent = null)
    {
        var root = Build(template.Make, parent);
        root.Name = template.Name + "(Clone)";
        return root;
    }

    private static Node CopyTree(Node src, CloneMap map)
    {
        var n = new Node(src.Name);
        n.CopyTransformFrom(src);
        map.Add(src, n);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var dc = NewComponent(c.GetType());
            map.AddComponent(c, dc);
            n.Add(dc);
        }
        foreach (var ch in src.children)
        {
            if (ch.destroyed) continue;
            var cc = CopyTree(ch, map);
            cc.SetParentRaw(n);
            n.children.Add(cc);
        }
        return n;
    }

    private static readonly HashSet<Type> constructible = new();

    // the constructor is looked up once per type; the runtime's activator caches how to call it, which
    // reflection's invoke on a bare object did not
    private static Component NewComponent(Type t)
    {
        if (!constructible.Contains(t))
        {
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                throw new InvalidOperationException("World: " + t.Name + " needs a parameterless constructor to be cloned");
            constructible.Add(t);
        }
        return (Component)Activator.CreateInstance(t, nonPublic: true)!;
    }

    private static readonly Dictionary<Type, FieldInfo[]> fieldPlans = new();

    private static FieldInfo[] PlanFor(Type t)
    {
        if (fieldPlans.TryGetValue(t, out var plan)) return plan;
        var list = new List<FieldInfo>();
        for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(Script); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic && f.GetCustomAttribute<AuthoredAttribute>() == null) continue;
                if (f.GetCustomAttribute<NotClonedAttribute>() != null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsPublic) continue;
                bool take = f.IsPublic || f.GetCustomAttribute<AuthoredAttribute>() != null || IsPublicAutoProperty(ty, f);
                if (take) list.Add(f);
            }
        }
        plan = list.ToArray();
        fieldPlans[t] = plan;
        return plan;
    }

    private static bool IsPublicAutoProperty(Type t, FieldInfo f)
    {
        if (!f.Name.StartsWith('<')) return false;
        int end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        var p = t.GetProperty(f.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p != null && p.GetSetMethod() != null && p.GetGetMethod() != null;
    }

    private static void CopyFields(Component src, Component dst, CloneMap map)
    {
        foreach (var f in PlanFor(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        if (src is Script ss && dst is Script ds) ds.Enabled = ss.Enabled;
    }

    private static object? CopyValue(object? v, CloneMap map)
    {
        switch (v)
        {
            case null: return null;
            case Node n: return map.Remap(n);
            case Component c: return map.Remap(c);
            case string: return v;
            case Array a:
                {
                    // values and strings come out as they went in: a plain copy of the array is the same
                    var et = a.GetType().GetElementType()!;
                    if (a.GetType().IsSZArray && (et.IsValueType || et == typeof(string))) return a.Clone();
                    var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                    for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var e in list) copy.Add(CopyValue(e, map));
                    return copy;
                }
            default: return v;
        }
    }

    // ---- activation ----

    internal static void SetHierarchyActive(Node n, bool active)
    {
        if (n.ActiveInHierarchy == active && n.attachedToWorld && (active || !AnyEnabledActive(n))) { RecurseChildren(n, active); return; }
        n.SetActiveInHierarchyFlag(active);
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Script s)
            {
                if (active)
                {
                    if (!s.woke) { Woke(s); Call(s, static x => x.OnWake()); }
                    if (s.Enabled && !s.enabledActive && n.ActiveInHierarchy && !s.destroyed) { s.enabledActive = true; Call(s, static x => x.OnEnabled()); }
                    // a hook switched the node off again (menus hide themselves on wake): that call did the rest
                    if (!n.ActiveInHierarchy) return;
                }
                else if (s.enabledActive) { s.enabledActive = false; Call(s, static x => x.OnDisabled()); }
            }
        }
        for (int i = 0; i < comps.Count; i++) if (!comps[i].destroyed) comps[i].OnActiveChanged(active);
        if (!active) Routines.StopAllOnNode(n);
        RecurseChildren(n, active);
    }

    private static bool AnyEnabledActive(Node n)
    {
        foreach (var c in n.components) if (c is Script { enabledActive: true }) return true;
        return false;
    }

    private static void RecurseChildren(Node n, bool active)
    {
        var ch = n.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            bool want = active && c.ActiveSelf;
            if (c.ActiveInHierarchy != want) SetHierarchyActive(c, want);
        }
    }

    internal static void ScriptEnabledChanged(Script s)
    {
        ScriptStateVersion++;
        var n = s.node!;
        if (!n.attachedToWorld || !n.ActiveInHierarchy) return;
        if (s.Enabled && !s.enabledActive)
        {
            if (!s.woke) { Woke(s); Call(s, static x => x.OnWake()); }
            s.enabledActive = true; Call(s, static x => x.OnEnabled());
        }
        else if (!s.Enabled && s.enabledActive) { s.enabledActive = false; Call(s, static x => x.OnDisabled()); }
    }

    internal static void ComponentAdded(Component c)
    {
        c.order = componentCounter++;
        components.Add(c);
        if (c is Script s)
        {
            scripts.Add(s);
            int mask = HookMask(s.GetType());
            for (int h = 0; h < hookScripts.Length; h++) if ((mask & (1 << h)) != 0) hookScripts[h].Add(s);
            ScriptStateVersion++;
            var n = c.node!;
            if (n.attachedToWorld && n.ActiveInHierarchy)
            {
                Woke(s); Call(s, static x => x.OnWake());
                if (s.Enabled && !s.destroyed && n.ActiveInHierarchy) { s.enabledActive = true; Call(s, static x => x.OnEnabled()); }
            }
        }
        else if (c.node!.attachedToWorld && c.node.ActiveInHierarchy) c.OnActiveChanged(true);
    }

    internal static void Call(Script s, Action<Script> hook)
    {
        if (RethrowExceptions) { hook(s); return; }
        try { hook(s); }
        catch (Exception e) { Log.Error(s.GetType().Name + ": " + e); }
    }

    // ---- roots ----

    internal static void AddRoot(Node n)
    {
        var scene = n.scene ?? (ActiveScene ??= new Scene("Untitled"));
        if (!n.attachedToWorld && buildDepth > 0) { buildRoots.Add(n); return; }
        if (n.attachedToWorld) scene.roots.Add(n);
    }

    internal static void RemoveRoot(Node n)
    {
        if (buildRoots.Remove(n)) return;
        n.scene?.roots.Remove(n);
        KeptScene.roots.Remove(n);
    }

    internal static List<Node>? RootList(Node n) =>
        KeptScene.roots.Contains(n) ? KeptScene.roots : n.scene?.roots.Contains(n) == true ? n.scene.roots : null;

    internal static int RootIndex(Node n) => RootList(n)?.IndexOf(n) ?? 0;

    internal static void ParentChanged(Node n)
    {
        if (n.Parent != null)
        {
            if (n.Parent.scene != null) SetScene(n, n.Parent.scene);
            if (n.Parent.attachedToWorld && !n.attachedToWorld) MarkAttached(n);
            if (n.attachedToWorld) SetHierarchyActive(n, n.Parent.ActiveInHierarchy && n.ActiveSelf);
        }
        else if (n.attachedToWorld) SetHierarchyActive(n, n.ActiveSelf);
    }

    internal static void Keep(Node root)
    {
        if (root.Parent != null) return;
        root.scene?.roots.Remove(root);
        if (!KeptScene.roots.Contains(root)) KeptScene.roots.Add(root);
        SetScene(root, KeptScene);
    }

    private static void SetScene(Node n, Scene s)
    {
        n.scene = s;
        foreach (var c in n.children) SetScene(c, s);
    }

    // ---- destruction ----

    /// <summary>Destroys a node and its subtree at the end of the frame, or after a delay on the scaled (or real) clock.</summary>
    public static void Destroy(Node? node, float delay = 0f, bool realTime = false)
    {
        if (node == null || node.destroyed) return;
        if (delay > 0f) { delayedDestroy.Add((node, (realTime ? Time.RealNow : Time.Now) + delay, realTime)); return; }
        if (node.destroyQueued) return;
        node.destroyQueued = true;
        destroyQueue.Add(node);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.destroyed || c.destroyQueued) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once (scene unloads, tests).</summary>
    public static void DestroyImmediate(Node node)
    {
        if (node.destroyed) return;
        if (node.ActiveInHierarchy) SetHierarchyActive(node, false);
        DestroyTree(node);
        if (node.Parent != null) node.Parent.children.Remove(node);
        else RemoveRoot(node);
        node.SetParentRaw(null);
    }

    private static void DestroyTree(Node n)
    {
        for (int i = 0; i < n.children.Count; i++) DestroyTree(n.children[i]);
        foreach (var c in n.components) RemoveComponentNow(c);
        n.destroyed = true;
        ActivityVersion++;
    }

    private static void RemoveComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Script s)
        {
            if (s.enabledActive) { s.enabledActive = false; Call(s, static x => x.OnDisabled()); }
            if (s.woke) Call(s, static x => x.OnDestroyed());
            Routines.StopAll(s);
            Delayed.Cancel(s, null);
        }
        c.OnRemoved();
        c.destroyed = true;
        StructureVersion++;
        removedSinceCompact++;
    }

    internal static void ProcessDestroyQueue()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (node, due, real) = delayedDestroy[i];
                if (due <= (real ? Time.RealNow : Time.Now)) { Destroy(node); delayedDestroy.RemoveAt(i); }
            }
        }
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (!c.destroyed)
            {
                if (c.node!.ActiveInHierarchy && c is not Script) c.OnActiveChanged(false);
                RemoveComponentNow(c);
                c.node.components.Remove(c);
                StructureVersion++;
            }
        }
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
        if (removedSinceCompact > 0)
        {
            scripts.RemoveAll(static s => s.destroyed);
            foreach (var l in hookScripts) l.RemoveAll(static s => s.destroyed);
            ScriptStateVersion++;
            components.RemoveAll(static c => c.destroyed);
            removedSinceCompact = 0;
        }
    }

    internal static void UnloadScene(Scene scene)
    {
        var roots = scene.roots.ToArray();
        foreach (var r in roots) DestroyImmediate(r);
        scene.roots.Clear();
        ProcessDestroyQueue();
    }

    // ---- search ----

    /// <summary>First active node with this name in the loaded scenes (or a path "a/b/c" from a root).</summary>
    public static Node? Find(string name)
    {
        if (name.Contains('/'))
        {
            var first = name.Split('/')[0];
            foreach (var r in AllRoots()) if (r.Name == first && r.ActiveInHierarchy) return r.Child(name[(first.Length + 1)..]) is { ActiveInHierarchy: true } n ? n : null;
            return null;
        }
        foreach (var r in AllRoots())
        {
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive nodes.</summary>
    public static Node? FindIncludingInactive(string name)
    {
        foreach (var r in AllRoots())
        {
            if (r.Name == name) return r;
            var f = r.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    private static Node? FindActive(Node n, string name)
    {
        if (!n.ActiveInHierarchy || n.destroyed) return null;
        if (n.Name == name) return n;
        foreach (var c in n.children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    public static IEnumerable<Node> AllRoots()
    {
        if (ActiveScene != null) foreach (var r in ActiveScene.roots) yield return r;
        foreach (var r in KeptScene.roots) yield return r;
    }

    /// <summary>Every live component of type T on an active node (scripts must also be enabled... not required).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public static void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var c in components)
        {
            if (c.destroyed || c is not T t) continue;
            var n = c.node!;
            if (!n.attachedToWorld) continue;
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            into.Add(t);
        }
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
        {
            if (c.destroyed || c is not T t) continue;
            var n = c.node!;
            if (!n.attachedToWorld || (!includeInactive && !n.ActiveInHierarchy)) continue;
            return t;
        }
        return null;
    }

    /// <summary>Calls every active component that implements T (replaces sending a message by name).</summary>
    public static void Broadcast<T>(Action<T> call) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed || c is not T t || !c.node!.ActiveInHierarchy) continue;
            if (c is Script { Enabled: false }) continue;
            call(t);
        }
    }

    /// <summary>Drops caches of assets nothing uses any more (the caller may collect garbage after).</summary>
    public static void UnloadUnusedAssets() => AssetsUnloading?.Invoke();
    public static event Action? AssetsUnloading;

    public static int NodeCount
    {
        get
        {
            int n = 0;
            foreach (var r in AllRoots()) n += Count(r);
            return n;
        }
    }
    private static int Count(Node n) { int c = 1; foreach (var ch in n.children) c += Count(ch); return c; }

    // ---- per-frame hooks ----

    // kept in creation order (which is the order of scripts), so starts run in the same order as before
    private static void Woke(Script s)
    {
        s.woke = true;
        int n = unstarted.Count;
        if (n == 0 || unstarted[n - 1].order < s.order) { unstarted.Add(s); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (unstarted[mid].order < s.order) lo = mid + 1; else hi = mid;
        }
        unstarted.Insert(lo, s);
    }

    internal static void RunStarts()
    {
        // scripts made by an OnStart are started in the same pass, as they come
        bool done = false;
        for (int i = 0; i < unstarted.Count; i++)
        {
            var s = unstarted[i];
            if (s.started || s.destroyed) { done = true; continue; }
            if (!s.Enabled || !s.node!.ActiveInHierarchy) continue;
            s.started = true;
            ScriptStateVersion++;
            done = true;
            Call(s, static x => x.OnStart());
        }
        if (done) unstarted.RemoveAll(static s => s.started || s.destroyed);
    }

    private static int HookMask(Type t)
    {
        if (hookMasks.TryGetValue(t, out int mask)) return mask;
        if (Overrides(t, nameof(Script.OnStep))) mask |= 1 << HookStep;
        if (Overrides(t, nameof(Script.OnFrame))) mask |= 1 << HookFrame;
        if (Overrides(t, nameof(Script.OnLateFrame))) mask |= 1 << HookLate;
        hookMasks[t] = mask;
        return mask;
    }

    private static bool Overrides(Type t, string hook) =>
        t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Script);

    // Bumped whenever a script starts, is enabled or disabled, or joins or leaves a hook list. With the
    // structure and activity versions it says whether the scripts a hook would run are still the ones found last.
    private static int ScriptStateVersion;

    /// <summary>Per hook: where in its list the scripts that would run were, and the state they were found in.</summary>
    private sealed class HookRun
    {
        public int[] Runs = new int[64];
        public int Count;
        public int Script = -1, Structure, Activity, ListCount;

        public bool Matches(int listCount) =>
            Script == ScriptStateVersion && Structure == StructureVersion && Activity == ActivityVersion && ListCount == listCount;
    }

    private static readonly HookRun[] hookRuns = { new(), new(), new() };

    private static bool Runs(Script s) => s.started && !s.destroyed && s.Enabled && s.node!.ActiveInHierarchy;

    internal static void RunHook(int hook)
    {
        var list = hookScripts[hook];
        int count = list.Count; // scripts made during this pass wait for the next frame
        var run = hookRuns[hook];
        if (!run.Matches(count)) Find(run, list, count);
        // nothing that decides who runs changed since the search: call the scripts found, without looking at
        // the others; once a hook changes that, go on from the next script in the list, checking each
        int next = 0;
        for (int k = 0; k < run.Count; k++)
        {
            if (!run.Matches(count)) break;
            int i = run.Runs[k];
            var s = list[i];
            next = i + 1;
            InvokeGuarded(s, hook);
        }
        if (run.Matches(count) || next >= count) return;
        for (int i = next; i < count && i < list.Count; i++)
        {
            var s = list[i];
            if (!Runs(s)) continue;
            InvokeGuarded(s, hook);
        }
    }

    // a script that throws is logged and the others still run, unless the tests ask to see the exception
    private static void InvokeGuarded(Script s, int hook)
    {
        if (RethrowExceptions) { Invoke(s, hook); return; }
        try { Invoke(s, hook); }
        catch (Exception e) { Log.Error(s.GetType().Name + ": " + e); }
    }

    private static void Find(HookRun run, List<Script> list, int count)
    {
        run.Count = 0;
        for (int i = 0; i < count; i++)
        {
            if (!Runs(list[i])) continue;
            if (run.Count == run.Runs.Length) Array.Resize(ref run.Runs, run.Count * 2);
            run.Runs[run.Count++] = i;
        }
        run.Script = ScriptStateVersion;
        run.Structure = StructureVersion;
        run.Activity = ActivityVersion;
        run.ListCount = count;
    }

    internal const int HookStep = 0, HookFrame = 1, HookLate = 2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Invoke(Script s, int hook)
    {
        switch (hook)
        {
            case HookStep: s.OnStep(); break;
            case HookFrame: s.OnFrame(); break;
            default: s.OnLateFrame(); break;
        }
    }

    internal static void AppPause(bool paused)
    {
        foreach (var s in scripts.ToArray())
            if (s.woke && !s.destroyed && s.node!.ActiveInHierarchy) Call(s, x => x.OnAppPause(paused));
    }

    internal static void AppQuit()
    {
        foreach (var s in scripts.ToArray())
            if (s.woke && !s.destroyed) Call(s, static x => x.OnAppQuit());
    }
}

/// <summary>Maps originals to copies while cloning.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    internal readonly List<(Component src, Component dst)> ComponentPairs = new();

    internal void Add(Node src, Node dst) => map[src] = dst;
    internal void AddComponent(Component src, Component dst) { map[src] = dst; ComponentPairs.Add((src, dst)); }

    /// <summary>The copy of a node or component inside the cloned subtree, or the object itself.</summary>
    public T Remap<T>(T original) where T : class => map.TryGetValue(original, out var v) ? (T)v : original;
}
