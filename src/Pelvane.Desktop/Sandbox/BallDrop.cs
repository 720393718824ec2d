using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>
/// Drops the ball onto the front of the ring, lets it bounce off and settle on the floor, then starts again.
/// Plain kinematics with the court's gravity: a stand-in for the real ball physics.
/// </summary>
internal sealed class BallDrop : Script
{
    private const float Gravity = 31f, Radius = 0.12f, Restitution = 0.62f;
    private Vector3 velocity;
    private float clock;
    private bool hitRing;

    protected override void OnStart() => Restart();

    private void Restart()
    {
        // over the near front of the ring, so the ball strikes the rim and kicks out towards the camera side
        Node.Position = SandboxScene.RingCentre + new Vector3(-0.2f, 2.4f, -0.05f);
        velocity = Vector3.Zero;
        clock = 0;
        hitRing = false;
        Node.Get<TrailView>()?.Clear();
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        clock += dt;
        velocity.Y -= Gravity * dt;
        var p = Node.Position + velocity * dt;

        // the rim: a circle of radius 0.225 round the ring's centre at ring height
        var ring = SandboxScene.RingCentre;
        if (!hitRing && velocity.Y < 0 && p.Y - Radius <= ring.Y + 0.02f && p.Y > ring.Y - 0.05f)
        {
            var flat = new Vector2(p.X - ring.X, p.Z - ring.Z);
            if (MathF.Abs(flat.Length() - 0.225f) < Radius + 0.02f)
            {
                hitRing = true;
                var outward = flat.LengthSquared() > 0 ? Vector2.Normalize(flat) : -Vector2.UnitX;
                velocity = new Vector3(outward.X * 2.2f, -velocity.Y * 0.55f, outward.Y * 2.2f);
            }
        }
        if (p.Y < Radius)
        {
            p.Y = Radius;
            velocity.Y = -velocity.Y * Restitution;
            velocity.X *= 0.8f;
            velocity.Z *= 0.8f;
            if (velocity.Y < 0.4f) velocity.Y = 0;
        }
        Node.Position = p;
        // roll about the axis across the direction of travel
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        if (speed > 1e-3f)
        {
            var axis = Vector3.Normalize(new Vector3(velocity.Z, 0, -velocity.X));
            Node.Rotation = Quaternion.CreateFromAxisAngle(axis, speed * dt / Radius) * Node.Rotation;
        }
        if (clock > 3.5f) Restart();
    }
}
