using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Lets a crowd of sprites bob gently, each fan at its own pace.</summary>
public sealed class CrowdBob : Script
{
    [NotCloned] public Node[] fans = Array.Empty<Node>();
    [NotCloned] public Vector3[] rest = Array.Empty<Vector3>();
    [NotCloned] public float[] phase = Array.Empty<float>();
    public float height = 0.05f;

    protected override void OnFrame()
    {
        // only the picture shows the bobbing, and it is a function of the time alone, so a frame that is not
        // drawn can leave it out
        if (!EngineLoop.DrawFrames) return;
        float t = Time.Now;
        for (int i = 0; i < fans.Length; i++)
        {
            float p = phase[i];
            fans[i].LocalPosition = rest[i] + new Vector3(0f, (MathF.Sin(t * (2.2f + p) + p * 9f) * 0.5f + 0.5f) * height, 0f);
        }
    }
}

/// <summary>Slides fog banks slowly along the court and wraps them round.</summary>
public sealed class FogDrift : Script
{
    [NotCloned] public Node[] banks = Array.Empty<Node>();
    [NotCloned] public float[] speeds = Array.Empty<float>();
    public float halfRange = 26f;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        for (int i = 0; i < banks.Length; i++)
        {
            var p = banks[i].LocalPosition;
            p.X += speeds[i] * dt;
            if (p.X > halfRange) p.X -= 2f * halfRange;
            else if (p.X < -halfRange) p.X += 2f * halfRange;
            banks[i].LocalPosition = p;
        }
    }
}

/// <summary>Keeps a far-away thing (the moon) in view by following the main camera along x.</summary>
public sealed class FollowCameraX : Script
{
    public float factor = 0.85f;
    public float offsetX;

    protected override void OnLateFrame()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var p = Node.Position;
        Node.Position = new Vector3(cam.Node.Position.X * factor + offsetX, p.Y, p.Z);
    }
}
