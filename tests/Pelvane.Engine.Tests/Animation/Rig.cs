using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Animation;

/// <summary>A figure node with a three-bone leg below it: Body/Hips/Knee/Foot, each half a metre apart.</summary>
internal sealed class Rig
{
    public readonly Node Figure, Body, Hips, Knee, Foot;
    public readonly Skeleton Skeleton;
    public readonly Animator Animator;

    public Rig(AnimGraph graph, bool withBody = true)
    {
        Figure = World.Create("Figure");
        Body = World.Create("Body", Figure);
        Hips = World.Create("Hips", Body);
        Hips.LocalPosition = new Vector3(0, 1, 0);
        Knee = World.Create("Knee", Hips);
        Knee.LocalPosition = new Vector3(0, -0.5f, 0);
        Foot = World.Create("Foot", Knee);
        Foot.LocalPosition = new Vector3(0, -0.5f, 0);
        Skeleton = Skeleton.Create(Body);
        Animator = Figure.Add<Animator>();
        Animator.Graph = graph;
        if (!withBody) Animator.Avatar = null;
    }

    /// <summary>A clip holding the knee bent by the given degrees about x.</summary>
    public static Clip Bend(string name, float kneeDegrees, float length = 1f, bool loop = false) =>
        new ClipBuilder(name, length, loop).Rotate("Knee", 0f, new Vector3(kneeDegrees, 0, 0)).Build();

    /// <summary>The knee's bend about x in degrees (-180..180).</summary>
    public float KneeX => AngleX(Knee.LocalRotation);
    public float HipsX => AngleX(Hips.LocalRotation);

    public static float AngleX(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
}

/// <summary>Writes down the hook calls it sees, as "enter A", "exit A", "group Idle", ...</summary>
internal sealed class LogHook : StateHook
{
    public static readonly List<string> Calls = new();
    public override void OnEnter(Animator animator, StateInfo state, int layer) => Calls.Add("enter " + state.Name);
    public override void OnExit(Animator animator, StateInfo state, int layer) => Calls.Add("exit " + state.Name);
    public override void OnGroupEnter(Animator animator, StateGroup group, int layer) => Calls.Add("group " + group.Name);
    public override void OnGroupExit(Animator animator, StateGroup group, int layer) => Calls.Add("leave " + group.Name);
}

/// <summary>Counts the animation events the figure's scripts receive.</summary>
internal sealed class EventLog : Script, IAnimationEvents
{
    public readonly List<string> Names = new();
    public readonly List<AnimationEventArgs> Args = new();
    public void OnAnimationEvent(string name, AnimationEventArgs args) { Names.Add(name); Args.Add(args); }
    public int CountOf(string name) { int n = 0; foreach (var s in Names) if (s == name) n++; return n; }
}
