using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>A small wave of a flag, on real time so it keeps moving in the pause menu.</summary>
public class FlagWave : Script
{
    public int startAngle;
    public Vector3 org;
    public float start;
    public float ang;

    protected override void OnStart()
    {
        org = Node.LocalEuler;
        start = startAngle * Mathx.Deg2Rad;
    }

    protected override void OnFrame()
    {
        ang += Time.UnscaledDelta * 8f;
        Node.LocalEuler = new Vector3(org.X, org.Y, org.Z + MathF.Sin(start + ang) + 1f);
    }
}
