/*
 * Makes the keyframe clips that the animator graph plays. Each method lists poses with their times
 * in seconds and hands them to P.Clip with a name, a length and a loop flag. Looping clips place
 * their last key before the end, leaving time to return to the first pose, while one-shot clips
 * put a key exactly at their length. Pose methods change the pose they are called on and return it
 * for chaining, so a pose used for several keys has to be copied first. Gait, Dance and Dunk
 * compute or assemble their keys; the other clips write them out.
 */
using Pelvane.Engine;
using P = Pelvane.FigurePose;

namespace Pelvane;

/// <summary>
/// The figures' clips, timed to what the figure code expects (shot air 0.25–0.9 s, dunk release before
/// 0.65 s and landing 0.9–1.3 s, cheer-jump air 0.1–0.7 s, the referee's ball leaving at 0.3 s, ...).
/// </summary>
public static class FigureClips
{
    public const float RunCycle = 0.45f, WalkCycle = 0.6f, Dribble0Length = 0.5f, Dribble1Length = 0.35f;
    /// <summary>
    /// The clips repeat these lengths as the literal time of their last key, so a new length needs
    /// the matching key moved too.
    /// </summary>
    public const float ShootJumpLength = 0.9f, ShootReleaseLength = 0.25f, ShootLandLength = 0.4f;
    public const float PassLength = 0.45f, ReceiveLength = 0.35f, ReceiveJumpLength = 0.5f;
    public const float TackleLength = 1.2f, StumbleLength = 0.8f, StandUpLength = 1.0f, ChearJumpLength = 0.8f;
    public const float RefThrowUpLength = 0.7f, DunkLength = 1.3f, DunkHandsEventTime = 0.04f;

    /// <summary>
    /// Shared by the Dribble clips and the mask of the animator's arm layer, which keeps the bones
    /// they cover the same.
    /// </summary>
    public static readonly string[] RightArmBones = ["boneRightArm", "boneRightElbow", "boneRightHand"];

    // ---- idles ----

    public static Clip Stand() => P.Clip("Stand", 2.4f, true,
    [
        (0f, P.Relaxed()),
        (1.2f, P.Relaxed().Arms(2f, 11f, -18f).Spine(4f).Head(-2f).Drop(-0.012f)),
    ]);

    public static Clip IdleLook() => P.Clip("IdleLook", 2.8f, true,
    [
        (0f, P.Relaxed()),
        (0.9f, P.Relaxed().Head(0f, 32f).Spine(2f, 8f)),
        (1.9f, P.Relaxed().Head(0f, -30f).Spine(2f, -8f)),
    ]);

    /// <summary>
    /// The two keys mirror each other half a cycle apart: the pelvis tilts 4 degrees one way with
    /// the left knee bent, then 4 the other way with the right.
    /// </summary>
    public static Clip IdleShift() => P.Clip("IdleShift", 2.2f, true,
    [
        (0f, P.Relaxed().Pelvis(0f, 0f, 4f).LLeg(-2f, 14f, 1f).Drop(-0.015f)),
        (1.1f, P.Relaxed().Pelvis(0f, 0f, -4f).RLeg(-2f, 14f, 1f).Drop(-0.015f)),
    ]);

    /// <summary>
    /// The pose is back at rest by 2.2 s, so the last 0.4 s of the loop is a pause before the next
    /// stretch or stance.
    /// </summary>
    public static Clip IdleStretch() => P.Clip("IdleStretch", 2.6f, true,
    [
        (0f, P.Relaxed()),
        (0.9f, P.Relaxed().Arms(-168f, 18f, -8f).Spine(-6f).Head(-12f)),
        (1.5f, P.Relaxed().Arms(-165f, 24f, -12f).Spine(-4f).Head(-8f)),
        (2.2f, P.Relaxed()),
    ]);

    /// <summary>
    /// Only the legs and the body height change between the keys, so the arms stay in the
    /// ball-holding pose throughout.
    /// </summary>
    public static Clip IdleHold() => P.Clip("IdleHold", 2f, true,
    [
        (0f, P.HoldBall()),
        (1f, P.HoldBall().Legs(-4f, 9f, 1.5f).Drop(-0.015f)),
    ]);

    public static Clip IdleDefend() => P.Clip("IdleDefend", 1.6f, true,
    [
        (0f, Crouch().Arms(-35f, 68f, -20f)),
        (0.8f, Crouch().Arms(-40f, 74f, -24f).Drop(-0.11f).Pelvis(0f, 0f, 3f)),
    ]);

