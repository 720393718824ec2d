/*
 * Runs the ball's state machine on top of the physics body: a zero fixedPos means the ball flies
 * free, while a non-zero one pins it there. A launch or reset clears the flight flags, then OnStep
 * picks FreeStep, which also judges baskets, or HeldStep, which carries and rolls the ball. OnStep
 * ends by recording speed, position and velocity, and the contact handler and the next step rely
 * on those records. Contacts report ring, board and floor touches between steps and set flags that
 * the next step acts on.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The match ball. Free, it flies under the physics; held, it follows <see cref="fixedPos"/> as a
/// kinematic body. Keeps what the match reads every frame: shot on goal, ring touched, bounced, scored,
/// and a predicted ground track.
/// </summary>
public sealed partial class Ball : Script, IContactHandler
{
    public float speed;
    public float flyTime;
    public float flyTimeShot;
    /// <summary>
    /// Doubles as the held/free switch: Vector3.Zero releases the ball to the physics at the next
    /// step, and other values make it kinematic at that point.
    /// </summary>
    public Vector3 fixedPos;
    public float fixedPosRotateSpeed;
    public Vector3 pos3dPrev;
    public Vector3 dir;
    public bool hitRing;
    public bool bounce;
    public bool netSoundPlayed;
    public bool dunking;
    public bool isGoal;
    public bool isShotOnGoal;
    public bool wasOverRing;
    /// <summary>
    /// Horizontal velocity from the last OnStep, packed as X and Z, so accPrev.Y is the velocity
    /// along Z.
    /// </summary>
    public Vector2 accPrev;
    public Node? shadow;
    public Node? landspot;
    public Body? rigid;
    public Color trailTargetColor = Color.White;
    public Game? game;
    public PlayerProfile? pp;
    public Quaternion shadowRot;
    public Quaternion landspotRot;
    public const int PREV_STEPS = 60;
    public const float HardShot = 50f;
    /// <summary>The ground track from the last <see cref="doPreviews"/>, worked out when first read: most frames nobody reads it.</summary>
    public Vector3[] preview
    {
        get
        {
            if (previewStale) FillPreview();
            return previewTrack;
        }
    }
    private Vector3[] previewTrack = Array.Empty<Vector3>();
    private Vector3 previewFrom, previewVelocity;
    private bool previewStale;
    public Sound? audioClipBallBounce, audioClipBallBounceGraveyard, audioClipBallBoard, audioClipBallRing, audioClipBallNet, audioClipBallStop;
    public bool playbackTrailWasEnabled, playbackWasKinematic;

    private TrailView? trail;

    private static readonly Color HardColor = new(0.9f, 0.3f, 0.3f, 1f);

    public float x { get => Node.Position.X; set { var p = Node.Position; SetPosition(new Vector3(value, p.Y, p.Z)); } }
    public float y { get => Node.Position.Y; set { var p = Node.Position; SetPosition(new Vector3(p.X, value, p.Z)); } }
    public float z { get => Node.Position.Z; set { var p = Node.Position; SetPosition(new Vector3(p.X, p.Y, value)); } }

    // velocities, whatever the names say
    public float accX { get => Velocity.X; set { var v = Velocity; Velocity = new Vector3(value, v.Y, v.Z); } }
    public float accY { get => Velocity.Y; set { var v = Velocity; Velocity = new Vector3(v.X, value, v.Z); } }
    public float accZ { get => Velocity.Z; set { var v = Velocity; Velocity = new Vector3(v.X, v.Y, value); } }

    private Vector3 Velocity
    {
        get => rigid?.Velocity ?? Vector3.Zero;
        set { if (rigid != null) rigid.Velocity = value; }
    }

    private void SetPosition(Vector3 p)
    {
        if (rigid != null) rigid.Position = p;
        else Node.Position = p;
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    protected override void OnWake()
    {
        previewTrack = new Vector3[PREV_STEPS];
        previewStale = false;
        game = World.Find("Game")?.Get<Game>();
        pp = PlayerProfile.Instance;
        rigid = Get<Body>();
        trail = Get<TrailView>();
        // FreeStep adds spin on every step while the ball rises, so the cap keeps a long climb
        // from winding it up without limit.
        if (rigid != null) rigid.MaxAngularVelocity = 20f;
        shadowRot = shadow?.Rotation ?? Quaternion.Identity;
        landspotRot = landspot?.Rotation ?? Quaternion.Identity;
    }

    protected override void OnStart()
    {
        if (pp == null) return;
        foreach (var def in pp.ballDefinitions)
        {
            // The first active definition decides, even when it has no texture; the mesh then
            // keeps the one it has.
            if (def == null || !def.active) continue;
            var view = Get<MeshView>();
            if (view != null && def.ballTexture != null) view.Material.MainTexture = def.ballTexture;
            break;
        }
    }

    /// <summary>
    /// Returns the ball to a resting, free state with its centre no lower than BALL_R. Kinematic is
    /// left as it was, and FreeStep switches it off on the next step because fixedPos is zero.
    /// </summary>
    public void reset(float posX, float posY, float posZ)
    {
        flyTime = 0f;
        hitRing = bounce = netSoundPlayed = dunking = isGoal = isShotOnGoal = wasOverRing = false;
        SetPosition(new Vector3(posX, MathF.Max(posY, Game.BALL_R), posZ));
        if (rigid != null)
        {
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
        trailTargetColor = Color.White;
        speed = 0f;
        fixedPos = Vector3.Zero;
    }

    /// <summary>
    /// Launches the ball with the arguments as its velocity, not an acceleration. It clears
    /// isShotOnGoal and dunking, so a caller marking a shot must do so afterwards, as shotTo does.
    /// The preview snapshot comes last so that it picks up the new velocity.
    /// </summary>
    public void setAcceleration(float ax, float ay, float az)
    {
        flyTime = 0f;
        hitRing = bounce = netSoundPlayed = false;
        fixedPos = Vector3.Zero;
        if (rigid != null)
        {
            rigid.Kinematic = false;
            rigid.Velocity = new Vector3(ax, ay, az);
        }
        dunking = isGoal = isShotOnGoal = wasOverRing = false;
        doPreviews();
    }

    /// <summary>The ground track in sixtieths of a second at the present horizontal velocity.</summary>
    public void doPreviews()
    {
        // Takes only a snapshot; the track is filled by the next read of preview, so calling this
        // on every step costs little.
        previewFrom = Node.Position;
        previewVelocity = Velocity;
        previewStale = true;
    }

    /// <summary>
    /// Entry 0 is the snapshot position and entry i lies i/60 s ahead, ignoring height, bounces and
    /// drag: at 6 units a second along X, entry 30 is 3 units on. The array is reused, so a caller
    /// that keeps it sees later tracks written over it.
    /// </summary>
    private void FillPreview()
    {
        previewStale = false;
        if (previewTrack.Length < PREV_STEPS) previewTrack = new Vector3[PREV_STEPS];
        var track = previewTrack;
        var p = previewFrom;
        var v = previewVelocity;
        var step = new Vector3(v.X / 60f, 0f, v.Z / 60f);
        var at = new Vector3(p.X, 0f, p.Z);
        track[0] = at;
        for (int i = 1; i < PREV_STEPS; i++) { at += step; track[i] = at; }
    }

    /// <summary>
    /// Entering playback saves the trail and kinematic states, and leaving restores them. Calls
    /// must alternate, since entering twice would save the values already switched for playback.
    /// </summary>
    public void OnPlayback(bool playbackMode)
    {
        if (playbackMode)
        {
            playbackTrailWasEnabled = trail?.Enabled ?? false;
            playbackWasKinematic = rigid?.Kinematic ?? false;
            if (trail != null) trail.Enabled = false;
            if (rigid != null) rigid.Kinematic = true;
        }
        else
        {
            if (trail != null) trail.Enabled = playbackTrailWasEnabled;
            if (rigid != null) rigid.Kinematic = playbackWasKinematic;
        }
    }

    private int HolderIndex => game?.hasBall ?? -1;

    protected override void OnStep()
    {
        if (Game.playbackModeActive || rigid == null) return;
        flyTime += Time.Delta;
        // Once the ball has bounced or is in someone's hands the shot is over. This runs before
        // FreeStep, so a rebound off the floor cannot score unless dunking is set.
        if (bounce || HolderIndex != -1 || !IsZero(fixedPos))
        {
            hitRing = false;
            isShotOnGoal = false;
        }

        if (IsZero(fixedPos)) FreeStep();
        else HeldStep();

        var pos = Node.Position;
        if (shadow != null)
        {
            shadow.Position = new Vector3(pos.X, 0.05f, pos.Z);
            shadow.Rotation = shadowRot;
        }
        var v = rigid.Velocity;
        speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        trailTargetColor = speed > HardShot ? HardColor : Color.White;
        UpdateTrailColor();
        doPreviews();
        pos3dPrev = pos;
        accPrev = new Vector2(v.X, v.Z);
    }

    private void FreeStep()
    {
        var body = rigid!;
        if (body.Kinematic) body.Kinematic = false;
        var p = Node.Position;
        var v = body.Velocity;
        // backspin while rising: the top of the ball turns against the flight
        if (p.Y > 1.0f && v.Y > 0f) body.AddTorque(new Vector3(-v.Z * 0.25f, 0f, v.X * 0.25f), ForceKind.VelocityChange);
        if (p.Y < 0f) { p.Y = 0f; body.Position = p; }

        float r = RingDistance(p);
        // Stays set until the next launch or reset. A shot must be seen above BASKETY inside the
        // ring on an earlier step than the one that finds it in the net; a dunk counts at once.
        if ((r < Game.BASKETRING_R && p.Y > Game.BASKETY) || dunking) wasOverRing = true;

        bool inNet = r < Game.BASKETRING_R && p.Y > Game.BASKETY - Game.BASKETNET_DY && p.Y < Game.BASKETY;
        // Passes and loose balls drop through without scoring. Scoring or rejecting a shot clears
        // isShotOnGoal, so the shot is judged once, whereas dunking stays set.
        if (!inNet || !(isShotOnGoal || dunking)) return;
        if (dunking)
        {
            isGoal = true;
            isShotOnGoal = false;
        }
        else if (!wasOverRing)
        {
            // came into the net from below or through the side: no basket
            body.Velocity = new Vector3(v.X, -10f, v.Z);
            isShotOnGoal = false;
            Play(audioClipBallRing, 0.5f);
            return;
        }
        else
        {
            isGoal = true;
            isShotOnGoal = false;
            // Caps the fall first, then removes nine tenths of the difference from a straight drop
            // at 3: (4, -8, 1) becomes (4, -3, 1) and then (0.4, -3, 0.1).
            if (v.Y < -3f) v.Y = -3f;
            v += (new Vector3(0f, -3f, 0f) - v) * 0.9f;
            body.Velocity = v;
            float cx = p.X < 0f ? -Game.BASKETX : Game.BASKETX;
            // Moves the ball a quarter of the way to the ring's axis so that it falls through the
            // middle of the net.
            body.Position = new Vector3(p.X + (cx - p.X) * 0.25f, p.Y, p.Z + (0f - p.Z) * 0.25f);
            SideBasket(p.X)?.MoveNet();
        }
        // A dunked ball comes through here on each step it spends in the net, so the flag limits
        // the sound to one per launch.
        if (!netSoundPlayed)
        {
            Play(audioClipBallNet, Math.Clamp(speed * 0.5f, 0f, 1f));
            netSoundPlayed = true;
        }
    }

    private void HeldStep()
    {
        var body = rigid!;
        body.Kinematic = true;
        body.Position = fixedPos;
        // Movement since the last step gives both the facing direction and the roll. With
        // fixedPosRotateSpeed at 1, a move of 0.1 along X turns the ball -30 degrees about Z; a
        // ball held still gets a zero dir.
        var d = new Vector3(fixedPos.X - pos3dPrev.X, 0f, fixedPos.Z - pos3dPrev.Z);
        float len = d.Length();
        dir = len > 1e-5f ? d / len : Vector3.Zero;
        float k = 300f * fixedPosRotateSpeed;
        // 300 degrees of roll per metre carried
        Node.Rotate(new Vector3(d.Z * k, 0f, -d.X * k), Space.World);
    }

    private void UpdateTrailColor()
    {
        if (trail == null) return;
        // A dunking holder gets the hard colour at once, without the easing used below.
        var holder = game?.HasBall();
        if (holder != null && holder.dunk != 0)
        {
            trail.Material.Color = HardColor;
            return;
        }
        var c = trail.Material.Color;
        var t = trailTargetColor;
        // Opacity follows speed directly while the colour eases by 8% a step: invisible up to
        // speed 2, half at 12, full from 22. It is also hidden while out_ is set and the timer is
        // above 0.75.
        float a = game != null && game.out_ != 0 && game.timer > 0.75f ? 0f : Math.Clamp(speed * 0.05f - 0.1f, 0f, 1f);
        trail.Material.Color = new Color(c.R + (t.R - c.R) * 0.08f, c.G + (t.G - c.G) * 0.08f, c.B + (t.B - c.B) * 0.08f, a);
    }

    /// <summary>Horizontal distance from the centre of the ring on the ball's side.</summary>
    private static float RingDistance(Vector3 p)
    {
        // Taking the absolute X lets one formula serve both ends. If BASKETX is 12.4, a ball at X
        // -12, Z 0.3 gives dx -0.4 and a distance of 0.5.
        float dx = MathF.Abs(p.X) - Game.BASKETX;
        return MathF.Sqrt(p.Z * p.Z + dx * dx);
    }

    private Basket? SideBasket(float px) => game == null ? null : px > 0f ? game.basket2 : game.basket1;

    private void Play(Sound? clip, float volume)
    {
        // Sounds go through the game when there is one, and straight to the speaker otherwise,
        // where a missing clip is skipped.
        if (game != null) game.PlayRecordableAudioClip(clip, Node.Position, volume);
        else if (clip != null) Speaker.PlayAt(clip, Node.Position, volume);
    }

    public void OnContactBegin(in Contact c)
    {
        var name = c.OtherName;
        if (name == "Ring")
        {
            Play(audioClipBallRing, Math.Clamp(speed * 0.1f, 0f, 1f));
            SideBasket(Node.Position.X)?.RingHit(this);
            hitRing = true;
        }
        else if (name.StartsWith("Glass", StringComparison.Ordinal))
        {
            Play(audioClipBallBoard, Math.Clamp(speed * 0.2f, 0f, 1f));
            SideBasket(Node.Position.X)?.BoardHit(this);
        }
        else if (name == "FloorPhysic")
        {
            float vy = c.RelativeVelocity.Y;
            // Ignores the floor just after a launch and on soft landings: these make no sound and
            // leave bounce unset, so a shot stays live.
            if (flyTime <= 0.1f || MathF.Abs(vy) <= 5f) return;
            bool night = game != null && game.isGraveyard;
            Play(night ? audioClipBallBounceGraveyard : audioClipBallBounce, MathF.Min(MathF.Abs(vy) * 0.1f, 1f));
            bounce = true;
            if (speed > 1f && rigid != null)
            {
                var v = rigid.Velocity;
                // Keeps 60% of the horizontal velocity recorded by the last step, whatever the
                // body holds now, and leaves the vertical rebound to the physics: 5 along X
                // becomes 3.
                rigid.Velocity = new Vector3(accPrev.X * 0.6f, v.Y, accPrev.Y * 0.6f);
            }
        }
    }

    public void OnContactEnd(in Contact c) { }
}
