using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Swings a basket's ring and net after hits, scores and dunks, and while a dunker hangs on it.</summary>
public sealed class Basket : Script
{
    public float amplitude;
    public float angle;
    public float maxAmplitude;
    public bool hanging;
    public Node? basketTop;
    public Node? ring;

    private Game? game;

    protected override void OnWake() => game = World.Find("Game")?.Get<Game>();

    protected override void OnStart()
    {
        maxAmplitude = 3f;
        amplitude = 0f;
        angle = 0f;
    }

    public void RingHit(Ball ball) => Hit(ball.speed * 0.75f, 0f);

    public void BoardHit(Ball ball) => Hit(ball.speed * 0.25f, MathF.PI);

    // the two start phases make ring and board hits swing the basket opposite ways
    private void Hit(float strength, float startAngle)
    {
        if (amplitude < 0.1f) angle = startAngle;
        amplitude = strength > amplitude ? strength : amplitude + 0.1f;
        amplitude = Math.Clamp(amplitude, 0f, maxAmplitude);
    }

    public void MoveNet()
    {
        if (amplitude >= 2.5f) return;
        amplitude = 2.5f;
        angle = 1.0367256f;
    }

    public void DunkRing()
    {
        amplitude = 3f;
        angle = 0f;
    }

    public void HangingOnRing()
    {
        float f = Factor;
        if (amplitude < 2f) { amplitude = 4f; angle = f; }
        else
        {
            amplitude = 4f;
            if (angle < MathF.PI / 2f) angle += f;
        }
        hanging = true;
    }

    public void LetGoRing() => hanging = false;

    private float Factor => game != null ? game.deltaTimeFactor : Time.Delta * 60f;

    protected override void OnStep()
    {
        if (Game.playbackModeActive) return;
        float f = Factor;
        float s;
        if (hanging) s = MathF.Sin(angle) * amplitude;
        else
        {
            amplitude = amplitude <= 0f ? 0f : amplitude - 0.1f * f;
            s = MathF.Sin(angle) * amplitude;
            angle += 0.5f * f;
        }
        if (basketTop == null) return;
        // at rest the same rotation and roll come back every step (the roll flips between +0 and -0):
        // the last two turns are remembered and put back without going through the angles again
        var q = basketTop.LocalRotation;
        int sb = BitConverter.SingleToInt32Bits(s);
        for (int i = 0; i < 2; i++)
        {
            ref var m = ref turns[i];
            if (m.valid && m.roll == sb && Mathx.SameBits(m.from, q)) { basketTop.LocalRotation = m.to; return; }
        }
        var e = Euler.FromQuaternion(q);
        var to = Euler.ToQuaternion(new Vector3(e.X, e.Y, s));
        turns[nextTurn] = new Turn { valid = true, roll = sb, from = q, to = to };
        nextTurn ^= 1;
        basketTop.LocalRotation = to;
    }

    private struct Turn
    {
        public bool valid;
        public int roll;
        public Quaternion from, to;
    }

    private readonly Turn[] turns = new Turn[2];
    private int nextTurn;
}
