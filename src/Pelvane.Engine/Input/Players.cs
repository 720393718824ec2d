using System.Runtime.CompilerServices;

namespace Pelvane.Engine;

/// <summary>A connected game controller; its id is its slot (0..3).</summary>
public sealed record Controller(int Id, string Name);

/// <summary>
/// One player's view of the action map: pad slot i belongs to player i, the keyboard and the mouse
/// to player 0 unless switched. Id −1 is "any player" and answers over all of them.
/// </summary>
public sealed class Player
{
    /// <summary>Analog values at or beyond this count as a press.</summary>
    public const float PressThreshold = 0.5f;

    private readonly List<Controller> controllers = new(1);
    private readonly HashSet<string> layoutsOff = new(StringComparer.Ordinal);
    internal float[] value = Array.Empty<float>();
    internal bool[] held = Array.Empty<bool>(), prevHeld = Array.Empty<bool>();
    internal bool[] neg = Array.Empty<bool>(), prevNeg = Array.Empty<bool>();
    internal bool[] canceled = Array.Empty<bool>();

    // each action's bindings this player can read, made again when the map, the devices or the layouts change
    private Binding[][] live = Array.Empty<Binding[]>();
    private ActionMap? liveMap;
    private int liveVersion = -1;
    private bool keyboardEnabled, mouseEnabled;
    private int quietFrames;

    public int Id { get; }
    public bool KeyboardEnabled { get => keyboardEnabled; set { if (keyboardEnabled != value) { keyboardEnabled = value; liveMap = null; } } }
    public bool MouseEnabled { get => mouseEnabled; set { if (mouseEnabled != value) { mouseEnabled = value; liveMap = null; } } }
    public IReadOnlyList<Controller> Controllers => Id < 0 ? Players.Controllers : controllers;
    public bool HasController => Controllers.Count > 0;
    /// <summary>The pad slot this player reads (its own id unless seated elsewhere); −1 reads no pad.</summary>
    public int PadSlot { get; private set; }

    internal Player(int id)
    {
        Id = id;
        PadSlot = id;
        KeyboardEnabled = MouseEnabled = id == 0;
    }

    /// <summary>Seats the player at another pad (−1: none), so a keyboard and the first pad can be two people.</summary>
    public void SeatPad(int slot)
    {
        if (Id < 0) return;
        PadSlot = slot < 0 || slot >= InputFrame.PadSlots ? -1 : slot;
        SetController(Players.SlotController(PadSlot));
    }

    public float Axis(string action)
    {
        int i = Players.Resolve(action);
        if (i < 0) return 0f;
        return AxisAt(i);
    }

    /// <summary>An action by its index in the map, for callers that looked it up once.</summary>
    internal float AxisAt(int i)
    {
        if (Id >= 0) return value[i];
        if (Players.Idle) return 0f;
        float best = 0f;
        foreach (var p in Players.all) if (MathF.Abs(p.value[i]) > MathF.Abs(best)) best = p.value[i];
        return best;
    }

    public bool Held(string action) => Query(action, 0);
    public bool Down(string action) => Query(action, 1);
    public bool Up(string action) => Query(action, 2);
    /// <summary>The negative side of an axis, read as a button.</summary>
    public bool NegHeld(string action) => Query(action, 3);
    public bool NegDown(string action) => Query(action, 4);
    public bool NegUp(string action) => Query(action, 5);
    /// <summary>Let go this frame because the window took its key: a press to drop, not to act on.</summary>
    public bool Canceled(string action) => Query(action, 6);

    internal bool QueryAt(int i, int kind)
    {
        if (Id >= 0) return State(i, kind);
        if (Players.Idle) return false;
        foreach (var p in Players.all) if (p.State(i, kind)) return true;
        return false;
    }

    private bool Query(string action, int kind)
    {
        int i = Players.Resolve(action);
        return i >= 0 && QueryAt(i, kind);
    }

    private bool State(int i, int kind) => kind switch
    {
        0 => held[i],
        1 => held[i] && !prevHeld[i],
        2 => !held[i] && prevHeld[i],
        3 => neg[i],
        4 => neg[i] && !prevNeg[i],
        5 => !neg[i] && prevNeg[i],
        _ => canceled[i],
    };

    /// <summary>Switches bindings tagged with this layout on or off for this player (any player: all).</summary>
    public void SetLayout(string category, string layout, bool on)
    {
        if (Id < 0)
        {
            foreach (var p in Players.all) p.SetLayout(category, layout, on);
            return;
        }
        var key = category + "/" + layout;
        if (on ? layoutsOff.Remove(key) : layoutsOff.Add(key)) liveMap = null;
    }

    public bool IsLayoutOn(string category, string layout) =>
        Id < 0 ? Players.all.Count > 0 && Players.all[0].IsLayoutOn(category, layout) : !layoutsOff.Contains(category + "/" + layout);

