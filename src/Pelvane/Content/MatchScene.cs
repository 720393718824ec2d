using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Builds the match scene "Game" in code: the controller, the ball, the figure template, the display and its menus,
/// the replay recorder and viewer, both court variants, walls, the cameras and their pose nodes.
/// </summary>
public static class MatchScene
{
    public const string Name = "Game";

    /// <summary>Node layers: figures' bodies never touch the ball.</summary>
    public const int FigureLayer = 8, BallLayer = 9;

    public static readonly Vector3 Gravity = new(0f, -30.6f, 0f);

    /// <summary>The court's surfaces, tuned so the fixed launch classes drop through the ring.</summary>
    public static readonly Surface FloorSurface = new("FloorPhysic", 0.75f, 0.4f);
    public static readonly Surface RingSurface = new("Ring", 0.45f, 0.4f);
    public static readonly Surface BoardSurface = new("Glass", 0.55f, 0.4f);
    public static readonly Surface BandeSurface = new("Bande", 0.5f, 0.4f);
    public static readonly Surface WallSurface = new("Wall", 0.4f, 0.4f);
    // the ball takes the other side's values: theirs win the mix
    public static readonly Surface BallSurface = new("Ball", 0f, 0f, Combine.Max, Combine.Max);

    public static void Build(Scene scene)
    {
        Physics.Gravity = Gravity;
        Physics.SetLayerCollision(FigureLayer, BallLayer, false);
        // the floor the match will show is the longest picture to paint: under way while the rest is built
        var home = HomeColor();
        bool graveyard = ShowsGraveyard();
        Func<Texture> arenaFloor = () => CourtTextures.ArenaFloor(home), nightFloor = CourtTextures.GraveyardFloor;
        if (graveyard) nightFloor = ContentWarmup.Ahead(nightFloor);
        else arenaFloor = ContentWarmup.Ahead(arenaFloor);
        CrestsAhead();

        var gameNode = World.Create("Game");
        var game = gameNode.Add<Game>();
        game.audioSourceAmbience = Source("Ambience", gameNode, loop: true);
        game.audioSourceDance = Source("Dance", gameNode, loop: true);
        game.audioSourceSlomo = Source("Slomo", gameNode, loop: false);
        game.audioSourceShoes = Source("Shoes", gameNode, loop: false);
        game.audioSourceCrowdOverays = Source("CrowdOverlays", gameNode, loop: false);
        game.audioClipNightAmbience = SoundsMatch.NightAmbience;
        // the arena's murmur starts with the scene; the graveyard swaps in the night
        game.audioSourceAmbience.PlayOnStart = true;
        SoundsCrowd.Assign(game);

        var hudNode = World.Create("Hud");
        var hud = hudNode.Add<Hud>();
        hudNode.Add<Joypad>();
        HudScene.Build(hud);
        var recorder = World.Create("Recorder").Add<Recorder>();
        World.Create("ReplayViewer").Add<ReplayViewer>();

        Cameras(game);
        var ball = Ball(game);
        Figure(game, ball);
        Walls();
        recorder.Prepare(ReplayClips(ball));

        var locations = World.Create("Locations");
        CourtArena.Build(locations, home, game, arenaFloor);
        CourtGraveyard.Build(locations, nightFloor);
    }

    /// <summary>Whether the set-up will choose the graveyard (a start without the menus plays a quick game).</summary>
    private static bool ShowsGraveyard()
    {
        var mode = PlayerProfile.Instance.selectedGameModeDefinition;
        return mode != null && !Game.selectedGameModeDefinitionWasNull && mode.gameMode == GameMode.Graveyard;
    }

    // every clip the match hands to the replay: the controller's and the ball's one-shots and the music
    private static IEnumerable<Sound> ReplayClips(Ball ball)
    {
        foreach (var s in SoundsCrowd.All()) yield return s;
        foreach (var s in new[] { ball.audioClipBallBounce, ball.audioClipBallBounceGraveyard, ball.audioClipBallBoard, ball.audioClipBallRing, ball.audioClipBallNet, ball.audioClipBallStop })
            if (s != null) yield return s;
        yield return FigureSounds.Pain;
        yield return FigureSounds.PainGirl;
    }

