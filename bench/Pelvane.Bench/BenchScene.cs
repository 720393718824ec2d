/*
 * Builds a synthetic scene straight into World: a floor, 200 ten-node groups and one looping clip
 * that all the animators share. Build only creates things; afterwards the stepping of the engine
 * drives the movers, bodies and animators. Build sets the global gravity and adds nodes without
 * removing earlier ones, so an engine must be started before the call.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// A scene about the size of a match: 2,000 nodes, 200 scripts, 20 bodies bouncing on a floor
/// and 10 animated skeletons.
/// </summary>
public static class BenchScene
{
    public sealed class Mover : Script
    {
        /// <summary>
        /// Stays null in the groups that are bodies, whose movers then only advance their phase.
        /// </summary>
        public Node? Target;
        private float phase;
        protected internal override void OnStep() => phase += Time.Delta;
        protected internal override void OnFrame()
        {
            if (Target == null) return;
            Target.LocalPosition = new Vector3(MathF.Sin(phase), 0, MathF.Cos(phase));
            Target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase);
        }
        /// <summary>
        /// The position is thrown away; reading it is the whole work here.
        /// </summary>
        protected internal override void OnLateFrame() => _ = Target?.Position;
    }

    public static void Build()
    {
        Physics.Gravity = new Vector3(0, -31f, 0);
        var floor = World.Create("Floor");
        // The box is 1 high and centred half a unit down, which puts its top at y = 0.
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxShape>().Size = new Vector3(60, 1, 40);

        var clip = new ClipBuilder("Walk", 1f, loop: true)
            .Rotate("part1", 0f, new Vector3(20, 0, 0)).Rotate("part1", 0.5f, new Vector3(-20, 0, 0))
            .Rotate("part3", 0f, new Vector3(0, 0, 30)).Rotate("part3", 0.5f, new Vector3(0, 0, -30))
            .Event(0.25f, "Step")
            .Build();
        var graph = new AnimGraph();
        graph.Layer("Base").Add("Walk", clip);

        // 200 groups of 10 nodes, each with one script; 20 groups are bodies, 10 are animated skeletons
        for (int g = 0; g < 200; g++)
        {
            // Each part becomes the parent of the next, so a group is one chain nine levels deep
            // and not nine siblings.
            var root = World.Create("group" + g);
            var n = root;
            for (int i = 0; i < 9; i++) n = World.Create("part" + i, n);
            var mover = root.Add<Mover>();
            if (g % 10 == 0)
            {
                // For g = 0, 10 ... 190, x runs from -25 to 22.5 in steps of 2.5, wider than two
                // radii, so the spheres start apart.
                root.Position = new Vector3(-25 + g * 0.25f, 2 + (g % 7), (g % 5) - 2);
                root.Add<Body>();
                root.Add<SphereShape>().Radius = 0.22f;
            }
            else mover.Target = root.GetChild(0);
            // g = 5, 25 ... 185 is never a multiple of 10, so an animated group also has a mover
            // that moves the node its skeleton starts from.
            if (g % 20 == 5)
            {
                Skeleton.Create(root.GetChild(0));
                root.Add<Animator>().Graph = graph;
            }
        }
    }
}
