/*
 * Checks that content prepared early or on other threads is the same as content made on demand.
 * ContentWarmup.Ahead turns a maker into a function that hands over its result or its failure,
 * while Clip and Picture hold a maker's result against declared measures. The static switch
 * MakeOnRead decides whether those two make their content at once or wait for the first read.
 * Tests that turn it on turn it off again in a finally block, since it would otherwise change how
 * later content is made.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Content;

public class ContentWarmupTests
{
    [Fact]
    public void A_piece_asked_for_on_many_threads_at_once_is_made_once()
    {
        const int threads = 8;
        var wraps = new Texture[threads];
        var meshes = new Mesh[threads];
        var graphs = new AnimGraph[threads];
        // Holds the workers until all eight have arrived, so their requests overlap; without it
        // the first could finish before the last began.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each worker writes only its own index, so the arrays need no lock, and they are read
            // only after every Join.
            wraps[i] = MenuArt.BallTexture("WarmupProbeOnce");
            meshes[i] = FigureModels.MeshFor(FigureKind.Cheerleader);
            graphs[i] = MenuAnimations.Dialog;
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        Assert.All(wraps, w => Assert.Same(wraps[0], w));
        Assert.All(meshes, m => Assert.Same(meshes[0], m));
        Assert.All(graphs, g => Assert.Same(graphs[0], g));
        // the main thread gets the one the workers made
        Assert.Same(wraps[0], MenuArt.BallTexture("WarmupProbeOnce"));
    }

    [Fact]
    public void A_picture_painted_on_a_worker_is_the_one_painted_on_the_main_thread()
    {
        // names without a look of their own get the classic wrap: two fresh names paint it twice
        var ahead = ContentWarmup.Ahead(() => MenuArt.BallTexture("WarmupProbeWorker"));
        var main = MenuArt.BallTexture("WarmupProbeMain");
        Assert.Equal(main.Pixels, ahead().Pixels);
        Assert.Equal(MenuArt.BallTexture("BallClassic").Pixels, main.Pixels);
    }

    [Fact]
    public void A_piece_made_ahead_hands_its_failure_to_the_caller()
    {
        var failing = ContentWarmup.Ahead<Texture>(() => throw new InvalidOperationException("no paint"));
        // Ahead itself returned normally above; the failure comes out when its result is asked
        // for. Assert.Throws wants the exact type, so an exception wrapped in an
        // AggregateException would not pass.
        var e = Assert.Throws<InvalidOperationException>(() => failing());
        Assert.Equal("no paint", e.Message);
        Assert.Same(CourtTextures.Moon(), ContentWarmup.Ahead(CourtTextures.Moon)());
    }

    [Fact]
    public void The_definitions_made_ahead_are_handed_out_once_and_match_a_fresh_set()
    {
        // The prepared set goes to the first Create and the second has to build its own. Handing
        // out the same objects twice would let one game's changes show up in another.
        GameContent.MakeAhead();
        var ahead = GameContent.Create();
        var fresh = GameContent.Create();
        Assert.NotSame(ahead.teams[0], fresh.teams[0]);
        Assert.NotSame(ahead.seasons[0], fresh.seasons[0]);
        Assert.Equal(fresh.teams.Select(t => t.name), ahead.teams.Select(t => t.name));
        Assert.Equal(fresh.gameModes.Select(m => m.name), ahead.gameModes.Select(m => m.name));
        Assert.Equal(fresh.seasons.Select(s => s.teams.Count), ahead.seasons.Select(s => s.teams.Count));
    }

    [Fact]
    public void Long_clips_are_as_long_as_declared_and_a_headless_run_makes_them_on_first_read()
    {
        // made now, each clip is checked against the length declared for runs without sound output
        var clips = new List<Sound>
        {
            SoundsCrowd.DanceLoop, SoundsCrowd.ArenaMurmur, SoundsCrowd.Cheerleaders, SoundsMatch.NightAmbience, HudGraphics.Cheer,
            SoundsCrowd.CrowdExcite, SoundsCrowd.CrowdFew, SoundsCrowd.CrowdGoal, SoundsCrowd.CrowdAuuu, SoundsCrowd.CrowdDrums, SoundsCrowd.Slomo,
        };
        clips.AddRange(SoundsCrowd.CrowdOverlays);
        clips.AddRange(SoundsCrowd.GraveyardOverlays);
        // MakeOnRead is off at this point, so the clips exist before anyone reads their samples.
        Assert.All(clips, c => Assert.True(c.Made));

        try
        {
            ContentWarmup.MakeOnRead = true;
            var first = clips[0];
            var late = ContentWarmup.Clip(first.Name, first.Length, () => first);
            // Has to be checked before Samples is read, because that read is what makes the clip.
            Assert.False(late.Made);
            Assert.Equal(first.Frames, late.Frames);
            Assert.Same(first.Samples, late.Samples);
            // A declared length that is 0.01 too short is found only when the samples are read, as
            // long as MakeOnRead is on. With it off, the same mistake below already throws from
            // Clip.
            Assert.Throws<InvalidOperationException>(() => ContentWarmup.Clip("Short", first.Length - 0.01f, () => first).Samples);
        }
        finally { ContentWarmup.MakeOnRead = false; }
        Assert.Throws<InvalidOperationException>(() => ContentWarmup.Clip("Short", clips[0].Length - 0.01f, () => clips[0]));
    }

    [Fact]
    public void Pictures_are_as_declared_and_a_headless_run_paints_them_on_first_read()
    {
        // painted now, each picture is checked against the size, name and wrap declared for runs without a window
        var pictures = new[] { CourtTextures.AdBoard(0), CourtTextures.Moon(), HudGraphics.CupGold, HudGraphics.CupBronze };
        Assert.All(pictures, p => Assert.True(p.Painted));

        var moon = pictures[1];
        try
        {
            ContentWarmup.MakeOnRead = true;
            var late = ContentWarmup.Picture("Moon", 256, 256, () => moon, TextureWrap.Clamp);
            Assert.False(late.Painted);
            // Compared ahead of Pixels, so callers can rely on the measures of a picture they have
            // not read yet.
            Assert.Equal((moon.Name, moon.Width, moon.Height, moon.WrapU, moon.WrapV, moon.Filter), (late.Name, late.Width, late.Height, late.WrapU, late.WrapV, late.Filter));
            Assert.Same(moon.Pixels, late.Pixels);
        }
        finally { ContentWarmup.MakeOnRead = false; }
        // The moon is clamped, so leaving the wrap out is already a mismatch; the next line gets
        // the wrap right and the width wrong, 128 for 256.
        Assert.Throws<InvalidOperationException>(() => ContentWarmup.Picture("Moon", 256, 256, () => moon));
        Assert.Throws<InvalidOperationException>(() => ContentWarmup.Picture("Moon", 128, 256, () => moon, TextureWrap.Clamp));
    }
}
