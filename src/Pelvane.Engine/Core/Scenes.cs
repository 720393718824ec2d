namespace Pelvane.Engine;

public sealed class Scene
{
    internal readonly List<Node> roots = new();
    public string Name { get; }
    public IReadOnlyList<Node> Roots => roots;
    internal Scene(string name) { Name = name; }
    public override string ToString() => Name;
}

/// <summary>A named factory of a subtree (what an editor would call a prefab).</summary>
public sealed class Template
{
    private readonly Func<Node> build;
    public string Name { get; }
    public Template(string name, Func<Node> build) { Name = name; this.build = build; }
    internal Node Make() => build();
}

public static class Templates
{
    private static readonly Dictionary<string, Template> all = new(StringComparer.Ordinal);
    public static Template Add(string name, Func<Node> build) => all[name] = new Template(name, build);
    public static Template? Find(string name) => all.TryGetValue(name, out var t) ? t : null;
    public static bool Remove(string name) => all.Remove(name);
    internal static void Clear() => all.Clear();
}

/// <summary>Something that finishes over several frames (scene loads, web requests, routines).</summary>
public interface IAsyncOp
{
    bool IsDone { get; }
    float Progress { get; }
}

/// <summary>An asynchronous scene load: progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad : IAsyncOp
{
    internal readonly string name;
    internal int framesLoading;
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    internal SceneLoad(string name) { this.name = name; }
}

public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> defs = new(StringComparer.Ordinal);
    private static string? pendingSync;
    private static readonly List<SceneLoad> pendingAsync = new();

    /// <summary>Frames an asynchronous load takes to reach 0.9.</summary>
    public static int AsyncFrames { get; set; } = 3;

    public static event Action<Scene>? Loaded;

    public static Scene Active => World.ActiveScene ??= new Scene("Untitled");

    public static void Register(string name, Action<Scene> build) => defs[name] = build;
    public static bool Exists(string name) => defs.ContainsKey(name);

    /// <summary>Loads a scene at the end of the frame; the current scene's nodes (but kept ones) go.</summary>
    public static void Load(string name)
    {
        if (!defs.ContainsKey(name)) { Log.Error("Scenes: no scene named '" + name + "'"); return; }
        pendingSync = name;
    }

    public static SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad(name);
        if (!defs.ContainsKey(name)) { Log.Error("Scenes: no scene named '" + name + "'"); op.IsDone = true; return op; }
        pendingAsync.Add(op);
        return op;
    }

    /// <summary>Loads a scene now (start-up, tests).</summary>
    public static void LoadNow(string name)
    {
        if (!defs.TryGetValue(name, out var build)) { Log.Error("Scenes: no scene named '" + name + "'"); return; }
        var old = World.ActiveScene;
        if (old != null) World.UnloadScene(old);
        var scene = new Scene(name);
        World.ActiveScene = scene;
        Time.SceneLoaded();
        World.BuildScene(scene, build);
        Loaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        pendingSync = null;
        pendingAsync.Clear();
        Loaded = null;
    }

    internal static void ClearDefinitions() => defs.Clear();

    /// <summary>Applies due loads (called by the loop at the end of a frame).</summary>
    internal static void Process()
    {
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            op.framesLoading++;
            op.Progress = MathF.Min(0.9f, 0.9f * op.framesLoading / Math.Max(1, AsyncFrames));
            if (op.Progress >= 0.9f && op.AllowActivation && pendingSync == null)
            {
                pendingAsync.RemoveAt(i);
                LoadNow(op.name);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (pendingSync != null)
        {
            var n = pendingSync;
            pendingSync = null;
            LoadNow(n);
        }
    }
}
