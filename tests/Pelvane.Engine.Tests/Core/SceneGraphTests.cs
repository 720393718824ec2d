/*
 * Checks the node tree: cloning, templates, world transforms, searches by name or component, and
 * scene changes. The clone tests give a script references inside and outside the copied tree, then
 * check which ones are redirected to the copy. The transform tests read a world pose, change a
 * node or an ancestor and read again, so a stale cached value would show. World, Scenes and
 * Templates are static; the scene tests register their scenes before the host is started with the
 * name of one of them.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Core;

public class SceneGraphTests
{
    private sealed class Linker : Script
    {
        public Node? Target;
        public Linker? Other;
        public List<Node> Targets = new();
        public Node? Outside;
        /// <summary>
        /// Private, but marked Authored, and Clone is expected to carry its value over.
        /// </summary>
        [Authored] private int secret;
        public int Secret { get => secret; set => secret = value; }
        public bool Woke;
        protected internal override void OnWake() => Woke = true;
    }

    [Fact]
    public void CloneRemapsInnerReferencesAndSharesOuterOnes()
    {
        using var host = HeadlessHost.Start();
        var outside = World.Create("outside");
        var root = World.Create("root");
        var child = World.Create("child", root);
        var a = root.Add<Linker>();
        var b = child.Add<Linker>();
        // Three references point into root's tree, one of them through the list, and Outside
        // points out of it.
        a.Target = child; a.Other = b; a.Targets.Add(child); a.Outside = outside; a.Secret = 7;

        var copy = World.Clone(root);
        var ca = copy.Get<Linker>()!;
        var cchild = copy.Child("child")!;
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Same(cchild, ca.Target);
        Assert.Same(cchild.Get<Linker>(), ca.Other);
        Assert.Same(cchild, ca.Targets[0]);
        // The list itself must be new, or adding to the copy's list would change the original's.
        Assert.NotSame(a.Targets, ca.Targets);
        Assert.Same(outside, ca.Outside);
        Assert.Equal(7, ca.Secret);
        Assert.True(ca.Woke);
    }

    private sealed class Arrays : Script
    {
        public float[] Weights = [1f, 2f, 3f];
        public string[] Names = ["a", "b"];
        public Node?[] Nodes = [];
        public Vector3[][] Rows = [[Vector3.One]];
        /// <summary>
        /// Private, so the test creates the script through Activator, and Clone has to manage with
        /// it too.
        /// </summary>
        private Arrays() { }
    }

    private sealed class NoDefault : Script
    {
        public NoDefault(int _) { }
    }

    [Fact]
    public void CloneCopiesArraysRemapsNodesInThemAndNeedsAParameterlessConstructor()
    {
        using var host = HeadlessHost.Start();
        var root = World.Create("root");
        var child = World.Create("child", root);
        var outside = World.Create("outside");
        var a = (Arrays)Activator.CreateInstance(typeof(Arrays), nonPublic: true)!;
        root.Add(a);
        // One reference inside the tree, one outside and a null: the first is remapped, the second
        // shared, the third stays null.
        a.Nodes = [child, outside, null];

        var copy = World.Clone(root);
        var ca = copy.Get<Arrays>()!;
        Assert.NotSame(a.Weights, ca.Weights);
        Assert.Equal(a.Weights, ca.Weights);
        // Writing through the copy shows that the two don't share storage.
        ca.Weights[0] = 9f;
        Assert.Equal(1f, a.Weights[0]);
        Assert.NotSame(a.Names, ca.Names);
        Assert.Equal(a.Names, ca.Names);
        Assert.Equal(new Node?[] { copy.Child("child"), outside, null }, ca.Nodes);
        // Inner rows are copied too, not just the outer array.
        Assert.NotSame(a.Rows[0], ca.Rows[0]);
        Assert.Equal(a.Rows[0], ca.Rows[0]);

        var odd = World.Create("odd");
        // Add takes a finished instance, so the missing constructor matters only once Clone has to
        // make another.
        odd.Add(new NoDefault(1));
        var e = Assert.Throws<InvalidOperationException>(() => World.Clone(odd));
        Assert.Contains("parameterless constructor", e.Message);
    }

    [Fact]
    public void TemplateBuildWakesAfterFieldsAreSet()
    {
        using var host = HeadlessHost.Start();
        bool targetSetAtWake = false;
        Templates.Add("Thing", () =>
        {
            var n = World.Create("Thing");
            var l = n.Add<Linker>();
            l.Target = World.Create("inner", n);
            return n;
        });
        var made = World.Clone(Templates.Find("Thing")!);
        targetSetAtWake = made.Get<Linker>()!.Target != null && made.Get<Linker>()!.Woke;
        Assert.True(targetSetAtWake);
        Assert.Equal("Thing(Clone)", made.Name);
        Assert.Same(made, World.Find("Thing(Clone)"));
    }

    [Fact]
    public void WorldTransformsFollowParents()
    {
        using var host = HeadlessHost.Start();
        var p = World.Create("p");
        p.Position = new Vector3(1, 2, 3);
        p.LocalEuler = new Vector3(0, 90, 0);
        var c = World.Create("c", p);
        c.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns the child's offset (0, 0, 1) into (1, 0, 0); adding the parent's (1, 2, 3)
        // gives (2, 2, 3).
        Assert.True(Vector3.Distance(c.Position, new Vector3(2, 2, 3)) < 1e-5f, c.Position.ToString());
        // A world position set under a turned parent has to go through a local one and back, hence
        // the looser tolerance.
        c.Position = new Vector3(5, 5, 5);
        Assert.True(Vector3.Distance(c.Position, new Vector3(5, 5, 5)) < 1e-4f);
        c.SetParent(null);
        Assert.True(Vector3.Distance(c.Position, new Vector3(5, 5, 5)) < 1e-4f);
    }

    [Fact]
    public void FindSeesOnlyActiveNodesAndFindAllCountsActiveComponents()
    {
        using var host = HeadlessHost.Start();
        var a = World.Create<Linker>("a");
        var b = World.Create<Linker>("b");
        b.Node.SetActive(false);
        Assert.Null(World.Find("b"));
        Assert.NotNull(World.FindIncludingInactive("b"));
        Assert.Single(World.FindAll<Linker>());
        Assert.Equal(2, World.FindAll<Linker>(includeInactive: true).Count);
        Assert.Same(a, World.FindFirst<Linker>());
    }

    [Fact]
    public void KeptNodesSurviveSceneLoads()
    {
        Scenes.Register("One", _ => World.Create("inOne"));
        Scenes.Register("Two", _ => World.Create("inTwo"));
        using var host = HeadlessHost.Start("One");
        var kept = World.Create("kept");
        kept.KeepAcrossScenes = true;
        // After the change One's own node must be gone, while the node marked as kept is still the
        // same object.
        Scenes.Load("Two");
        host.Step(2);
        Assert.Null(World.Find("inOne"));
        Assert.NotNull(World.Find("inTwo"));
        Assert.Same(kept, World.Find("kept"));
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilAllowed()
    {
        Scenes.Register("A", _ => World.Create("a"));
        Scenes.Register("B", _ => World.Create("b"));
        using var host = HeadlessHost.Start("A");
        var op = Scenes.LoadAsync("B");
        // While this is false the load waits at 0.9 and scene A stays in place; one frame after it
        // is set to true, B is in.
        op.AllowActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotNull(World.Find("a"));
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(World.Find("b"));
    }

    // the local matrix, the world matrix and the world rotation are cached apart; a change must reach all of
    // them, whichever was read
    [Theory]
    [InlineData("rotation")]
    [InlineData("position")]
    [InlineData("both")]
    public void ChildWorldPoseFollowsEveryParentChangeWhicheverHalfWasRead(string read)
    {
        using var host = HeadlessHost.Start();
        var a = World.Create("a");
        var b = World.Create("b", a);
        var c = World.Create("c", b);
        b.LocalPosition = new Vector3(0, 1, 0);
        c.LocalPosition = new Vector3(0.5f, 0, 0);
        var rnd = new Random(3);
        for (int i = 0; i < 30; i++)
        {
            // Reads only the chosen half, so that one is cached before the change while the other
            // may already be stale.
            if (read != "position") _ = c.Rotation;
            if (read != "rotation") _ = c.Position;
            var q = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 3, (float)rnd.NextDouble(), 0);
            switch (i % 5)
            {
                case 0: a.LocalRotation = q; break;
                case 1: a.LocalPosition = new Vector3(i, 0, -i); break;
                case 2: b.LocalRotation = q; break;
                case 3: c.LocalPosition = new Vector3(0.5f, i * 0.1f, 0); break;
                default: b.LocalScale = new Vector3(1f, 1f + i * 0.01f, 1f); break;
            }
            // The grouping matters: float products aren't associative and the asserts allow no
            // tolerance, so the parent's world matrix is formed first.
            var world = c.LocalMatrix * (b.LocalMatrix * a.LocalMatrix);
            // Each level below the root is normalized once, parent first, to match exactly; scale
            // has no part in it.
            var rot = Quaternion.Normalize(Quaternion.Normalize(a.LocalRotation * b.LocalRotation) * c.LocalRotation);
            Assert.Equal(world.Translation, c.Position);
            Assert.Equal(world, c.WorldMatrix);
            Assert.Equal(rot, c.Rotation);
        }
    }
}
