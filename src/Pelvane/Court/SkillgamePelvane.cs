using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The little figure on the skill-game button: it bobs and turns.</summary>
public class SkillgamePelvane : Script
{
    public float timer;
    public Vector3 amplitude;
    public float speed = 1f;
    public float rotateDegrees;

    protected override void OnFrame()
    {
        timer += Time.Delta;
        float s = MathF.Sin(timer * speed);
        Node.LocalPosition = amplitude * s;
        Node.LocalRotation = Euler.ToQuaternion(0f, rotateDegrees * s, 0f);
    }
}
