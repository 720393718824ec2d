/*
 * Builds a jointed figure and gives it a waving idle. Create makes the tree of joint nodes first,
 * then places capsules, spheres and a torus around the joints' current positions, merges them into
 * one mesh and binds that mesh to the joints. Animate is called on the node Create returns and
 * addresses the joints by name. Two links hold it together: the bone numbers given to the shapes
 * are positions in the bones array, and the track names repeat the joint names.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Desktop.Sandbox;

/// <summary>A big-headed stick figure: bone nodes plus one skinned mesh of capsules, posed at rest.</summary>
internal static class StickFigure
{
    private static readonly Color32 Skin = new(236, 204, 172);
    private static readonly Color32 Dark = new(25, 25, 30);

    public static Node Create(string name, Vector3 position, float yaw, Color shirt, Color pants)
    {
        var root = World.Create(name);
        root.Position = position;
        root.LocalRotation = Euler.ToQuaternion(0, yaw, 0);

        // joints in the figure's own space (x right, y up, z forward)
        var pelvis = Bone("Pelvis", root, new Vector3(0, 0.78f, 0));
        // Offsets add up along the chain: the pelvis sits 0.78 above the root, the spine joint at
        // 1.00 and the head's centre at 1.36.
        var spine = Bone("MiddleSpine", pelvis, new Vector3(0, 0.22f, 0));
        var head = Bone("Head", spine, new Vector3(0, 0.36f, 0));
        var lArm = Bone("LeftArm", spine, new Vector3(-0.2f, 0.22f, 0));
        var lElbow = Bone("LeftElbow", lArm, new Vector3(-0.05f, -0.28f, 0));
        var rArm = Bone("RightArm", spine, new Vector3(0.2f, 0.22f, 0));
        var rElbow = Bone("RightElbow", rArm, new Vector3(0.05f, -0.28f, 0));
        var lHip = Bone("LeftHips", pelvis, new Vector3(-0.1f, -0.02f, 0));
        var lKnee = Bone("LeftKnee", lHip, new Vector3(-0.01f, -0.36f, 0));
        var rHip = Bone("RightHips", pelvis, new Vector3(0.1f, -0.02f, 0));
        var rKnee = Bone("RightKnee", rHip, new Vector3(0.01f, -0.36f, 0));
        // The order is fixed by the bone numbers below: 2 is the head, 4 the left elbow, 10 the
        // right knee. Inserting a joint anywhere but at the end shifts the numbers after it.
        var bones = new Node?[] { pelvis, spine, head, lArm, lElbow, rArm, rElbow, lHip, lKnee, rHip, rKnee };

        var shirtC = shirt.ToColor32();
        var pantsC = pants.ToColor32();
        var b = new MeshBuilder();
        // Joint positions are in world space but the mesh hangs on the root, so points are taken
        // back through the root's inverse. The root's position and yaw must be set before this, or
        // the body would be built away from its joints.
        var rootInv = Inverse(root.WorldMatrix);
        void Limb(Node from, Vector3 to, float radius, Color32 c, byte bone)
        {
            var a = Vector3.Transform(from.Position, rootInv);
            var e = Vector3.Transform(to, rootInv);
            var d = e - a;
            float len = d.Length();
            // Row-vector order: the capsule is turned from the Y axis onto the limb first, then
            // moved to its midpoint. Swapping the factors would swing the midpoint around the
            // origin.
            var m = Matrix4x4.CreateFromQuaternion(Mathx.FromToRotation(Vector3.UnitY, d)) * Matrix4x4.CreateTranslation((a + e) * 0.5f);
            // A radius is added at each end, so neighbouring limbs overlap at the joint. The upper
            // arm spans about 0.284 between joints and gets a length of about 0.394.
            b.Append(Shapes3D.Capsule(radius, len + radius * 2, 10, 4), m, c, bone);
        }
        void Ball(Vector3 worldPos, float radius, Color32 c, byte bone) =>
            b.Append(Shapes3D.Sphere(radius, 14, 10), Matrix4x4.CreateTranslation(Vector3.Transform(worldPos, rootInv)), c, bone);

        // The torso starts at the pelvis but follows bone 1, so it leans with the spine.
        Limb(pelvis, spine.Position + new Vector3(0, 0.2f, 0), 0.075f, shirtC, 1);
        Limb(lArm, lElbow.Position, 0.055f, shirtC, 3);
        Limb(lElbow, lElbow.TransformPoint(new Vector3(-0.02f, -0.26f, 0)), 0.05f, Skin, 4);
        Ball(lElbow.TransformPoint(new Vector3(-0.025f, -0.3f, 0)), 0.06f, Skin, 4);
        Limb(rArm, rElbow.Position, 0.055f, shirtC, 5);
        Limb(rElbow, rElbow.TransformPoint(new Vector3(0.02f, -0.26f, 0)), 0.05f, Skin, 6);
        Ball(rElbow.TransformPoint(new Vector3(0.025f, -0.3f, 0)), 0.06f, Skin, 6);
        Limb(lHip, lKnee.Position, 0.065f, pantsC, 7);
        // There is no ankle joint: the shin and the foot both follow the knee, as the forearm and
        // the hand both follow the elbow.
        Limb(lKnee, lKnee.TransformPoint(new Vector3(0, -0.34f, 0)), 0.055f, new Color32(240, 240, 240), 8);
        Limb(rHip, rKnee.Position, 0.065f, pantsC, 9);
        Limb(rKnee, rKnee.TransformPoint(new Vector3(0, -0.34f, 0)), 0.055f, new Color32(240, 240, 240), 10);
        // feet pointing forward
        b.Append(Shapes3D.Capsule(0.05f, 0.2f, 8, 3),
            Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(Vector3.Transform(lKnee.TransformPoint(new Vector3(0, -0.38f, 0.05f)), rootInv)), Dark, 8);
        b.Append(Shapes3D.Capsule(0.05f, 0.2f, 8, 3),
            Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(Vector3.Transform(rKnee.TransformPoint(new Vector3(0, -0.38f, 0.05f)), rootInv)), Dark, 10);

        // the big head, a headband in the shirt colour and two dot eyes on the facing side
        var headLocal = Vector3.Transform(head.Position, rootInv);
        b.Append(Shapes3D.Sphere(0.17f, 20, 14), Matrix4x4.CreateTranslation(headLocal), Skin, 2);
        b.Append(Shapes3D.Torus(0.165f, 0.022f, 24, 8), Matrix4x4.CreateTranslation(headLocal + new Vector3(0, 0.07f, 0)), shirtC, 2);
        // The eye's centre lies about 0.167 from the head's centre, just inside the 0.17 radius,
        // so roughly half of it shows.
        b.Append(Shapes3D.Sphere(0.022f, 8, 6), Matrix4x4.CreateTranslation(headLocal + new Vector3(-0.06f, 0.02f, 0.155f)), Dark, 2);
        b.Append(Shapes3D.Sphere(0.022f, 8, 6), Matrix4x4.CreateTranslation(headLocal + new Vector3(0.06f, 0.02f, 0.155f)), Dark, 2);

        var body = root.Add<SkinnedView>();
        body.SharedMesh = b.ToMesh(name + " Body", withBones: true);
        body.SharedMaterial = new Material("Figure", Color.White);
        body.Bones = bones;
        // Bind comes after the mesh and bones are assigned, and while the joints still stand where
        // the shapes were placed around them.
        body.Bind();

        var shadow = World.Create<MeshView>("Shadow", root);
        shadow.Mesh = Shapes3D.Disc(0.32f, 24);
        shadow.SharedMaterial = new Material("Blob Shadow", new Color(0, 0, 0, 0.3f)) { Transparent = true, Unlit = true };
        // Raised slightly so that it does not coincide with a floor at the root's height.
        shadow.Node.LocalPosition = new Vector3(0, 0.01f, 0);
        shadow.Node.LocalScale = new Vector3(1f, 1f, 0.8f);

        return root;
    }

    /// <summary>A looping idle with breathing and a waving right arm, played by the engine's animator.</summary>
    public static Animator Animate(Node figure)
    {
        const float len = 1.6f;
        var b = new ClipBuilder("Wave", len, loop: true);
        for (int i = 0; i <= 4; i++)
        {
            // Five keys, 0.4 s apart, where s runs 0, 1, 0, -1, 0. The first and last keys match,
            // so the loop closes without a jump; the right arm goes 150, 168, 150, 132, 150.
            float t = len * i / 4f, s = MathF.Sin(MathF.PI * 2f * i / 4f);
            b.Rotate("MiddleSpine", t, new Vector3(2f + s * 1.5f, 0, 0))
             .Rotate("LeftArm", t, new Vector3(s * 4f, 0, -12f - s * 2f))
             .Rotate("LeftElbow", t, new Vector3(-18f, 0, 0))
             .Rotate("RightArm", t, new Vector3(0, 0, 150f + s * 18f))
             .Rotate("RightElbow", t, new Vector3(0, 0, 25f - s * 20f))
             .Rotate("Head", t, new Vector3(0, s * 6f, 0));
        }
        var graph = new AnimGraph();
        graph.Layer("Base").Add("Wave", b.Build());
        Skeleton.Create(figure);
        var animator = figure.Add<Animator>();
        animator.Graph = graph;
        return animator;
    }

    private static Node Bone(string name, Node parent, Vector3 localPos)
    {
        var n = World.Create(name, parent);
        n.LocalPosition = localPos;
        return n;
    }

    /// <summary>
    /// The success flag goes unread; a rotation followed by a translation has an inverse.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) { Matrix4x4.Invert(m, out var inv); return inv; }
}
