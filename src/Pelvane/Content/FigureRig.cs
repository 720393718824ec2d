/*
 * Defines the skeleton that the figures share, as bone names, proportions, parent links and
 * ragdoll parts, and turns it into nodes, bodies and joints. CreateBones makes the 15 bone nodes
 * from RestPositions, and the array it returns is the input of both AddRagdoll and AssignBones,
 * which store their results in the character's fields. The tables are tied together by the bone
 * numbers, so adding or moving a bone means changing the names, constants, parents, rest positions
 * and creation order together.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The figures' one rig: 15 bones and four end nodes, sized so the head centre sits at the court's
/// head height and the ankles (the feet end nodes) 0.1 m above the floor, which is what the ground
/// correction aims for. Figure space: x right, y up, z forward.
/// </summary>
public static class FigureRig
{
    /// <summary>
    /// The position of a name in this list is the bone's number, so the constants below and
    /// ParentOf must keep the same order.
    /// </summary>
    public static readonly string[] BoneNames =
    [
        "bonePelvis", "boneLeftHips", "boneLeftKnee", "boneLeftFoot", "boneRightHips", "boneRightKnee", "boneRightFoot",
        "boneLeftArm", "boneLeftElbow", "boneLeftHand", "boneRightArm", "boneRightElbow", "boneRightHand",
        "boneMiddleSpine", "boneHead",
    ];

    public const int Pelvis = 0, LeftHips = 1, LeftKnee = 2, LeftFoot = 3, RightHips = 4, RightKnee = 5, RightFoot = 6;
    public const int LeftArm = 7, LeftElbow = 8, LeftHand = 9, RightArm = 10, RightElbow = 11, RightHand = 12;
    public const int MiddleSpine = 13, Head = 14;

    /// <summary>
    /// Heights add up from the pelvis: the ankle is at 0.60 - 0.02 - 0.24 - 0.24 = 0.10, which
    /// equals AnkleY, and the shoulder at 0.60 + 0.17 + 0.13 = 0.90. Changing PelvisY, Thigh or
    /// Shin alone breaks the first sum.
    /// </summary>
    public const float PelvisY = 0.60f;
    public const float SpineUp = 0.17f;
    public const float ShoulderUp = 0.13f;
    public const float UpperArm = 0.23f, Forearm = 0.21f, HandReach = 0.05f;
    public const float HipX = 0.085f, Thigh = 0.24f, Shin = 0.24f;
    public const float AnkleY = 0.10f;
    /// <summary>
    /// Takes up what is left between the spine bone and Game.HEADY, so the head keeps its height
    /// when PelvisY or SpineUp changes.
    /// </summary>
    public const float HeadUp = Game.HEADY - PelvisY - SpineUp;

    /// <summary>Rest local positions of the 15 bones (the index order of <see cref="BoneNames"/>).</summary>
    public static Vector3[] RestPositions(float shoulderX)
    {
        // Each position is relative to the parent bone, not to the floor. Left is negative x, and
        // the limbs hang straight down, so knees, feet, elbows and hands are offset in y only.
        var p = new Vector3[15];
        p[Pelvis] = new Vector3(0, PelvisY, 0);
        p[LeftHips] = new Vector3(-HipX, -0.02f, 0);
        p[LeftKnee] = new Vector3(0, -Thigh, 0);
        p[LeftFoot] = new Vector3(0, -Shin, 0);
        p[RightHips] = new Vector3(HipX, -0.02f, 0);
        p[RightKnee] = new Vector3(0, -Thigh, 0);
        p[RightFoot] = new Vector3(0, -Shin, 0);
        p[LeftArm] = new Vector3(-shoulderX, ShoulderUp, 0);
        p[LeftElbow] = new Vector3(0, -UpperArm, 0);
        p[LeftHand] = new Vector3(0, -Forearm, 0);
        p[RightArm] = new Vector3(shoulderX, ShoulderUp, 0);
        p[RightElbow] = new Vector3(0, -UpperArm, 0);
        p[RightHand] = new Vector3(0, -Forearm, 0);
        p[MiddleSpine] = new Vector3(0, SpineUp, 0);
        p[Head] = new Vector3(0, HeadUp, 0);
        return p;
    }

    /// <summary>
    /// The parent's bone number for each bone, with -1 for the pelvis, which hangs from the root
    /// node. Arms and head hang from MiddleSpine but the hips from the pelvis, so bending the spine
    /// leaves the legs alone.
    /// </summary>
    private static readonly int[] ParentOf =
    [
        -1, Pelvis, LeftHips, LeftKnee, Pelvis, RightHips, RightKnee,
        MiddleSpine, LeftArm, LeftElbow, MiddleSpine, RightArm, RightElbow,
        Pelvis, MiddleSpine,
    ];

    /// <summary>The bone nodes under root, in <see cref="BoneNames"/> order, at rest.</summary>
    public static Node[] CreateBones(Node root, float shoulderX)
    {
        var rest = RestPositions(shoulderX);
        var bones = new Node[15];
        // parents come before children in this order
        int[] order = [Pelvis, MiddleSpine, Head, LeftArm, LeftElbow, LeftHand, RightArm, RightElbow, RightHand,
            LeftHips, LeftKnee, LeftFoot, RightHips, RightKnee, RightFoot];
        // Plain index order would not work: LeftArm is 7 but its parent MiddleSpine is 13, so
        // bones[13] would still be null when the arm needs it.
        foreach (int i in order)
        {
            var parent = ParentOf[i] < 0 ? root : bones[ParentOf[i]];
            bones[i] = World.Create(BoneNames[i], parent);
            bones[i].LocalPosition = rest[i];
        }
        return bones;
    }

    // ragdoll: part bone, parent part bone, mass, collision radius, sphere centre along the bone
    private static readonly (int Bone, int Parent, float Mass, float Radius, Vector3 Centre)[] Parts =
    [
        (Pelvis, -1, 14f, 0.11f, new Vector3(0, 0.02f, 0)),
        (LeftHips, Pelvis, 9f, 0.08f, new Vector3(0, -0.12f, 0)),
        (LeftKnee, LeftHips, 5f, 0.07f, new Vector3(0, -0.16f, 0)),
        (RightHips, Pelvis, 9f, 0.08f, new Vector3(0, -0.12f, 0)),
        (RightKnee, RightHips, 5f, 0.07f, new Vector3(0, -0.16f, 0)),
        (LeftArm, MiddleSpine, 3f, 0.06f, new Vector3(0, -0.11f, 0)),
        (LeftElbow, LeftArm, 2.5f, 0.06f, new Vector3(0, -0.14f, 0)),
        (RightArm, MiddleSpine, 3f, 0.06f, new Vector3(0, -0.11f, 0)),
        (RightElbow, RightArm, 2.5f, 0.06f, new Vector3(0, -0.14f, 0)),
        (MiddleSpine, Pelvis, 14f, 0.12f, new Vector3(0, 0.06f, 0)),
        (Head, MiddleSpine, 8f, 0.27f, Vector3.Zero),
    ];

    /// <summary>Puts the 11 ragdoll parts on the bones (kinematic, colliders off) and joins them.</summary>
    public static void AddRagdoll(GameEngineAnimatedCharacter c, Node[] bones)
    {
        // Indexed by bone number, so the hand and foot slots stay null: those bones have no
        // ragdoll part. The masses in Parts add up to 75, the same as the body in
        // FigureScene.CreateStick.
        var bodies = new Body?[15];
        foreach (var part in Parts)
        {
            var n = bones[part.Bone];
            var b = n.Add<Body>();
            b.Mass = part.Mass;
            // While the body is kinematic and its sphere disabled, physics does not move the bone,
            // which leaves it free for the animation.
            b.Kinematic = true;
            b.Drag = 0.3f;
            b.MaxAngularVelocity = 20f;
            var s = n.Add<SphereShape>();
            s.Radius = part.Radius;
            s.Center = part.Centre;
            s.Enabled = false;
            s.Surface = RagdollSurface;
            bodies[part.Bone] = b;
        }
        // Joints need a second pass because the arms are listed before MiddleSpine, whose body
        // they connect to; in a single pass that body would still be null. The pelvis has no
        // parent part and is skipped, so 11 parts give 10 joints.
        foreach (var part in Parts)
        {
            if (part.Parent < 0) continue;
            var j = bones[part.Bone].Add<Joint>();
            j.Connected = bodies[part.Parent];
        }
        c.bodyPelvis = bodies[Pelvis];
        c.bodyLeftHips = bodies[LeftHips];
        c.bodyLeftKnee = bodies[LeftKnee];
        c.bodyRightHips = bodies[RightHips];
        c.bodyRightKnee = bodies[RightKnee];
        c.bodyLeftArm = bodies[LeftArm];
        c.bodyLeftElbow = bodies[LeftElbow];
        c.bodyRightArm = bodies[RightArm];
        c.bodyRightElbow = bodies[RightElbow];
        c.bodyMiddleSpine = bodies[MiddleSpine];
        c.bodyHead = bodies[Head];
    }

    private static readonly Surface RagdollSurface = new("Figure", bounce: 0.05f, friction: 0.8f);

    /// <summary>
    /// Expects the 15 nodes in BoneNames order, as CreateBones returns them. Call it once for a set
    /// of bones, since each call also creates four new end nodes under the hands and feet.
    /// </summary>
    public static void AssignBones(GameEngineAnimatedCharacter c, Node[] b)
    {
        c.bonePelvis = b[Pelvis]; c.boneLeftHips = b[LeftHips]; c.boneLeftKnee = b[LeftKnee]; c.boneLeftFoot = b[LeftFoot];
        c.boneRightHips = b[RightHips]; c.boneRightKnee = b[RightKnee]; c.boneRightFoot = b[RightFoot];
        c.boneLeftArm = b[LeftArm]; c.boneLeftElbow = b[LeftElbow]; c.boneLeftHand = b[LeftHand];
        c.boneRightArm = b[RightArm]; c.boneRightElbow = b[RightElbow]; c.boneRightHand = b[RightHand];
        c.boneMiddleSpine = b[MiddleSpine]; c.boneHead = b[Head];
        c.transformLeftHand = World.Create("transformLeftHand", b[LeftHand]);
        // The end node sits 0.05 below the hand bone, at rest 0.46 - 0.05 = 0.41 above the root.
        // The foot end nodes get no such offset and stay at the ankle.
        c.transformLeftHand.LocalPosition = new Vector3(0, -HandReach, 0);
        c.transformRightHand = World.Create("transformRightHand", b[RightHand]);
        c.transformRightHand.LocalPosition = new Vector3(0, -HandReach, 0);
        c.transformLeftFoot = World.Create("transformLeftFoot", b[LeftFoot]);
        c.transformRightFoot = World.Create("transformRightFoot", b[RightFoot]);
    }
}
