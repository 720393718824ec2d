using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// The on-screen stick and buttons: where they are on screen, and the default set the joypad
// makes for itself when the scene authored none.
public sealed partial class Joypad
{
    public const string ControlsName = "JoypadControls";
    // behind the head-up display and every menu
    public const int ControlsCanvasOrder = -10;

    // layout in units of the 1136 × 640 reference canvas
    private static readonly Vector2 StickPosition = new(165f, 165f);
    private const float StickSize = 220f;
    private const float KnobSize = 96f;
    private static readonly Vector2 Button1Position = new(-120f, 100f);
    private static readonly Vector2 Button2Position = new(-215f, 245f);
    private const float ButtonSize = 124f;

    /// <summary>Pixels per canvas unit of the controls' canvas (1 without one).</summary>
    public float CanvasScale()
    {
        float k = canvas?.ScaleFactor ?? 1f;
        return k > 0f && float.IsFinite(k) ? k : 1f;
    }

    /// <summary>The stick's centre on screen, pixels from the bottom left.</summary>
    public Vector2 StickCentre()
    {
        if (joyBack == null || joyBack.IsDestroyed) return StickPosition * CanvasScale();
        var r = UiRect.Of(joyBack).ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>The stick's radius on screen in pixels: half the base's width.</summary>
    public float StickRadius()
    {
        float r = joyBack == null || joyBack.IsDestroyed ? StickSize * 0.5f * CanvasScale() : UiRect.Of(joyBack).ScreenRect.Width * 0.5f;
        return r > 0f ? r : 1f;
    }

    /// <summary>The top edge of button 1's image on screen; button 2's zone is the band above it.</summary>
    public float Button1Top()
    {
        if (button1go == null || button1go.IsDestroyed) return (Button1Position.Y + ButtonSize * 0.5f) * CanvasScale();
        return UiRect.Of(button1go).ScreenRect.YMax;
    }

    /// <summary>Draws the knob at the stick's direction, short of the rim.</summary>
    internal void PlaceKnob(Vector2 direction)
    {
        if (joyFront == null || joyFront.IsDestroyed) return;
        float r = StickRadius() / CanvasScale();
        UiRect.Of(joyFront).AnchoredPosition = direction * (r * JoypadData.KnobTravel);
    }

    /// <summary>Automatic running steers by touching the court, so the stick and buttons go away.</summary>
    public void HideControls()
    {
        showControls = false;
        ShowOnScreenControls(false);
    }

    internal void ShowOnScreenControls(bool show)
    {
        if (joyBack != null && !joyBack.IsDestroyed) joyBack.SetActive(show);
        if (button1go != null && !button1go.IsDestroyed) button1go.SetActive(show);
        if (button2go != null && !button2go.IsDestroyed) button2go.SetActive(show);
    }

    /// <summary>A canvas under the joypad's node with the translucent stick and two buttons.</summary>
    public void CreateOnScreenControls()
    {
        var root = World.Create(ControlsName, Node);
        var c = root.Add<UiCanvas>();
        c.Order = ControlsCanvasOrder;
        c.Match = 0.5f;
        canvas = c;

        joyBack = Image("JoyBack", root, JoypadGraphics.StickBase, new Vector2(0f, 0f), StickPosition, StickSize);
        joyFront = Image("JoyFront", joyBack, JoypadGraphics.StickKnob, new Vector2(0.5f, 0.5f), Vector2.Zero, KnobSize);
        button1go = Image("Button1", root, JoypadGraphics.ButtonPass, new Vector2(1f, 0f), Button1Position, ButtonSize);
        button2go = Image("Button2", root, JoypadGraphics.ButtonShoot, new Vector2(1f, 0f), Button2Position, ButtonSize);
    }

    private static Node Image(string name, Node parent, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        var n = World.Create(name, parent);
        var rect = UiRect.Of(n);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(size, size);
        var image = n.Add<UiImage>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // touches reach the joypad directly; the images must not catch the menus' clicks
        image.RaycastTarget = false;
        return n;
    }
}
