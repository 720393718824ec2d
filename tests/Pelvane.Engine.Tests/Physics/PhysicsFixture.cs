/*
 * Gives the physics tests their common shapes and a recorder for contact callbacks. Rig creates a
 * node, places it and adds its shape; only Ball also adds a Body, so the floor, ring and board
 * stay static. A test then adds ContactLog to a node's scripts, steps the host and reads the
 * lists.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Simulation;

/// <summary>Records contact callbacks as "begin Other" / "end Other" lines.</summary>
internal sealed class ContactLog : Script, IContactHandler
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Filled on begin only, so its index counts begins and doesn't match the index in Lines.
    /// </summary>
    public readonly List<Contact> Begun = new();
    public int Stays;

    public void OnContactBegin(in Contact c) { Lines.Add("begin " + c.OtherName); Begun.Add(c); }
    public void OnContactEnd(in Contact c) => Lines.Add("end " + c.OtherName);
    /// <summary>
    /// Stays arrive for as long as shapes touch, so they are only counted; as lines they would
    /// drown the begins and ends.
    /// </summary>
    public void OnContactStay(in Contact c) => Stays++;

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in Lines) if (l == line) n++;
        return n;
    }
}

internal static class Rig
{
    public const float CourtGravity = -31f;

    /// <summary>Court floor: top at y = 0, 40 m long so it runs well past the end lines.</summary>
    public static BoxShape Floor(float bounce = 0f, float friction = 0.6f, Combine mode = Combine.Average)
    {
        var n = World.Create("FloorPhysic");
        n.Position = new Vector3(0, -0.5f, 0);
        var box = n.Add<BoxShape>();
        box.Size = new Vector3(40, 1, 30);
        box.Surface = new Surface("Floor", bounce, friction, mode, mode);
        return box;
    }

    public static SphereShape Ball(Vector3 position, float radius = 0.22f, float bounce = 0f, float friction = 0.6f, Combine mode = Combine.Average)
    {
        var n = World.Create("Ball");
        n.Position = position;
        var body = n.Add<Body>();
        body.Mass = 0.6f;
        // Spin is capped at 20 rad/s, so a test that needs a faster ball has to raise this itself.
        body.MaxAngularVelocity = 20f;
        var s = n.Add<SphereShape>();
        s.Radius = radius;
        s.Surface = new Surface("Ball", bounce, friction, mode, mode);
        return s;
    }

    public static RingShape Ring(Vector3 position)
    {
        var n = World.Create("Ring");
        n.Position = position;
        var r = n.Add<RingShape>();
        r.Radius = 0.37f;
        r.TubeRadius = 0.01f;
        r.Surface = new Surface("Ring", 0.5f, 0.3f);
        return r;
    }

    public static BoxShape Board(Vector3 position, string name = "Glass1")
    {
        var n = World.Create(name);
        n.Position = position;
        var b = n.Add<BoxShape>();
        // The board is thin along X, so its broad faces look along +X and -X.
        b.Size = new Vector3(0.02f, 1.05f, 1.8f);
        b.Surface = new Surface("Board", 0.6f, 0.3f);
        return b;
    }

    /// <summary>
    /// Works only for a shape whose own node carries a Body, as Ball builds it. A shape on a child
    /// node must use its Body property instead.
    /// </summary>
    public static Body BodyOf(Shape s) => s.Node.Get<Body>()!;
}
