/*
 * Builds the sandbox's overlay and then serves it as a script. Create lays out the panel, attaches
 * a SandboxPanel to it and wires the button to OnDrop, which looks up the ball at the moment of
 * the click. OnLateFrame counts frames and refreshes the rate text that Create handed over.
 */
using System.Globalization;
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>A slate panel on a UI canvas: a title, a button that drops the ball again, and the frame rate.</summary>
internal sealed class SandboxPanel : Script
{
    private static readonly Color Slate = Color.FromBytes(15, 26, 36, 217);
    private static readonly Color Edge = new(1f, 1f, 1f, 0.35f);
    private static readonly Color Accent = new(0.98f, 0.57f, 0.21f);

    public UiText? Fps;
    public Sound? Click;
    private int frames;
    private float since;

    public static void Create()
    {
        var canvas = World.Create<UiCanvas>("Canvas");
        // Offsets run from the named corner, so their signs must point inward: (20, -20) from the
        // top left means 20 right and 20 down, while the rate text uses (-18, 18) from the bottom
        // right.
        var panel = Box(canvas.Node, "Panel", new Vector2(20, -20), new Vector2(330, 132), new Vector2(0, 1));
        var bg = panel.Node.Add<UiImage>();
        bg.Color = Slate;
        bg.CornerRadius = 12;
        bg.BorderWidth = 1.5f;
        bg.BorderColor = Edge;

        var title = Box(panel.Node, "Title", new Vector2(18, -14), new Vector2(294, 40), new Vector2(0, 1)).Node.Add<UiText>();
        title.Text = "PELVANE SANDBOX";
        title.Size = 28;
        title.Align = TextAlign.MiddleLeft;

        var button = Box(panel.Node, "Drop", new Vector2(18, 18), new Vector2(170, 44), new Vector2(0, 0));
        var face = button.Node.Add<UiImage>();
        face.Color = Accent;
        face.CornerRadius = 8;
        var click = button.Node.Add<UiButton>();
        var label = World.Create<UiText>("Label", button.Node);
        // The label is a child of the button, so stretching makes it cover the button's face.
        label.Box.Stretch();
        label.Text = "DROP BALL";
        label.Size = 20;

        var fps = Box(panel.Node, "Fps", new Vector2(-18, 18), new Vector2(110, 44), new Vector2(1, 0)).Node.Add<UiText>();
        fps.Size = 16;
        fps.Color = new Color(0.8f, 0.82f, 0.85f);
        fps.Align = TextAlign.MiddleRight;

        var script = panel.Node.Add<SandboxPanel>();
        script.Fps = fps;
        script.Click = SandboxSounds.Click();
        click.Clicked += script.OnDrop;
        UiEvents.Select(button.Node);
    }

    /// <summary>A rect anchored at one corner of its parent, with its pivot there too.</summary>
    private static UiRect Box(Node parent, string name, Vector2 pos, Vector2 size, Vector2 corner)
    {
        var r = World.Create<UiRect>(name, parent);
        r.AnchorMin = r.AnchorMax = r.Pivot = corner;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return r;
    }

    private void OnDrop()
    {
        // Without a ball in the world the click just makes its sound.
        World.FindFirst<BallDrop>()?.Drop();
        if (Click != null) Node.GetOrAdd<Speaker>().PlayOnce(Click);
    }

    protected override void OnLateFrame()
    {
        // the text changes once a second, so no string is made per frame
        frames++;
        // Unscaled time keeps the rate true when game time is slowed or paused.
        since += Time.UnscaledDelta;
        if (since < 1f || Fps == null) return;
        // Dividing by the time really elapsed corrects for the overshoot of the last frame: 61
        // frames in 1.01 s give 60.4, shown as 60.
        Fps.Text = "FPS " + MathF.Round(frames / since).ToString(CultureInfo.InvariantCulture);
        frames = 0;
        since = 0;
    }
}
