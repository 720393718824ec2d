using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// Shots, passes and dunks pick a launch from a few fixed classes; the physics flies the rest.
public sealed partial class Ball
{
    /// <summary>Shoots at the basket at x = dirBasket × 12.4; miss 0 is a perfect shot.</summary>
    public void shotTo(float dirBasket, float miss)
    {
        var p = Node.Position;
        var d3 = new Vector3(dirBasket * Game.BASKETX - p.X, 0f, 0f - p.Z);
        d3.X += Rand.Range(-1f, 1f) * miss * Game.BLOCKX;
        d3.Z += Rand.Range(-1f, 1f) * miss * Game.BLOCKX;
        float r3 = Rand.Value;
        float d = d3.Length();

        // long or off-line shots aim half a block deeper, at the board, half of the time
        if (d > 5f * Game.BLOCKX || (MathF.Abs(d3.X) > 2f * Game.BLOCKX && miss > 0.25f))
            if (Rand.Value < 0.5f) d3.X += dirBasket * Game.BLOCKX * 0.5f;

        float up, t;
        if (d < 4.5f) { up = 13f; t = 0.8167f; }
        else if (d < 6f) { up = 15f; t = 0.9334f; }
        else { up = 16f; t = 1.01667f; }

        flyTimeShot = t;
        setAcceleration(d3.X / t, up + r3 * miss * Game.BLOCKX, d3.Z / t);
        float len = d3.Length();
        dir = len > 1e-5f ? d3 / len : Vector3.Zero;
        isShotOnGoal = true;
        wasOverRing = false;
        Play(audioClipBallStop, 0.5f);
    }

    /// <summary>Throws towards (xx, zz): a lob whose length follows from the power and gravity.</summary>
    public void passTo(float xx, float zz, float power)
    {
        var p = Node.Position;
        var d3 = new Vector3(xx - p.X, 0f, zz - p.Z);
        float len = d3.Length();
        float dist = MathF.Min(len, 5f * Game.BLOCKX);
        float up = Math.Clamp(power + 4f + dist * 0.5f, 5f, 15f);
        float s = power * 12f + dist * 0.8f;
        dir = len > 1e-5f ? d3 / len : Vector3.Zero;
        // from a jump the pass goes out flat
        float vy = p.Y > Game.HEADY ? 1f : up;
        setAcceleration(s * dir.X, vy, s * dir.Z);
        Play(audioClipBallStop, 0.5f);
    }

    /// <summary>Puts the ball through the ring on its side at the moment of a dunk.</summary>
    public void dunkIntoRing()
    {
        float bx = Node.Position.X < 0f ? -Game.BASKETX : Game.BASKETX;
        SetPosition(new Vector3(bx, Game.BASKETY + Game.BALLD, 0f));
        Play(audioClipBallRing, 1f);
        if (rigid != null)
        {
            rigid.Kinematic = false;
            float r1 = Rand.Range(-1f, 1f), r2 = Rand.Range(-1f, 1f);
            rigid.Velocity = new Vector3(r1, -10f, r2);
        }
        fixedPosRotateSpeed = 1f;
        fixedPos = Vector3.Zero;
        dunking = true;
    }

    public void setKickOffRotation()
    {
        if (rigid == null) return;
        rigid.AngularVelocity = new Vector3(Rand.Range(-30f, 30f), Rand.Range(-30f, 30f), Rand.Range(-30f, 30f));
    }
}