    /// <summary>
    /// Returns a new pose on each call, because the callers chain their own arms and height onto
    /// it; one shared instance would pick up the changes of every clip that uses it.
    /// </summary>
    private static P Crouch() => new P().Legs(-42f, 72f, 6f).Spine(24f).Head(-18f).Drop(-0.09f);

    // ---- gaits ----

    public static Clip Run() => Gait("Run", RunCycle, 40f, 62f, 46f, -82f, 14f, 0.035f);
    public static Clip Walk() => Gait("Walk", WalkCycle, 26f, 34f, 26f, -24f, 4f, 0.02f);

    /// <summary>
    /// Samples one stride at eight even phases. The legs swing half a cycle apart, and each arm
    /// swings against the leg on its own side. For Run at phase 0 the legs pass each other: the
    /// left knee bends to 10 + 62 = 72, the right stays at 10, and Drop is -0.035. A quarter cycle
    /// later the hips are at -46 and 34, both knees are at 10, and Drop is 0.
    /// </summary>
    private static Clip Gait(string name, float cycle, float hip, float knee, float arm, float elbow, float lean, float bob)
    {
        var keys = new (float, P)[8];
        // The last key falls at 7/8 of the cycle. A ninth, at the full cycle, would only repeat
        // the first, since sine and cosine have come round.
        for (int i = 0; i < 8; i++)
        {
            float ph = i / 8f * MathF.PI * 2f;
            float s = MathF.Sin(ph), c = MathF.Cos(ph);
            // Max with 0 bends a knee only during the half cycle in which that leg's hip angle is
            // falling, so the leg folds as it swings through and stays nearly straight on the way
            // back.
            keys[i] = (i / 8f * cycle, new P()
                .LLeg(-hip * s - 6f, 10f + knee * MathF.Max(0f, c))
                .RLeg(hip * s - 6f, 10f + knee * MathF.Max(0f, -c))
                .LArm(arm * s, -8f, elbow)
                .RArm(-arm * s, 8f, elbow)
                .Spine(lean, -8f * s).Head(-lean * 0.6f)
                .Drop(-bob * (1f - MathF.Abs(s))));
        }
        return P.Clip(name, cycle, true, keys);
    }

    // ---- dribbling ----

    public static Clip StandDribble() => P.Clip("StandDribble", 1f, true,
    [
        (0f, DribbleStance()),
        (0.5f, DribbleStance().Drop(-0.08f).Spine(22f)),
    ]);

    // the arms hold the ball in front: a holder who is not dribbling (a throw-in, just after a catch)
    // shows this stance with the ball in both hands; dribbling, layer 1 takes the right arm
    private static P DribbleStance() => new P().Legs(-26f, 46f, 5f).Spine(18f).Head(-12f).Drop(-0.06f)
        .LArm(-58f, -6f, -60f, -10f).RArm(-58f, 6f, -60f, -10f);

    /// <summary>Layer-1 arm: the hand is on top of the ball at the start (hold) and pushes it down mid-clip.</summary>
    public static Clip Dribble(int variant)
    {
        // Any variant other than 0 gets the fast timing.
        bool fast = variant != 0;
        float len = fast ? Dribble1Length : Dribble0Length;
        // Gives 0.4 * 0.5 = 0.2 s for the slow dribble and 0.34 * 0.35 = 0.119 s for the fast one.
        // The pose key and the release event both use this value, so the push and the event can't
        // drift apart.
        float release = len * (fast ? 0.34f : 0.4f);
        return P.Clip("Dribble" + variant, len, true,
        [
            (0f, new P().RArm(-44f, 18f, -76f, -30f)),
            (release, new P().RArm(-26f, 16f, -28f, 18f)),
            (len * 0.7f, new P().RArm(-20f, 16f, -12f, 10f)),
        ],
        cb => cb.Event(0f, "DribbleHoldEvent").Event(release, fast ? "DribbleReleaseFastEvent" : "DribbleReleaseEvent"),
        RightArmBones);
    }

    // ---- shooting ----

