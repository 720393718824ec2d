using System.Text;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The names of the keys and buttons the action map has now, for every text that tells a player
/// what to press. Made again only when the controls change.
/// </summary>
public static class ControlHints
{
    private static ActionMap? madeFor;
    private static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);

    private static string Cached(string key, Func<ActionMap, string> make)
    {
        var map = GameEngineInput.CurrentMap;
        if (!ReferenceEquals(map, madeFor)) { cache.Clear(); madeFor = map; }
        if (!cache.TryGetValue(key, out var s)) cache[key] = s = make(map);
        return s;
    }

    /// <summary>The first key set's keys of a button action: "CTRL or ,".</summary>
    public static string Keys(string action) => Cached("k:" + action, m => Join(KeyNames(m, action, GameEngineInput.MainLayout, 0)));

    /// <summary>The first key set's first key of a button action: "ENTER".</summary>
    public static string Key(string action) => Cached("1:" + action, m =>
    {
        var n = KeyNames(m, action, GameEngineInput.MainLayout, 0);
        return n.Count > 0 ? n[0] : "—";
    });

    /// <summary>The second key set's key of an action (side −1/+1 of an axis).</summary>
    public static string SecondKey(string action, int side = 0) =>
        Cached("s:" + action + side, m => Join(KeyNames(m, action, GameEngineInput.SecondLayout, side)));

    /// <summary>The pad buttons of a button action: "B or X".</summary>
    public static string Buttons(string action) => Cached("b:" + action, m =>
    {
        var names = new List<(int, string)>();
        foreach (var b in m.BindingsOf(action))
            if (b.Source == BindingSource.PadButton) names.Add(((int)b.PositiveButton, ControlSettings.ButtonName(b.PositiveButton)));
        names.Sort();
        var list = new List<string>();
        foreach (var (_, n) in names) if (!list.Contains(n)) list.Add(n);
        return Join(list);
    });

    /// <summary>The run keys, left, up, down, right: "A,W,S,D or cursor keys".</summary>
    public static string MoveKeys() => Cached("move", m =>
    {
        string l = First(m, "Move Horizontal", -1), r = First(m, "Move Horizontal", 1);
        string u = First(m, "Move Vertical", 1), d = First(m, "Move Vertical", -1);
        var s = l + "," + u + "," + d + "," + r;
        return HasArrows(m) ? s + " or cursor keys" : s;
    });

    private static bool HasArrows(ActionMap m)
    {
        bool h = false, v = false;
        foreach (var b in m.BindingsOf("Move Horizontal")) h |= b.Source == BindingSource.KeyPair && b.NegativeKey == Engine.Key.Left && b.PositiveKey == Engine.Key.Right && b.Layout == "Keyboard/Main";
        foreach (var b in m.BindingsOf("Move Vertical")) v |= b.Source == BindingSource.KeyPair && b.NegativeKey == Engine.Key.Down && b.PositiveKey == Engine.Key.Up && b.Layout == "Keyboard/Main";
        return h && v;
    }

    private static string First(ActionMap m, string action, int side)
    {
        var n = KeyNames(m, action, GameEngineInput.MainLayout, side);
        return n.Count > 0 ? n[0] : "—";
    }

    private static List<string> KeyNames(ActionMap m, string action, string layout, int side)
    {
        var list = new List<string>();
        var tag = GameEngineInput.KeyboardCategory + "/" + layout;
        foreach (var b in m.BindingsOf(action))
        {
            if (!b.UsesKeyboard || b.Layout != tag) continue;
            var k = b.Source == BindingSource.KeyPair ? (side < 0 ? b.NegativeKey : b.PositiveKey) : b.PositiveKey;
            if (k == Engine.Key.None) continue;
            var name = ControlSettings.KeyName(k);
            if (!list.Contains(name)) list.Add(name);
        }
        return list;
    }

    // two names at most: a hint is a line, not the whole map
    private static string Join(List<string> names)
    {
        if (names.Count == 0) return "—";
        var sb = new StringBuilder(names[0]);
        if (names.Count > 1) sb.Append(" or ").Append(names[1]);
        return sb.ToString();
    }
}

/// <summary>A label whose text is made again whenever the controls change.</summary>
public sealed class ControlsText : Script
{
    public Func<string>? make;
    [NotCloned] private ActionMap? shownFor;

    protected override void OnFrame()
    {
        var map = GameEngineInput.CurrentMap;
        if (make == null || ReferenceEquals(map, shownFor)) return;
        shownFor = map;
        var t = Node.Get<UiText>();
        if (t != null) t.Text = make();
    }
}