    private static Speaker Source(string name, Node parent, bool loop)
    {
        var s = World.Create<Speaker>(name, parent);
        s.Loop = loop;
        return s;
    }

    /// <summary>The home side's shirt colour as the set-up will choose it (teams 0 and 29 when none is chosen).</summary>
    public static Color HomeColor()
    {
        var pp = PlayerProfile.Instance;
        Teams(pp, out var t1, out var t2);
        bool homeMatch = pp.selectedGameModeDefinition == null || pp.homeMatch;
        var team = homeMatch ? t1 : t2;
        return team?.colShirt1 ?? new Color(0.2f, 0.35f, 0.7f);
    }

    private static void Teams(PlayerProfile pp, out TeamDefinition? t1, out TeamDefinition? t2)
    {
        t1 = pp.selectedTeam1 ?? (pp.teamDefinitions.Count > 0 ? pp.teamDefinitions[0] : null);
        t2 = pp.selectedTeam2 ?? (pp.teamDefinitions.Count > 0 ? pp.teamDefinitions[Math.Min(29, pp.teamDefinitions.Count - 1)] : null);
    }

    // The home crest sits in the centre circle and both head the statistics after the final whistle: painted on
    // workers now, neither the set-up nor the statistics' first frame paints one (about 2 ms each).
    private static void CrestsAhead()
    {
        Teams(PlayerProfile.Instance, out var t1, out var t2);
        foreach (var team in new[] { t1, t2 })
            if (team is { logo: null }) ContentWarmup.Ahead(() => CourtTextures.TeamLogo(team));
    }

    // ---- cameras ----

    public static readonly Vector3 MainBasePos = new(0f, 8.5f, -40f);
    public const float MainPitch = 10f, MainFov = 11f;

    private static void Cameras(Game game)
    {
        var node = World.Create("Main Camera");
        node.Position = MainBasePos;
        node.Rotation = Euler.ToQuaternion(MainPitch, 0f, 0f);
        var cam = node.Add<Camera>();
        cam.IsMain = true;
        cam.Fov = MainFov;
        cam.Near = 2f;
        cam.Far = 400f;
        cam.ClearColor = new Color(0.03f, 0.03f, 0.045f);
        var move = node.Add<CameraMove>();
        move.basePos = MainBasePos;
        game.mainCamera = cam;

        // the arena's edges as the camera sees them; never drawn
        var bounds = World.Create("CameraBounds");
        move.maxLeft = Marker("maxLeft", bounds, new Vector3(-19.5f, 1f, 0f));
        move.maxRight = Marker("maxRight", bounds, new Vector3(19.5f, 1f, 0f));
        move.maxBottom = Marker("maxBottom", bounds, new Vector3(0f, 0f, -11f));
        move.maxTop = Marker("maxTop", bounds, new Vector3(0f, 4f, 17f));

        game.cameraChearleader = Pose("cameraChearleader", new Vector3(0f, 1.9f, -15f), new Vector3(0f, 1.0f, 3f));
        game.cameraChearleader2 = Pose("cameraChearleader2", new Vector3(-7f, 1.2f, -13f), new Vector3(0f, 1.1f, 3f));
        game.cameraKickoff = Pose("cameraKickoff", new Vector3(0f, 7f, -34f), new Vector3(0f, 1f, 0f));
        game.cameraGoal1 = Pose("cameraGoal1", new Vector3(-9.2f, 3.8f, -16f), new Vector3(-12.4f, 2.9f, 0f));
        game.cameraGoal2 = Pose("cameraGoal2", new Vector3(9.2f, 3.8f, -16f), new Vector3(12.4f, 2.9f, 0f));
    }

