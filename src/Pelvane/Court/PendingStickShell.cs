using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Stand-in figure until the real one lands: the fields and operations the match set-up and the ball
/// use, and a plain capsule so the court has people on it. Replaced at merge.
/// </summary>
public partial class Stick : Script
{
    public Ball? ball;
    public Game? game;
    public int KI;
    public Game.Team team;
    private Game.Role _role;
    public float speed = 1f;
    public bool active;
    public Vector3 basePosDef, basePosOff;
    public Vector3 pos3d;
    public Vector3 runTo;
    public float rot3d, rot3dnow;
    public int dunk;
    public float timerEvalRun;
    public float life;
    public Node? visualParts, arrow, control;
    public MeshView? bodyView;

    public Game.Role role { get => _role; set => SetRole(value); }

    public void SetRole(Game.Role r)
    {
        _role = r;
        if (bodyView == null) return;
        // cheerleaders and referees read apart from the players at a glance
        bodyView.Material.Color = r switch
        {
            Game.Role.Referee => new Color(0.12f, 0.12f, 0.12f),
            Game.Role.Chearleader => new Color(0.95f, 0.85f, 0.3f),
            _ => game?.pp?.GetTeamColor(team == Game.Team.Team2 ? 1 : 0) ?? Color.White,
        };
    }

    public void doStand() => runTo = new Vector3(pos3d.X, 0f, pos3d.Z);

    public void OnPlayback(bool playbackMode) { }

    protected override void OnStep()
    {
        rot3dnow = rot3d;
        Node.Position = new Vector3(pos3d.X, pos3d.Y, pos3d.Z);
        // facing (cos rot, -sin rot) in (x, z): a yaw θ faces (sin θ, 0, cos θ)
        Node.Rotation = Euler.ToQuaternion(0f, 90f + rot3dnow, 0f);
    }
}