    public static Clip ShootJump() => P.Clip("ShootJump", ShootJumpLength, false,
    [
        (0f, P.HoldBall()),
        (0.2f, Crouch().Arms(-72f, 6f, -92f, -20f).Spine(14f).Head(-6f).Drop(-0.1f)),
        (0.32f, new P().Legs(-2f, 6f, 2f).Arms(-128f, 8f, -82f, -30f).Head(-14f)),
        (0.6f, new P().Legs(-12f, 26f, 2f).Arms(-156f, 8f, -72f, -30f).Head(-18f)),
        (0.9f, new P().Legs(-8f, 16f, 2f).Arms(-156f, 8f, -70f, -30f).Head(-16f)),
    ]);

    /// <summary>
    /// The first pose equals the last one of ShootJump, so a shot released at the top continues
    /// without a jerk. A change to either pose belongs in both.
    /// </summary>
    public static Clip ShootRelease() => P.Clip("ShootRelease", ShootReleaseLength, false,
    [
        (0f, new P().Legs(-8f, 16f, 2f).Arms(-156f, 8f, -70f, -30f).Head(-16f)),
        (0.12f, new P().Legs(-6f, 18f, 2f).Arms(-172f, 6f, -6f, 55f).Head(-18f)),
        (0.25f, new P().Legs(-6f, 20f, 2f).Arms(-166f, 8f, 0f, 70f).Head(-14f)),
    ]);

    /// <summary>
    /// Unlike the jump and the release, this clip comes to rest in the relaxed pose, and its state
    /// goes back to the idle group by itself.
    /// </summary>
    public static Clip ShootLand() => P.Clip("ShootLand", ShootLandLength, false,
    [
        (0f, new P().Legs(-6f, 20f, 2f).Arms(-150f, 8f, -10f, 40f).Head(-10f)),
        (0.12f, Crouch().Arms(-40f, 14f, -30f).Drop(-0.08f)),
        (0.4f, P.Relaxed()),
    ]);

    // ---- passing and catching ----

    public static Clip Pass() => P.Clip("Pass", PassLength, false,
    [
        (0f, P.HoldBall()),
        (0.1f, Lunge().Arms(-88f, 4f, -6f, 30f)),
        (0.28f, Lunge().Arms(-80f, 10f, -12f, 20f)),
        (0.45f, P.Relaxed()),
    ]);

    /// <summary>
    /// Left leg forward, right leg back; Pass uses it for two keys in a row, so the feet stay
    /// planted while only the arms move.
    /// </summary>
    private static P Lunge() => new P().LLeg(-46f, 22f, 3f).RLeg(26f, 34f, 3f).Spine(20f).Head(-12f).Drop(-0.07f);

    /// <summary>
    /// Ends in the ball-holding pose, not the relaxed one, because IdleHold starts from it and a
    /// catcher who has the ball goes on to that stance.
    /// </summary>
    public static Clip Receive() => P.Clip("Receive", ReceiveLength, false,
    [
        (0f, P.Relaxed()),
        (0.1f, P.Relaxed().Arms(-76f, 10f, -30f).Spine(10f).Legs(-10f, 22f, 2f).Drop(-0.03f)),
        (0.35f, P.HoldBall()),
    ]);

    public static Clip ReceiveJump() => P.Clip("ReceiveJump", ReceiveJumpLength, false,
    [
        (0f, P.Relaxed().Arms(-60f, 8f, -30f)),
        (0.15f, new P().Arms(-166f, 14f, -20f).Legs(-22f, 42f, 3f).Head(-20f)),
        (0.35f, new P().Arms(-160f, 14f, -26f).Legs(-18f, 36f, 3f).Head(-18f)),
        (0.5f, P.HoldBall().Legs(-6f, 14f, 2f)),
    ]);

    // ---- falls ----

    public static Clip Tackle() => P.Clip("Tackle", TackleLength, false,
    [
        (0f, P.Relaxed()),
        (0.15f, new P().Pelvis(32f).Arms(-150f, 10f, -10f).Legs(-14f, 20f, 2f).Head(-20f).Drop(-0.06f)),
        (0.4f, new P().Pelvis(84f).Arms(-172f, 14f, -4f).Legs(8f, 8f, 4f).Head(-40f).Drop(-0.44f)),
        (0.8f, new P().Pelvis(86f).Arms(-168f, 20f, -10f).Legs(6f, 12f, 4f).Head(-42f).Drop(-0.46f)),
        (1.0f, new P().Pelvis(22f).LLeg(-84f, 96f, 3f).RLeg(-10f, 110f, 3f).Spine(12f).Arms(-30f, 20f, -30f).Drop(-0.26f)),
        (1.2f, P.Relaxed()),
    ]);

