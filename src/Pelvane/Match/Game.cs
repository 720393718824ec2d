/*
 * Holds the shared state of a match and the queries on it. The fields goal, out_, foul, kickoff,
 * throwin and freethrow are 0 when idle, and isGameRunning combines them with start and end.
 * Figures are passed around as indices into stick, with -1 for nobody, and Valid guards many of
 * the lookups. Distances come from a table that FillDistanceTable must fill before distance is
 * used. The control methods tie human player slots to figures through hasCtrl.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The match controller: reads the menus' choices, sets up the court and the figures, and drives the
/// match from its frame step. Every match component reads its state.
/// </summary>
public partial class Game : Script
{
    /// <summary>
    /// The numbers matter: statistics and strengths are indexed by them, and goal stores one as an
    /// int with 0 for no goal.
    /// </summary>
    public enum Team { NotSet = 0, Team1 = 1, Team2 = 2 }

    public enum Role { NotSet = 0, Def = 1, Mid = 2, Off = 3, Chearleader = 4, Referee = 5 }

    public enum Whistle { KickOff = 0, Out = 1, Intervention = 2, PeriodEnd = 3, GameEnd = 4 }

    public enum Out
    {
        Goalkick1 = 1, Goalkick2 = 2,
        Throwin1 = 20, Throwin2 = 21, ThrowinDone = 24,
        Foul1 = 100, Foul2 = 200,
    }

    /// <summary>
    /// The court is centred on the origin, so x runs from -14 to 14 and z from -7.5 to 7.5.
    /// </summary>
    public const float HALFX = 14.0f;
    public const float HALFZ = 7.5f;
    public const float BLOCKX = 1.55555f;
    public const float BLOCKZ = 1.5f;
    public const float MAXX = 19.0f;
    public const float MAXZ = 10.0f;
    public const float BALLD = 0.44f;
    public const float BALL_R = 0.22f;
    public const float BASKETX = 12.4f;
    public const float BASKETY = 3.1f;
    public const float BASKETRING_R = 0.37f;
    public const float BASKETNET_DY = 0.6f;
    public const float HEADY = 1.25f;
    public const float HEAD_R = 0.3f;
    public const float BALLBESTSHOT_Y = 2.9f;
    public const int DANCEANIMATIONS = 4;
    public const float DUNKFLYTIME = 1.0f;
    public const float DUNKHANGTIME = 0.75f;
    public const float DIST3POINTER = 6.15f;
    public const float DISTDUNK = 3.0f;
    public const int distanceTableSize = 280;

    /// <summary>The x of the point the three-point arc is drawn about.</summary>
    public const float BASKET3X = 12.067f;

    public static Recorder? recorder;
    public static bool playbackModeActive;
    public static bool selectedGameModeDefinitionWasNull;
    public const int PASS_ = 1;
    public const int SHOT_ = 2;

    public float[] pref_defense = new float[3];
    public float[] pref_offense = new float[3];
    /// <summary>
    /// Entries stay null until CreateFigures has run, and the array needs room for sticks figures,
    /// since loops use that count as their bound.
    /// </summary>
    public Stick[] stick = new Stick[10];
    public Stick[] chearleader = new Stick[7];
    public Stick[] referee = new Stick[1];
    public Ball? ball;
    public PlayerProfile? pp;
    public Hud? hud;
    public int sticks, chearleaders, referees;
    public int period;
    public float time;
    /// <summary>
    /// Game time per unit of real time: SetUp divides 48 game minutes by the chosen length, so 4
    /// minutes gives 12 and 16 minutes gives 3.
    /// </summary>
    public float timeStep;
    public float timeShot;
    public int goal;
    public int out_;
    public int start;
    public int end;
    public int endMatch;
    public Team won;
    public Vector3 outPos;
    /// <summary>
    /// Must hold the worth of the shot before the goal is detected, because scoreGoal adds it to
    /// the score as it stands.
    /// </summary>
    public int shotPoints;
    public float timer;
    public float timerSound;
    public float timeSincePrepareKickoff;
    public float timeSinceLastCrowdOverlay;
    public bool skipIntro;
    public int intro;
    public int kickoff;
    public float kickoffdelay1, kickoffdelay2;
    public float shotDelay;
    public int throwin;
    public int freethrow;
    public int freethrowCnt;
    public int foul;
    public int fouled;
    /// <summary>
    /// Maps a player slot to the figure it steers, -1 for none. The control methods search the
    /// first four slots.
    /// </summary>
    public int[] hasCtrl = new int[5];
    public int hasBall;
    public int hadBall;
    public int getBall;
    public int lastTouch;
    public int lastPass;
    public int passTarget;
    public float evalRun, timeBall;
    public bool isTutor, isFastGame, isGraveyard, isSeason, isParty, isMultiplayer, isRecordingSupported;
    public bool isCheerleaderChanting;
    public Vector3 touchEndNodeSpace;
    public int touchEndPassTo;
    public Vector2[] joyRunTo = new Vector2[5];
    public int lastButtonPushed;
    public float lastButtonTime;
    public float throwinPassX, throwinPassZ;
    public int throwinPassTo;
    public Defs.Achievements unlockAchievementAtNextThrowin;
    public Joypad? joypad;
    public int[] stat_score = new int[3], stat_fieldgoals = new int[3], stat_3points = new int[3], stat_ball = new int[3],
        stat_shots = new int[3], stat_passes = new int[3], stat_passok = new int[3], stat_steal = new int[3],
        stat_foul = new int[3], stat_rebound = new int[3], stat_block = new int[3], stat_dunk = new int[3];
    public SpriteView? logoField;
    public Camera? mainCamera, cameraChearleader, cameraChearleader2, cameraKickoff, cameraGoal1, cameraGoal2;
    public Basket? basket1, basket2;
    public CameraMove? cameraMove;
    public float cameraShiftX;
    [NotCloned] public float[,] distanceTable = new float[distanceTableSize, distanceTableSize];
    public float timeSinceLastShoeSound;
    public Sound? audioClipCrowdExcite;
    public Sound[] audioClipWhistle = Array.Empty<Sound>();
    public Sound? audioClipWhistleEnd, audioClipCrowdFew, audioClipCrowdGoal, audioClipCrowdAuuu, audioClipCrowdDrums;
    public Sound[] audioClipsShoes = Array.Empty<Sound>(), audioClipsShoesSkeleton = Array.Empty<Sound>(),
        audioClipsCrowdOverlays = Array.Empty<Sound>(), audioClipsGraveyardOverlays = Array.Empty<Sound>();
    public Sound? audioClipCheerleaders, audioClipHorn, audioClipNightAmbience;
    public Speaker? audioSourceDance, audioSourceSlomo, audioSourceShoes, audioSourceCrowdOverays, audioSourceAmbience;
    /// <summary>A start without the show plays the dance music as a walk-on: seconds of fade left after the tip-off, −1 when none.</summary>
    [NotCloned] public float walkOnMusic = -1f;
    public const float WalkOnFadeSeconds = 4f;
    public bool recordedFrame;
    public bool[] tutorShown = new bool[9];
    public int easyShown, autorunShown;

    public Game()
    {
        referees = 1;
        sticks = 10;
        chearleaders = 7;
        // 0 is a real figure, so nobody has to be -1; the default of 0 would hand the ball to
        // figure 0.
        hasBall = hadBall = getBall = lastTouch = lastPass = passTarget = -1;
        unlockAchievementAtNextThrowin = Defs.Achievements.Nothing;
        for (int i = 0; i < joyRunTo.Length; i++) joyRunTo[i] = Vector2.Zero;
        for (int i = 0; i < hasCtrl.Length; i++) hasCtrl[i] = -1;
    }

    // ---- state properties ----

    public bool isGameRunning =>
        kickoff == 0 && throwin == 0 && freethrow == 0 && out_ == 0 && goal == 0 && foul == 0 && start != 0 && end <= 1;

    public bool isSpecial => kickoff != 0 || throwin != 0 || freethrow != 0;

    public Team hasBallTeam => hasBall < 0 || hasBall >= stick.Length || stick[hasBall] == null ? Team.NotSet : stick[hasBall].team;

    public Stick? HasBall() => hasBall < 0 || hasBall >= stick.Length ? null : stick[hasBall];

    public bool IsDunking()
    {
        var s = HasBall();
        return s != null && s.dunk != 0;
    }

    public float deltaTime => Time.Delta;

    /// <summary>Per-frame amounts are tuned for 60 frames per second.</summary>
    public float deltaTimeFactor => Time.Delta * 60f;

    public void SetPause(bool pause) => Time.Scale = pause ? 0f : 1f;

    public bool IsPause() => Time.Scale == 0f;

    // ---- distances ----

    public void FillDistanceTable()
    {
        // Copies the values into this match's own table, so a write to the public distanceTable
        // can't reach those shared by the process. Array.Copy takes the elements in flat order, so
        // both tables need the same dimensions.
        var made = distances.Value;
        Array.Copy(made, distanceTable, made.Length);
    }

    // the same for every match: computed once per process (78,400 roots), by the content warm-up when it gets there first
    private static readonly Lazy<float[,]> distances = new(MakeDistanceTable, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Reading Value forces the computation; the lazy wrapper lets one thread compute while others
    /// wait, so the warm-up may overlap a match start.
    /// </summary>
    internal static void MakeDistanceTableAhead() => _ = distances.Value;

    private static float[,] MakeDistanceTable()
    {
        var t = new float[distanceTableSize, distanceTableSize];
        for (int i = 0; i < distanceTableSize; i++)
            for (int j = 0; j < distanceTableSize; j++)
            {
                float a = 0.1f * i, b = 0.1f * j;
                t[i, j] = MathF.Sqrt(a * a + b * b);
            }
        return t;
    }

    public float distance(float x1, float z1, float x2, float z2)
    {
        // Gaps are cut down to steps of 0.1, so the result can fall slightly short: 3.07 and 4.02
        // become entry [30, 40], which holds 5.0 where the exact distance is 5.06.
        int ix = Truncate(MathF.Abs(x1 - x2) * 10f);
        int iz = Truncate(MathF.Abs(z1 - z2) * 10f);
        int row = Math.Min(ix, distanceTableSize - 1);
        // Gaps beyond the table read its edge. An x gap from 27.9 up also takes the last column,
        // giving about 39.5 whatever the z gap is.
        int col = iz < distanceTableSize - 1 && ix < distanceTableSize - 1 ? iz : distanceTableSize - 1;
        return distanceTable[row, col];
    }

    // NaN and huge values truncate to int.MinValue in C#; treat them as far away rather than indexing with them
    private static int Truncate(float v) => float.IsFinite(v) && v < int.MaxValue ? (int)v : int.MaxValue;

    public float distToBall(int who)
    {
        // 0 also stands for a missing ball or figure here, so a caller can't tell that from
        // standing on the ball. dist2Sticks, distToRunTo and distToBasket by index treat an
        // invalid figure the same way.
        if (ball == null || !Valid(who)) return 0f;
        var p = ball.Node.Position;
        var s = stick[who].pos3d;
        return distance(s.X, s.Z, p.X, p.Z);
    }

    public float dist2Sticks(int a, int b)
    {
        if (!Valid(a) || !Valid(b)) return 0f;
        var p = stick[a].pos3d; var q = stick[b].pos3d;
        return distance(p.X, p.Z, q.X, q.Z);
    }

    public float distToRunTo(int who)
    {
        if (!Valid(who)) return 0f;
        var s = stick[who];
        return distance(s.pos3d.X, s.pos3d.Z, s.runTo.X, s.runTo.Z);
    }

    public float distToBasket(int who)
    {
        if (!Valid(who)) return 0f;
        var s = stick[who];
        return distToBasket(s.team, s.pos3d.X, s.pos3d.Z);
    }

    /// <summary>Distance that decides two or three points, as seen from (x, z) by a player of <paramref name="team"/>.</summary>
    public float distToBasket(Team team, float x, float z)
    {
        float bx = team == Team.Team2 ? -BASKET3X : BASKET3X;
        float d;
        // Beyond x = 12.03 on the attacked side only the sideways distance counts, which makes the
        // line run straight to the baseline: for Team1, x = 13, z = 6.2 gives 6.2.
        if ((team == Team.Team2 && x < -12.03f) || (team != Team.Team2 && x > 12.03f)) d = MathF.Abs(z);
        else d = distance(x, z, bx, 0f);
        float az = MathF.Abs(z), a = BASKETX - MathF.Abs(x);
        float hi = MathF.Max(az, a);
        // straight under the ring both are 0: that is straight in front, not diagonal
        float q = hi > 0f ? MathF.Min(az, a) / hi : 0f;
        // Shifts the line by direction: q is 0 straight in front and 1 on the diagonal. A distance
        // of 6.2 becomes 6.14 at q = 0 but 6.33 from q = 0.3 up, either side of DIST3POINTER.
        float f = Math.Clamp(1.01f - q / 10f, 0.98f, 1.01f);
        return d / f;
    }

    private bool Valid(int who) => who >= 0 && who < stick.Length && stick[who] != null;

    /// <summary>
    /// Degrees with the sign turned: 0 points along +x, the way CreateFigures first turns Team1,
    /// and +z is -90.
    /// </summary>
    public float angle(Stick s, float x, float z) => MathF.Atan2(z - s.pos3d.Z, x - s.pos3d.X) * -57.29578f;

    public float angleDiff(Stick s, Vector3 p1, Vector3 p2)
    {
        var a = new Vector2(p1.X - s.pos3d.X, p1.Z - s.pos3d.Z);
        var b = new Vector2(p2.X - s.pos3d.X, p2.Z - s.pos3d.Z);
        float len = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // A point on the figure itself has no direction and would divide by zero, so the answer is
        // 0. The clamp below keeps rounding from pushing the cosine outside -1 to 1, where Acos
        // returns NaN.
        if (len < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / len, -1f, 1f)) * 57.29578f;
    }

    public static float rnd(float min, float max) => Rand.Range(min, max);
    public static int rnd(int min, int max) => Rand.Range(min, max);
    public static float CCRANDOM_0_1() => Rand.Value;
    public static float CCRANDOM_MINUS1_1() => Rand.Range(-1f, 1f);
    public static float CC_DEGREES_TO_RADIANS(float d) => d * 0.017453292f;

    // ---- human control ----

    private Team PlayerTeam(int slot)
    {
        var teams = pp?.playersTeam;
        return teams != null && slot >= 0 && slot < teams.Length ? teams[slot] : Team.NotSet;
    }

    public bool HasPlayers(Team team)
    {
        for (int i = 0; i < 4; i++) if (PlayerTeam(i) == team) return true;
        return false;
    }

    public bool HasCtrl(int who, bool setCurrentJoypad)
    {
        // Set to 4 first, so that value remains when no slot steers the figure, even on the early
        // return for -1.
        if (setCurrentJoypad && joypad != null) joypad.currentJoypad = 4;
        if (who == -1) return false;
        for (int i = 0; i < 4; i++)
        {
            if (PlayerTeam(i) == Team.NotSet || hasCtrl[i] != who) continue;
            if (setCurrentJoypad && joypad != null) joypad.currentJoypad = i;
            return true;
        }
        return false;
    }

    public bool CtrlUsed(int who)
    {
        for (int i = 0; i < 4; i++) if (hasCtrl[i] == who) return true;
        return false;
    }

    public void SetCtrl(int who, int player, bool resetJoy)
    {
        // Resetting happens before the checks, so passing -1 or playing a demo still clears the
        // input.
        if (resetJoy)
        {
            if (player >= 0 && player < joyRunTo.Length) joyRunTo[player] = Vector2.Zero;
            if (joypad != null) joypad.buttonPressTime = 0f;
        }
        if (who == -1 || (pp != null && pp.demo)) return;
        if (player < 0 || player >= hasCtrl.Length) return;
        // A figure already steered by a slot in use is left there, so this call doesn't put two
        // players on it; otherwise the slot drops its former figure.
        if (!HasCtrl(who, false)) hasCtrl[player] = who;
    }

    public void SetCtrl(int who, bool resetJoy)
    {
        if (resetJoy && joypad != null) joypad.buttonPressTime = 0f;
        if (who == -1 || (pp != null && pp.demo) || HasCtrl(who, false) || !Valid(who)) return;
        var team = stick[who].team;
        for (int i = 0; i < 4; i++)
            if (PlayerTeam(i) == team) { SetCtrl(who, i, resetJoy); return; }
    }

    private readonly Team[] ctrlSlots = new Team[4];

    public void SetCtrls(int[] list)
    {
        // Works on a copy of the teams in a reused array and strikes out each slot once it gets a
        // figure. With two players, both in Team1, nobody steering yet and the list 3, 1, 6, slot
        // 0 gets 3, slot 1 gets 1, and figure 6 stays without a player.
        for (int i = 0; i < 4; i++) ctrlSlots[i] = PlayerTeam(i);
        foreach (var who in list)
        {
            if (!Valid(who) || HasCtrl(who, false)) continue;
            var team = stick[who].team;
            for (int i = 0; i < 4; i++)
            {
                if (ctrlSlots[i] != team || team == Team.NotSet) continue;
                hasCtrl[i] = who;
                ctrlSlots[i] = Team.NotSet;
                break;
            }
        }
    }
}
