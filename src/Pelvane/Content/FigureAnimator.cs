/*
 * Builds the state graph that moves a figure, and picks its idle stance. The first read of Graph
 * runs Build with the game's dunks, and later reads get the same graph back. Build declares the
 * parameters first, then wires the body layer and the dribbling arm to them, using clips made by
 * FigureClips. IdleStateMachineBehaviour hangs on the idle group: on entry it writes IdleVariant,
 * the number that the group's entry transitions compare to choose a stance.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The figures' animator graph: layer 0 the body (one trigger per action, the dances and dunks by
/// integer, an idle sub-machine picking a stance on every entry), layer 1 the dribbling arm whose
/// weight the figure drives.
/// </summary>
public static class FigureAnimator
{
    public const string IdleParameter = "IdleVariant";
    /// <summary>
    /// Both numbers lie above the indices of RandomIdles (0 to 3), so a random pick can't select
    /// them; that list must not grow past eight names.
    /// </summary>
    public const int IdleHoldingBall = 8, IdleDefending = 9;
    public const float Blend = 0.15f;

    public static readonly string[] Triggers =
    [
        "Stand", "Run", "Walk", "ShootJump", "ShootRelease", "ShootLand", "Tackle", "Stumble", "ChearJump",
        "RefThrowUp", "StandDribble", "Pass", "ReceiveJump", "Receive", "StandUpBack", "StandUpFront",
    ];

    /// <summary>
    /// A name's index is the IdleVariant value that selects it, and Build pairs it with the clip at
    /// the same index, so 2 plays IdleShift. A name added without a clip could be drawn with no
    /// entry transition to match it.
    /// </summary>
    public static readonly string[] RandomIdles = ["Stand", "IdleLook", "IdleShift", "IdleStretch"];

    private static AnimGraph? graph;
    // thread-safe: built once, possibly ahead on a worker thread (ContentWarmup)
    private static object? graphGate;

    /// <summary>One graph for every figure, with a dunk state for each authored dunk.</summary>
    public static AnimGraph Graph => LazyInitializer.EnsureInitialized(ref graph, ref graphGate, static () => Build(RewardItems.CreateDunks()));

    public static AnimGraph Build(IReadOnlyList<DunkDefinition> dunks)
    {
        var g = new AnimGraph("Figure");
        foreach (var t in Triggers) g.Trigger(t);
        g.Int("DanceAnimation").Int("Dunk").Int("DribbleAnimation").Int(IdleParameter);

        var body = g.Layer("Base");
        var stand = body.Group("Stand");
        stand.Hook(static () => new IdleStateMachineBehaviour());
        var idleClips = new[] { FigureClips.Stand(), FigureClips.IdleLook(), FigureClips.IdleShift(), FigureClips.IdleStretch() };
        for (int i = 0; i < idleClips.Length; i++)
        {
            var s = stand.Add(RandomIdles[i], idleClips[i]);
            stand.Entry(s).When(IdleParameter, Cond.Equals, i);
        }
        var hold = stand.Add("IdleHold", FigureClips.IdleHold());
        stand.Entry(hold).When(IdleParameter, Cond.Equals, IdleHoldingBall);
        var defend = stand.Add("IdleDefend", FigureClips.IdleDefend());
        stand.Entry(defend).When(IdleParameter, Cond.Equals, IdleDefending);
        // each pass through a stance picks the next one
        foreach (var child in stand.Children) ((State)child).To(stand).ExitAt(1f).Blend(Blend);

        // One name serves as both state and trigger, so it must also stand in Triggers. With ends
        // false the state has no exit of its own: ShootJump stays until another any-state
        // transition takes over.
        void Action(string name, Clip clip, bool ends)
        {
            var s = body.Add(name, clip);
            body.FromAny(s).If(name).Blend(Blend);
            if (ends) s.To(stand).ExitAt(1f).Blend(Blend);
        }
        // Leads to the group rather than to a single state, so the entry transitions choose the
        // stance.
        body.FromAny(stand).If("Stand").Blend(Blend);
        Action("Run", FigureClips.Run(), false);
        Action("Walk", FigureClips.Walk(), false);
        Action("StandDribble", FigureClips.StandDribble(), false);
        Action("ShootJump", FigureClips.ShootJump(), false);
        Action("ShootRelease", FigureClips.ShootRelease(), false);
        Action("ShootLand", FigureClips.ShootLand(), true);
        Action("Tackle", FigureClips.Tackle(), true);
        Action("Stumble", FigureClips.Stumble(), true);
        Action("ChearJump", FigureClips.ChearJump(), true);
        Action("RefThrowUp", FigureClips.RefThrowUp(), true);
        Action("Pass", FigureClips.Pass(), true);
        Action("ReceiveJump", FigureClips.ReceiveJump(), true);
        Action("Receive", FigureClips.Receive(), true);
        Action("StandUpBack", FigureClips.StandUpBack(), true);
        Action("StandUpFront", FigureClips.StandUpFront(), true);
        // Counted from 1, so a DanceAnimation of 0 matches no dance.
        for (int i = 1; i <= Game.DANCEANIMATIONS; i++)
        {
            var s = body.Add("Dancing" + i, FigureClips.Dance(i));
            body.FromAny(s).When("DanceAnimation", Cond.Equals, i).Blend(Blend);
            s.To(stand).ExitAt(1f).Blend(0.2f);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in dunks)
        {
            // A state takes its clip's name, so each clip name is added once, and the first dunk
            // that uses it supplies the dunkNo.
            if (d == null || string.IsNullOrEmpty(d.animationClip) || !seen.Add(d.animationClip)) continue;
            var s = body.Add(d.animationClip, FigureClips.Dunk(d.animationClip));
            body.FromAny(s).When("Dunk", Cond.Equals, d.dunkNo).Blend(0.1f);
        }

        // Only the right arm's bones are masked in, so the legs and the left arm keep the body
        // layer's pose while dribbling.
        var arm = g.Layer("Dribble", 0f, new BoneMask(FigureClips.RightArmBones));
        var d0 = arm.Add("Dribble0", FigureClips.Dribble(0));
        var d1 = arm.Add("Dribble1", FigureClips.Dribble(1));
        arm.FromAny(d0).When("DribbleAnimation", Cond.Equals, 0).Blend(0.1f);
        arm.FromAny(d1).When("DribbleAnimation", Cond.Equals, 1).Blend(0.1f);
        return g;
    }
}

/// <summary>Picks the stance each time the idle sub-machine is entered: ball hold, defence crouch or a random one.</summary>
public class IdleStateMachineBehaviour : StateHook
{
    public string parameterName = FigureAnimator.IdleParameter;
    public string[] states = FigureAnimator.RandomIdles;

    public override void OnGroupEnter(Animator animator, StateGroup group, int layer)
    {
        var stick = animator.Node.Get<Stick>();
        int value;
        // Holding is tested before defending and wins over it. The game's hasBall counts only for
        // a KI of 0 or more, so two equal negative values don't pass as holding. Without a Stick
        // the stance is random, and Math.Max keeps that range from being empty when states is.
        if (stick != null && (stick.holdingBall || (stick.game != null && stick.game.hasBall == stick.KI && stick.KI >= 0)))
            value = FigureAnimator.IdleHoldingBall;
        else if (stick != null && stick.IsDefending()) value = FigureAnimator.IdleDefending;
        else value = Rand.Range(0, Math.Max(1, states.Length));
        animator.SetInt(parameterName, value);
    }
}