    /// <summary>
    /// Three staggering steps that die down: the legs swap sides at each key, and the gap between
    /// their hip angles shrinks from 42 to 38 to 24 degrees while the spine straightens from -20 to
    /// -8.
    /// </summary>
    public static Clip Stumble() => P.Clip("Stumble", StumbleLength, false,
    [
        (0f, P.Relaxed()),
        (0.15f, new P().Spine(-20f).Head(-16f).Arms(-72f, 58f, -40f).LLeg(26f, 22f, 3f).RLeg(-16f, 12f, 3f)),
        (0.35f, new P().Spine(-16f).Head(-12f).Arms(-102f, 80f, -30f).LLeg(-14f, 14f, 3f).RLeg(24f, 26f, 3f)),
        (0.55f, new P().Spine(-8f).Arms(-60f, 50f, -24f).LLeg(16f, 20f, 3f).RLeg(-8f, 10f, 3f)),
        (0.8f, P.Relaxed()),
    ]);

    /// <summary>
    /// The figure sits up before it rises. By 0.3 s the pelvis has turned only 12 degrees while the
    /// spine bends to 74; the next 0.3 s turn the pelvis by 82 and bring the feet under the body.
    /// </summary>
    public static Clip StandUpBack() => P.Clip("StandUpBack", StandUpLength, false,
    [
        (0f, new P().Pelvis(-90f).Arms(6f, 22f, -10f).Legs(-4f, 6f, 5f).Drop(-0.48f)),
        (0.3f, new P().Pelvis(-78f).Spine(74f).Arms(18f, 28f, -12f).Legs(-64f, 112f, 5f).Drop(-0.46f)),
        (0.6f, new P().Pelvis(4f).Spine(30f).Arms(-50f, 20f, -30f).Legs(-92f, 122f, 6f).Drop(-0.3f)),
        (1f, P.Relaxed()),
    ]);

    /// <summary>
    /// Starts with the pelvis at 90, where StandUpBack has -90, and rises over one knee: at 0.6 s
    /// the left leg is in front and the right still trails.
    /// </summary>
    public static Clip StandUpFront() => P.Clip("StandUpFront", StandUpLength, false,
    [
        (0f, new P().Pelvis(90f).Arms(-24f, 40f, -96f).Legs(4f, 6f, 5f).Head(-30f).Drop(-0.46f)),
        (0.3f, new P().Pelvis(60f).Arms(-62f, 20f, -10f).Legs(-4f, 34f, 5f).Head(-30f).Drop(-0.34f)),
        (0.6f, new P().Pelvis(10f).Spine(20f).Arms(-30f, 20f, -30f).LLeg(-88f, 90f, 3f).RLeg(0f, 92f, 3f).Drop(-0.25f)),
        (1f, P.Relaxed()),
    ]);

    // ---- jumps ----

    public static Clip ChearJump() => P.Clip("ChearJump", ChearJumpLength, false,
    [
        (0f, P.Relaxed()),
        (0.1f, Crouch().Arms(-20f, 20f, -30f).Drop(-0.08f)),
        (0.3f, new P().LArm(-10f, -148f, -6f).RArm(-10f, 148f, -6f).Legs(-8f, 30f, 20f).Head(-10f)),
        (0.5f, new P().LArm(-4f, -160f).RArm(-4f, 160f).Legs(-4f, 10f, 30f).Head(-14f)),
        (0.7f, new P().LArm(-10f, -120f, -10f).RArm(-10f, 120f, -10f).Legs(-10f, 30f, 4f)),
        (0.8f, P.Relaxed()),
    ]);

    /// <summary>
    /// The throwing arm reaches the top at the 0.3 s key, the moment at which the figure code lets
    /// the ball go, so that key can't move on its own.
    /// </summary>
    public static Clip RefThrowUp() => P.Clip("RefThrowUp", RefThrowUpLength, false,
    [
        (0f, P.Relaxed()),
        (0.15f, P.Relaxed().RArm(30f, 10f, -22f).LArm(-30f, -14f, -20f).Legs(-12f, 22f, 2f).Drop(-0.03f)),
        (0.3f, P.Relaxed().RArm(-176f, 4f, 0f, 40f).LArm(-20f, -14f, -14f).Head(-24f)),
        (0.5f, P.Relaxed().RArm(-172f, 6f, -4f, 30f).Head(-26f)),
        (0.7f, P.Relaxed()),
    ]);

