/*
 * Gives a court figure its body, kit and animation, and keeps the counters that say which action
 * it is in. Assigning role clones a character model under the figure, binds it to the animator
 * found in OnWake and hands over to Dress for the colours; team, KI and game are read on the way,
 * so they must be set first. SetAnimationState then turns a wanted state into animator triggers,
 * while IsAnimationRunning and CanResetAnimation read back what the graph is really playing. The
 * action counters tie the rest together: canRun and isPhysics test them, and resetStats clears
 * them along with the timer.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One figure on the court: a player, a referee or a cheerleader. The match controller writes targets
/// and starts actions; every physics step the figure runs its action, moves towards runTo, turns, poses
/// its body through the animator, carries the ball and places its shadow and markers.
/// </summary>
public partial class Stick : Script, IContactHandler, IAnimationEvents
{
    /// <summary>
    /// The values from 0 up index stateNames, so a new state needs its name at the same position
    /// there.
    /// </summary>
    public enum AnimationState
    {
        Unknown = -1, Stand = 0, Run = 1, Walk = 2, ShootJump = 3, ShootRelease = 4, ShootLand = 5, StandUp = 6,
        Tackle = 7, Stumble = 8, ChearJump = 9, DanceAnimation = 10, RefThrowUp = 11, StandDribble = 12, Pass = 13,
        ReceiveJump = 14, Receive = 15, Dunk = 16,
    }

    public GameEngineAnimatedCharacter? animatedCharacterPlayer, animatedCharacterPlayerGirl, animatedCharacterCheerleader,
        animatedCharacterReferee1, animatedCharacterReferee2, animatedCharacterSkeleton;
    public Node? visualParts;
    public Node? shadow1;
    public Node? control;
    public Node? arrow;
    public Node? shotMeterBack, shotMeterBar;
    public Node? bodyCollider;
    public SpriteView? spriteRendererArrow, spriteRendererControl;
    public Animator? animator;
    public GameEngineAnimatedCharacter? animatedCharacter;
    public List<DunkDefinition> rewardedDunks = new();
    public Ball? ball;
    public Game? game;
    public int KI;
    public Game.Team team;
    /// <summary>
    /// Holds the animator's AutoUpdate flag from before playback, not its Enabled flag.
    /// </summary>
    public bool playbackAnimatorWasEnabled;
    public Game.Role _role;
    public float speed = 1f;
    public bool active;
    public bool isWoman;
    public bool dontRun, dontMove, dontWalk;
    public bool rotationFixed;
    public Vector3 basePosDef, basePosOff;
    public Vector3 pos3d;
    public Vector3 runTo;
    public Vector2 runDir;
    public Vector3 posShadow;
    public float rot3d;
    public float rot3dnow;
    public float rot3dspeed = 10f;
    public float curSpeed;
    public float interceptCnt;
    public bool defend;
    /// <summary>
    /// Nonzero means that action is under way; canRun treats most of these as blocking, and
    /// resetStats puts them all back to 0.
    /// </summary>
    public int run, faint, standup, chearJump, kickoffJump, blockJump, dance, waitMs, trip, pass, shot, dunk, steal, receive, jump, chear;
    public bool holdingBall;
    public int refthrowup;
    public int dribbleState;
    public int dribbleAnimation;
    public float timer;
    public float timerEvalRun, timerDefend;
    public float timerDribble;
    public float life;
    public Vector3 scaleArrow = Vector3.One;
    public Joypad? joypad;
    public int colliding;
    public int dunkHand;
    public string dunkAnim = "";
    public float dunkHangOnBasket;
    public Vector3 dunkHangPos;
    /// <summary>
    /// Shared by all figures: marks which team and role combinations have had their kit colours
    /// painted, so Dress paints each once per set of flags.
    /// </summary>
    public static bool[]? teamColorSet;
    public Color teamColor = Color.White;
    public Sound? audioClipGrunt1, audioClipGrunt2, audioClipGrunt3, audioClipPain;
    public Sound? audioClipGrunt1girl, audioClipGrunt2girl, audioClipGrunt3girl, audioClipPaingirl;
    /// <summary>
    /// A cloned figure starts at Unknown, so its first SetAnimationState is not skipped as a
    /// repeat.
    /// </summary>
    [NotCloned] public AnimationState animationState = AnimationState.Unknown;
    // room for every state and trigger name, so a name met first in play does not grow it
    [NotCloned] public Dictionary<string, int> animationHashes = new(48, StringComparer.Ordinal);

    private Body? rigid;

    /// <summary>
    /// Assigning this rebuilds the body through SetRole; writing _role directly changes only the
    /// stored value.
    /// </summary>
    public Game.Role role
    {
        get => _role;
        set => SetRole(value);
    }

    protected override void OnWake()
    {
        animatedCharacter = animatedCharacterPlayer;
        animator = Get<Animator>();
        animationState = AnimationState.Unknown;
        rigid = Get<Body>();
        if (arrow != null) spriteRendererArrow = arrow.Get<SpriteView>();
        if (control != null) spriteRendererControl = control.Get<SpriteView>();
        var mine = bodyCollider?.Get<Shape>();
        var theirs = ball?.Node.Get<Shape>();
        // Physics skips this pair, so the ball does not bounce off the body of the figure that
        // handles it.
        if (mine != null && theirs != null) Physics.Ignore(mine, theirs);
    }

    protected override void OnStart()
    {
        if (arrow != null) scaleArrow = arrow.LocalScale;
        joypad = game?.joypad;
        // Emptied first so that definitions already in the list are not entered twice.
        rewardedDunks.Clear();
        foreach (var d in PlayerProfile.Instance.dunkDefinitions)
        {
            // Runs for every definition present, including those that the next line leaves out of
            // the list.
            d?.PrepareCountKey();
            if (d != null && (d.active || d.isStandard)) rewardedDunks.Add(d);
        }
    }

    // ---- body and kit ----

    public void SetRole(Game.Role value)
    {
        // Held off while the body is exchanged; it is enabled again below, once the new avatar is
        // in place.
        if (animator != null) animator.Enabled = false;
        var pp = PlayerProfile.Instance;
        var def = team == Game.Team.Team1 ? pp.selectedTeam1 : pp.selectedTeam2;
        // With fewer than two stored team colours both sides wear variant 0.
        int variant = pp.teamColors is { Length: >= 2 } ? pp.teamColors[team == Game.Team.Team1 ? 0 : 1] : 0;

        GameEngineAnimatedCharacter? model;
        // The order of the tests matters: a referee keeps a referee body even in the graveyard,
        // while a cheerleader there becomes a skeleton like the players.
        if (value == Game.Role.Referee) model = Rand.Range(0, 2) == 0 ? animatedCharacterReferee1 : animatedCharacterReferee2;
        else if (game != null && game.isGraveyard) model = animatedCharacterSkeleton;
        else if (value == Game.Role.Chearleader) model = animatedCharacterCheerleader;
        else model = def != null && def.isWoman ? animatedCharacterPlayerGirl : animatedCharacterPlayer;
        // A model that is not assigned falls back to the ordinary player.
        model ??= animatedCharacterPlayer;

        if (model != null)
        {
            // a second role must not leave the first body standing in the figure
            if (animatedCharacter != null && animatedCharacter.Node.IsChildOf(Node) && animatedCharacter.Node != Node)
                World.Destroy(animatedCharacter.Node);
            // A clone is used so that the model itself stays available for other figures and later
            // role changes.
            var copy = World.Clone(model.Node, Node);
            copy.Name = model.Node.Name;
            copy.LocalPosition = Vector3.Zero;
            copy.LocalRotation = Quaternion.Identity;
            var c = copy.Get<GameEngineAnimatedCharacter>()!;
            c.parentAnimator = animator;
            copy.SetActive(true);
            animatedCharacter = c;
            if (animator != null)
            {
                animator.Avatar = c.avatar;
                animator.Enabled = true;
                animator.Rebind();
            }
            // The rebound animator no longer plays the remembered state, so forgetting it lets the
            // next SetAnimationState send its trigger even for the same state.
            animationState = AnimationState.Unknown;
        }
        _role = value;
        isWoman = def != null && def.isWoman;
        teamColor = pp.GetTeamColor((int)team - 1);
        // Only exact white is replaced, by mid grey; a colour of 0.99 in any channel stays as it
        // is.
        if (teamColor.R == 1f && teamColor.G == 1f && teamColor.B == 1f && teamColor.A == 1f) teamColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        Dress(value, def, variant);
    }

    private void Dress(Game.Role value, TeamDefinition? def, int variant)
    {
        if (team == Game.Team.NotSet || value == Game.Role.Referee || animatedCharacter == null) return;
        var colorizer = animatedCharacter.Get<GameEngineAnimatedCharacterMeshUVColorizer>();
        if (colorizer == null) return;
        var pp = PlayerProfile.Instance;
        KitColors(def, variant, out var pants, out var shirt, out var socks);
        bool cheer = value == Game.Role.Chearleader;
        // Team1 uses row 0 and the other team row 1, except that in a home match the other team's
        // cheerleaders also use row 0.
        int row = team == Game.Team.Team1 ? 0 : cheer && pp.homeMatch ? 0 : 1;
        // The figure with KI 0 starts a fresh set of flags, so kits are painted anew; figures
        // dressed after it paint their entry again once.
        if (KI == 0 || teamColorSet == null) teamColorSet = new bool[5];
        // Cheerleaders sit two entries above their team: team number 1 gives entry 1 for players
        // and 3 for cheerleaders.
        int entry = (int)team + (cheer ? 2 : 0);
        if (entry >= 0 && entry < teamColorSet.Length && !teamColorSet[entry])
        {
            teamColorSet[entry] = true;
            colorizer.ModifyColor("Pants", row, pants, false);
            colorizer.ModifyColor("Socks", row, socks, false);
            colorizer.ModifyColor("Shirt", row, shirt, false);
            colorizer.ModifyColor("Headband", row, shirt, false);
            colorizer.ApplyTexture();
        }
        // Outside the flag test, because every dressed figure needs its own parts set to the row,
        // even when the colours were painted earlier.
        colorizer.Colorize(FigureModels.KitParts, row);
    }

    /// <summary>The kit of a team's variant 0..3; black everywhere before one is computed.</summary>
    public static void KitColors(TeamDefinition? t, int variant, out Color pants, out Color shirt, out Color socks)
    {
        // Set before any test, so a null team or a variant outside 0..3 returns black.
        pants = shirt = socks = new Color(0f, 0f, 0f, 1f);
        if (t == null) return;
        switch (variant)
        {
            case 0: pants = t.colPants1; shirt = t.colShirt1; socks = t.colSocks1; break;
            case 1: pants = t.colPants2; shirt = t.colShirt2; socks = t.colSocks2; break;
            case 2: t.CalcAlternativeColor1(out pants, out shirt, out socks); break;
            case 3: t.CalcAlternativeColor2(out pants, out shirt, out socks); break;
        }
    }

    // ---- animator ----

    public int getHash(string anim)
    {
        if (!animationHashes.TryGetValue(anim, out int h))
        {
            h = Animator.Hash(anim);
            animationHashes[anim] = h;
        }
        return h;
    }

    public bool IsAnimationRunning(AnimationState state) => IsAnimationRunning(StateName(state));

    public bool IsAnimationRunning(string anim)
    {
        // Just after an action starts the graph may not have begun its blend, so any name counts
        // as running while timer is below 0.2. At 0.1 the answer is true even without an animator;
        // at 0.25 the graph decides.
        if (timer < 0.2f) return true;
        if (animator == null || animator.Graph == null) return false;
        int h = getHash(anim);
        // a state still being blended into has begun, even when an earlier blend held it back
        return animator.Current(0).ShortNameHash == h || (animator.InTransition(0) && animator.Next(0).ShortNameHash == h);
    }

    /// <summary>
    /// Stricter than IsAnimationRunning: there is no grace time, and any blend in progress gives
    /// false.
    /// </summary>
    public bool CanResetAnimation(string anim)
    {
        if (animator == null || animator.Graph == null || animator.InTransition(0)) return false;
        return animator.Current(0).ShortNameHash == getHash(anim);
    }

    private static readonly string[] stateNames =
    [
        "Stand", "Run", "Walk", "ShootJump", "ShootRelease", "ShootLand", "StandUp", "Tackle", "Stumble", "ChearJump",
        "DanceAnimation", "RefThrowUp", "StandDribble", "Pass", "ReceiveJump", "Receive", "Dunk",
    ];

    /// <summary>
    /// Unknown (-1) and values past the table give an empty name instead of an index error.
    /// </summary>
    public static string StateName(AnimationState s) => s >= 0 && (int)s < stateNames.Length ? stateNames[(int)s] : "";

    public void SetAnimationState(AnimationState newState, int param = 0)
    {
        // The param is not compared: asking for dance 2 while dance 1 is set changes nothing until
        // another state comes between.
        if (newState == animationState) return;
        // Recorded before the animator is checked, so the state advances even for a figure without
        // a graph.
        animationState = newState;
        var a = animator;
        if (a == null || a.Graph == null) return;
        // Clears triggers that were set but not yet consumed, which could otherwise pull the graph
        // into an old state later.
        a.ResetTrigger(getHash("Stand"));
        a.ResetTrigger(getHash("StandDribble"));
        a.ResetTrigger(getHash("Run"));
        a.ResetTrigger(getHash("Walk"));
        a.ResetTrigger(getHash("ShootRelease"));
        a.ResetTrigger(getHash("ShootLand"));
        a.SetInt(getHash("DanceAnimation"), 0);
        switch (newState)
        {
            case AnimationState.Stand: a.SetTrigger(getHash("Stand")); break;
            case AnimationState.ShootRelease:
                a.SetTrigger(getHash("ShootRelease"));
                // Play enters the state at once instead of waiting for the graph to take the
                // transition.
                a.Play(getHash("ShootRelease"), 0);
                break;
            case AnimationState.StandUp:
                {
                    string name = param == 1 ? "StandUpBack" : "StandUpFront";
                    a.SetTrigger(getHash(name));
                    a.Play(getHash(name), 0);
                    break;
                }
            case AnimationState.DanceAnimation: a.SetInt(getHash("DanceAnimation"), param); break;
            case AnimationState.Dunk: a.SetInt(getHash("Dunk"), param); break;
            default: a.SetTrigger(getHash(StateName(newState))); break;
        }
    }

    // ---- small queries ----

    public bool canRun()
    {
        // run, dance, chear, waitMs and refthrowup are not tested, so they do not stop a figure
        // from running.
        if (faint != 0 || standup != 0 || chearJump != 0 || kickoffJump != 0 || blockJump != 0 || trip != 0 || pass != 0
            || shot != 0 || dunk != 0 || steal != 0 || receive != 0 || jump != 0) return false;
        return active;
    }

    public bool isPhysics() => faint != 0;

    /// <summary>
    /// False for both teams while nobody has the ball.
    /// </summary>
    public bool IsDefending() => active && game != null && game.hasBallTeam != Game.Team.NotSet && game.hasBallTeam != team;

    public Game? globalGame() => game;

    /// <summary>
    /// Tests dunk before clearing it, since that counter tells whether the slow motion is this
    /// figure's. A scale of 0.3 goes back to 1, but 0 is left alone. Zeroing timer also reopens the
    /// grace time in IsAnimationRunning.
    /// </summary>
    public void resetStats()
    {
        // a dunk cut short must not leave the match in slow motion
        if (dunk != 0 && Time.Scale > 0f && Time.Scale != 1f) SetTimeScale(1f);
        refthrowup = 0;
        timer = 0f;
        run = faint = standup = chearJump = kickoffJump = blockJump = dance = waitMs = 0;
        trip = pass = shot = dunk = steal = receive = jump = chear = 0;
    }

    public void SetRot3d(Vector3 lookAt)
    {
        if (rotationFixed) return;
        // Angle on the ground plane in degrees, height ignored: a target straight along +X gives
        // 0, one along +Z gives -90.
        float a = -MathF.Atan2(lookAt.Z - pos3d.Z, lookAt.X - pos3d.X) * Mathx.Rad2Deg;
        // A NaN position would give a NaN angle; the last good heading is kept instead.
        if (float.IsFinite(a)) rot3d = a;
    }

    public void SetBodyColliderActive(bool on)
    {
        if (bodyCollider != null && bodyCollider.ActiveSelf != on) bodyCollider.SetActive(on);
        // With the collider off the body turns kinematic, so forces and gravity do not move it.
        if (rigid != null) rigid.Kinematic = !on;
    }

    /// <summary>
    /// Calls must alternate: a second true in a row would save the held value, false, and the
    /// animator would stay held afterwards.
    /// </summary>
    public void OnPlayback(bool playbackMode)
    {
        if (animator == null) return;
        // hold the animator rather than disabling it: re-enabling would move it in the update order
        if (playbackMode)
        {
            playbackAnimatorWasEnabled = animator.AutoUpdate;
            animator.AutoUpdate = false;
        }
        else animator.AutoUpdate = playbackAnimatorWasEnabled;
    }

    public void ResetCollision() => colliding = 0;

    // ---- contacts ----

    public void OnContactBegin(in Contact c)
    {
        // Matches by prefix, so several surfaces can share the sound; contacts with them still
        // count in colliding.
        if (c.OtherSurface.Name.StartsWith("Bande", StringComparison.Ordinal) && game != null && ball != null)
            game.PlayRecordableAudioClip(ball.audioClipBallStop, Vector3.Zero, 0.5f);
        colliding++;
    }

    public void OnContactEnd(in Contact c)
    {
        // After ResetCollision, contacts counted earlier can still end; the test keeps the count
        // from going below zero.
        if (colliding > 0) colliding--;
    }
}
