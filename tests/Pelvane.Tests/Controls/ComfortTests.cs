/*
 * Runs the same camera shake twice, each in its own host, and compares the largest roll seen over
 * 40 steps with and without reduced motion.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Controls;

public class ComfortTests
{
    private static float LargestRoll(bool reduced)
    {
        using var host = HeadlessHost.Start();
        ControlSettings.Current.ReducedMotion = reduced;
        var node = World.Create("Camera");
        node.Add<Camera>();
        var move = node.Add<CameraMove>();
        host.Step();
        move.Shake(0.5f);
        float most = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            // Turns 0 to 360 into a signed angle: 359 becomes -1, which would otherwise count as
            // nearly a full turn.
            float z = node.Euler.Z > 180f ? node.Euler.Z - 360f : node.Euler.Z;
            most = MathF.Max(most, MathF.Abs(z));
        }
        return most;
    }

    [Fact]
    public void Reduced_motion_leaves_a_fifth_of_the_camera_shake()
    {
        float full = LargestRoll(false), reduced = LargestRoll(true);
        Assert.True(full > 1f, "the shake should roll the camera");
        Assert.InRange(reduced, full * 0.15f, full * 0.25f);
    }
}