    // ---- dances (they end, and the figure chains the next) ----

    public static Clip Dance(int no)
    {
        var keys = new List<(float, P)>();
        // Each case sets both, adds one pose per beat, and leaves the closing key to the shared
        // code after the switch.
        float len, beat;
        switch (no)
        {
            case 1:
                len = 4.8f; beat = 0.6f;
                // The 0.01 margin stops rounding from letting in a beat at the very end, where the
                // closing key goes. Here that gives eight beats, from 0 to 4.2 s, and the closing
                // key at 4.8 s.
                for (int i = 0; i * beat < len - 0.01f; i++)
                {
                    float s = i % 2 == 0 ? 1f : -1f;
                    // Adding the same 26 * s to both arms sways them to one side together: 6 and
                    // 46 on even beats, -46 and -6 on odd ones.
                    keys.Add((i * beat, new P().LArm(-160f, -20f + 26f * s, -10f).RArm(-160f, 20f + 26f * s, -10f)
                        .Pelvis(0f, 0f, 8f * s).Spine(0f, 0f, -6f * s).Legs(-8f, 18f, 4f).Drop(-0.03f)));
                }
                break;
            case 2:
                len = 4.5f; beat = 0.375f;
                for (int i = 0; i * beat < len - 0.01f; i++)
                {
                    bool up = i % 2 == 0;
                    keys.Add((i * beat, new P().RArm(up ? -172f : -92f, 12f, up ? 0f : -118f).LArm(10f, -42f, -96f)
                        .Pelvis(0f, up ? 10f : -10f, up ? 4f : -4f).Legs(-6f, up ? 8f : 26f, 5f).Drop(up ? 0f : -0.04f)));
                }
                break;
            case 3:
                len = 5.2f; beat = 0.4f;
                for (int i = 0; i * beat < len - 0.01f; i++)
                {
                    var p = new P().Spine(6f);
                    // Beats 0 and 2 are mirrored kicks, with a dip on the odd beats between them.
                    // The calls change p itself, so their results need no assignment.
                    switch (i % 4)
                    {
                        case 0: p.LLeg(-70f, 4f, 2f).RLeg(0f, 16f, 2f).LArm(40f, -20f, -60f).RArm(-70f, 20f, -60f); break;
                        case 2: p.RLeg(-70f, 4f, 2f).LLeg(0f, 16f, 2f).RArm(40f, 20f, -60f).LArm(-70f, -20f, -60f); break;
                        default: p.Legs(-10f, 34f, 3f).Arms(-30f, 24f, -80f).Drop(-0.06f); break;
                    }
                    keys.Add((i * beat, p));
                }
                break;
            // Any number other than 1 to 3 gets this dance, though the clip is still named after
            // its own number.
            default:
                len = 6f; beat = 0.75f;
                for (int i = 0; i * beat < len - 0.01f; i++)
                {
                    float s = i % 2 == 0 ? 1f : -1f;
                    keys.Add((i * beat, new P().Arms(-88f, 6f, -4f, 20f).Head(14f, 0f, 18f * s).Spine(10f, 0f, 6f * s)
                        .Pelvis(0f, 12f * s, 8f * s).LLeg(s > 0 ? -20f : 6f, 14f, 3f).RLeg(s > 0 ? 6f : -20f, 14f, 3f).Drop(-0.03f)));
                }
                break;
        }
        keys.Add((len, P.Relaxed()));
        return P.Clip("Dancing" + no, len, false, keys.ToArray());
    }

    // ---- dunks: ball in the hands until 0.65 s, hang pose, landing 0.9–1.3 s ----

    public enum DunkStyle { TwoHands, OneHand, Reverse, Spin, Windmill, Tomahawk }

