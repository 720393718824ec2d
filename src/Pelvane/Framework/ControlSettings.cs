using System.Text.Json;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Where a rebindable input lives: the first or second key set of the keyboard, or any pad.</summary>
public enum ControlDevice { Keys1, Keys2, Pad }

/// <summary>One rebindable input: an action, and for an axis which side of it (−1 or +1; 0 for a button).</summary>
public sealed record ControlRow(string Action, int Side, string Label, bool Menu, Key Keys1, Key Keys2, PadButton Pad, bool Keys2Bindable);

/// <summary>
/// The player's keys and buttons and the comfort options, kept in "controls.json" beside
/// "window.json" rather than in the game store, so a reset of the progress keeps them.
/// </summary>
public sealed class ControlSettings
{
    public const string FileName = "controls.json";
    public const int NoButton = -1;

    public static readonly ControlRow[] Rows =
    [
        new("Move Horizontal", -1, "Move left", false, Key.A, Key.J, PadButton.DpadLeft, true),
        new("Move Horizontal", 1, "Move right", false, Key.D, Key.L, PadButton.DpadRight, true),
        new("Move Vertical", 1, "Move up", false, Key.W, Key.I, PadButton.DpadUp, true),
        new("Move Vertical", -1, "Move down", false, Key.S, Key.K, PadButton.DpadDown, true),
        new("Pass", 0, "Pass", false, Key.LeftCtrl, Key.N, PadButton.South, true),
        new("Shoot", 0, "Shoot", false, Key.LeftAlt, Key.M, PadButton.West, true),
        new("Pause", 0, "Pause", false, Key.P, Key.None, PadButton.Start, true),
        new("UISubmit", 0, "Menu: choose", true, Key.Enter, Key.None, PadButton.South, false),
        // Escape always stays a back key as well: it is what takes back a capture
        new("UICancel", 0, "Menu: back", true, Key.Backspace, Key.None, PadButton.East, false),
        new("UIHorizontal", -1, "Menu: left", true, Key.Left, Key.None, PadButton.DpadLeft, false),
        new("UIHorizontal", 1, "Menu: right", true, Key.Right, Key.None, PadButton.DpadRight, false),
        new("UIVertical", 1, "Menu: up", true, Key.Up, Key.None, PadButton.DpadUp, false),
        new("UIVertical", -1, "Menu: down", true, Key.Down, Key.None, PadButton.DpadDown, false),
    ];

    private readonly Key[] keys1 = new Key[Rows.Length];
    private readonly Key[] keys2 = new Key[Rows.Length];
    private readonly int[] pad = new int[Rows.Length];

    public bool Vibration = true;
    public bool ColourBlindSafeKits = true;
    public bool ReducedMotion;
    /// <summary>100, 125 or 150.</summary>
    public int UiScalePercent = 100;

    /// <summary>Counts every change, so cached texts know when to be made again.</summary>
    public int Version { get; private set; }

    public ControlSettings() => ResetToDefaults();

