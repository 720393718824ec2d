using System.Globalization;
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>A slate panel with a title and a button-like quad, pushed straight into the frame's UI items.</summary>
internal sealed class SandboxPanel : Script
{
    private static readonly Color Slate = Color.FromBytes(15, 26, 36, 217);
    private static readonly Color Edge = new(1f, 1f, 1f, 0.35f);
    private static readonly Color Accent = new(0.98f, 0.57f, 0.21f);
    private string fps = "";
    private int frames;
    private float since;

    protected override void OnLateFrame()
    {
        // frame-rate text changes once a second, so no string is made per frame
        frames++;
        since += Time.UnscaledDelta;
        if (since >= 1f)
        {
            fps = "FPS " + MathF.Round(frames / since).ToString(CultureInfo.InvariantCulture);
            frames = 0;
            since = 0;
        }

        var screen = App.Screen;
        float k = MathF.Min(screen.X / 1136f, screen.Y / 640f);
        float w = 330 * k, h = 132 * k, m = 20 * k;
        var panel = new Rect(m, screen.Y - m - h, w, h);
        Overlay.Quad(panel, Slate, 12 * k, MathF.Max(1f, 1.5f * k), Edge);
        Overlay.Text(new Rect(panel.X + 18 * k, panel.YMax - 54 * k, w - 36 * k, 40 * k), "PELVANE SANDBOX", 28 * k, Color.White, TextAlign.MiddleLeft);
        var button = new Rect(panel.X + 18 * k, panel.Y + 18 * k, 150 * k, 44 * k);
        Overlay.Quad(button, Accent, 8 * k);
        Overlay.Text(button, "PLAY", 22 * k, Color.White);
        Overlay.Text(new Rect(button.XMax + 14 * k, button.Y, panel.XMax - button.XMax - 30 * k, button.Height), fps, 16 * k,
            new Color(0.8f, 0.82f, 0.85f), TextAlign.MiddleRight);
    }
}
