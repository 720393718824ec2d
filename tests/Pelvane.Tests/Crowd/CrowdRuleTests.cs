/*
 * Exercises the rules by which the game starts crowd calls, chants, dances, shoe squeaks and idle
 * stances. Much of this is chance, so the rule methods are called many times and the counts are
 * checked against a range around the expected value. Drive is the loop behind most overlay tests:
 * it calls CheckCrowdOverlays without stepping frames and stops the source after each start,
 * because a call still playing blocks the next. The conditions are set straight on the Game, such
 * as the time since the last overlay, the period state and the ball holder.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Tests.Match;

namespace Pelvane.Tests.Crowd;

public class CrowdRuleTests
{
    /// <summary>
    /// Picks the definition before the match starts. If several had the mode the last would win,
    /// and with none the selection stays as it was.
    /// </summary>
    private static MatchHost Mode(GameMode mode) => MatchHost.Start(pp =>
    {
        foreach (var m in pp.gameModeDefinitions)
            if (m.gameMode == mode) pp.selectedGameModeDefinition = m;
    }, standAlone: false);

    /// <summary>Calls the overlay check many times; after each call that started something, silences the source again.</summary>
    private static (int Calls, int Chants) Drive(Game g, int frames)
    {
        var src = g.audioSourceCrowdOverays!;
        int started = 0, chants = 0;
        for (int i = 0; i < frames; i++)
        {
            g.CheckCrowdOverlays();
            // The source was silent before the check, so if it plays now this very check started
            // it.
            if (!src.IsPlaying) continue;
            started++;
            if (g.isCheerleaderChanting) chants++;
            src.Stop();
            // Cleared by hand along with the source, so the next check does not find a finished
            // chant to deal with first.
            g.isCheerleaderChanting = false;
        }
        return (started, chants);
    }

    [Fact]
    public void Calls_wait_five_seconds_into_the_period_then_come_about_one_in_1650_frames()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        g.timeSinceLastCrowdOverlay = 4.9f;
        // Drive steps no frames, so the timer is not advanced by the clock. If calls were allowed,
        // 50,000 checks would bring about 30.
        Assert.Equal(0, Drive(g, 50_000).Calls);

        g.timeSinceLastCrowdOverlay = 5.1f;
        // The wait is over now, so only the nonzero end can hold the calls back.
        g.end = 2;
        Assert.Equal(0, Drive(g, 50_000).Calls);
        g.end = 0;

        // 3,300,000 / 1650 gives 2000 expected calls with a spread of about 45, so the range of
        // 200 either way leaves ample room for chance.
        var (calls, chants) = Drive(g, 3_300_000);
        Assert.InRange(calls, 1800, 2200);
        // one call in fifty is the cheerleaders' chant
        Assert.InRange(chants, 22, 62);
    }

    [Fact]
    public void A_call_never_starts_over_one_still_playing()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        var src = g.audioSourceCrowdOverays!;
        g.timeSinceLastCrowdOverlay = 10f;
        src.PlayOnce(SoundsCrowd.CrowdOverlays[0]);
        // The entry of the call just started must still be in the log at the end, so it has to
        // arrive with the Step below and not here.
        m.Host.Backend.ClearPlayed();
        // Without the block, 20,000 checks would start about 12 more calls.
        for (int i = 0; i < 20_000; i++) g.CheckCrowdOverlays();
        m.Host.Step();
        // only the call that was already on
        Assert.Equal("CrowdClaps", Assert.Single(m.Host.Played, p => p.Speaker == src.Name).Sound);
    }

    [Fact]
    public void The_arena_calls_the_crowd_or_the_chant_and_the_night_court_only_its_own_calls()
    {
        foreach (var graveyard in new[] { false, true })
        {
            using var m = graveyard ? Mode(GameMode.Graveyard) : MatchHost.Start();
            var g = m.Game;
            var src = g.audioSourceCrowdOverays!;
            g.timeSinceLastCrowdOverlay = 10f;
            // a chant left the source low; the next call is at full volume all the same
            src.Volume = 0.3f;
            m.Host.Backend.ClearPlayed();
            var (calls, chants) = Drive(g, 700_000);
            m.Host.Step();
            var played = m.Host.Played.Where(p => p.Speaker == src.Name).ToList();
            // A start must be logged even though Drive stops the source at once, so both counts
            // have to agree.
            Assert.Equal(calls, played.Count);
            // At one in 1650 about 424 calls are expected; 250 lies far below that, yet is enough
            // to draw every clip of the set.
            Assert.True(calls > 250);

            var allowed = graveyard ? SoundsCrowd.GraveyardOverlays : SoundsCrowd.CrowdOverlays;
            var names = allowed.Select(s => s.Name).ToHashSet();
            foreach (var p in played)
            {
                if (p.Sound == "Cheerleaders") Assert.Equal(Game.CheerleaderChantVolume, p.Volume, 3);
                else { Assert.Contains(p.Sound, names); Assert.Equal(1f, p.Volume, 3); }
            }
            // every clip of the set gets its turn
            Assert.Equal(names.Count, played.Select(p => p.Sound).Where(names.Contains).Distinct().Count());
            if (graveyard) Assert.Equal(0, chants);
        }
    }

    [Fact]
    public void The_tutorial_hears_no_calls()
    {
        using var m = Mode(GameMode.Tutorial);
        var g = m.Game;
        Assert.True(g.isTutor);
        g.timeSinceLastCrowdOverlay = 100f;
        // Where calls are allowed, this many checks would bring about 60.
        Assert.Equal(0, Drive(g, 100_000).Calls);
    }

    [Fact]
    public void The_chant_follows_the_ball_holder_distance_to_the_first_cheerleader()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        var src = g.audioSourceCrowdOverays!;
        var lead = g.chearleader[0];
        var holder = g.stick[0];
        g.isCheerleaderChanting = true;
        src.Volume = Game.CheerleaderChantVolume;
        src.PlayOnce(SoundsCrowd.Cheerleaders);

        // nobody holds the ball: the volume stays
        g.hasBall = -1;
        for (int i = 0; i < 50; i++) g.CheckCrowdOverlays();
        Assert.Equal(0.3f, src.Volume, 4);

        g.hasBall = 0;
        (float Distance, float Volume)[] cases = { (3f, 0.75f), (40f, 0.2f), (16f, 0.75f - 0.55f / 18f * 9f), (7f, 0.75f), (25f, 0.2f) };
        // The volume is 0.75 up to a distance of 7 and 0.2 from 25 on, falling evenly between: at
        // 16, half of the way, it is 0.75 - 0.275 = 0.475.
        foreach (var (distance, volume) in cases)
        {
            holder.Node.Position = lead.Node.Position + new Vector3(0f, 0f, distance);
            // it eases there: 5 % of the way each frame
            float before = src.Volume;
            g.CheckCrowdOverlays();
            Assert.Equal(0.95f * before + 0.05f * volume, src.Volume, 4);
            // After 300 more frames 0.95 to the power of 300 is left of the gap, less than a
            // millionth, so the volume has settled.
            for (int i = 0; i < 300; i++) g.CheckCrowdOverlays();
            Assert.Equal(volume, src.Volume, 2);
        }
        Assert.True(g.isCheerleaderChanting);

        // when the chant has finished the stands may call again
        src.Stop();
        g.CheckCrowdOverlays();
        Assert.False(g.isCheerleaderChanting);
    }

    [Fact]
    public void Cheerleaders_on_the_court_dance_and_a_dancer_keeps_her_dance()
    {
        foreach (var graveyard in new[] { false, true })
        {
            using var m = graveyard ? Mode(GameMode.Graveyard) : MatchHost.Start();
            var g = m.Game;
            g.chearleadersToMatchPlaces();
            // three dance at the court side during the match; the rest were sent off
            var off = g.chearleader[2];
            off.Node.SetActive(false);
            // All dances are cleared and one is set again, so a dance given by the update can be
            // told from one that was kept.
            foreach (var c in g.chearleader) c.dance = 0;
            g.chearleader[1].dance = 3;

            g.updateChearleaders();
            // The update gives 1 in the arena and 4 in the graveyard; the 3 set above differs from
            // both, so overwriting it would show.
            int kind = graveyard ? 4 : 1;
            Assert.Equal(kind, g.chearleader[0].dance);
            Assert.Equal(3, g.chearleader[1].dance);
            for (int i = 2; i < 7; i++) Assert.Equal(0, g.chearleader[i].dance);
        }
    }

    [Fact]
    public void Shoes_squeak_one_time_in_five_and_never_twice_within_a_fifth_of_a_second()
    {
        foreach (var graveyard in new[] { false, true })
        {
            using var m = graveyard ? Mode(GameMode.Graveyard) : MatchHost.Start();
            var g = m.Game;
            var shoes = g.audioSourceShoes!;
            m.Host.Backend.ClearPlayed();
            int eligible = 0, squeaks = 0;
            for (int f = 0; f < 1500; f++)
            {
                // several figures set off in the same frame
                for (int k = 0; k < 3; k++)
                {
                    // Must be read before the call, because a squeak sets the timer back to 0.
                    bool canSqueak = g.timeSinceLastShoeSound > Game.ShoeSoundSpacing;
                    g.TryPlayShoeSound();
                    if (!canSqueak) continue;
                    eligible++;
                    // A timer of exactly 0 right after the call is the sign that this call
                    // squeaked. Calls inside the spacing are left out, or they would drag the
                    // share below one in five.
                    if (g.timeSinceLastShoeSound == 0f) squeaks++;
                }
                m.Host.Step();
            }
            Assert.InRange((float)squeaks / eligible, 0.14f, 0.26f);

            var played = m.Host.Played.Where(p => p.Speaker == shoes.Name).ToList();
            Assert.True(played.Count >= 50);
            var names = (graveyard ? SoundsCrowd.ShoesSkeleton : SoundsCrowd.Shoes).Select(s => s.Name).ToHashSet();
            for (int i = 0; i < played.Count; i++)
            {
                var p = played[i];
                Assert.Contains(p.Sound, names);
                Assert.InRange(p.Pitch, 0.9f, 1.1f);
                Assert.InRange(p.Volume, 0.4f, 0.6f);
                // Frames are turned into seconds at 60 a second; the small slack covers rounding.
                if (i > 0) Assert.True((p.Frame - played[i - 1].Frame) / 60f >= Game.ShoeSoundSpacing - 1e-4f);
            }
        }
    }

    [Fact]
    public void Idle_figures_hold_the_ball_crouch_in_defence_or_pick_a_random_stance()
    {
        using var m = MatchHost.Start();
        var g = m.Game;
        var hook = new IdleStateMachineBehaviour();
        var holder = g.stick[0];
        var defender = g.stick[5];
        // Runs the hook as the animator would on entering the group, then reads back the stance it
        // wrote into the animator's parameter.
        int Stance(Stick s) { hook.OnGroupEnter(s.animator!, null!, 0); return s.animator!.GetInt(hook.parameterName); }

        g.hasBall = 0;
        holder.active = defender.active = true;
        Assert.Equal(FigureAnimator.IdleHoldingBall, Stance(holder));
        Assert.Equal(FigureAnimator.IdleDefending, Stance(defender));
        // a defender not on the court just stands somehow
        defender.active = false;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(Stance(defender));
        // Equal sets mean that every stance was drawn at least once and none outside the list of
        // states.
        Assert.Equal(Enumerable.Range(0, hook.states.Length).ToHashSet(), seen);
    }
}
