using Pelvane.Tests.Match;

namespace Pelvane.Tests.Court;

public class BallSteadyStateTests
{
    [Fact]
    public void Match_frames_with_a_flying_ball_allocate_nothing()
    {
        using var m = MatchHost.Start();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // shots, rim hits and hard throws into the boards, in turn
                switch (i % 720)
                {
                    case 0: m.Ball.reset(7f, 2.9f, 1f); m.Ball.shotTo(1f, 0f); break;
                    case 240: m.Ball.reset(-6f, 2.9f, -2f); m.Ball.shotTo(-1f, 0.8f); break;
                    case 480: m.Ball.reset(2f, 1.5f, 0f); m.Ball.setAcceleration(40f, 6f, 25f); break;
                }
                m.Host.Step();
            }
        }
        // long enough for every sound of a shot, a rim hit and the boards to have played once
        Frames(2160 * 2);
        // the test host's list of played sounds keeps its grown capacity across a clear
        m.Host.Backend.ClearPlayed();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(2160);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
