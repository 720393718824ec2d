/*
 * Measures the match bar, the corner buttons and the pause panel as screen rectangles at several
 * window sizes. Each run starts a HudRig, changes the backend's screen size, steps so that the
 * layout follows, and then tests the rectangles for fit and overlap.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Hud;

/// <summary>The match's screens at the window shapes people use, from 4:3 to 21:9 and low wide windows.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1024, 576 }, { 1280, 720 }, { 1280, 400 }, { 2560, 1080 } };

    /// <summary>
    /// Finds the root by the part before the first slash and the rest as a child path:
    /// "HudCanvas/Bar/Name (1) Box" looks up "HudCanvas", then "Bar/Name (1) Box". The path needs a
    /// slash, and a missing root throws.
    /// </summary>
    private static Rect R(string path) => UiRect.Of(World.Find(path.Split('/')[0])!.Child(path[(path.IndexOf('/') + 1)..])!).ScreenRect;

    /// <summary>
    /// Allows half a unit on each side for rounding: a left edge at -0.4 still fits, one at -0.6
    /// does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_top_bar_the_corner_buttons_and_the_pause_panel_fit_the_window(int w, int h)
    {
        using var rig = HudRig.Start();
        rig.Host.Backend.Screen = new Vector2Int(w, h);
        rig.Host.Step(2);
        var screen = new Rect(0, 0, w, h);
        var bar = R("HudCanvas/Bar");
        Assert.True(Inside(bar, screen), $"bar {bar}");
        foreach (var part in new[] { "TeamColor (1)", "TeamColor (2)", "Name (1) Box", "Name (2) Box", "Score (1) Box", "Score (2) Box" })
            Assert.True(Inside(R("HudCanvas/Bar/" + part), bar), part);
        foreach (var button in new[] { "ButtonPause", "ButtonCamera" })
        {
            var b = R("HudCanvas/" + button);
            Assert.True(Inside(b, screen), button);
            Assert.False(Overlap(b, bar), button + " covers the bar");
        }

        rig.Hud.ShowPauseMenu(false);
        // The panel is measured only after the menu has finished opening.
        rig.Settle();
        var panel = UiRect.Of(rig.Pause.Node.Child("Panel")!).ScreenRect;
        Assert.True(Inside(panel, screen), $"pause panel {panel} in {w}x{h}");
    }
}
