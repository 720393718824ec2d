/*
 * Checks the pointing finger's motion frame by frame against formulas of Time.Now, then checks
 * that a stored flag switches it off. The host must step before each reading, since the finger's
 * position and scale follow the clock.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Hud;

public class FingerTests
{
    [Fact]
    public void The_finger_swings_and_breathes_within_its_limits_until_the_stored_flag_hides_it()
    {
        using var host = HeadlessHost.Start();
        var canvas = MenuStyle.Canvas();
        var f = Finger.Create(canvas.Node, new Vector2(0.5f, 0.5f), 30f);
        var r = f.element!;
        // Both start outside the allowed 0.9 to 1.1, so the first frame replaces them.
        float minScale = 2f, maxScale = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float t = Time.Now;
            // A swing of 50 to either side: at t = π/8 the sine is 1 and X is 50, while Y stays at
            // the 30 given to Create.
            Assert.Equal(50f * MathF.Sin(4f * t), r.AnchoredPosition.X, 3);
            Assert.Equal(30f, r.AnchoredPosition.Y);
            float k = r.Node.LocalScale.X;
            Assert.Equal(k, r.Node.LocalScale.Y);
            Assert.Equal(Math.Clamp(1f + 0.15f * MathF.Cos(4f * t), 0.9f, 1.1f), k, 4);
            minScale = MathF.Min(minScale, k);
            maxScale = MathF.Max(maxScale, k);
        }
        // the pulse would reach 0.85 and 1.15; the clamp holds it
        Assert.Equal(0.9f, minScale, 3);
        Assert.Equal(1.1f, maxScale, 3);
        Assert.True(f.Node.ActiveSelf);

        // Written while the finger is showing, so one step must be enough for it to notice the
        // flag and hide.
        SeasonManager.Instance.saveValue(SeasonManager.StorageKey.GameModeFingerShownNew, 1);
        host.Step();
        Assert.False(f.Node.ActiveSelf);
    }
}
