namespace Pelvane.Tests.Simulation;

public class MatchAllocationTests
{
    // every frame from the end of the intro to the final whistle: restarts, fouls, free throws, dunks and breaks
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_whole_match_of_play_allocates_nothing(int seed)
    {
        // a match played first makes what a process makes once (the crowd's clips are made ahead on workers, and a
        // match that reaches one first, or waits for a worker still making it, pays that then): steady play is the next
        using (var first = InvariantTests.PastIntro(new MatchSettings(Seed: seed, Time: 0)))
            while (first.Game.endMatch == 0 && first.Step()) { }
        using var sim = InvariantTests.PastIntro(new MatchSettings(Seed: seed, Time: 0));
        // the first frames of play run once before measuring, so first-call costs of the runtime stay out
        sim.Step(2);
        long allocated = 0;
        int frames = 0, firstAllocating = -1;
        while (sim.Game.endMatch == 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool going = sim.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // the frame that ends the match builds its results
            if (!going || sim.Game.endMatch != 0) break;
            if (bytes > 0 && firstAllocating < 0) firstAllocating = sim.Frame;
            allocated += bytes;
            frames++;
        }
        Assert.True(frames > 10_000, "only " + frames + " frames of play");
        Assert.True(allocated == 0, allocated + " bytes allocated, first at frame " + firstAllocating);
    }
}