    internal void Prepare(int actions)
    {
        value = new float[actions];
        held = new bool[actions]; prevHeld = new bool[actions];
        neg = new bool[actions]; prevNeg = new bool[actions];
        canceled = new bool[actions];
    }

    internal void SetController(Controller? c)
    {
        controllers.Clear();
        if (c != null) controllers.Add(c);
    }

    internal void Evaluate(ActionMap map, PadState? pad, bool quiet)
    {
        // after two quiet frames every level and its previous one are already 0
        if (quiet && quietFrames >= 2) return;
        quietFrames = quiet ? quietFrames + 1 : 0;
        Array.Copy(held, prevHeld, held.Length);
        Array.Copy(neg, prevNeg, neg.Length);
        if (quiet)
        {
            // no key, button or pad can report anything: every action reads 0 and nothing is canceled
            Array.Clear(value);
            Array.Clear(held);
            Array.Clear(neg);
            Array.Clear(canceled);
            return;
        }
        if (Keys.AnyTaken) { EvaluateTaken(map, pad); return; }
        if (liveMap != map || liveVersion != map.Version) Relink(map);
        bool padLive = pad != null && pad.Connected;
        for (int i = 0; i < value.Length; i++)
        {
            float best = 0f;
            foreach (var b in live[i])
            {
                // a pad that is not there reads 0, which never wins
                if (!padLive && b.UsesPad) continue;
                float v = b.Read(pad);
                if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            }
            value[i] = best;
            held[i] = best >= PressThreshold;
            neg[i] = best <= -PressThreshold;
            canceled[i] = false;
        }
    }

    private void Relink(ActionMap map)
    {
        if (live.Length != map.Count) live = new Binding[map.Count][];
        var keep = new List<Binding>();
        for (int i = 0; i < live.Length; i++)
        {
            keep.Clear();
            foreach (var b in map.bindings[i])
            {
                if (b.UsesKeyboard && !keyboardEnabled) continue;
                if (b.UsesMouse && !mouseEnabled) continue;
                if (b.Layout != null && layoutsOff.Contains(b.Layout)) continue;
                keep.Add(b);
            }
            live[i] = keep.ToArray();
        }
        liveMap = map;
        liveVersion = map.Version;
    }

    // a key the window took cancels the press of every action bound to it, also in a layout that is off
    private void EvaluateTaken(ActionMap map, PadState? pad)
    {
        for (int i = 0; i < value.Length; i++)
        {
            float best = 0f;
            bool takenKey = false;
            foreach (var b in map.bindings[i])
            {
                if (b.UsesKeyboard && !keyboardEnabled) continue;
                if (b.UsesKeyboard && (Keys.Taken(b.PositiveKey) || (b.Source == BindingSource.KeyPair && Keys.Taken(b.NegativeKey))))
                    takenKey = true;
                if (b.UsesMouse && !mouseEnabled) continue;
                if (b.Layout != null && layoutsOff.Count > 0 && layoutsOff.Contains(b.Layout)) continue;
                float v = b.Read(pad);
                if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            }
            value[i] = best;
            held[i] = best >= PressThreshold;
            neg[i] = best <= -PressThreshold;
            canceled[i] = takenKey && ((prevHeld[i] && !held[i]) || (prevNeg[i] && !neg[i]));
            if (canceled[i]) { prevHeld[i] &= held[i]; prevNeg[i] &= neg[i]; }
        }
    }
}

/// <summary>The players of the controller layer, the connected pads and their events.</summary>
public static class Players
{
    public const int MaxPlayers = InputFrame.PadSlots;

    internal static readonly List<Player> all = new(MaxPlayers);
    private static readonly List<Controller> connected = new(MaxPlayers);
    private static readonly Controller?[] slots = new Controller?[InputFrame.PadSlots];
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private static readonly Controller?[] joined = new Controller?[InputFrame.PadSlots];
    private static readonly Controller?[] left = new Controller?[InputFrame.PadSlots];
    private static ActionMap? map;
    private static PadState[]? pads;
    private static readonly bool[][] padPrev = NewPadLevels(), padPending = NewPadLevels();

    private static bool[][] NewPadLevels()
    {
        var a = new bool[InputFrame.PadSlots][];
        for (int i = 0; i < a.Length; i++) a[i] = new bool[PadState.ButtonCount];
        return a;
    }

    public static bool Ready => map != null;
    private static int quietFrames;
    /// <summary>Quiet for two frames: every player's actions read 0, with no press or release.</summary>
    internal static bool Idle => quietFrames >= 2;
    /// <summary>While set, every action reads neutral (axes 0, buttons false).</summary>
    public static bool ForceDisabled { get; set; }
    public static ActionMap? Map => map;
    public static IReadOnlyList<Player> All => all;
    /// <summary>Player −1: true when any player's is.</summary>
    public static Player Any { get; private set; } = new(-1);
    /// <summary>Connected pads in slot order.</summary>
    public static IReadOnlyList<Controller> Controllers => connected;

