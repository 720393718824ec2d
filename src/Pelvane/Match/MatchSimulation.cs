using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

public enum MatchCourt { Arena = 0, Graveyard = 1 }

/// <summary>One computer-against-computer match: teams by index into the profile's team list, level 0..3, time 0..4.</summary>
public sealed record MatchSettings(int Team1 = 0, int Team2 = 29, int Level = 2, int Time = 0, int Seed = 1, MatchCourt Court = MatchCourt.Arena)
{
    /// <summary>Frames after which the match counts as unfinished; 0 takes three times the expected length.</summary>
    public int MaxFrames { get; init; }
    public int MaxPeriods { get; init; } = MatchSimulation.DefaultMaxPeriods;
    /// <summary>Stop early when neither the clock nor the period moved for this many seconds.</summary>
    public float StallSeconds { get; init; } = 120f;
    /// <summary>Team 2's level when it plays another one than team 1 (which plays <see cref="Level"/>); -1: the same.</summary>
    public int Level2 { get; init; } = -1;
    /// <summary>Builds the render list every frame as a window would (slower; the match plays the same).</summary>
    public bool DrawFrames { get; init; }
}

/// <summary>A rule the running match broke, at a frame counted from the match scene's first frame.</summary>
public readonly record struct InvariantViolation(int Frame, string Kind, string Detail)
{
    public override string ToString() => "frame " + Frame.ToString(CultureInfo.InvariantCulture) + " " + Kind + ": " + Detail;
}

/// <summary>One side's numbers at the end of a simulated match.</summary>
public sealed record SideResult(
    string Team, int TeamIndex, int Score, int Fouls, int FreeThrowsMade, int FreeThrowsTried, int Threes, int Dunks,
    int Shots, int Makes, int Steals, int Blocks, int Rebounds, int Passes, int PassesCaught, int Possession);

public sealed record MatchResult(
    MatchSettings Settings, int Level, SideResult Team1, SideResult Team2, int Periods, int Frames, TimeSpan WallTime,
    bool Finished, string Outcome, IReadOnlyList<InvariantViolation> Violations, int ViolationCount)
{
    /// <summary>Of <see cref="WallTime"/>, the part before play: the engine, the scene and the match's first frame.</summary>
    public TimeSpan SetupTime { get; init; }

    /// <summary>1 or 2 for a finished match, 0 otherwise.</summary>
    public int Winner => !Finished ? 0 : Team1.Score > Team2.Score ? 1 : Team2.Score > Team1.Score ? 2 : 0;
    public bool Clean => Finished && ViolationCount == 0;
}

/// <summary>
/// Plays one demo match headless, frame by frame at a fixed 1/60 s, checking the match's invariants after every
/// frame. The engine is one world per process, so only one simulation may be alive at a time; each starts the
/// engine afresh (new world, new profile, a temporary data folder that is removed on dispose).
/// </summary>
public sealed class MatchSimulation : IDisposable
{
    public const int DefaultMaxPeriods = 12;
    public const float FrameTime = 1f / 60f;
    private static readonly float[] matchMinutes = { 4f, 6f, 8f, 16f, 2f };
    private static MatchSimulation? alive;

    /// <summary>What a match prints to the console; everything is still kept in the host's log.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    private readonly Stopwatch wall = new();
    private readonly MatchInvariants invariants = new();
    private readonly int maxFrames;
    private int logsSeen;
    private float stallTime, lastClock;
    private int lastPeriod;
    private string? stopReason;
    private bool disposed;

    public MatchSettings Settings { get; }
    public HeadlessHost Host { get; }
    public Game Game { get; }
    public int Frame { get; private set; }
    public bool Ended { get; private set; }
    public MatchInvariants Invariants => invariants;
    public TimeSpan SetupTime { get; }

