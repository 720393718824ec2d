/*
 * Decides for the attacking side where figures stand and what the ball holder does. Figures
 * without the ball go through RunNoBall, which re-places them at intervals set by their level,
 * while RunToBase lines teams up for inbounds and after scores. RunWithBall returns a wish for the
 * holder, and when that is a pass by a computer holder, the caller asks ChoosePassReceiver for the
 * target. Most tests use xp, the x position multiplied by the team's attack sign, so that larger
 * means nearer the attacked end for both teams. The holder's pace hangs on two shared clocks:
 * timeBall grows with possession, and evalRun counts down to the next decision.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// The computer's attack: where to stand without the ball, when the holder dribbles, shoots or
// passes, and where everybody goes before an inbound.
public partial class Game
{
    /// <summary>Dribble directions (along the attack, across), in 1/30 block, searched in this order.</summary>
    public static readonly Vector2[] DribbleDirections =
    {
        new(30, 0), new(29, 5), new(29, -5), new(26, 10), new(26, -10), new(22, 15), new(22, -15), new(17, 21),
        new(17, -21), new(10, 27), new(10, -27), new(0, 30), new(0, -30), new(-22, 15), new(-22, -15), new(-30, 0),
    };

    /// <summary>
    /// Refilled by each Dribble call, so nothing in it may be kept between calls. Its length drives
    /// the loops that index DribbleDirections and must match that table's 16 entries.
    /// </summary>
    private readonly Vector2[] dribbleScratch = new Vector2[16];

    private const float ShootRange = 4.66665f;
    private const float AttackDepth = 7.77775f;
    /// <summary>
    /// Compared with distance from the middle of the court: fast breaks start only inside it,
    /// inbound places are pulled back within it, and dribbles beyond it bend hardest.
    /// </summary>
    private const float FastBreakLine = 10.88885f;

    // ---- without the ball ----

    public void RunNoBall(int who)
    {
        var s = stick[who];
        var team = s.team;
        // Defending ends as soon as the figure's own team has the ball or nobody does; otherwise
        // the flag would keep blocking the re-placing below.
        if (hasBallTeam == team || hasBall == -1) s.defend = false;
        float interval = RepositionInterval[LevelOfFigure(who)];
        // A figure marked as defender is left out, because PlaceDefender steers it and a base
        // position would pull it off the holder.
        if (s.timerEvalRun > interval && !s.defend)
        {
            Consume(ref s.timerEvalRun, interval);
            s.dontWalk = false;
            // Sides are judged by hadBall rather than hasBall, so figures can still take position
            // while nobody holds the ball.
            if (Valid(hadBall)) TakePosition(s, stick[hadBall].team == team);
        }
        // Runs after the automatic placing, so whatever target the human steering writes is the
        // one that stands.
        if (kickoff == 0 && !autoRun && HasCtrl(who, true)) HumanRunNoBall(s);
    }

    private void TakePosition(Stick s, bool attack)
    {
        float d = dirOf(s);
        var b = attack ? s.basePosOff : s.basePosDef;
        // g: 0 with the ball at the figure's own end line, 1 at the attacked one
        float g = MathF.Abs((d * ballPos.X + HALFX) / (2f * HALFX));
        // Random pull of up to one block back towards the figure's own end, so that team-mates do
        // not stand in fixed spots.
        float tx = b.X - d * BLOCKX * Rand.Value;
        // Attackers hang back while the ball is in their own half: at g = 0.25 the shift is 0.25 *
        // 15.5555, about 3.9, and from g = 0.5 on it is zero. Defenders do the reverse and move up
        // once the ball is past the middle, by at most about 7.8.
        if (attack) tx -= d * (0.5f - MathF.Min(g, 0.5f)) * 15.5555f;
        else tx += d * MathF.Min(MathF.Max(g - 0.5f, 0f), 0.5f) * 15.5555f;
        float tz = b.Z + Rand.Range(-1f, 1f) * 0.75f;
        // The old target stays while it lies within this band. The random parts are drawn anew on
        // each call, and without the tolerance the figure would keep changing course.
        float lo = attack ? tx - BLOCKX : tx - 2f * BLOCKX;
        float hi = attack ? tx + 2f * BLOCKX : tx + BLOCKX;
        if (s.runTo.X < lo || s.runTo.X > hi) s.runTo.X = tx;
        if (MathF.Abs(s.runTo.Z - tz) > 0.75f) s.runTo.Z = tz;
    }

    // ---- back to the bases ----

    /// <summary>
    /// Sends a figure to its base before an inbound or after a score; with <paramref name="correctThrowin"/>
    /// the inbounding team lines up for the throw.
    /// </summary>
    public void RunToBase(Stick s, Team offensiveTeam, bool correctThrowin)
    {
        if (s == null) return;
        // Passing Team.NotSet makes this false for both teams, which sends every figure to its
        // defensive base; AfterScore relies on that.
        bool off = s.team == offensiveTeam;
        var b = off ? s.basePosOff : s.basePosDef;
        float x = b.X - 0.466665f * Rand.Value;
        // The random part pushes away from the centre line on whichever side the base lies.
        float z = b.Z + (b.Z < 0f ? -1f : 1f) * 0.466665f * Rand.Value;
        if (correctThrowin && off)
        {
            if (goal != 0)
            {
                // the inbound comes from behind the own basket: the team turns round into its own half
                if (s.role == Role.Off) x *= 0.5f;
                else
                {
                    // Mirrors the place into the other half and a little deeper, then shrinks it
                    // by tenths until it fits: 10 becomes -12, then -10.8, which is within
                    // 10.88885.
                    x *= -1.2f;
                    while (MathF.Abs(x) > FastBreakLine) x *= 0.9f;
                }
                // These two figures get a fixed spot near their own end line whatever their role,
                // replacing the x worked out above.
                if (s.KI == 1 || s.KI == 6)
                {
                    x = s.team == Team.Team1 ? -15.55555f : 15.55555f;
                    z = -1.5f;
                }
                else if (s.role == Role.Def) z *= 0.25f;
            }
            else
            {
                // Unless the ball went out deep in the attacked end, the team gathers round that
                // spot, weighted three to one: a base x of 8 with outPos.X at -4 gives (8 - 12) /
                // 4 = -1.
                bool near = s.team == Team.Team1 ? outPos.X < 6.2222f : outPos.X > -6.2222f;
                if (near) x = (x + 3f * outPos.X) * 0.25f;
            }
        }
        if (isTutor && s.team == Team.Team1 && !off) x += 13.999949f;
        // Small differences are ignored, since the random offsets change on each call and would
        // otherwise make the figure fidget.
        if (MathF.Abs(s.runTo.X - x) > BLOCKX || MathF.Abs(s.runTo.Z - z) > BLOCKZ) s.runTo = new Vector3(x, 0f, z);
    }

    // ---- the holder ----

    /// <summary>The holder's wish this frame: 0, <see cref="PASS_"/> or <see cref="SHOT_"/>.</summary>
    public int RunWithBall(int who)
    {
        var s = stick[who];
        // A holder in the middle of receiving, shooting, dunking or a kickoff jump decides
        // nothing, and because this comes before the clocks, timeBall and evalRun stand still
        // meanwhile.
        if (s.receive != 0 || s.shot != 0 || s.dunk != 0 || s.kickoffJump != 0) return 0;
        float dt = deltaTime;
        timeBall += dt;
        s.dontWalk = true;
        evalRun -= dt;

        var team = s.team;
        float d = dirOf(s);
        float xp = d * s.pos3d.X;
        float c = distToBasket(who);
        float p = prefOffense(team);
        float u1 = Rand.Value, u2 = Rand.Value, u3 = Rand.Value, u4 = Rand.Value;
        // The || binds before the ?:, so shooting range or a lucky u1 gives even odds, and
        // anything else one in five. The same u1 opens the three-point range below, so a holder
        // allowed to try the three also has even odds here.
        bool mayShoot = (u1 <= 0.75f * p || c < ShootRange ? u2 <= 0.5f : u2 <= 0.2f) && MathF.Abs(ballPos.X) < 12.84f;
        bool walk = u4 <= 0.2f;
        float r = ShootRange;
        bool fast = false, hesitate = false, outlet = false;
        bool tutorHesitates = isTutor && team == Team.Team2 && xp > 0f && Rand.Value < 0.25f;

        if (!tutorHesitates && MathF.Abs(s.pos3d.X) < FastBreakLine && IsFastBreak(who, xp))
        {
            fast = true;
            // Shortens any longer wait, and the next line limits shots on a break to dunk
            // distance, so the holder runs on instead of stopping to shoot.
            evalRun = MathF.Min(evalRun, 0.15f);
            mayShoot = c < DISTDUNK;
        }
        else if (c > DIST3POINTER && c < ThreeBandFar && u3 <= 0.5f)
        {
            // a good shooting side takes the three; the others hold the ball a moment
            if (u1 <= 0.75f * p)
            {
                evalRun = MathF.Min(evalRun, 0.15f);
                r = ThreeBandFar;
            }
            else hesitate = true;
        }
        // Only looked for in the own half and after a wait that shrinks with level, from 0.75
        // seconds at level 0 to 0.45 at level 3.
        if (!tutorHesitates && xp < 0f && timeBall > OutletAfter(LevelOfFigure(who))) outlet = HasOutlet(who, xp);
        if (tutorHesitates)
        {
            // Clearing the countdown gets past the evalRun test below, so the hesitation branch
            // starts a fresh pause in this same call.
            evalRun = 0f;
            hesitate = true;
        }

        // The human check comes after the clocks and evaluation, so timeBall advances for steered
        // holders too. With autoRun on, a human's figure continues through the computer's
        // decisions.
        bool human = HasCtrl(who, true);
        if (human && !autoRun)
        {
            HumanRunWithBall(s);
            return 0;
        }

        // Comes before the countdown test, so an open outlet is used at once even in the middle of
        // a pause.
        if (outlet) return PASS_;
        if (evalRun > 0f) return 0;
        if (hesitate && !fast)
        {
            evalRun = HesitationPause(LevelOfFigure(who));
            return 0;
        }
        if (c < r && mayShoot)
        {
            // Up to 12 on timeShot, or on a break, the shot is certain; later it may turn into a
            // pass. With p = 0.8 the pass chance is 1 - 0.6 = 0.4.
            if (fast || timeShot <= 12f) return SHOT_;
            return Rand.Value < 1f - 0.75f * p ? PASS_ : SHOT_;
        }
        if (time < 140f * timeStep && c < 9.3333f && Rand.Value < 0.5f) return SHOT_;
        // The threshold is drawn again at each look and widens with the role's number: role 0
        // passes after 0.5 seconds, role 2 somewhere between 0.5 and 2.5.
        if (!human && !fast && timeBall > 0.5f + Rand.Value * (int)s.role)
        {
            bool band = c > 4.59445f && c < ThreeBandFar;
            // no team-mate to give it to: the holder waits for the next frame's look
            return (band ? MateInThreeBand(who) : MateAhead(who, xp)) ? PASS_ : 0;
        }
        return Dribble(who, xp, fast, walk);
    }

    /// <summary>Nobody of the holder's team is ahead of him and at most two opponents are.</summary>
    private bool IsFastBreak(int who, float xp)
    {
        var team = stick[who].team;
        int mates = teamBase(team), opps = teamBase(otherTeam(team));
        for (int k = 0; k < 5; k++)
        {
            int j = mates + k;
            if (j != who && Valid(j) && dirOf(stick[j]) * stick[j].pos3d.X > xp) return false;
        }
        int ahead = 0;
        float d = attackSign(team);
        for (int k = 0; k < 5; k++)
        {
            var o = Valid(opps + k) ? stick[opps + k] : null;
            if (o != null && d * o.pos3d.X > xp) ahead++;
        }
        return ahead <= 2;
    }

    private bool HasOutlet(int who, float xp)
    {
        var s = stick[who];
        int mates = teamBase(s.team);
        float d = dirOf(s);
        for (int k = 0; k < 5; k++)
        {
            int j = mates + k;
            if (j == who || !Valid(j)) continue;
            var m = stick[j];
            if (!m.active || !m.canRun()) continue;
            // The mate must be more than a block further up the court, yet near enough for a short
            // throw.
            if (d * m.pos3d.X - xp > BLOCKX && dist2Sticks(who, j) < 6.2222f) return true;
        }
        return false;
    }

    private bool InThreeBand(int j)
    {
        float c = distToBasket(j);
        return c > DIST3POINTER && c < ThreeBandFar;
    }

    private bool MateInThreeBand(int who)
    {
        int mates = teamBase(stick[who].team);
        for (int k = 0; k < 5; k++)
        {
            int j = mates + k;
            if (j != who && Valid(j) && stick[j].active && InThreeBand(j)) return true;
        }
        return false;
    }

    private bool MateAhead(int who, float xp)
    {
        int mates = teamBase(stick[who].team);
        float d = dirOf(stick[who]);
        for (int k = 0; k < 5; k++)
        {
            int j = mates + k;
            if (j != who && Valid(j) && stick[j].active && d * stick[j].pos3d.X > xp) return true;
        }
        return false;
    }

    private int Dribble(int who, float xp, bool fast, bool walk)
    {
        var s = stick[who];
        float d = dirOf(s);
        float z = s.pos3d.Z;
        // Set before the search, so the next decision waits a third of a second even when this one
        // ends in a pass.
        evalRun = 0.333f;

        var dirs = dribbleScratch;
        if (xp > AttackDepth)
        {
            // close to the basket the directions bend towards the centre line
            float a = xp > FastBreakLine ? 1f : 0.5f;
            // Flips the bend so it leads to the centre line from either side: at half a radian,
            // (30, 0) becomes (26, 14) for z at or below 0 and (26, -14) above it.
            if (z > 0f) a = -a;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            for (int k = 0; k < dirs.Length; k++)
            {
                var o = DribbleDirections[k];
                dirs[k] = new Vector2(MathF.Truncate(ca * o.X + sa * o.Y), MathF.Truncate(sa * o.X + ca * o.Y));
            }
        }
        else
        {
            for (int k = 0; k < dirs.Length; k++)
            {
                var o = DribbleDirections[k];
                // Mirrors the table by side, so that of each left and right pair the direction
                // towards the centre line is tried first.
                dirs[k] = new Vector2(o.X, z > 0f ? -o.Y : o.Y);
            }
        }

        int chosen = -1;
        // The first free direction wins, which makes the table's order the preference: straight
        // ahead first, straight back last.
        for (int k = 0; k < dirs.Length && chosen < 0; k++)
        {
            // The factor 0.033 turns 30 table units into about one block; this nearer point is
            // what gets tested, while the run target below uses 0.05 and lies about one and a half
            // blocks away.
            float tx = xp + dirs[k].X * BLOCKX * 0.033f, tz = z + dirs[k].Y * BLOCKZ * 0.033f;
            if (MathF.Abs(tx) > 13.222175f || MathF.Abs(tz) > 6.75f) continue;
            if (DribblePointFree(who, xp, tx, tz)) chosen = k;
        }
        // Every direction is off the court or guarded, so the holder gives the ball away instead
        // of running into a defender.
        if (chosen < 0) return PASS_;

        int lv = LevelOfFigure(who);
        float side = lv > 0 ? Sidestep(who, xp) * SidestepScale[lv] : 0f;
        var v = dirs[chosen];
        // Multiplying by d turns the along-attack step back into court x; z needs no such turn
        // because the directions were built from the real z.
        s.runTo = new Vector3(s.pos3d.X + v.X * d * BLOCKX * 0.05f, 0f, z + v.Y * BLOCKZ * 0.05f + side);
        if (walk && !fast)
        {
            s.dontRun = true;
            evalRun = WalkPause(lv);
        }
        return 0;
    }

    /// <summary>No opponent that is nearer to the test point than to the holder stands within 1.09 of it.</summary>
    private bool DribblePointFree(int who, float xp, float tx, float tz)
    {
        var s = stick[who];
        float d = dirOf(s);
        int opps = teamBase(otherTeam(s.team));
        // Stays at the maximum when no opponent counts, so an unguarded point is reported as free.
        float nearest = float.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            var o = Valid(opps + k) ? stick[opps + k] : null;
            if (o == null || !o.active) continue;
            float ox = d * o.pos3d.X, oz = o.pos3d.Z;
            float toT = distance(ox, oz, tx, tz);
            // An opponent at least as close to the holder as to the test point is being left
            // behind and does not block that way.
            if (toT >= distance(ox, oz, xp, s.pos3d.Z)) continue;
            nearest = MathF.Min(nearest, toT);
        }
        return nearest > 1.088885f;
    }

    /// <summary>The full sidestep away from the nearer of the opponents just ahead, before scaling.</summary>
    public float Sidestep(int who, float xp)
    {
        var s = stick[who];
        float d = dirOf(s);
        int opps = teamBase(otherTeam(s.team));
        float above = float.MaxValue, below = float.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            var o = Valid(opps + k) ? stick[opps + k] : null;
            if (o == null) continue;
            float ahead = d * o.pos3d.X - xp;
            // Only opponents in a narrow strip ahead matter; those level with the holder or behind
            // him give no reason to swerve.
            if (ahead <= 0f || ahead >= 0.777775f) continue;
            float dz = MathF.Abs(s.pos3d.Z - o.pos3d.Z);
            if (o.pos3d.Z > s.pos3d.Z) above = MathF.Min(above, dz);
            else below = MathF.Min(below, dz);
        }
        // Swerves away from the nearer side: an opponent 0.4 above and none below gives -1.5,
        // which level 1 halves to -0.75. Equal distances on both sides cancel to no swerve.
        if (above < 1.5f && above < below) return -1.5f;
        if (below < 1.5f && below < above) return 1.5f;
        return 0f;
    }

    // ---- the computer's receiver ----

    /// <summary>Whom a computer holder passes to; -1 throws the ball forward into space.</summary>
    public int ChoosePassReceiver(int who)
    {
        if (!Valid(who)) return -1;
        var s = stick[who];
        int mates = teamBase(s.team);
        float d = dirOf(s);
        float xp = d * s.pos3d.X;

        int best = -1;
        float bestD = float.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            int j = mates + k;
            // First choice is the nearest mate in the three-point band, wherever he stands
            // relative to the holder.
            if (!IsMate(who, j) || !InThreeBand(j)) continue;
            float dist = dist2Sticks(who, j);
            if (dist < bestD) { bestD = dist; best = j; }
        }
        if (best >= 0) return best;

        // Second choice is a mate more than a block ahead. A long pass takes the farthest under
        // 12.4444, otherwise the nearest beyond 1.1666625 is taken. The stage starts with best
        // still at -1, since any earlier find has already returned.
        bool longPass = Rand.Value <= 0.5f * prefOffense(s.team) && s.role != Role.Off;
        float bestLong = -1f;
        for (int k = 0; k < 5; k++)
        {
            int j = mates + k;
            if (!IsMate(who, j) || d * stick[j].pos3d.X - xp <= BLOCKX) continue;
            float dist = dist2Sticks(who, j);
            if (longPass)
            {
                if (dist < 12.4444f && dist > bestLong) { bestLong = dist; best = j; }
            }
            else if (dist > 1.1666625f && dist < bestD) { bestD = dist; best = j; }
        }
        if (best >= 0) return best;

        // Last choice, only deep in the attack: the nearest mate in any direction, including
        // behind, whose role is at most one step above the holder's.
        if (xp > AttackDepth)
        {
            bestD = float.MaxValue;
            for (int k = 0; k < 5; k++)
            {
                int j = mates + k;
                if (!IsMate(who, j) || (int)stick[j].role > (int)s.role + 1) continue;
                float dist = dist2Sticks(who, j);
                if (dist < bestD) { bestD = dist; best = j; }
            }
        }
        return best;
    }

    private bool IsMate(int who, int j) => j != who && Valid(j) && stick[j].active && stick[j].team == stick[who].team;
}
