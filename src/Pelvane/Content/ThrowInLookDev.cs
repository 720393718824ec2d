using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Look-development scenes of a throw-in at each end line and each side line ("Game.ThrowIn.Left",
/// ".Right", ".Near", ".Far"), for judging how the camera frames the thrower and the court.
/// </summary>
public static class ThrowInLookDev
{
    public const string Name = MatchScene.Name + ".ThrowIn";

    /// <summary>Where the ball went out and which team throws in.</summary>
    public static readonly (string View, Vector3 Out, Game.Out Team)[] Views =
    {
        ("Left", new Vector3(-14.5f, 0f, 2.5f), Game.Out.Throwin1),
        ("Right", new Vector3(14.5f, 0f, -2.5f), Game.Out.Throwin2),
        ("Near", new Vector3(4f, 0f, -7.6f), Game.Out.Throwin1),
        ("Far", new Vector3(-4f, 0f, 7.6f), Game.Out.Throwin2),
    };

    public static void Register()
    {
        foreach (var v in Views)
        {
            var view = v;
            Scenes.Register(Name + "." + view.View, s =>
            {
                MatchScene.Build(s);
                var d = World.Create<ThrowInLookDevDriver>("ThrowInLookDev");
                d.outPos = view.Out;
                d.team = view.Team;
            });
        }
    }
}

/// <summary>Ends the jump ball at once, lets the ball go out where the view says and holds the throw-in there.</summary>
public sealed class ThrowInLookDevDriver : Script
{
    public Vector3 outPos;
    public Game.Out team;
    private int frames;

    protected override void OnFrame()
    {
        var g = World.Find("Game")?.Get<Game>();
        if (g == null) return;
        // the taker holds the ball at the line for as long as the view is watched
        if (++frames > 10 && g.throwin != 0) g.timer = 0f;
        if (frames != 10) return;
        g.intro = 0;
        g.kickoff = g.goal = g.throwin = g.freethrow = g.freethrowCnt = g.foul = 0;
        g.start = 1;
        g.hasBall = g.hadBall = g.getBall = -1;
        foreach (var r in g.referee)
            if (r != null) { r.holdingBall = false; r.rotationFixed = false; }
        g.outPos = outPos;
        g.out_ = (int)team;
        g.prepareThrowin();
    }
}