    public MatchSimulation(MatchSettings settings)
    {
        if (alive != null) throw new InvalidOperationException("MatchSimulation: one match at a time per process");
        Settings = settings;
        wall.Start();
        GameScenes.Register();
        Game.selectedGameModeDefinitionWasNull = false;
        Game.playbackModeActive = false;
        Game.recorder = null;
        // a fresh engine: a new world, so no profile, season or reward state is carried over
        Host = HeadlessHost.Start(null, settings.Seed, rethrow: false);
        alive = this;
        Log.ConsoleLevel = ConsoleLevel;
        EngineLoop.DrawFrames = settings.DrawFrames;
        try
        {
            Prepare(PlayerProfile.Instance, settings);
            // seeded after the profile's content is built, so every match with this seed plays alike
            Rand.Seed(settings.Seed);
            Scenes.LoadNow(MatchScene.Name);
            Game = World.Find("Game")?.Get<Game>() ?? throw new InvalidOperationException("MatchSimulation: no match controller in the scene");
            if (settings.Level2 >= 0)
            {
                Game.levelTeam1 = settings.Level;
                Game.levelTeam2 = settings.Level2;
            }
        }
        catch
        {
            Dispose();
            throw;
        }
        maxFrames = settings.MaxFrames > 0 ? settings.MaxFrames : 3 * ExpectedFrames(settings.Time);
        lastClock = float.NaN;
        wall.Stop();
        // the match sets itself up on its first frame
        Step();
        SetupTime = wall.Elapsed;
    }

    /// <summary>Real frames a match of the chosen length takes: intro, play with its restarts, three breaks.</summary>
    public static int ExpectedFrames(int time)
    {
        float minutes = matchMinutes[time >= 0 && time < matchMinutes.Length ? time : 0];
        return (int)((20f + minutes * 60f * 2f + 3f * 12f) * 60f);
    }

    /// <summary>The profile as the menus would leave it for a computer-only match.</summary>
    public static void Prepare(PlayerProfile pp, MatchSettings s)
    {
        var teams = pp.teamDefinitions;
        if (s.Team1 < 0 || s.Team1 >= teams.Count || s.Team2 < 0 || s.Team2 >= teams.Count)
            throw new ArgumentOutOfRangeException(nameof(s), "MatchSimulation: teams are 0 to " + (teams.Count - 1));
        if (s.Level < 0 || s.Level >= PlayerProfile.LevelCount) throw new ArgumentOutOfRangeException(nameof(s), "MatchSimulation: level is 0 to 3");
        if (s.Level2 >= PlayerProfile.LevelCount) throw new ArgumentOutOfRangeException(nameof(s), "MatchSimulation: level is 0 to 3");
        if (s.Time < 0 || s.Time >= PlayerProfile.TimeCount) throw new ArgumentOutOfRangeException(nameof(s), "MatchSimulation: time is 0 to 4");
        string mode = s.Court == MatchCourt.Graveyard ? "GameModeGraveyard" : "GameModeQuickGame";
        pp.selectedGameModeDefinition = pp.gameModeDefinitions.Single(x => x.name == mode);
        pp.selectedTeam1 = teams[s.Team1];
        pp.selectedTeam2 = teams[s.Team2];
        pp.teamColors = new[] { 0, 1 };
        pp.demo = true;
        pp.players = 0;
        pp.playersTeam = new Game.Team[4];
        pp.autoRun = false;
        pp.homeMatch = true;
        pp.level = s.Level;
        pp.time = s.Time;
        pp.partyPlayer = null;
    }

    /// <summary>Plays a whole match and cleans up.</summary>
    public static MatchResult Play(MatchSettings settings)
    {
        using var sim = new MatchSimulation(settings);
        return sim.RunToEnd();
    }

    public MatchResult RunToEnd()
    {
        while (Step()) { }
        return Result();
    }

