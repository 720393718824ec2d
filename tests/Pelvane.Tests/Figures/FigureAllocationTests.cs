/*
 * Checks that running, dribbling and dancing figures allocate no managed memory per frame, by
 * comparing the thread's allocation counter before and after 240 steps.
 */
using System.Numerics;

namespace Pelvane.Tests.Figures;

public class FigureAllocationTests
{
    [Fact]
    public void Running_dribbling_and_dancing_figures_allocate_nothing_per_frame()
    {
        using var court = new FigureCourt();
        var runner = court.Player(0, new Vector3(-6f, 0f, 0f));
        var holder = court.Player(1, new Vector3(2f, 0f, 1f));
        var dancer = court.Player(100, new Vector3(0f, 0f, -8f), role: Game.Role.Chearleader);
        court.Control(holder);
        court.GiveBall(holder);
        holder.holdingBall = false;
        dancer.doDance(1);
        // Lets first-use allocations happen before the counter is read.
        court.Seconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            // Sends the runner back to the mirrored X whenever it stops.
            if (runner.run == 0) runner.runTo = new Vector3(-runner.pos3d.X, 0f, 0f);
            if (i == 60) holder.runTo = new Vector3(8f, 0f, 1f);
            court.Steps(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that a dribble was really part of the measurement.
        Assert.True(holder.dribbleState != 0);
    }
}