    public void ResetToDefaults()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            keys1[i] = Rows[i].Keys1;
            keys2[i] = Rows[i].Keys2;
            pad[i] = (int)Rows[i].Pad;
        }
        Version++;
    }

    public static int RowOf(string action, int side)
    {
        for (int i = 0; i < Rows.Length; i++) if (Rows[i].Action == action && Rows[i].Side == side) return i;
        return -1;
    }

    public Key KeyOf(int row, ControlDevice device) => device == ControlDevice.Keys2 ? keys2[row] : keys1[row];
    public PadButton? ButtonOf(int row) => pad[row] < 0 ? null : (PadButton)pad[row];

    public static bool CanBind(int row, ControlDevice device) => device != ControlDevice.Keys2 || Rows[row].Keys2Bindable;

    /// <summary>
    /// Binds a key. When another row of the same group (the match's rows share one keyboard, the menu's
    /// rows are another) has it, that row takes this row's old key: nothing is lost. Returns the row and
    /// key set that swapped, or null. Escape cannot be bound (it takes back a capture).
    /// </summary>
    public (int Row, ControlDevice Device)? BindKey(int row, ControlDevice device, Key key)
    {
        if (device == ControlDevice.Pad || !CanBind(row, device) || key == Key.Escape || key == Key.None) return null;
        var mine = device == ControlDevice.Keys2 ? keys2 : keys1;
        var old = mine[row];
        if (old == key) return null;
        (int Row, ControlDevice Device)? swapped = null;
        for (int i = 0; i < Rows.Length && swapped == null; i++)
        {
            if (Rows[i].Menu != Rows[row].Menu) continue;
            if (keys1[i] == key && !(i == row && device == ControlDevice.Keys1)) { keys1[i] = old; swapped = (i, ControlDevice.Keys1); }
            else if (keys2[i] == key && !(i == row && device == ControlDevice.Keys2)) { keys2[i] = old; swapped = (i, ControlDevice.Keys2); }
        }
        mine[row] = key;
        Version++;
        return swapped;
    }

    /// <summary>Binds a pad button, swapping with the row of the same group that had it; returns that row or −1.</summary>
    public int BindButton(int row, PadButton button)
    {
        int old = pad[row];
        if (old == (int)button) return -1;
        int swapped = -1;
        for (int i = 0; i < Rows.Length; i++)
            if (i != row && Rows[i].Menu == Rows[row].Menu && pad[i] == (int)button) { pad[i] = old; swapped = i; break; }
        pad[row] = (int)button;
        Version++;
        return swapped;
    }

    /// <summary>Whether a key is bound to some row of this group on the keyboard (either key set).</summary>
    internal bool KeyTaken(Key key, bool menu)
    {
        for (int i = 0; i < Rows.Length; i++)
            if (Rows[i].Menu == menu && (keys1[i] == key || keys2[i] == key)) return true;
        return false;
    }

    internal bool ButtonTaken(PadButton b, bool menu)
    {
        for (int i = 0; i < Rows.Length; i++) if (Rows[i].Menu == menu && pad[i] == (int)b) return true;
        return false;
    }

    internal void Touch() => Version++;

    // ---- the file ----

    private static ControlSettings? current;
    private static int currentGeneration = -1;

    /// <summary>The settings in use, read from the data folder on first use (again in a new world, as after a restart).</summary>
    public static ControlSettings Current
    {
        get
        {
            if (currentGeneration != World.Generation) { currentGeneration = World.Generation; current = null; }
            if (current == null) { current = Load(FilePath); current.ApplyComfort(); }
            return current;
        }
    }

    public static string FilePath => Path.Combine(App.DataPath, FileName);

    /// <summary>The interface's text scale; the motion options are read where the motion happens.</summary>
    public void ApplyComfort() => UiText.Scale = UiScalePercent / 100f;

    /// <summary>Reduced motion: how much of the camera shake is left.</summary>
    public static float ShakeFactor => Current.ReducedMotion ? 0.2f : 1f;

    /// <summary>Forgets the settings in memory (tests; a new data folder).</summary>
    public static void Forget() => current = null;

    /// <summary>Saves the current settings and applies them to the action map (texts that name keys follow it).</summary>
    public static void CommitChanges()
    {
        var s = Current;
        s.Touch();
        s.Save(FilePath);
        s.ApplyComfort();
        GameEngineInput.ApplyControls();
    }

    /// <summary>Defaults when there is no file; a file that cannot be read is kept aside as ".bad" and the defaults apply.</summary>
    public static ControlSettings Load(string path)
    {
        var s = new ControlSettings();
        if (!File.Exists(path)) return s;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > 64 * 1024) throw new InvalidDataException("too large");
            s.Read(bytes);
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warn("ControlSettings: " + path + " cannot be read (" + e.Message + "); the defaults apply");
            try { File.Move(path, path + ".bad", true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            return new ControlSettings();
        }
    }

    private void Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var r = doc.RootElement;
        if (r.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
        if (r.TryGetProperty("bindings", out var b))
        {
            if (b.ValueKind != JsonValueKind.Array) throw new InvalidDataException("bindings is not a list");
            foreach (var e in b.EnumerateArray())
            {
                int row = RowOf(e.GetProperty("action").GetString() ?? "", e.GetProperty("side").GetInt32());
                if (row < 0) continue;
                if (e.TryGetProperty("keys1", out var k1)) keys1[row] = ParseKey(k1.GetString());
                if (e.TryGetProperty("keys2", out var k2) && Rows[row].Keys2Bindable) keys2[row] = ParseKey(k2.GetString());
                if (e.TryGetProperty("pad", out var p))
                {
                    var name = p.GetString();
                    pad[row] = string.IsNullOrEmpty(name) ? NoButton
                        : Enum.TryParse<PadButton>(name, out var pb) && Enum.IsDefined(pb) ? (int)pb : throw new InvalidDataException("unknown button " + name);
                }
            }
        }
        if (r.TryGetProperty("vibration", out var v)) Vibration = v.GetBoolean();
        if (r.TryGetProperty("colourBlindSafeKits", out var c)) ColourBlindSafeKits = c.GetBoolean();
        if (r.TryGetProperty("reducedMotion", out var m)) ReducedMotion = m.GetBoolean();
        if (r.TryGetProperty("uiScale", out var u)) UiScalePercent = u.GetInt32() is 125 or 150 ? u.GetInt32() : 100;
        Version++;
    }

    private static Key ParseKey(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Key.None;
        if (Enum.TryParse<Key>(name, out var k) && Enum.IsDefined(k) && k != Key.Escape && !int.TryParse(name, out _)) return k;
        throw new InvalidDataException("unknown key " + name);
    }

    /// <summary>Written beside and moved over, so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartArray("bindings");
                for (int i = 0; i < Rows.Length; i++)
                {
                    w.WriteStartObject();
                    w.WriteString("action", Rows[i].Action);
                    w.WriteNumber("side", Rows[i].Side);
                    w.WriteString("keys1", keys1[i] == Key.None ? "" : keys1[i].ToString());
                    if (Rows[i].Keys2Bindable) w.WriteString("keys2", keys2[i] == Key.None ? "" : keys2[i].ToString());
                    w.WriteString("pad", pad[i] < 0 ? "" : ((PadButton)pad[i]).ToString());
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteBoolean("vibration", Vibration);
                w.WriteBoolean("colourBlindSafeKits", ColourBlindSafeKits);
                w.WriteBoolean("reducedMotion", ReducedMotion);
                w.WriteNumber("uiScale", UiScalePercent);
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("ControlSettings: could not save " + path + ": " + e.Message);
        }
    }

    // ---- names ----

    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.LeftCtrl or Key.RightCtrl => "CTRL",
        Key.LeftAlt or Key.RightAlt => "ALT",
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftSuper or Key.RightSuper => "SUPER",
        Key.KeypadEnter => "ENTER",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };

    public static string ButtonName(PadButton? b) => b switch
    {
        null => "—",
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Select => "BACK",
        PadButton.Start => "START",
        PadButton.LeftStick => "L-STICK",
        PadButton.RightStick => "R-STICK",
        PadButton.DpadUp => "DPAD UP",
        PadButton.DpadDown => "DPAD DOWN",
        PadButton.DpadLeft => "DPAD LEFT",
        _ => "DPAD RIGHT",
    };
}
