using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The game's logo on the main menu: it sways around a point near the top-left corner.</summary>
public class MenuLogo : Script
{
    public Vector3 orgPos;
    public float scaleFactor = 1f;
    [NotCloned] private UiRect? rect;
    [NotCloned] private UiCanvas? canvas;
    [NotCloned] private float startTime;

    protected override void OnStart()
    {
        rect = UiRect.Of(Node);
        canvas = Node.GetInParent<UiCanvas>();
        startTime = Time.RealNow;
        OnFrame();
    }

    protected override void OnFrame()
    {
        if (rect == null) return;
        // the window may change size at any time: the sway stays in canvas units from the top left
        scaleFactor = canvas?.ScaleFactor ?? 1f;
        orgPos = new Vector3(250f * scaleFactor, App.Screen.Y - 200f * scaleFactor, 0f);
        float t = Time.RealNow - startTime;
        rect.ScreenPosition = new Vector2(orgPos.X + scaleFactor * 50f * MathF.Sin(3f * t), orgPos.Y + 40f * scaleFactor * MathF.Cos(4f * t));
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.Sin(2.5f * t) * MathF.PI / 180f);
    }
}
