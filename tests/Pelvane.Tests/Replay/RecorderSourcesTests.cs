using Pelvane.Engine;

namespace Pelvane.Tests;

public class RecorderSourcesTests
{
    [Fact]
    public void A_whole_match_plays_through_the_replay_sources_made_with_the_scene()
    {
        using var sim = new MatchSimulation(new MatchSettings(Seed: 3));
        var rec = World.Find("Recorder")!.Get<Recorder>()!;
        var before = rec.audioSources.ConvertAll(s => s.Clip);
        var result = sim.RunToEnd();
        Assert.True(result.Finished);
        // a source made during play is a component allocated in the middle of a frame
        Assert.Equal(before, rec.audioSources.ConvertAll(s => s.Clip));
        Assert.Contains(rec.audio, s => s != null);
    }
}
