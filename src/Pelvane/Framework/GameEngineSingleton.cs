using System.Runtime.CompilerServices;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The singleton is made from the named template (the type's name when empty).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PrefabAttribute : Attribute
{
    public string Name { get; }
    public PrefabAttribute(string name = "") { Name = name ?? ""; }
}

/// <summary>The singleton belongs to its scene and goes with it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SceneLoadShouldDestroyInstance : Attribute { }

/// <summary>Quit bookkeeping shared by every singleton type.</summary>
public static class GameEngineSingletons
{
    private static bool quitting;
    private static int quitGeneration = -1;
    private static int watchedGeneration = -1;
    private static readonly Action markQuitting = MarkQuitting;

    /// <summary>From now on requests for instances get none (the application is quitting).</summary>
    public static void MarkQuitting()
    {
        quitting = true;
        quitGeneration = World.Generation;
    }

    public static bool IsQuitting => quitting && quitGeneration == World.Generation;

    /// <summary>
    /// Marks quitting once the engine's quit hooks have all run, so a save made on quit can still
    /// bring up the services it needs.
    /// </summary>
    internal static void WatchQuit()
    {
        if (watchedGeneration == World.Generation) return;
        watchedGeneration = World.Generation;
        App.Quitting -= markQuitting;
        App.Quitting += markQuitting;
    }
}

/// <summary>
/// One live instance of a service per run, made on first request and kept across scene loads.
/// During shutdown <see cref="Instance"/> may be null; callers must allow for that.
/// </summary>
public abstract class GameEngineSingleton<T> : Script where T : GameEngineSingleton<T>, new()
{
    private static T? instance;
    private static int instanceGeneration = -1;
    // looked up once per type: reading attributes is slow reflection, and every new world asks again
    private static readonly bool hasTemplate = typeof(T).IsDefined(typeof(PrefabAttribute), inherit: true);
    private static readonly bool keptAcrossScenes = !typeof(T).IsDefined(typeof(SceneLoadShouldDestroyInstance), inherit: true);

    private static T? Live
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (instance != null && (instanceGeneration != World.Generation || instance.IsDestroyed)) instance = null;
            return instance;
        }
    }

    public static T Instance
    {
        // the live instance is asked for every frame: inlined at a caller that knows T, the check reads the
        // type's statics directly instead of looking them up through the shared generic code
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var known = instance;
            if (known != null && instanceGeneration == World.Generation && !known.IsDestroyed) return known;
            return Find();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Find()
    {
        var known = Live;
        if (known != null) return known;
        string name = typeof(T).Name;
        if (GameEngineSingletons.IsQuitting)
        {
            Log.Warn("GameEngineSingleton: requested Instance while terminating " + name);
            return null!;
        }
        var found = World.FindAll<T>();
        if (found.Count > 1)
        {
            Log.Error("Singleton: there are " + found.Count + " of " + name);
            throw new InvalidOperationException("Too many (" + found.Count + ") prefab singletons of type: " + name);
        }
        T? result = found.Count == 1 ? found[0] : null;
        if (result == null)
        {
            var node = World.Find(name) ?? World.Find(name + "(Clone)");
            if (node == null && hasTemplate && Attribute.GetCustomAttribute(typeof(T), typeof(PrefabAttribute)) is PrefabAttribute prefab)
                node = FromTemplate(prefab.Name.Length > 0 ? prefab.Name : name);
            // CreateNow: a request made while a scene is being built still gets a woken object
            node ??= World.CreateNow(name);
            result = node.Get<T>();
            if (result == null)
            {
                // set first, so a wake that asks for its own type gets this object
                var added = new T();
                Set(added);
                node.Add(added);
                result = added;
            }
        }
        Set(result);
        if (keptAcrossScenes) result.Node.KeepAcrossScenes = true;
        return result;
    }

    private static Node? FromTemplate(string templateName)
    {
        var template = Templates.Find(templateName);
        if (template == null) return null;
        // cloned under a live holder so it wakes now even inside a scene build, then made a root
        var holder = World.CreateNow("GameEngineSingleton holder");
        try
        {
            var node = World.Clone(template, holder);
            node.SetParent(null, false);
            node.LocalPosition = default;
            node.LocalRotation = System.Numerics.Quaternion.Identity;
            return node;
        }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            Log.Warn("GameEngineSingleton: could not make " + typeof(T).Name + " from its template: " + e.Message);
            return null;
        }
        finally
        {
            World.DestroyImmediate(holder);
        }
    }

    private static void Set(T value)
    {
        instance = value;
        instanceGeneration = World.Generation;
    }

    /// <summary>The same as reading <see cref="Instance"/>, for start-up.</summary>
    public static void Initialize() => _ = Instance;

    public static bool IsAwake => Live != null;
    public static bool Instantiated => Live != null;
    public static bool Initialized => Live != null;

    // The wake does not register the object: only a request does, so two authored copies in a
    // scene are still reported as an error.
    protected sealed override void OnWake()
    {
        GameEngineSingletons.WatchQuit();
        Awake();
    }

    /// <summary>The singleton's own wake work.</summary>
    protected virtual void Awake() { }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
