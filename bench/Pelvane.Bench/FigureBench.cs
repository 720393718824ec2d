/*
 * Sets up 18 figures by hand on a bare floor, without a match scene, and measures one fixed step
 * of them. Setup wires ball, game and hud together, gives every figure its number, team and role,
 * and lets the host run 120 frames. Each Step then hands idle players a new target, runs the step
 * hook, the physics and the animators. The world is not reset between calls, so every call goes on
 * from where the last one left the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelvane.Engine;

namespace Pelvane.Bench;

/// <summary>
/// The physics step of a match's 18 figures: their action steps (movement, facing, markers, the holder's
/// dribble), the physics with every ragdoll part kinematic, and their animators.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FigureBench
{
    private HeadlessHost? host;
    /// <summary>
    /// In creation order, so the first ten entries are the players that game.stick also holds.
    /// </summary>
    private readonly List<Stick> sticks = new();

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Physics.Gravity = new Vector3(0f, -31f, 0f);
        var pp = PlayerProfile.Instance;
        pp.selectedTeam1 = pp.teamDefinitions[0];
        pp.selectedTeam2 = pp.teamDefinitions[29];
        var floor = World.Create("FloorPhysic");
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxShape>().Size = new Vector3(60f, 1f, 40f);
        var ballNode = World.Create("Ball");
        var ball = ballNode.Add<Ball>();
        ball.rigid = ballNode.Add<Body>();
        ballNode.Add<SphereShape>().Radius = Game.BALL_R;
        var game = World.Create<Game>("Game");
        game.ball = ball;
        game.joypad = World.Create<Joypad>("Hud");
        game.start = 1;
        var models = FigureScene.CreateModels();
        for (int i = 0; i < 18; i++)
        {
            // Figures 0-9 keep their index, 10-16 become 100-106 and the last one gets 200.
            int ki = i < 10 ? i : i < 17 ? 100 + i - 10 : 200;
            var s = FigureScene.CreateStick("Figure" + i, models, game, ball);
            s.KI = ki;
            s.team = i < 5 || (i >= 10 && i < 17) ? Game.Team.Team1 : i < 10 ? Game.Team.Team2 : Game.Team.NotSet;
            s.active = i < 10;
            s.pos3d = new Vector3(-10f + i * 1.2f, 0f, (i % 5) - 2f);
            s.runTo = s.pos3d + new Vector3(i % 2 == 0 ? 6f : -6f, 0f, 0f);
            if (i < 10) game.stick[i] = s;
            s.SetRole(i < 10 ? Game.Role.Mid : i < 17 ? Game.Role.Chearleader : Game.Role.Referee);
            if (i >= 10 && i < 17) s.doDance(1 + i % 4);
            sticks.Add(s);
        }
        // Agrees with the next line, which places the ball beside sticks[3]; change both together.
        game.hasBall = 3;
        ball.fixedPos = sticks[3].pos3d + new Vector3(0.4f, 0.8f, 0f);
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < 10; i++)
        {
            var s = sticks[i];
            // Without new targets the players would arrive and stand still. The target lies across
            // the middle: figure 0 at x = 8 is sent to -4 + 5 = 1.
            if (s.run == 0 && s.canRun()) s.runTo = new Vector3(-s.pos3d.X * 0.5f + (i % 2 == 0 ? 5f : -5f), 0f, s.pos3d.Z);
        }
        // The flag and the delta are set before the hook because the scripts run inside it, and
        // the flag is cleared before the animators are updated.
        Time.InStep = true;
        Time.Delta = 1f / 60f;
        World.RunHook(World.HookStep);
        PhysicsWorld.Step(1f / 60f);
        Time.InStep = false;
        AnimationSystem.Update(1f / 60f, 1f / 60f);
    }
}
