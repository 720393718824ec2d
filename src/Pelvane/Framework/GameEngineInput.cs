using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The input facade: named axes and buttons per player, touches, controller information and
/// connection events. Player numbers are the controller layer's; −1 means any player.
/// </summary>
public sealed partial class GameEngineInput : GameEngineSingleton<GameEngineInput>
{
    public const string PauseAction = "Pause";

    private static Action? connected, disconnected, configure;
    private static int eventsGeneration = -1;

    /// <summary>Raised after a controller was attached (the players are set up again first).</summary>
    public static event Action onControllerConnected
    {
        add { ForgetOldWorld(); CallbackList.Add(ref connected, value); }
        remove => CallbackList.Remove(ref connected, value);
    }

    /// <summary>Raised after a controller was detached (the players are set up again first).</summary>
    public static event Action onControllerDisconnected
    {
        add { ForgetOldWorld(); CallbackList.Add(ref disconnected, value); }
        remove => CallbackList.Remove(ref disconnected, value);
    }

    /// <summary>Raised once the players are set up.</summary>
    public static event Action onControllerConfigure
    {
        add { ForgetOldWorld(); CallbackList.Add(ref configure, value); }
        remove => CallbackList.Remove(ref configure, value);
    }

    // subscribers from an earlier world (tests start over) went with it
    private static void ForgetOldWorld()
    {
        if (eventsGeneration == World.Generation) return;
        eventsGeneration = World.Generation;
        connected = disconnected = configure = null;
    }

    private static void Raise(Action? list)
    {
        if (eventsGeneration == World.Generation) list?.Invoke();
    }

    private readonly List<Player> players = new(Players.MaxPlayers);
    private bool initialized;
    private int subscribedGeneration = -1;
    private Action<Controller>? onConnected, onDisconnected;
    private Action<Scene>? onSceneLoaded;

    /// <summary>
    /// Set while a menu is open. The menu's cancel then owns the back key, so Escape no longer
    /// counts as "Pause": one press must not open the pause menu and close it again.
    /// </summary>
    public bool menuOpen { get; set; }

    /// <summary>While set, the facade is not ready: every axis reads 0 and every button false.</summary>
    public bool forceDisabled
    {
        get => Players.ForceDisabled;
        set => Players.ForceDisabled = value;
    }

    protected override void Awake()
    {
        // the menus and the match read the actions from the first frame on
        IsReady();
    }


    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Unsubscribe();
    }

    // ---- readiness ----

    /// <summary>Sets the players up on first use; false while the controller layer is off or force-disabled.</summary>
    public bool IsReady()
    {
        if (Players.ForceDisabled) return false;
        if (!initialized) SetUp();
        return initialized && Players.Ready;
    }

    private void SetUp()
    {
        if (!Players.Ready) Players.Init(CreateActionMap());
        players.Clear();
        foreach (var p in Players.All) players.Add(p);
        Subscribe();
        initialized = true;
        InitializePlayers();
        Raise(configure);
    }

    private void Subscribe()
    {
        // the engine drops its subscribers when it starts over, so subscribe once per world
        if (subscribedGeneration == World.Generation) return;
        subscribedGeneration = World.Generation;
        onConnected ??= OnConnected;
        onDisconnected ??= OnDisconnected;
        onSceneLoaded ??= OnSceneLoaded;
        Players.Connected += onConnected;
        Players.Disconnected += onDisconnected;
        Scenes.Loaded += onSceneLoaded;
    }

    private void Unsubscribe()
    {
        if (subscribedGeneration != World.Generation) return;
        subscribedGeneration = -1;
        Players.Connected -= onConnected;
        Players.Disconnected -= onDisconnected;
        Scenes.Loaded -= onSceneLoaded;
    }

    private void OnConnected(Controller c)
    {
        FollowReplugged(c);
        InitializePlayers();
        Raise(connected);
    }

    private void OnDisconnected(Controller c)
    {
        InitializePlayers();
        Raise(disconnected);
    }

    private void OnSceneLoaded(Scene scene)
    {
        Log.Info("GameEngineInput: Scene reload, reinitialize input");
        players.Clear();
        initialized = false;
        // the menus of the old scene went with it
        menuOpen = false;
        lastSelectedObject = justSelectedObject = null;
    }

    // ---- device kinds ----

    /// <summary>The build supports touch and the device is not a television box.</summary>
    public bool hasTouch => GameEngine.buildConfiguration?.touchSupported ?? false;

    // a desktop without a configuration still needs its keyboard and mouse
    public bool hasMouse => GameEngine.buildConfiguration?.IsMouseSupported ?? true;
    public bool hasKeyboard => GameEngine.buildConfiguration?.IsKeyboardSupported ?? true;

    // ---- touches ----

    public IReadOnlyList<Touch> touches => Pointer.Touches;
    public int touchCount => Pointer.TouchCount;
    public Touch GetTouch(int index) => Pointer.GetTouch(index);

    // ---- axes and buttons ----

    private Player? PlayerFor(int player) => IsReady() ? Players.Get(player) : null;

    /// <summary>The axis in [−1, 1]; 0 when not ready or the player does not exist.</summary>
    public float GetAxis(string name, int player = -1)
    {
        var p = PlayerFor(player);
        return p == null ? 0f : Math.Clamp(p.Axis(name), -1f, 1f);
    }

    public bool GetButton(string name, int player = -1) => Query(name, player, 0);
    public bool GetButtonDown(string name, int player = -1) => Query(name, player, 1);
    public bool GetButtonUp(string name, int player = -1) => Query(name, player, 2);
    public bool GetNegativeButton(string name, int player = -1) => Query(name, player, 3);
    public bool GetNegativeButtonDown(string name, int player = -1) => Query(name, player, 4);
    public bool GetNegativeButtonUp(string name, int player = -1) => Query(name, player, 5);
    /// <summary>Let go because the window took the key for itself: drop the press, do not act on it.</summary>
    public bool GetButtonCanceled(string name, int player = -1) => Query(name, player, 6);

    private bool Query(string name, int player, int kind)
    {
        var p = PlayerFor(player);
        if (p == null) return false;
        if (Read(p, name, kind)) return true;
        // the back key pauses only while no menu's cancel wants it
        return !menuOpen && string.Equals(name, PauseAction, StringComparison.Ordinal) && Read(p, PauseBackKeyAction, kind);
    }

    private static bool Read(Player p, string name, int kind) => kind switch
    {
        0 => p.Held(name),
        1 => p.Down(name),
        2 => p.Up(name),
        3 => p.NegHeld(name),
        4 => p.NegDown(name),
        5 => p.NegUp(name),
        _ => p.Canceled(name),
    };

    // ---- controllers ----

    /// <summary>Ready and at least one game controller attached.</summary>

    public int ConnectedControllersCount() => IsReady() ? Players.ConnectedCount : 0;

    public int PlayersCount() => IsReady() ? players.Count : 0;

    public bool PlayerHasControllerAssigned(int player) => PlayerFor(player)?.HasController ?? false;

    /// <summary>The first attached controller's name; null when none is attached.</summary>
    public string? GetControllerName() =>
        IsReady() && Players.Controllers.Count > 0 ? Players.Controllers[0].Name : null;

    /// <summary>Switches a map layout ("Keyboard"/"Main", "Keyboard"/"Second") on or off for a player (−1: all).</summary>
    public void EnableLayoutForJoystick(string category, string layout, bool enable, int player = -1)
    {
        if (string.IsNullOrEmpty(category) || string.IsNullOrEmpty(layout)) return;
        PlayerFor(player)?.SetLayout(category, layout, enable);
    }
}
