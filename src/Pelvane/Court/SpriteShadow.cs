using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Keeps a flat shadow sprite on the floor under its owner.</summary>
public class SpriteShadow : Script
{
    public Node? spriteShadow;

    protected override void OnFrame()
    {
        if (spriteShadow == null) return;
        var p = Node.Position;
        spriteShadow.Position = new Vector3(p.X, 0.1f, p.Z);
        // the quaternion's y component, taken as degrees: it keeps the shadow within a degree of straight
        spriteShadow.Rotation = Euler.ToQuaternion(90f, Node.Rotation.Y, 0f);
    }
}