    /// <summary>One frame and its checks; false once the match is over or given up.</summary>
    public bool Step()
    {
        if (Ended) return false;
        wall.Start();
        Host.Step();
        Frame++;
        invariants.Check(Game, Frame);
        ReadLogs();
        wall.Stop();
        var g = Game;
        if (g.endMatch >= 3) { Ended = true; return false; }
        if (g.time != lastClock || g.period != lastPeriod) { lastClock = g.time; lastPeriod = g.period; stallTime = 0f; }
        else if (g.intro == 0) stallTime += Time.Delta;
        if (g.period > Settings.MaxPeriods) Stop("gave up after " + Settings.MaxPeriods + " periods");
        else if (Frame >= maxFrames) Stop("gave up after " + maxFrames + " frames");
        else if (stallTime > Settings.StallSeconds)
            Stop("stuck: the clock stood at " + Clock(g.time) + " in period " + g.period + " for " + Settings.StallSeconds.ToString("F0", CultureInfo.InvariantCulture) + " s");
        return !Ended;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames && Step(); i++) { }
    }

    /// <summary>Runs the checks on the state as it is now, without a frame (for faults written between frames).</summary>
    public void CheckNow() => invariants.Check(Game, Frame);

    private void Stop(string reason)
    {
        stopReason = reason;
        Ended = true;
    }

    // an error logged by a component is a fault of the match even though the frame went on
    private void ReadLogs()
    {
        var logs = Host.Logs;
        for (; logsSeen < logs.Count; logsSeen++)
            if (logs[logsSeen].Level == LogLevel.Error) invariants.Report(Frame, MatchInvariants.Error, FirstLine(logs[logsSeen].Text));
    }

    private static string FirstLine(string text)
    {
        int n = text.IndexOfAny(['\r', '\n']);
        if (n >= 0) text = text[..n];
        return text.Length > 200 ? text[..200] : text;
    }

    private static string Clock(float time)
    {
        int t = (int)time;
        return (t / 3600).ToString(CultureInfo.InvariantCulture) + ":" + (t % 3600 / 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public MatchResult Result()
    {
        var g = Game;
        bool finished = g.endMatch >= 3 || (g.endMatch >= 2 && g.won != Game.Team.NotSet);
        string outcome = finished ? "finished" : stopReason ?? "still running";
        return new MatchResult(Settings, g.pp?.level ?? Settings.Level, Side(1), Side(2), g.period, Frame, wall.Elapsed,
            finished, outcome, invariants.Violations.ToArray(), invariants.Count) { SetupTime = SetupTime };
    }

    private SideResult Side(int t)
    {
        var g = Game;
        var def = t == 1 ? g.pp?.selectedTeam1 : g.pp?.selectedTeam2;
        return new SideResult(
            def?.nameTeam ?? "", t == 1 ? Settings.Team1 : Settings.Team2, g.stat_score[t], g.stat_foul[t],
            invariants.FreeThrowsMade[t], invariants.FreeThrowsTried[t], g.stat_3points[t], g.stat_dunk[t],
            g.stat_shots[t], g.stat_fieldgoals[t] + g.stat_3points[t], g.stat_steal[t], g.stat_block[t], g.stat_rebound[t],
            g.stat_passes[t], g.stat_passok[t], g.possessionPercent((Game.Team)t));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Game.selectedGameModeDefinitionWasNull = false;
        Game.playbackModeActive = false;
        Game.recorder = null;
        Host.Dispose();
        if (alive == this) alive = null;
    }
}

/// <summary>
/// The rules a running match must keep, checked after each frame without allocating. A broken rule is
/// recorded once when it starts (not every frame it lasts), with its frame number.
/// </summary>
public sealed class MatchInvariants
{
    public const string ScoreJump = "score", ShotClock = "shot-clock", OffCourt = "off-court", NaN = "nan",
        Stats = "statistics", BallStill = "ball-still", RestartTooLong = "restart", ClockStill = "clock-still", Error = "error";

    public const float BallStillSeconds = 10f;
    public const float RestartSeconds = 15f;
    /// <summary>The clock stands during a dunk: the longest one flies and hangs this long.</summary>
    public const float ClockStillSeconds = Game.DUNKFLYTIME + Game.DUNKHANGTIME + 0.25f;
    /// <summary>Figures are clamped to the court's bounds before they move, so one step may overshoot them.</summary>
    public const float BoundsSlack = 0.25f;
    public const int MaxRecorded = 100;

    private readonly List<InvariantViolation> violations = new(16);
    private readonly int[] lastScore = new int[3];
    private readonly bool[] figureOut = new bool[10], figureNaN = new bool[10];
    private bool shotClockBad, ballNaN, statsBad, ballStillReported, restartReported, clockStillReported;
    private float ballStill, restart, clockStill, lastTime = float.NaN;
    private int restartKey = -1, lastFreeThrowHolder = -1;
    private bool wasLive;

    public IReadOnlyList<InvariantViolation> Violations => violations;
    /// <summary>All violations, including those past <see cref="MaxRecorded"/>.</summary>
    public int Count { get; private set; }
    public int[] FreeThrowsMade { get; } = new int[3];
    public int[] FreeThrowsTried { get; } = new int[3];

    public void Report(int frame, string kind, string detail)
    {
        Count++;
        if (violations.Count < MaxRecorded) violations.Add(new InvariantViolation(frame, kind, detail));
    }

    public bool Has(string kind)
    {
        foreach (var v in violations) if (v.Kind == kind) return true;
        return false;
    }

    public void Check(Game g, int frame)
    {
        float dt = Time.Delta;
        CheckScore(g, frame);
        CheckShotClock(g, frame);
        CheckFigures(g, frame);
        CheckStats(g, frame);
        CountFreeThrows(g);
        if (g.intro != 0) return;
        CheckBall(g, frame, dt);
        CheckRestart(g, frame, dt);
        CheckClock(g, frame, dt);
    }

    private void CheckScore(Game g, int frame)
    {
        for (int t = 1; t <= 2; t++)
        {
            int d = g.stat_score[t] - lastScore[t];
            if (d == 1) FreeThrowsMade[t]++;
            if (d < 0 || d > 3)
                Report(frame, ScoreJump, "team " + t + " went from " + lastScore[t] + " to " + g.stat_score[t]);
            lastScore[t] = g.stat_score[t];
        }
    }

    private void CheckShotClock(Game g, int frame)
    {
        bool bad = !(g.timeShot >= 0f && g.timeShot <= 24f);
        if (bad && !shotClockBad) Report(frame, ShotClock, "shot clock at " + g.timeShot.ToString(CultureInfo.InvariantCulture));
        shotClockBad = bad;
    }

    private void CheckFigures(Game g, int frame)
    {
        // figures leave the court across the side line during breaks, so z only counts while a period runs
        bool zCounts = g.start != 0 && g.end == 0;
        for (int i = 0; i < g.stick.Length && i < figureOut.Length; i++)
        {
            var s = g.stick[i];
            if (s == null) continue;
            var p = s.pos3d;
            var n = s.Node.Position;
            bool nan = !Finite(p) || !Finite(n);
            if (nan && !figureNaN[i]) Report(frame, NaN, "figure " + i + " at " + p + " (node " + n + ")");
            figureNaN[i] = nan;
            bool outside = !nan && s.active &&
                (MathF.Abs(p.X) > Game.MAXX + BoundsSlack || (zCounts && MathF.Abs(p.Z) > Game.MAXZ + BoundsSlack));
            if (outside && !figureOut[i]) Report(frame, OffCourt, "figure " + i + " at " + p);
            figureOut[i] = outside;
        }
        var ball = g.ball;
        if (ball == null) return;
        var bp = ball.Node.Position;
        var bv = ball.rigid?.Velocity ?? Vector3.Zero;
        bool bnan = !Finite(bp) || !Finite(bv);
        if (bnan && !ballNaN) Report(frame, NaN, "ball at " + bp + " moving " + bv);
        ballNaN = bnan;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void CheckStats(Game g, int frame)
    {
        bool bad = false;
        for (int t = 1; t <= 2; t++)
            bad |= g.stat_fieldgoals[t] + g.stat_3points[t] > g.stat_shots[t] || g.stat_passok[t] > g.stat_passes[t];
        if (g.stat_ball[1] + g.stat_ball[2] > 0)
        {
            int sum = g.possessionPercent(Game.Team.Team1) + g.possessionPercent(Game.Team.Team2);
            bad |= sum < 99 || sum > 101;
        }
        if (bad && !statsBad)
        {
            Report(frame, Stats, "field goals " + g.stat_fieldgoals[1] + "/" + g.stat_fieldgoals[2]
                + ", threes " + g.stat_3points[1] + "/" + g.stat_3points[2] + ", shots " + g.stat_shots[1] + "/" + g.stat_shots[2]
                + ", passes caught " + g.stat_passok[1] + "/" + g.stat_passok[2] + " of " + g.stat_passes[1] + "/" + g.stat_passes[2]
                + ", possession " + g.possessionPercent(Game.Team.Team1) + "+" + g.possessionPercent(Game.Team.Team2));
        }
        statsBad = bad;
    }

    // a free throw is tried when its shooter lets go of the ball
    private void CountFreeThrows(Game g)
    {
        if (g.freethrow != 0 && lastFreeThrowHolder >= 0 && g.hasBall == -1) FreeThrowsTried[g.freethrow]++;
        lastFreeThrowHolder = g.freethrow is 1 or 2 ? g.hasBall : -1;
    }

    private void CheckBall(Game g, int frame, float dt)
    {
        var ball = g.ball;
        bool still = g.isGameRunning && ball != null && g.hasBall == -1 && ball.fixedPos == Vector3.Zero
            && (ball.rigid?.Velocity ?? Vector3.Zero).LengthSquared() < 0.05f * 0.05f;
        ballStill = still ? ballStill + dt : 0f;
        if (ballStill > BallStillSeconds && !ballStillReported)
        {
            Report(frame, BallStill, "nobody has had the lying ball for " + BallStillSeconds.ToString(CultureInfo.InvariantCulture) + " s at " + ball!.Node.Position);
            ballStillReported = true;
        }
        if (!still) ballStillReported = false;
    }

    private void CheckRestart(Game g, int frame, float dt)
    {
        int key = 0;
        if (g.end == 0 && g.endMatch == 0)
        {
            if (g.kickoff != 0) key |= 1;
            if (g.throwin != 0) key |= 2;
            if (g.freethrow != 0) key |= 4 | (g.freethrowCnt << 8);
            if (g.goal != 0) key |= 8;
            if (g.out_ != 0) key |= 16;
            if (g.foul != 0) key |= 32;
        }
        if (key != restartKey) { restartKey = key; restart = 0f; restartReported = false; }
        if (key == 0) return;
        restart += dt;
        if (restart > RestartSeconds && !restartReported)
        {
            Report(frame, RestartTooLong, RestartName(g) + " pending for " + RestartSeconds.ToString(CultureInfo.InvariantCulture) + " s in period " + g.period);
            restartReported = true;
        }
    }

    private static string RestartName(Game g) =>
        g.foul != 0 ? "foul" : g.goal != 0 ? "score" : g.out_ != 0 ? "out" : g.freethrow != 0 ? "free throw"
        : g.throwin != 0 ? "throw-in" : g.start == 0 ? "jump ball" : "contested jump ball";

    private void CheckClock(Game g, int frame, float dt)
    {
        bool live = g.isGameRunning && g.time > 0f && Time.Scale != 0f;
        bool standing = live && wasLive && g.time == lastTime;
        clockStill = standing ? clockStill + dt : 0f;
        if (clockStill > ClockStillSeconds && !clockStillReported)
        {
            Report(frame, ClockStill, "the clock stood at " + g.time.ToString("F0", CultureInfo.InvariantCulture) + " during live play for "
                + ClockStillSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            clockStillReported = true;
        }
        if (!standing) clockStillReported = false;
        wasLive = live;
        lastTime = g.time;
    }
}
