using Pelvane.Engine;

namespace Pelvane;

// The action map: the desktop's actions, Escape as a second "Pause" key, and a second keyboard
// layout so two humans can share one keyboard.
public sealed partial class GameEngineInput
{
    public const string KeyboardCategory = "Keyboard";
    /// <summary>The first human's keys (and every menu key).</summary>
    public const string MainLayout = "Main";
    /// <summary>The second human's keys: I/J/K/L to run, N to pass, M to shoot.</summary>
    public const string SecondLayout = "Second";

    /// <summary>Escape read as "Pause"; kept apart so a menu's cancel can claim it (see <see cref="menuOpen"/>).</summary>
    internal const string PauseBackKeyAction = "Pause Back Key";

    /// <summary>
    /// The desktop's actions with the player's keys and buttons (<see cref="ControlSettings"/>) in place
    /// of the defaults. The defaults' extra keys (arrows, right Ctrl, the pad's second shoot button)
    /// stay unless the player gave that key to another action.
    /// </summary>
    public static ActionMap CreateActionMap(ControlSettings? settings = null)
    {
        var s = settings ?? ControlSettings.Current;
        var desktop = DefaultActions.Desktop();
        var map = new ActionMap();
        var list = new List<Binding>();
        foreach (var name in desktop.Names)
        {
            list.Clear();
            int neg = ControlSettings.RowOf(name, -1), pos = ControlSettings.RowOf(name, desktop.IsAxis(name) ? 1 : 0);
            bool remapped = pos >= 0;
            bool menu = remapped && ControlSettings.Rows[pos].Menu;
            if (remapped)
            {
                var k = s.KeyOf(pos, ControlDevice.Keys1);
                if (neg >= 0) list.Add(Main(Binding.OfKeys(s.KeyOf(neg, ControlDevice.Keys1), k)));
                else if (k != Key.None) list.Add(Main(Binding.OfKey(k)));
                if (neg >= 0) list.Add(Binding.OfButtons(Btn(s.ButtonOf(neg)), Btn(s.ButtonOf(pos))));
                else if (s.ButtonOf(pos) is { } b) list.Add(Binding.OfButton(b));
            }
            foreach (var b in desktop.BindingsOf(name))
            {
                if (remapped && IsDefault(b, neg, pos)) continue;
                if (remapped && b.UsesKeyboard && !KeepKey(s, b, neg, pos, menu)) continue;
                if (remapped && b.Source is BindingSource.PadButton or BindingSource.PadButtonPair && !KeepButton(s, b, neg, pos, menu)) continue;
                list.Add(b.UsesKeyboard ? Main(b) : b);
            }
            var bindings = list.ToArray();
            if (desktop.IsAxis(name)) map.Axis(name, bindings);
            else map.Button(name, bindings);
        }

        map.Button(PauseBackKeyAction, Main(Binding.OfKey(Key.Escape)));

        foreach (var (name, axis) in new[] { ("Move Horizontal", true), ("Move Vertical", true), ("Pass", false), ("Shoot", false), ("Pause", false) })
        {
            int pos = ControlSettings.RowOf(name, axis ? 1 : 0), neg = axis ? ControlSettings.RowOf(name, -1) : -1;
            var k = s.KeyOf(pos, ControlDevice.Keys2);
            if (axis) map.Axis(name, Second(Binding.OfKeys(s.KeyOf(neg, ControlDevice.Keys2), k)));
            else if (k != Key.None) map.Button(name, Second(Binding.OfKey(k)));
        }
        if (settings == null) { lastMap = map; lastMapGeneration = World.Generation; }
        return map;
    }

    private static ActionMap? lastMap;

    /// <summary>The action map last made (what the hints name).</summary>
    public static ActionMap CurrentMap => lastMap != null && lastMapGeneration == World.Generation ? lastMap : CreateActionMap();
    private static int lastMapGeneration = -1;

    /// <summary>Makes the action map again from the current settings and sets the players up on it.</summary>
    public static void ApplyControls()
    {
        var map = CreateActionMap();
        if (!Players.Ready) return;
        Players.Init(map);
        if (IsAwake && Instance.initialized) { Instance.initialized = false; Instance.IsReady(); }
    }

    // an unbound side of a pair reads nothing: Start is never bound there, the pair's other side is
    private static PadButton Btn(PadButton? b) => b ?? PadButton.RightStick;

    // the default binding a row stands for: replaced by the row's binding
    private static bool IsDefault(Binding b, int neg, int pos)
    {
        var rows = ControlSettings.Rows;
        return b.Source switch
        {
            BindingSource.Key => neg < 0 && b.PositiveKey == rows[pos].Keys1,
            BindingSource.KeyPair => neg >= 0 && b.PositiveKey == rows[pos].Keys1 && b.NegativeKey == rows[neg].Keys1,
            BindingSource.PadButton => neg < 0 && b.PositiveButton == rows[pos].Pad,
            BindingSource.PadButtonPair => neg >= 0 && b.PositiveButton == rows[pos].Pad && b.NegativeButton == rows[neg].Pad,
            _ => false,
        };
    }