    public static event Action<Controller>? Connected;
    public static event Action<Controller>? Disconnected;
    /// <summary>Raised after <see cref="Init"/> set the players up.</summary>
    public static event Action? Configured;

    /// <summary>Sets the map and creates <paramref name="count"/> players (1..4). Calling it again starts over.</summary>
    public static void Init(ActionMap actionMap, int count = MaxPlayers)
    {
        ArgumentNullException.ThrowIfNull(actionMap);
        map = actionMap;
        count = Math.Clamp(count, 1, MaxPlayers);
        all.Clear();
        warned.Clear();
        for (int i = 0; i < count; i++)
        {
            var p = new Player(i);
            p.Prepare(actionMap.Count);
            p.SetController(SlotController(p.PadSlot));
            all.Add(p);
        }
        // current levels count as already held, so a key held during Init gives no Down
        if (pads != null) { Evaluate(); Evaluate(); }
        Configured?.Invoke();
    }

    /// <summary>The player with this id; −1 is <see cref="Any"/>; null when there is no such player.</summary>
    public static Player? Get(int id) => id == -1 ? Any : (uint)id < (uint)all.Count ? all[id] : null;

    public static int ConnectedCount => connected.Count;
    public static bool IsConnected(int slot) => (uint)slot < (uint)slots.Length && slots[slot] != null;

    internal static Controller? SlotController(int slot) => (uint)slot < (uint)slots.Length ? slots[slot] : null;

    /// <summary>This frame's state of the pad in a slot, read directly (menus that tell pads apart); null when none is connected.</summary>
    public static PadState? Pad(int slot) => pads != null && IsConnected(slot) ? pads[slot] : null;

    // callers ask with the same string objects frame after frame: where each was found, by identity
    private const int SeenSlots = 64;
    private static readonly string?[] seenNames = new string?[SeenSlots];
    private static readonly int[] seenIndex = new int[SeenSlots];
    private static ActionMap? seenMap;
    private static int seenVersion;

    internal static int Resolve(string action)
    {
        if (ForceDisabled || map == null) return -1;
        if (seenMap != map || seenVersion != map.Version)
        {
            Array.Clear(seenNames);
            seenMap = map;
            seenVersion = map.Version;
        }
        int slot = RuntimeHelpers.GetHashCode(action) & (SeenSlots - 1);
        if (seenNames[slot] is { } seen && ReferenceEquals(seen, action)) return seenIndex[slot];
        int i = map.IndexOf(action);
        if (i < 0 && warned.Add(action)) Log.Warn("Players: no action named '" + action + "'");
        if (i >= 0) { seenNames[slot] = action; seenIndex[slot] = i; }
        return i;
    }

    internal static void Begin(InputFrame f)
    {
        pads = f.Pads;
        int changes = 0;
        for (int s = 0; s < slots.Length; s++)
        {
            joined[s] = left[s] = null;
            var pad = f.Pads[s];
            var had = slots[s];
            bool now = pad.Connected;
            if (had != null && (!now || had.Name != pad.Name)) { left[s] = had; slots[s] = null; changes++; }
            if (now && slots[s] == null) { slots[s] = joined[s] = new Controller(s, pad.Name ?? ""); changes++; }
            TapMerge.Apply(pad.Buttons, pad.Taps, padPrev[s], padPending[s]);
            Array.Copy(pad.Buttons, padPrev[s], PadState.ButtonCount);
        }
        if (changes > 0)
        {
            connected.Clear();
            foreach (var c in slots) if (c != null) connected.Add(c);
            for (int i = 0; i < all.Count; i++) all[i].SetController(SlotController(all[i].PadSlot));
        }
        Evaluate();
        if (changes == 0) return;
        for (int s = 0; s < slots.Length; s++) if (left[s] is { } c) Disconnected?.Invoke(c);
        for (int s = 0; s < slots.Length; s++) if (joined[s] is { } c) Connected?.Invoke(c);
    }

    private static void Evaluate()
    {
        if (map == null || pads == null) return;
        bool quiet = !Keys.AnyHeld && !Keys.AnyTaken && !Pointer.AnyMouseHeld;
        if (quiet) foreach (var pad in pads) quiet &= !pad.Connected;
        quietFrames = quiet ? Math.Min(quietFrames + 1, 2) : 0;
        for (int i = 0; i < all.Count; i++)
        {
            int slot = all[i].PadSlot;
            all[i].Evaluate(map, (uint)slot < (uint)pads.Length ? pads[slot] : null, quiet);
        }
    }

    internal static void Reset()
    {
        map = seenMap = null;
        quietFrames = 0;
        Array.Clear(seenNames);
        pads = null;
        all.Clear();
        connected.Clear();
        warned.Clear();
        Array.Clear(slots);
        for (int s = 0; s < padPrev.Length; s++) { Array.Clear(padPrev[s]); Array.Clear(padPending[s]); }
        ForceDisabled = false;
        Any = new Player(-1);
        Connected = Disconnected = null;
        Configured = null;
    }
}
