using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Figures;

/// <summary>A bare court for driving figures step by step: floor, ball, two baskets, the match controller and the body templates.</summary>
internal sealed class FigureCourt : IDisposable
{
    public HeadlessHost Host { get; }
    public Game Game { get; }
    public Ball Ball { get; }
    public FigureModelSet Models { get; }
    public Basket Basket1 { get; }
    public Basket Basket2 { get; }

    public FigureCourt(int seed = 1)
    {
        Host = HeadlessHost.Start(seed: seed);
        Physics.Gravity = new Vector3(0f, -31f, 0f);
        Time.Scale = 1f;
        Time.FixedStep = 1f / 60f;
        var pp = PlayerProfile.Instance;
        pp.selectedTeam1 = pp.teamDefinitions[0];
        pp.selectedTeam2 = pp.teamDefinitions[29];
        pp.teamColors = [0, 1];
        pp.playersTeam = [Game.Team.Team1, Game.Team.NotSet, Game.Team.NotSet, Game.Team.NotSet];
        pp.players = 1;

        var floor = World.Create("FloorPhysic");
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxShape>().Size = new Vector3(60f, 1f, 40f);

        var ballNode = World.Create("Ball");
        ballNode.Position = new Vector3(0f, 0.22f, 0f);
        Ball = ballNode.Add<Ball>();
        Ball.rigid = ballNode.Add<Body>();
        ballNode.Add<SphereShape>().Radius = Game.BALL_R;

        Basket1 = MakeBasket("Basket1", -Game.BASKETX);
        Basket2 = MakeBasket("Basket2", Game.BASKETX);

        Game = World.Create<BareGame>("Game");
        Game.ball = Ball;
        Game.basket1 = Basket1;
        Game.basket2 = Basket2;
        Game.pp = pp;
        Game.joypad = World.Create<Joypad>("Hud");
        Game.start = 1;
        Models = FigureScene.CreateModels();
    }

    private static Basket MakeBasket(string name, float x)
    {
        var b = World.Create<Basket>(name);
        b.ring = World.Create("Ring", b.Node);
        b.ring.Position = new Vector3(x, Game.BASKETY, 0f);
        return b;
    }

    /// <summary>A player with its body, standing at pos; KI 0..9 also goes into the match's array.</summary>
    public Stick Player(int ki, Vector3 pos, Game.Team team = Game.Team.Team1, Game.Role role = Game.Role.Mid)
    {
        var s = FigureScene.CreateStick("Pelvane/" + ki, Models, Game, Ball);
        s.KI = ki;
        s.team = team;
        s.active = true;
        s.pos3d = pos;
        s.runTo = pos;
        s.rot3d = s.rot3dnow = team == Game.Team.Team1 ? 0f : 180f;
        s.Node.Position = pos;
        if (ki >= 0 && ki < 10) Game.stick[ki] = s;
        s.SetRole(role);
        s.doStand();
        return s;
    }

    public void Steps(int n) => Host.Step(n);

    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Steps until the condition holds, at most the given seconds of frames.</summary>
    public bool Until(Func<bool> done, float seconds) => Host.RunUntil(done, (int)MathF.Ceiling(seconds * 60f));

    public void GiveBall(Stick s)
    {
        Game.hasBall = s.KI;
        s.holdingBall = true;
        Ball.fixedPos = s.pos3d + new Vector3(0f, 0.9f, 0.4f);
    }

    public void Control(Stick s) => Game.hasCtrl[0] = s.KI;

    public void Dispose()
    {
        Time.Scale = 1f;
        Time.FixedStep = 1f / 60f;
        Host.Dispose();
    }

    /// <summary>
    /// The match controller as a state holder only: its set-up would send the hand-placed figures to their
    /// bases and take control away, and its frame step would play the match over the test's moves.
    /// </summary>
    private sealed class BareGame : Game
    {
        protected override void OnWake() { }
        protected override void OnStart() { }
        protected override void OnFrame() { }
        protected override void OnLateFrame() { }
    }
}