    private static Renderer Marker(string name, Node parent, Vector3 at)
    {
        var mv = World.Create<MeshView>(name, parent);
        mv.Mesh = Shapes3D.Box(0.2f);
        mv.Enabled = false;
        mv.Node.Position = at;
        return mv;
    }

    /// <summary>A pose node whose own camera stays off: the main camera flies to it.</summary>
    private static Camera Pose(string name, Vector3 at, Vector3 lookAt)
    {
        var node = World.Create(name);
        node.Position = at;
        node.LookAt(lookAt);
        var cam = node.Add<Camera>();
        cam.Enabled = false;
        cam.Fov = MainFov;
        return cam;
    }

    // ---- ball ----

    private static Ball Ball(Game game)
    {
        var node = World.Create("Ball");
        node.Layer = BallLayer;
        var body = node.Add<Body>();
        body.Mass = 0.6f;
        body.Drag = 0f; // the shot classes are tuned on a drag-free flight
        body.AngularDrag = 0.5f;
        body.Interpolate = true;
        var shape = node.Add<SphereShape>();
        shape.Radius = Pelvane.Game.BALL_R;
        shape.Surface = BallSurface;
        var look = node.Add<MeshView>();
        look.Mesh = Shapes3D.Sphere(Pelvane.Game.BALL_R, 28, 18);
        look.SharedMaterial = new Material("Ball", Color.White, CourtTextures.Ball());
        var trail = node.Add<TrailView>();
        trail.Width = 0.3f;
        trail.EndWidth = 0f;
        trail.Lifetime = 0.25f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.55f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.SharedMaterial = new Material("Ball Trail", new Color(1f, 1f, 1f, 0f)) { Shader = "Trail", Unlit = true, Transparent = true, DoubleSided = true };
        var ball = node.Add<Ball>();
        ball.rigid = body;
        ball.game = game;

        var shadow = World.Create<SpriteView>("BallShadow");
        shadow.Sprite = Sprite.Whole(CourtTextures.Blob(), 64f / 0.5f);
        shadow.Node.Rotation = Euler.ToQuaternion(90f, 0f, 0f);
        shadow.Node.Position = new Vector3(0f, 0.05f, 0f);
        shadow.SortOrder = 5;
        ball.shadow = shadow.Node;
        ball.landspot = World.Create("Landspot");
        SoundsBall.Assign(ball);
        return ball;
    }

    // ---- the figure template ----

    private static void Figure(Game game, Ball ball)
    {
        // the six body models wait inactive; the match clones this figure for every player, cheerleader and referee
        var models = FigureScene.CreateModels();
        var stick = FigureScene.CreateStick("Pelvane", models, game, ball);
        stick.Node.Layer = FigureLayer;
        if (stick.bodyCollider != null) stick.bodyCollider.Layer = FigureLayer;
    }

    // ---- walls ----

    private static void Walls()
    {
        var walls = World.Create("Walls");
        Wall(walls, new Vector3(-(Pelvane.Game.MAXX + 0.5f), 5f, 0f), new Vector3(1f, 10f, 26f));
        Wall(walls, new Vector3(Pelvane.Game.MAXX + 0.5f, 5f, 0f), new Vector3(1f, 10f, 26f));
        Wall(walls, new Vector3(0f, 5f, -12.5f), new Vector3(40f, 10f, 1f));
        Wall(walls, new Vector3(0f, 5f, 12.5f), new Vector3(40f, 10f, 1f));
        var floor = World.Create("FloorPhysic", walls);
        floor.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.Add<BoxShape>();
        box.Size = new Vector3(44f, 1f, 30f);
        box.Surface = FloorSurface;
    }

    private static void Wall(Node parent, Vector3 at, Vector3 size)
    {
        var n = World.Create("Wall", parent);
        n.Position = at;
        var b = n.Add<BoxShape>();
        b.Size = size;
        b.Surface = WallSurface;
    }
}
