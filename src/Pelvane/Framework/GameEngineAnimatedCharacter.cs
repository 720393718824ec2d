/*
 * Switches a rigged body between animation and physics. Waking collects the assigned body parts
 * into one array and starts in the animated state. EnableRagdoll and EnableAnimation then walk
 * that array, flipping each body's kinematic flag and collider together with the parent animator,
 * so that only one side moves the bones. InstantiateCharacter clones a template and hands an
 * outside animator over to the copy.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Hears when a body part goes over to the physics.</summary>
public interface IGameEngineAnimatedCharacter
{
    void EnableRagdollForBody(Body body, GameEngineAnimatedCharacter character);
}

/// <summary>A rigged body: bones, ragdoll parts and end nodes, animated or left to the physics.</summary>
public class GameEngineAnimatedCharacter : Script
{
    public Node? bonePelvis, boneLeftHips, boneLeftKnee, boneLeftFoot, boneRightHips, boneRightKnee, boneRightFoot;
    public Node? boneLeftArm, boneLeftElbow, boneLeftHand, boneRightArm, boneRightElbow, boneRightHand;
    public Node? boneMiddleSpine, boneHead;
    public float totalMass = 75f;
    public float strength;
    public Body? bodyPelvis, bodyLeftHips, bodyLeftKnee, bodyRightHips, bodyRightKnee;
    public Body? bodyLeftArm, bodyLeftElbow, bodyRightArm, bodyRightElbow, bodyMiddleSpine, bodyHead;
    public Node? transformLeftHand, transformRightHand, transformLeftFoot, transformRightFoot;
    /// <summary>
    /// Rebuilt from the body fields on waking rather than copied; it holds no nulls, so the loops
    /// over it need no check.
    /// </summary>
    [NotCloned] public Body[] ragdollBodyParts = [];
    public Skeleton? avatar;
    public SkinnedView? meshRenderer;
    public Animator? parentAnimator;
    [NotCloned] public bool isRagdoll;
    [NotCloned] public bool isAnimated;
    public IGameEngineAnimatedCharacter? characterDelegate;

    protected override void OnWake()
    {
        // Must be false before EnableAnimation runs, or waking would also apply the rest pose.
        isRagdoll = false;
        isAnimated = true;
        BuildRagdollParts();
        EnableAnimation();
    }

    protected override void OnStart() { }

    protected override void OnFrame() { }

    /// <summary>
    /// Empty slots are skipped: with both knees unassigned the array has 9 entries instead of 11.
    /// The pelvis, if set, comes first.
    /// </summary>
    private void BuildRagdollParts()
    {
        var list = new List<Body>(11);
        void Add(Body? b) { if (b != null) list.Add(b); }
        Add(bodyPelvis); Add(bodyLeftHips); Add(bodyLeftKnee); Add(bodyRightHips); Add(bodyRightKnee);
        Add(bodyLeftArm); Add(bodyLeftElbow); Add(bodyRightArm); Add(bodyRightElbow); Add(bodyMiddleSpine); Add(bodyHead);
        ragdollBodyParts = list.ToArray();
    }

    /// <summary>A copy of this template under parent, driven by the given animator.</summary>
    public virtual GameEngineAnimatedCharacter InstantiateCharacter(Node parent, IGameEngineAnimatedCharacter? animatedCharacterInterface,
        Vector3 position, Quaternion rotation, Animator? animator)
    {
        if (animator != null)
        {
            animator.Enabled = false;
            animator.Avatar = avatar;
        }
        var copy = World.Clone(Node);
        copy.SetActive(true);
        copy.Position = position;
        copy.Rotation = rotation;
        copy.SetParent(parent, true);
        copy.SetFirstSibling();
        // The clone is made from the node this script sits on, so the copy carries the script too.
        var c = copy.Get<GameEngineAnimatedCharacter>()!;
        c.parentAnimator = animator;
        if (animator != null)
        {
            // The avatar set earlier was the template's; the animator needs the copy's own before
            // it is enabled and rebound.
            animator.Avatar = c.avatar;
            animator.Enabled = true;
            animator.Rebind();
        }
        c.characterDelegate = animatedCharacterInterface;
        return c;
    }

    public virtual void EnableAnimation()
    {
        if (parentAnimator != null) parentAnimator.Enabled = true;
        foreach (var b in ragdollBodyParts)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.Kinematic = true;
            SetCollider(b, false);
        }
        // the physics wrote world poses into the bones; the animator only rewrites what its clips key
        if (isRagdoll) avatar?.ApplyRest();
        // Cleared only after the rest pose check above, which reads it.
        isRagdoll = false;
        isAnimated = true;
    }

    public virtual void EnableRagdoll()
    {
        isRagdoll = true;
        if (parentAnimator != null) parentAnimator.Enabled = false;
        foreach (var b in ragdollBodyParts)
        {
            b.Kinematic = false;
            SetCollider(b, true);
            // Told after this body is released, so the delegate can push it at once; parts later
            // in the array have not been switched yet.
            characterDelegate?.EnableRagdollForBody(b, this);
        }
    }

    private static void SetCollider(Body b, bool on)
    {
        // A part without a shape on its own node is left as it is.
        var s = b.Node.Get<Shape>();
        if (s != null) s.Enabled = on;
    }
}
