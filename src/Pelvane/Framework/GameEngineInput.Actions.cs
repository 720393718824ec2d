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

    public static ActionMap CreateActionMap()
    {
        var desktop = DefaultActions.Desktop();
        var map = new ActionMap();
        foreach (var name in desktop.Names)
        {
            var source = desktop.BindingsOf(name);
            var bindings = new Binding[source.Count];
            for (int i = 0; i < bindings.Length; i++)
                bindings[i] = source[i].UsesKeyboard ? source[i].InLayout(KeyboardCategory, MainLayout) : source[i];
            if (desktop.IsAxis(name)) map.Axis(name, bindings);
            else map.Button(name, bindings);
        }

        map.Button(PauseBackKeyAction, Main(Binding.OfKey(Key.Escape)));

        map.Axis("Move Horizontal", Second(Binding.OfKeys(Key.J, Key.L)));
        map.Axis("Move Vertical", Second(Binding.OfKeys(Key.K, Key.I)));
        map.Button("Pass", Second(Binding.OfKey(Key.N)));
        map.Button("Shoot", Second(Binding.OfKey(Key.M)));
        return map;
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
            for (int i = 0; i < seating.Length; i++) seating[i] = devices[i];
        }
        if (IsAwake && Instance.initialized) Instance.InitializePlayers();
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
