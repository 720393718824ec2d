/*
 * Exercises how a GameEngineSingleton type finds, makes, keeps and refuses its instance. The small
 * service classes differ only in their attributes or hooks, and each test starts its own
 * HeadlessHost, asks for Instance and then loads scenes, steps frames or shuts the loop down.
 * Scenes and templates are registered by name before the code that needs them runs. Registered
 * templates sit in a static table, so the tests that add them take them out again in a finally
 * block.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Framework;

public sealed class PlainService : GameEngineSingleton<PlainService>
{
    /// <summary>
    /// Goes up by one on each Awake, so a reading of 1 rules out both a missed wake and a repeated
    /// one.
    /// </summary>
    public int wakes;
    protected override void Awake() => wakes++;
}

/// <summary>
/// With no name given, the template is looked up under the type's own name, here
/// "TemplatedService".
/// </summary>
[Prefab]
public sealed class TemplatedService : GameEngineSingleton<TemplatedService>
{
    public int authored;
}

/// <summary>
/// The argument replaces the type name as the lookup key, so a template called
/// "NamedTemplateService" would not be the one asked for.
/// </summary>
[Prefab("OtherTemplate")]
public sealed class NamedTemplateService : GameEngineSingleton<NamedTemplateService>
{
    public int authored;
}

/// <summary>
/// Opts out of being kept: the instance dies when its scene is replaced, and the next request makes
/// another one in the scene then active.
/// </summary>
[SceneLoadShouldDestroyInstance]
public sealed class SceneService : GameEngineSingleton<SceneService> { }

/// <summary>Asks for another service while the application quits, as a save on quit would.</summary>
public sealed class QuitWorker : GameEngineSingleton<QuitWorker>
{
    /// <summary>
    /// Static, so the result can be read after shutdown; it also outlives a test, which is why the
    /// quit test sets it to null first.
    /// </summary>
    public static PlainService? gotOnQuit;
    protected override void OnAppQuit() => gotOnQuit = PlainService.Instance;
}

public class SingletonTests
{
    /// <summary>
    /// Must run before a scene is started or loaded by name. The two scenes hold differently named
    /// plain objects and no service, so an instance seen in them comes from a request.
    /// </summary>
    private static void RegisterScenes()
    {
        Scenes.Register("One", static _ => World.Create("Floor"));
        Scenes.Register("Two", static _ => World.Create("Wall"));
    }

    [Fact]
    public void InstanceIsMadeOnceAndSurvivesSceneChanges()
    {
        RegisterScenes();
        using var host = HeadlessHost.Start("One");
        Assert.False(PlainService.IsAwake);

        var first = PlainService.Instance;
        Assert.Same(first, PlainService.Instance);
        Assert.True(PlainService.IsAwake && PlainService.Instantiated && PlainService.Initialized);
        Assert.Equal("PlainService", first.Node.Name);

        Scenes.Load("Two");
        // The steps let the scene change take effect before the active scene is read.
        host.Step(2);
        Assert.Equal("Two", Scenes.Active.Name);
        Assert.Same(first, PlainService.Instance);
        Assert.False(first.IsDestroyed);
        // Still 1 after two scenes and several requests: being kept does not wake the service
        // again.
        Assert.Equal(1, first.wakes);
    }

    [Fact]
    public void SceneBoundInstanceGoesWithItsScene()
    {
        RegisterScenes();
        using var host = HeadlessHost.Start("One");
        var first = SceneService.Instance;

        Scenes.Load("Two");
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(SceneService.IsAwake);
        var second = SceneService.Instance;
        Assert.NotSame(first, second);
        // The replacement belongs to the newly loaded scene, so it would go in turn with that one.
        Assert.Same(Scenes.Active, second.Node.Scene);
    }

    [Fact]
    public void TwoObjectsInTheSceneStopTheRequest()
    {
        Scenes.Register("Twice", static _ =>
        {
            World.Create<PlainService>("A");
            World.Create<PlainService>("B");
        });
        using var host = HeadlessHost.Start("Twice");

        // Having two candidates is an error, not a choice of the first: the request throws, and
        // the count of 2 appears in both the exception and the error log.
        var e = Assert.Throws<InvalidOperationException>(() => PlainService.Instance);
        Assert.Equal("Too many (2) prefab singletons of type: PlainService", e.Message);
        Assert.True(host.HasLog("Singleton: there are 2 of PlainService", LogLevel.Error));
    }

    [Fact]
    public void AnObjectInTheSceneIsUsedBeforeMakingOne()
    {
        // Filled in by the scene builder, which is why that lambda is not static; it lets the test
        // compare Instance with the very object the scene made.
        PlainService? authored = null;
        Scenes.Register("Authored", _ =>
        {
            authored = World.Create<PlainService>("Services");
            World.Create("TemplatedService"); // named like the type, no component yet
        });
        using var host = HeadlessHost.Start("Authored");

        Assert.Same(authored, PlainService.Instance);
        Assert.Equal(1, authored!.wakes);
        // The scene never asked for this object to be kept; being taken as the instance is what
        // sets it.
        Assert.True(authored.Node.KeepAcrossScenes);

        var byName = TemplatedService.Instance;
        Assert.Equal("TemplatedService", byName.Node.Name);
        Assert.Equal(0, byName.authored); // the scene object wins over the template
    }

    [Fact]
    public void PrefabSingletonsAreMadeFromTheirTemplate()
    {
        Templates.Add("TemplatedService", static () =>
        {
            var n = World.Create("TemplatedService");
            // An offset that must not reach the instance: the test expects the clone at zero, not
            // at (3, 4, 5).
            n.LocalPosition = new Vector3(3, 4, 5);
            n.Add<TemplatedService>().authored = 7;
            return n;
        });
        Templates.Add("OtherTemplate", static () =>
        {
            // The odd name shows that the instance is named after the template's key plus
            // "(Clone)", giving "OtherTemplate(Clone)" and not "X(Clone)".
            var n = World.Create("X");
            n.Add<NamedTemplateService>().authored = 9;
            return n;
        });
        try
        {
            using var host = HeadlessHost.Start();
            var t = TemplatedService.Instance;
            Assert.Equal(7, t.authored);
            Assert.Equal("TemplatedService(Clone)", t.Node.Name);
            Assert.Equal(Vector3.Zero, t.Node.Position);

            var named = NamedTemplateService.Instance;
            Assert.Equal(9, named.authored);
            Assert.Equal("OtherTemplate(Clone)", named.Node.Name);
        }
        finally
        {
            // Left in place, these templates would still be found by later tests, such as the one
            // that needs "TemplatedService" to be missing.
            Templates.Remove("TemplatedService");
            Templates.Remove("OtherTemplate");
        }
    }

    [Fact]
    public void MissingTemplateGivesAnEmptyObject()
    {
        Templates.Remove("TemplatedService");
        using var host = HeadlessHost.Start();
        var t = TemplatedService.Instance;
        // No "(Clone)" suffix, since nothing was cloned: the service sits on a fresh object named
        // after its type, and authored keeps its default of 0.
        Assert.Equal("TemplatedService", t.Node.Name);
        Assert.Equal(0, t.authored);
    }

    [Fact]
    public void RequestsWhileQuittingGetNone()
    {
        using var host = HeadlessHost.Start();
        var known = PlainService.Instance;
        // The host is still alive here, so the requests below are made in the quitting state. An
        // instance that already exists is still handed out; one that would have to be made comes
        // back as null with a warning.
        EngineLoop.Shutdown();

        Assert.Same(known, PlainService.Instance);
        Assert.Null(SceneService.Instance);
        Assert.True(host.HasLog("GameEngineSingleton: requested Instance while terminating SceneService", LogLevel.Warning));
    }

    [Fact]
    public void QuitHooksCanStillBringUpServices()
    {
        using var host = HeadlessHost.Start();
        QuitWorker.gotOnQuit = null;
        // The worker must exist before shutdown for its quit hook to run. PlainService is not
        // requested beforehand, so the hook's own request has to create it.
        QuitWorker.Initialize();
        EngineLoop.Shutdown();
        Assert.NotNull(QuitWorker.gotOnQuit);
    }

    [Fact]
    public void AFreshRunIsNotQuitting()
    {
        // The inner block disposes the first host before the second starts, so the quitting state
        // left by Shutdown has to be cleared by the new start for SceneService to be made.
        using (HeadlessHost.Start())
        {
            PlainService.Initialize();
            EngineLoop.Shutdown();
        }
        using var host = HeadlessHost.Start();
        Assert.NotNull(SceneService.Instance);
        Assert.False(PlainService.IsAwake); // the old run's instance is not carried over
    }

    [Fact]
    public void RequestInsideASceneBuildGivesAWokenKeptInstance()
    {
        PlainService? seen = null;
        TemplatedService? templated = null;
        // Starting at -1 makes the asserts fail if the builder never ran, since 0 could be
        // mistaken for a real reading.
        int wakesAtReturn = -1, authoredAtReturn = -1;
        Scenes.Register("Building", _ =>
        {
            World.Create("Floor");
            seen = PlainService.Instance;
            // Read inside the builder, because a wake put off until the build had finished would
            // also give 1 if it were read later.
            wakesAtReturn = seen.wakes;
            templated = TemplatedService.Instance;
            authoredAtReturn = templated.authored;
        });
        // Registered before the host starts, because the builder asks for the templated service
        // during that start.
        Templates.Add("TemplatedService", static () =>
        {
            var n = World.Create("T");
            n.Add<TemplatedService>().authored = 7;
            return n;
        });
        RegisterScenes();
        try
        {
            using var host = HeadlessHost.Start("Building");
            Assert.Equal(1, wakesAtReturn);
            Assert.Equal(7, authoredAtReturn);
            Assert.True(templated!.Node.KeepAcrossScenes);

            Scenes.Load("One");
            host.Step();
            // Both services were requested while "Building" was being made, yet they must not be
            // torn down with it when "One" replaces it.
            Assert.False(seen!.IsDestroyed);
            Assert.False(templated.IsDestroyed);
            Assert.Same(seen, PlainService.Instance);
            Assert.Same(templated, TemplatedService.Instance);
            // No object of this name may be left in the world once the services have been carried
            // over.
            Assert.Null(World.Find("GameEngineSingleton holder"));
        }
        finally
        {
            Templates.Remove("TemplatedService");
        }
    }
}
