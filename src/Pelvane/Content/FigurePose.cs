using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// One key of a figure clip: bone rotations in Euler degrees and a pelvis offset. Signs: hips −x swings
/// a leg forward, knee +x bends it; arm −x raises it forward (−180 overhead), arm z spreads it out
/// (left −, right +); elbow −x bends the forearm forward; spine and pelvis +x lean forward.
/// </summary>
internal sealed class FigurePose
{
    internal readonly Dictionary<string, Vector3> Rot = new(StringComparer.Ordinal);
    internal Vector3 Offset;

    public FigurePose Set(string bone, float x, float y = 0f, float z = 0f) { Rot[bone] = new Vector3(x, y, z); return this; }

    public FigurePose Pelvis(float x, float y = 0f, float z = 0f) => Set("bonePelvis", x, y, z);
    public FigurePose Spine(float x, float y = 0f, float z = 0f) => Set("boneMiddleSpine", x, y, z);
    public FigurePose Head(float x, float y = 0f, float z = 0f) => Set("boneHead", x, y, z);
    public FigurePose Drop(float dy, float dz = 0f) { Offset = new Vector3(0, dy, dz); return this; }

    public FigurePose LArm(float x, float z = 0f, float elbow = 0f, float hand = 0f, float y = 0f) =>
        Set("boneLeftArm", x, y, z).Set("boneLeftElbow", elbow).Set("boneLeftHand", hand);
    public FigurePose RArm(float x, float z = 0f, float elbow = 0f, float hand = 0f, float y = 0f) =>
        Set("boneRightArm", x, y, z).Set("boneRightElbow", elbow).Set("boneRightHand", hand);
    /// <summary>Both arms alike, z spread mirrored.</summary>
    public FigurePose Arms(float x, float spread = 0f, float elbow = 0f, float hand = 0f) =>
        LArm(x, -spread, elbow, hand).RArm(x, spread, elbow, hand);

    public FigurePose LLeg(float hip, float knee = 0f, float spread = 0f, float foot = 0f) =>
        Set("boneLeftHips", hip, 0, -spread).Set("boneLeftKnee", knee).Set("boneLeftFoot", foot);
    public FigurePose RLeg(float hip, float knee = 0f, float spread = 0f, float foot = 0f) =>
        Set("boneRightHips", hip, 0, spread).Set("boneRightKnee", knee).Set("boneRightFoot", foot);
    public FigurePose Legs(float hip, float knee = 0f, float spread = 0f) => LLeg(hip, knee, spread).RLeg(hip, knee, spread);

    public FigurePose Copy()
    {
        var p = new FigurePose { Offset = Offset };
        foreach (var (k, v) in Rot) p.Rot[k] = v;
        return p;
    }

    /// <summary>A relaxed standing pose to start keys from.</summary>
    public static FigurePose Relaxed() => new FigurePose().Arms(4f, 9f, -14f).Legs(-2f, 4f, 1.5f).Spine(2f);

    /// <summary>The ball held in both hands in front of the chest.</summary>
    public static FigurePose HoldBall() => Relaxed().Arms(-52f, 4f, -62f, -10f).Spine(6f);

    /// <summary>A clip that keys every bone at every key (missing bones at rest) plus the pelvis position.</summary>
    public static Clip Clip(string name, float length, bool loop, (float T, FigurePose P)[] keys, Action<ClipBuilder>? extra = null,
        IReadOnlyList<string>? onlyBones = null)
    {
        var cb = new ClipBuilder(name, length, loop, Interp.Smooth);
        var bones = onlyBones ?? FigureRig.BoneNames;
        var rest = FigureRig.RestPositions(0.17f);
        foreach (var (t, p) in keys)
        {
            float tt = Math.Clamp(t, 0f, length);
            foreach (var bone in bones)
                cb.Rotate(bone, tt, p.Rot.TryGetValue(bone, out var e) ? e : Vector3.Zero);
            if (onlyBones == null) cb.Move("bonePelvis", tt, rest[FigureRig.Pelvis] + p.Offset);
        }
        extra?.Invoke(cb);
        return cb.Build();
    }
}