    private static bool KeepKey(ControlSettings s, Binding b, int neg, int pos, bool menu)
    {
        if (b.PositiveKey == Key.Escape) return true;
        if (Mine(s.KeyOf(pos, ControlDevice.Keys1), b) || (neg >= 0 && Mine(s.KeyOf(neg, ControlDevice.Keys1), b))) return true;
        if (s.KeyTaken(b.PositiveKey, menu)) return false;
        return b.Source != BindingSource.KeyPair || !s.KeyTaken(b.NegativeKey, menu);
    }

    private static bool Mine(Key k, Binding b) => k != Key.None && (b.PositiveKey == k || (b.Source == BindingSource.KeyPair && b.NegativeKey == k));

    private static bool KeepButton(ControlSettings s, Binding b, int neg, int pos, bool menu)
    {
        if (s.ButtonOf(pos) == b.PositiveButton || (neg >= 0 && s.ButtonOf(neg) == b.NegativeButton)) return false;
        if (s.ButtonTaken(b.PositiveButton, menu)) return false;
        return b.Source != BindingSource.PadButtonPair || !s.ButtonTaken(b.NegativeButton, menu);
    }

    private static Binding Main(Binding b) => b.InLayout(KeyboardCategory, MainLayout);
    private static Binding Second(Binding b) => b.InLayout(KeyboardCategory, SecondLayout);

    /// <summary>
    /// Pad slot i belongs to player i. Player 0 has the main keys and the mouse, player 1 the
    /// second keys; devices the build does not support are off. After a side selection the players
    /// sit at the devices it chose instead (<see cref="SetSeating"/>).
    /// </summary>
    private void InitializePlayers()
    {
        bool keyboard = hasKeyboard, mouse = hasMouse;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (seating != null)
            {
                var d = i < seating.Length ? seating[i] : InputDevice.None;
                p.KeyboardEnabled = keyboard && d is InputDevice.Keyboard or InputDevice.KeyboardSecond;
                p.MouseEnabled = mouse && d == InputDevice.Keyboard;
                p.SetLayout(KeyboardCategory, MainLayout, d == InputDevice.Keyboard);
                p.SetLayout(KeyboardCategory, SecondLayout, d == InputDevice.KeyboardSecond);
                p.SeatPad(d >= InputDevice.Pad0 ? d - InputDevice.Pad0 : -1);
                continue;
            }
            p.KeyboardEnabled = keyboard && i < 2;
            p.MouseEnabled = mouse && i == 0;
            p.SetLayout(KeyboardCategory, MainLayout, i == 0);
            p.SetLayout(KeyboardCategory, SecondLayout, i == 1);
            p.SeatPad(i);
        }
    }

    // ---- seating ----

    private static InputDevice[]? seating;

    /// <summary>The device each human plays with, by human slot; null while every player keeps its own pad slot.</summary>
    public static IReadOnlyList<InputDevice>? Seating => seating;

    /// <summary>
    /// Seats human slot i at <paramref name="devices"/>[i] (at most four); null goes back to one
    /// pad slot per player. Kept across scene loads, so the match plays with what the menus chose.
    /// </summary>
    public static void SetSeating(IReadOnlyList<InputDevice>? devices)
    {
        if (devices == null) seating = null;
        else
        {
            seating = new InputDevice[Math.Min(devices.Count, Players.MaxPlayers)];
            for (int i = 0; i < seating.Length; i++)
            {
                seating[i] = devices[i];
                seatedPadNames[i] = devices[i] >= InputDevice.Pad0 ? Players.Pad(devices[i] - InputDevice.Pad0)?.Name : null;
            }
        }
        if (IsAwake && Instance.initialized) Instance.InitializePlayers();
    }
}

public sealed partial class GameEngineInput
{
    private static readonly string?[] seatedPadNames = new string?[Players.MaxPlayers];

    /// <summary>
    /// A pad that comes back in another slot than it left (the window library gives the first free one)
    /// seats the human who had a pad of that name again; in its own slot it needs nothing.
    /// </summary>
    internal static void FollowReplugged(Controller c)
    {
        if (seating == null) return;
        for (int i = 0; i < seating.Length; i++)
            if (seating[i] == InputDevice.Pad0 + c.Id) { seatedPadNames[i] = c.Name; return; }
        for (int i = 0; i < seating.Length; i++)
        {
            var d = seating[i];
            if (d < InputDevice.Pad0 || Players.IsConnected(d - InputDevice.Pad0) || seatedPadNames[i] != c.Name) continue;
            seating[i] = InputDevice.Pad0 + c.Id;
            return;
        }
    }
}

/// <summary>One device a person can play with: the keyboard (main keys and mouse), its second key set, or a pad slot.</summary>
public enum InputDevice
{
    None = -1,
    Keyboard = 0,
    KeyboardSecond = 1,
    Pad0 = 2,
    Pad1 = 3,
    Pad2 = 4,
    Pad3 = 5,
}
