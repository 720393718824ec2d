using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Simulation;

/// <summary>The step remembers which body a shape belongs to; every change to the tree must be seen at the next step.</summary>
public class TreeChangeTests
{
    private static SphereShape LooseSphere(string name, Vector3 at)
    {
        var n = World.Create(name);
        n.Position = at;
        var s = n.Add<SphereShape>();
        s.Radius = 0.2f;
        return s;
    }

    [Fact]
    public void A_shape_counts_for_the_body_it_is_given_moved_under_or_loses()
    {
        using var host = HeadlessHost.Start();
        Pelvane.Engine.Physics.Gravity = Vector3.Zero;
        Rig.Floor();
        // sunk into the floor: two static shapes never meet, a kinematic one does
        var part = LooseSphere("Part", new Vector3(0, 0.1f, 0));
        var log = part.Node.Add<ContactLog>();
        host.Step(3);
        Assert.Empty(log.Lines);

        var own = part.Node.Add<Body>();
        own.Kinematic = true;
        host.Step(3);
        Assert.Equal(new[] { "begin FloorPhysic" }, log.Lines);

        own.Destroy();
        host.Step(3);
        Assert.Equal(new[] { "begin FloorPhysic", "end FloorPhysic" }, log.Lines);

        var holder = World.Create("Holder");
        holder.Add<Body>().Kinematic = true;
        part.Node.SetParent(holder);
        host.Step(3);
        Assert.Equal("begin FloorPhysic", log.Lines[^1]);

        part.Node.SetParent(null);
        host.Step(3);
        Assert.Equal(new[] { "begin FloorPhysic", "end FloorPhysic", "begin FloorPhysic", "end FloorPhysic" }, log.Lines);
    }

    [Fact]
    public void Parts_of_one_figure_never_collide_even_after_being_moved_into_it()
    {
        using var host = HeadlessHost.Start();
        Pelvane.Engine.Physics.Gravity = Vector3.Zero;
        var figure = World.Create("Figure");
        figure.Add<Body>().Kinematic = true;
        var a = LooseSphere("A", Vector3.Zero);
        a.Node.SetParent(figure);
        var b = Rig.Ball(new Vector3(0.1f, 0, 0));
        var log = b.Node.Add<ContactLog>();
        host.Step(2);
        Assert.Contains("begin A", log.Lines);             // separate bodies: they touch

        // the ball becomes a part of the figure: same root, no contact any more
        b.Node.SetParent(figure);
        log.Lines.Clear();
        host.Step(2);
        Assert.Contains("end A", log.Lines);
        Assert.DoesNotContain("begin A", log.Lines);
    }

    [Fact]
    public void Switching_a_shape_or_its_node_off_and_on_ends_and_begins_its_contact()
    {
        using var host = HeadlessHost.Start();
        Pelvane.Engine.Physics.Gravity = Vector3.Zero;
        Rig.Floor();
        var holder = World.Create("Holder");
        holder.Add<Body>().Kinematic = true;
        var part = LooseSphere("Part", new Vector3(0, 0.1f, 0));
        part.Node.SetParent(holder);
        var log = part.Node.Add<ContactLog>();
        host.Step(3);
        Assert.Equal(new[] { "begin FloorPhysic" }, log.Lines);

        part.Enabled = false;                 // a plain field: seen without any change to the tree
        host.Step(3);
        part.Enabled = true;
        host.Step(3);
        holder.SetActive(false);
        host.Step(3);
        LooseSphere("Elsewhere", new Vector3(9, 5, 0));   // the step looks at everything again while the holder is off
        host.Step(3);
        holder.SetActive(true);
        host.Step(3);

        Assert.Equal(new[] { "begin FloorPhysic", "end FloorPhysic", "begin FloorPhysic", "end FloorPhysic", "begin FloorPhysic" }, log.Lines);
    }
}