    /// <summary>
    /// The event has to name the hand that carries the ball in Dunk's poses: the right arm for
    /// OneHand and Spin, the left for Windmill, and both arms for the rest.
    /// </summary>
    public static string HandsEvent(DunkStyle style) => style switch
    {
        DunkStyle.OneHand or DunkStyle.Spin => "DunkBallRightHandEvent",
        DunkStyle.Windmill => "DunkBallLeftHandEvent",
        _ => "DunkBallBothHandsEvent",
    };

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name gets the two-handed dunk instead of
    /// failing.
    /// </summary>
    public static DunkStyle StyleOf(string clipName) => clipName switch
    {
        "DunkOneHand" => DunkStyle.OneHand,
        "DunkReverse" => DunkStyle.Reverse,
        "Dunk360" => DunkStyle.Spin,
        "DunkWindmill" => DunkStyle.Windmill,
        "DunkTomahawk" => DunkStyle.Tomahawk,
        _ => DunkStyle.TwoHands,
    };

    /// <summary>
    /// Joins a shared take-off, the keys of one style, and a shared hang and landing. A style's
    /// keys must lie between 0.2 and 0.75 s to keep the list in time order, and each style has its
    /// last at 0.62 s, just before the ball is released.
    /// </summary>
    public static Clip Dunk(string clipName)
    {
        var style = StyleOf(clipName);
        // A base for the style keys. It is copied for each one, since a direct call would change
        // the keys already in the list.
        var tuck = new P().Legs(-30f, 46f, 4f).Head(-20f);
        var keys = new List<(float, P)>
        {
            (0f, Crouch().Arms(-70f, 6f, -84f).Drop(-0.05f)),
            (0.2f, new P().Legs(-4f, 8f, 2f).Arms(-120f, 8f, -70f).Head(-14f)),
        };
        switch (style)
        {
            case DunkStyle.OneHand:
            // Has the same poses and hand event as OneHand; nothing in these keys turns the body.
            case DunkStyle.Spin:
                keys.Add((0.45f, tuck.Copy().RArm(-178f, 6f, -40f).LArm(-50f, -46f, -30f)));
                keys.Add((0.62f, tuck.Copy().RArm(-128f, 6f, -4f, 40f).LArm(-40f, -50f, -20f)));
                break;
            // The left arm goes round in one direction through 20, 110, 196 and 240 degrees. Steps
            // of 90, 86 and 44 stay well under half a turn, so the direction is never in doubt.
            case DunkStyle.Windmill:
                keys.Add((0.3f, tuck.Copy().LArm(20f, -10f, -10f).RArm(-50f, 40f, -30f)));
                keys.Add((0.42f, tuck.Copy().LArm(110f, -10f, -6f).RArm(-50f, 40f, -30f)));
                keys.Add((0.53f, tuck.Copy().LArm(196f, -8f, -10f).RArm(-60f, 40f, -30f)));
                keys.Add((0.62f, tuck.Copy().LArm(240f, -8f, -4f, 40f).RArm(-50f, 40f, -20f)));
                break;
            case DunkStyle.Reverse:
                keys.Add((0.45f, tuck.Copy().Spine(-16f).Arms(-190f, 8f, -30f).Head(-30f)));
                keys.Add((0.62f, tuck.Copy().Spine(-22f).Arms(-200f, 8f, -6f, 30f).Head(-32f)));
                break;
            // The snap comes from two moves at once: in 0.17 s the spine goes from -10 to 10 while
            // the arms come from -200 to -124.
            case DunkStyle.Tomahawk:
                keys.Add((0.45f, tuck.Copy().Spine(-10f).Arms(-200f, 10f, -96f)));
                keys.Add((0.62f, tuck.Copy().Spine(10f).Arms(-124f, 8f, -8f, 40f)));
                break;
            default:
                keys.Add((0.45f, tuck.Copy().Arms(-176f, 8f, -44f)));
                keys.Add((0.62f, tuck.Copy().Spine(8f).Arms(-132f, 8f, -6f, 40f)));
                break;
        }
        var hang = new P().Arms(-168f, 10f, -4f).Legs(8f, 16f, 4f).Head(-10f);
        keys.Add((0.75f, hang));
        // A copy again, because hang itself is already the key at 0.75 s.
        keys.Add((0.9f, hang.Copy().Legs(0f, 22f, 4f)));
        keys.Add((1.02f, Crouch().Arms(-56f, 18f, -30f).Drop(-0.08f)));
        keys.Add((1.3f, P.Relaxed()));
        var ev = HandsEvent(style);
        // The hand event comes at 0.04 s, long before the release, so the ball is in the right
        // hand for almost the whole jump.
        return P.Clip(clipName, DunkLength, false, keys.ToArray(), cb => cb.Event(DunkHandsEventTime, ev));
    }
}
