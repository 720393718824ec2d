/*
 * Guards the walk of the UI tree that is reused between frames: a change made after quiet frames
 * has to show up in hit testing and in drawing. The main test lets the walk settle, makes one
 * change named by its theory data, and compares UiEvents.PointerOver with the node that should now
 * be under an unmoved pointer. It then compares the draw list with one from a forced new walk. The
 * other tests cover rotation reaching the draw items and World.Clone carrying UI settings over.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.UI;

/// <summary>The UI keeps its last walk while nothing changed; each kind of change must still reach the pointer.</summary>
public class UiWalkCacheTests
{
    /// <summary>
    /// Each name must match a case in the test's switch. A name without one changes nothing, and
    /// the test then fails because b stays under the pointer while a is expected.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "rect moved", "rect resized", "anchors moved", "pivot moved", "node scaled",
        "sibling order", "graphic off", "node off", "group blocks no more", "canvas order",
        "mask hides its graphic", "screen resized", "animated position", "graphic added",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterQuietFramesMovesWhatThePointerHits(string change)
    {
        using var host = Ui.Start();
        var back = Ui.Canvas("back", order: 0);
        var front = Ui.Canvas("front", order: 1);
        var low = Ui.Image(back.Node, "low", 0, 0, 400, 400);
        var a = Ui.Image(back.Node, "a", 100, 100, 100, 100);
        var b = Ui.Image(back.Node, "b", 100, 100, 100, 100); // later sibling: over a
        var top = Ui.Image(front.Node, "top", 300, 300, 50, 50);
        var bare = Ui.Box(front.Node, "bare", 100, 100, 50, 50);
        // The point lies inside low, a, b and bare. Bare has no graphic and so is not hit, which
        // leaves b on top.
        var at = new Vector2(130, 130);
        UiSystem.Input.MoveTo(at);
        for (int i = 0; i < 3; i++) host.Step();
        Assert.Same(b.Node, UiEvents.PointerOver);

        // Most changes take b away from the point or put it below a, so a is the usual answer; the
        // other cases set their own.
        UiGraphic expected = a;
        switch (change)
        {
            case "rect moved": b.Box.AnchoredPosition = new Vector2(250, 100); break;
            case "rect resized": b.Box.SizeDelta = new Vector2(20, 20); break;
            case "anchors moved": b.Box.AnchorMin = b.Box.AnchorMax = new Vector2(0.5f, 0.5f); break;
            case "pivot moved": b.Box.Pivot = Vector2.One; break;
            // The pivot is b's lower-left corner, so the scaled rect covers 100 to 120 and misses
            // 130.
            case "node scaled": b.Node.LocalScale = new Vector3(0.2f, 0.2f, 1f); break;
            // Index 1 lies between low and a, so a becomes the later sibling and covers b.
            case "sibling order": b.Node.SiblingIndex = 1; break;
            case "graphic off": b.Enabled = false; break;
            case "node off": b.Node.SetActive(false); break;
            // The group is added and walked first, so that the flag alone is the change under
            // test; the mask case does the same.
            case "group blocks no more": b.Node.Add<UiGroup>(); host.Step(); b.Node.Get<UiGroup>()!.BlocksRaycasts = false; break;
            case "canvas order":
                // Top is first brought over the point and seen there. Then order -1 puts its whole
                // canvas below back's 0, which uncovers b.
                top.Box.AnchoredPosition = new Vector2(100, 100);
                host.Step();
                Assert.Same(top.Node, UiEvents.PointerOver);
                front.Order = -1;
                expected = b;
                break;
            case "mask hides its graphic": b.Node.Add<UiMask>(); host.Step(); b.Node.Get<UiMask>()!.ShowGraphic = false; break;
            case "screen resized":
                // a quarter of the reference size halves the canvas scale: b's rect now ends short of the point
                host.Backend.Screen = new Vector2Int(568, 320);
                // At scale 0.5 both a and b cover 50 to 100 pixels, while low reaches 200 and
                // still holds the point.
                expected = low;
                break;
            // Bare is on the front canvas, so once it has a graphic it wins over b.
            case "graphic added": expected = bare.Node.Add<UiImage>(); break;
            case "animated position":
                // This setter is the path that animation clips write through, so it must mark the
                // change as the property does.
                Assert.True(ClipProperties.TryGet("uiPosX", out var set));
                set(b.Node, 250f);
                break;
        }
        host.Step();
        Assert.Same(expected.Node, UiEvents.PointerOver);
        // A second frame without changes checks that the renewed walk, once kept, gives the same
        // answer.
        host.Step();
        Assert.Same(expected.Node, UiEvents.PointerOver);

        // what is drawn from the kept walk is what a fresh walk draws
        var kept = Ui.Draw();
        // Raising Version makes the kept walk out of date, so Collect has to walk the tree again.
        UiSystem.Version++;
        UiSystem.Collect();
        Assert.Equal(Ui.Draw(), kept);
    }

    [Fact]
    public void ADrawnRectTurnsWithItsNodeAfterQuietFrames()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas();
        var img = Ui.Image(canvas.Node, "img", 100, 100, 100, 100);
        for (int i = 0; i < 3; i++) host.Step();
        Assert.Equal(0f, Ui.Draw().Single().Rotation);
        // The node is given a quarter turn in radians, while the draw item reports degrees.
        img.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        host.Step();
        Assert.Equal(90f, Ui.Draw().Single().Rotation, 3);
    }

    /// <summary>
    /// The settings are given values unlikely to be defaults, so that a clone which merely builds
    /// fresh components would not pass. The copy is read without a step.
    /// </summary>
    [Fact]
    public void ClonedUiKeepsItsSettings()
    {
        using var host = Ui.Start();
        var canvas = Ui.Canvas("c", order: 3);
        canvas.Reference = new Vector2(800, 600);
        var box = Ui.Box(canvas.Node, "box", 10, 20, 30, 40);
        var g = box.Node.Add<UiGroup>();
        g.Alpha = 0.25f;
        g.BlocksRaycasts = false;
        box.Node.Add<UiMask>().ShowGraphic = false;

        var copy = World.Clone(canvas.Node);
        var c2 = copy.Get<UiCanvas>()!;
        var r2 = copy.Child("box")!.Get<UiRect>()!;
        Assert.Equal(3, c2.Order);
        Assert.Equal(new Vector2(800, 600), c2.Reference);
        Assert.Equal(new Vector2(10, 20), r2.AnchoredPosition);
        Assert.Equal(new Vector2(30, 40), r2.SizeDelta);
        Assert.Equal(Vector2.Zero, r2.Pivot);
        Assert.Equal(0.25f, r2.Node.Get<UiGroup>()!.Alpha);
        Assert.False(r2.Node.Get<UiGroup>()!.BlocksRaycasts);
        Assert.False(r2.Node.Get<UiMask>()!.ShowGraphic);
    }
}
