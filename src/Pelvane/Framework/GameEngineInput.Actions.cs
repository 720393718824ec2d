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
    /// second keys; devices the build does not support are off.
    /// </summary>
    private void InitializePlayers()
    {
        bool keyboard = hasKeyboard, mouse = hasMouse;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            p.KeyboardEnabled = keyboard && i < 2;
            p.MouseEnabled = mouse && i == 0;
            p.SetLayout(KeyboardCategory, MainLayout, i == 0);
            p.SetLayout(KeyboardCategory, SecondLayout, i == 1);
        }
    }
}
