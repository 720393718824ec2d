using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The little figure on the skill-game button: it bobs and turns (on a menu, in canvas units).</summary>
public class SkillgamePelvane : Script
{
    public float timer;
    public Vector3 amplitude;
    public float speed = 1f;
    public float rotateDegrees;
    [NotCloned] private UiRect? rect;
    [NotCloned] private Vector2 rest;

    protected override void OnStart()
    {
        rect = Get<UiRect>();
        if (rect != null) rest = rect.AnchoredPosition;
    }

    protected override void OnFrame()
    {
        // menus run on real time, so the figure bobs on a paused screen too
        timer += rect != null ? Time.UnscaledDelta : Time.Delta;
        float s = MathF.Sin(timer * speed);
        if (rect != null)
        {
            rect.AnchoredPosition = rest + new Vector2(amplitude.X, amplitude.Y) * s;
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotateDegrees * s * MathF.PI / 180f);
            return;
        }
        Node.LocalPosition = amplitude * s;
        Node.LocalRotation = Euler.ToQuaternion(0f, rotateDegrees * s, 0f);
    }
}
