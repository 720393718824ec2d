/*
 * Holds the match state and court measures that figures read, with small ball, basket, joypad and
 * recorder classes for them to act on. Figures are addressed by an index into the stick array, and
 * -1 stands for nobody. A figure pins the ball by writing its fixedPos, which the ball copies to
 * its node on the next step until the vector is zero again. The basket methods just record swing
 * values, and the sound methods here have empty bodies.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// Stand-ins for the match controller, ball, baskets, joypad and recorder while those are written
// elsewhere: only the members the figures use, with just enough behaviour to drive them in tests.

public partial class Game : Script
{
    public enum Team { NotSet = 0, Team1 = 1, Team2 = 2 }
    public enum Role { NotSet = 0, Def = 1, Mid = 2, Off = 3, Chearleader = 4, Referee = 5 }

    public const float HALFX = 14.0f;
    public const float HALFZ = 7.5f;
    public const float BLOCKX = 1.55555f;
    public const float BLOCKZ = 1.5f;
    public const float MAXX = 19.0f;
    public const float MAXZ = 10.0f;
    public const float BALL_R = 0.22f;
    public const float BASKETX = 12.4f;
    public const float BASKETY = 3.1f;
    public const float BASKETRING_R = 0.37f;
    public const float HEADY = 1.25f;
    public const float HEAD_R = 0.3f;
    public const int DANCEANIMATIONS = 4;
    public const float DUNKHANGTIME = 0.75f;

    public static Recorder? recorder;
    public static bool playbackModeActive;

    public Stick?[] stick = new Stick?[10];
    public Ball? ball;
    public int goal;
    public int start;
    public int end;
    public int endMatch;
    public int kickoff;
    public int throwin;
    public int freethrow;
    /// <summary>
    /// Maps a pad index to the figure index it steers, with -1 for none; HasCtrl searches entries 0
    /// to 3.
    /// </summary>
    public int[] hasCtrl = [-1, -1, -1, -1, -1];
    public int hasBall = -1;
    public int passTarget = -1;
    public bool isTutor, isGraveyard;
    public Joypad? joypad;
    public Basket? basket1, basket2;
    public Speaker? audioSourceSlomo;

    /// <summary>
    /// Figure indices 0 to 4 belong to Team1 and 5 upwards to Team2, so 4 gives Team1, 5 gives
    /// Team2 and -1 gives NotSet.
    /// </summary>
    public Team hasBallTeam => hasBall < 0 ? Team.NotSet : hasBall < 5 ? Team.Team1 : Team.Team2;

    /// <summary>
    /// Scales speeds given per 1/60 s to the real step: 1 at 60 steps a second, 2 at 30.
    /// </summary>
    public float deltaTimeFactor => Time.Delta * 60f;

    /// <summary>
    /// With setCurrentJoypad this also writes joypad.currentJoypad: 4 when no pad steers the
    /// figure, otherwise the pad's index. Callers that read the pad afterwards depend on that side
    /// effect.
    /// </summary>
    public bool HasCtrl(int who, bool setCurrentJoypad)
    {
        if (setCurrentJoypad && joypad != null) joypad.currentJoypad = 4;
        // Unassigned pads also hold -1, so without this test "nobody" would match one of them.
        if (who == -1) return false;
        var teams = PlayerProfile.Instance.playersTeam;
        for (int i = 0; i < 4; i++)
        {
            if (teams[i] == Team.NotSet || hasCtrl[i] != who) continue;
            if (setCurrentJoypad && joypad != null) joypad.currentJoypad = i;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Distance on the floor plane, ignoring height. A missing figure or ball gives 0, which looks
    /// like standing on the ball, so check the index before comparing.
    /// </summary>
    public float distToBall(int who)
    {
        var s = who >= 0 && who < stick.Length ? stick[who] : null;
        if (s == null || ball == null) return 0f;
        float dx = s.pos3d.X - ball.x, dz = s.pos3d.Z - ball.z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public void TryPlayShoeSound() { }

    public void PlayRecordableAudioClip(Sound? clip, Vector3 position, float volume) { }
}

public partial class Ball : Script
{
    public float speed;
    /// <summary>
    /// A zero vector means the ball is not pinned; OnStep tests the squared length against 1e-10.
    /// </summary>
    public Vector3 fixedPos;
    public float fixedPosRotateSpeed;
    public Body? rigid;
    public Sound? audioClipBallBounce, audioClipBallBounceGraveyard, audioClipBallStop;

    public float x { get => Node.Position.X; set { var p = Node.Position; p.X = value; Node.Position = p; } }
    public float y { get => Node.Position.Y; set { var p = Node.Position; p.Y = value; Node.Position = p; } }
    public float z { get => Node.Position.Z; set { var p = Node.Position; p.Z = value; Node.Position = p; } }

    protected override void OnStep()
    {
        if (fixedPos.LengthSquared() < 1e-10f) return;
        if (rigid != null) rigid.Kinematic = true;
        Node.Position = fixedPos;
    }

    /// <summary>
    /// Puts the ball 0.44 above the ring height on the side it is already on (x = -11 goes to
    /// -12.4) and sends it down. fixedPos must be cleared, or the next OnStep would pin the ball
    /// again.
    /// </summary>
    public void dunkIntoRing()
    {
        Node.Position = new Vector3(x < 0f ? -12.4f : 12.4f, 3.54f, 0f);
        if (rigid != null) { rigid.Kinematic = false; rigid.Velocity = new Vector3(0f, -10f, 0f); }
        fixedPosRotateSpeed = 1f;
        fixedPos = Vector3.Zero;
    }
}

public partial class Basket : Script
{
    public float amplitude;
    public float angle;
    public bool hanging;
    public Node? ring;

    public void DunkRing() { amplitude = 3f; angle = 0f; }

    public void HangingOnRing() { amplitude = 4f; hanging = true; }

    public void LetGoRing() => hanging = false;
}

public partial class Joypad : Script
{
    public int currentJoypad;
    public Vector2 joy;
}

public partial class Recorder : Script
{
    public void RecordAudioClip(Sound? audioClip, float volume) { }
}

public partial class GameEngineAudio
{
    public static void Click() { }
}

public partial class GameEngineScrollIndicators : Script
{
    public void SetPage(int page, int count) { }
}
