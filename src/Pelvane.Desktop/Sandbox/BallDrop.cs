using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>
/// A real physics ball dropped onto the front of the ring: it rattles off, bounces on the floor and
/// is dropped again every few seconds. Each hard touch plays a synthesized sound.
/// </summary>
internal sealed class BallDrop : Script, IContactHandler
{
    public Sound? Bounce, Rim;
    private Body? body;
    private Speaker? speaker;
    private float clock;

    protected override void OnWake()
    {
        body = Node.Get<Body>();
        speaker = Node.GetOrAdd<Speaker>();
    }

    protected override void OnStart() => Drop();

    /// <summary>Back over the near front of the ring, at rest.</summary>
    public void Drop()
    {
        if (body == null) return;
        body.Position = SandboxScene.RingCentre + new Vector3(-0.18f, 2.4f, -0.06f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        clock = 0;
        Node.Get<TrailView>()?.Clear();
    }

    protected override void OnFrame()
    {
        clock += Time.Delta;
        if (clock > 4f) Drop();
    }

    public void OnContactBegin(in Contact c)
    {
        float speed = MathF.Abs(Vector3.Dot(c.RelativeVelocity, c.Normal));
        if (speed < 0.8f || speaker == null) return;
        var sound = c.OtherName == "Ring" ? Rim : Bounce;
        if (sound != null) speaker.PlayOnce(sound, Math.Clamp(speed / 9f, 0.15f, 1f));
    }

    public void OnContactEnd(in Contact c) { }
}
