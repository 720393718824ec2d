/*
 * Swings the pieces of a goal net after a ball hits it. OnStart records the rest positions and
 * scales, NetHit sets amplitudeTarget, and OnFrame raises amplitude to that target, then clears it
 * and lets the swing fade. Every piece is written as its rest value plus an offset, so errors
 * cannot add up.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Wobbles a net made of pieces: the back pieces sway along x, the top and side pieces stretch.</summary>
public sealed class Goal : Script
{
    public float amplitude;
    public float amplitudeTarget;
    public float angle;
    public Node? netBack1, netBack2;
    public Node? netTop1, netTop2;
    public Node? netSide1, netSide2, netSide3, netSide4;
    public Vector3 netBack1Pos, netBack2Pos;
    public Vector3 netTop1Sca, netTop2Sca, netSide1Sca, netSide2Sca, netSide3Sca, netSide4Sca;

    private Game? game;

    protected override void OnWake() => game = World.Find("Game")?.Get<Game>();

    protected override void OnStart()
    {
        amplitude = 0f;
        angle = 0f;
        // These are world positions, so the goal must be in its place before OnStart runs; a later
        // move would not carry the back pieces along.
        netBack1Pos = netBack1?.Position ?? Vector3.Zero;
        netBack2Pos = netBack2?.Position ?? Vector3.Zero;
        netTop1Sca = netTop1?.LocalScale ?? Vector3.One;
        netTop2Sca = netTop2?.LocalScale ?? Vector3.One;
        netSide1Sca = netSide1?.LocalScale ?? Vector3.One;
        netSide2Sca = netSide2?.LocalScale ?? Vector3.One;
        netSide3Sca = netSide3?.LocalScale ?? Vector3.One;
        netSide4Sca = netSide4?.LocalScale ?? Vector3.One;
    }

    public void NetHit(Ball ball)
    {
        // A hit while the target is still high keeps the phase, which avoids a jump in the swing.
        if (amplitudeTarget < 0.1f) angle = 0f;
        float want = ball.speed * 0.01f;
        // Speed 12 asks for 0.12; a second, weaker hit before the target is cleared makes it 0.17,
        // capped to 0.15.
        amplitudeTarget = want > amplitudeTarget ? want : amplitudeTarget + 0.05f;
        amplitudeTarget = Math.Clamp(amplitudeTarget, 0f, 0.15f);
    }

    protected override void OnFrame()
    {
        float f = game != null ? game.deltaTimeFactor : Time.Delta * 60f;
        // The rise may overshoot: at f = 1 a target of 0.15 gives 0.1, then 0.2, which fades in
        // about 25 frames.
        if (amplitude < amplitudeTarget) amplitude += 0.1f * f;
        else
        {
            amplitudeTarget = 0f;
            amplitude -= 0.008f * f;
        }
        // The cap matters on long frames, where f makes the rise large. At zero nothing is written
        // and the angle stands still.
        if (amplitude > 0.35f) amplitude = 0.35f;
        else if (amplitude <= 0f) { amplitude = 0f; return; }

        float b = MathF.Sin(angle) * amplitude;
        // the net at the other end mirrors the motion
        float c = Node.Position.X < 0f ? -b : b;
        if (netBack1 != null) netBack1.Position = netBack1Pos + new Vector3(c, 0f, 0f);
        if (netBack2 != null) netBack2.Position = netBack2Pos + new Vector3(c, 0f, 0f);
        // An amplitude of 0.2 would give -1 and flatten a piece of scale 1; the floor leaves it at
        // least half its size.
        float s = MathF.Max(b * 5f, -0.5f);
        if (netTop1 != null) netTop1.LocalScale = netTop1Sca + new Vector3(0f, s, 0f);
        if (netTop2 != null) netTop2.LocalScale = netTop2Sca + new Vector3(0f, s, 0f);
        if (netSide1 != null) netSide1.LocalScale = netSide1Sca + new Vector3(s, 0f, 0f);
        if (netSide2 != null) netSide2.LocalScale = netSide2Sca + new Vector3(s, 0f, 0f);
        if (netSide3 != null) netSide3.LocalScale = netSide3Sca + new Vector3(s, 0f, 0f);
        if (netSide4 != null) netSide4.LocalScale = netSide4Sca + new Vector3(s, 0f, 0f);
        angle += 0.6f * f;
    }
}
