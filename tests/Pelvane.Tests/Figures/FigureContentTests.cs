/*
 * Checks the content that figures are built from: the animation graph, clip lengths, the rig, the
 * meshes and the pain voices. States, parameters and events are looked up by name, so a misspelt
 * one fails here and not in the middle of an action. Most checks read finished data; only the rig
 * test builds a court and a figure.
 */
using Pelvane.Engine;

namespace Pelvane.Tests.Figures;

public class FigureContentTests
{
    [Fact]
    public void The_graph_has_every_state_parameter_and_event_the_figure_asks_for()
    {
        var g = FigureAnimator.Graph;
        var body = g.Layers[0];
        foreach (var t in FigureAnimator.Triggers)
        {
            // Each trigger needs a body state of the same name as well as the parameter.
            Assert.Equal(ParamType.Trigger, g.Param(t)!.Type);
            Assert.NotNull(body.Find(t));
        }
        foreach (var i in new[] { "DanceAnimation", "Dunk", "DribbleAnimation", FigureAnimator.IdleParameter })
            Assert.Equal(ParamType.Int, g.Param(i)!.Type);
        for (int i = 1; i <= Game.DANCEANIMATIONS; i++)
        {
            var dance = (State)body.Find("Dancing" + i)!;
            // A dance must not loop, since the figure itself moves on to the next one.
            Assert.False(dance.Clip!.Loop);
            Assert.InRange(dance.Clip.Length, 4f, 6f);
        }
        foreach (var d in RewardItems.CreateDunks())
        {
            var s = (State)body.Find(d.animationClip)!;
            Assert.Equal(1.3f, s.Clip!.Length, 3);
            var hands = Assert.Single(s.Clip.Events);
            // The event that says which hands hold the ball must come before the ball is let go,
            // at about 0.65 s.
            Assert.True(hands.Time < 0.65f);
            Assert.StartsWith("DunkBall", hands.Name);
        }
        var arm = g.Layers[1];
        // At weight 0 the arm layer leaves the body pose alone until a dribble raises it.
        Assert.Equal(0f, arm.DefaultWeight);
        foreach (var name in new[] { "Dribble0", "Dribble1" })
        {
            var clip = ((State)arm.Find(name)!).Clip!;
            Assert.True(clip.Loop);
            Assert.Contains(clip.Events, e => e.Name == "DribbleHoldEvent");
            // The release has to lie strictly inside the clip, away from the point where it loops.
            Assert.Contains(clip.Events, e => e.Name.StartsWith("DribbleRelease") && e.Time > 0f && e.Time < clip.Length);
        }
    }

    [Theory]
    [InlineData("ShootJump", 0.9f, false)]
    [InlineData("ShootLand", 0.4f, false)]
    [InlineData("ChearJump", 0.8f, false)]
    [InlineData("RefThrowUp", 0.7f, false)]
    [InlineData("Run", 0.45f, true)]
    [InlineData("Walk", 0.6f, true)]
    public void Clips_have_the_lengths_the_actions_are_timed_to(string state, float length, bool loop)
    {
        var clip = ((State)FigureAnimator.Graph.Layers[0].Find(state)!).Clip!;
        Assert.Equal(length, clip.Length, 3);
        Assert.Equal(loop, clip.Loop);
    }

    [Fact]
    public void The_rig_puts_the_head_at_head_height_and_the_ankles_a_tenth_above_the_floor()
    {
        using var court = new FigureCourt();
        var s = court.Player(0, System.Numerics.Vector3.Zero);
        var c = s.animatedCharacter!;
        // The rest pose is applied first, so the heights measured are those of the skeleton and
        // not of the current animation.
        c.avatar!.ApplyRest();
        Assert.Equal(Game.HEADY, c.boneHead!.Position.Y, 3);
        Assert.Equal(0.1f, c.transformLeftFoot!.Position.Y, 3);
        Assert.Equal(11, c.ragdollBodyParts.Length);
        // The order of the parts is fixed: pelvis first, head last.
        Assert.Same(c.bodyPelvis, c.ragdollBodyParts[0]);
        Assert.Same(c.bodyHead, c.ragdollBodyParts[10]);
        Assert.Equal(75f, c.ragdollBodyParts.Sum(b => b.Mass), 3);
        // The parts stay kinematic while the figure is not a ragdoll, so physics cannot pull at
        // the animated pose.
        Assert.All(c.ragdollBodyParts, b => Assert.True(b.Kinematic));
        foreach (var kind in Enum.GetValues<FigureKind>()) FigureModels.MeshFor(kind).Validate();
    }

    [Fact]
    public void The_pain_voices_are_short_and_audible_and_differ()
    {
        var low = FigureSounds.Pain;
        var high = FigureSounds.PainGirl;
        Assert.InRange(low.Length, 0.2f, 0.5f);
        Assert.True(low.Samples.Max(MathF.Abs) > 0.5f);
        Assert.True(high.Samples.Max(MathF.Abs) > 0.5f);
        // Compares the samples by content, so two equal copies would fail too.
        Assert.NotEqual(low.Samples, high.Samples);
    }
}
