/*
 * Maps named actions to the devices that drive them. A Binding is an immutable rule for reading
 * one input, and an ActionMap files bindings under names, where Button and Axis both go through
 * Add. Player looks up an action's index, calls Read on the bindings it may use and keeps the
 * value of largest magnitude. Read takes keyboard and mouse levels from the static Keys and
 * Pointer state, so those must be updated for the frame before players are evaluated.
 */
namespace Pelvane.Engine;

public enum BindingSource : byte { Key, KeyPair, MouseButton, PadButton, PadButtonPair, PadAxis }

/// <summary>One way to produce an action's value in [−1, 1]. Digital sources give −1, 0 or 1.</summary>
public sealed class Binding
{
    public BindingSource Source { get; private init; }
    public Key PositiveKey { get; private init; }
    public Key NegativeKey { get; private init; }
    public int Mouse { get; private init; }
    public PadButton PositiveButton { get; private init; }
    public PadButton NegativeButton { get; private init; }
    public PadAxis PadAxis { get; private init; }
    /// <summary>Stick values closer to rest than this read 0 (the rest passes unchanged).</summary>
    public float DeadZone { get; private init; }
    public bool Invert { get; private init; }
    /// <summary>"category/layout" when the binding belongs to a layout a player can switch off; null otherwise.</summary>
    public string? Layout { get; private init; }

    /// <summary>
    /// Construction stays with the factories and InLayout, so Source agrees with the fields Read
    /// looks at.
    /// </summary>
    private Binding() { }

    public static Binding OfKey(Key key) => new() { Source = BindingSource.Key, PositiveKey = key };
    /// <summary>An axis from two keys: negative gives −1, positive +1, both 0.</summary>
    public static Binding OfKeys(Key negative, Key positive) =>
        new() { Source = BindingSource.KeyPair, NegativeKey = negative, PositiveKey = positive };
    public static Binding OfMouse(int button) => new() { Source = BindingSource.MouseButton, Mouse = button };
    public static Binding OfButton(PadButton button) => new() { Source = BindingSource.PadButton, PositiveButton = button };
    public static Binding OfButtons(PadButton negative, PadButton positive) =>
        new() { Source = BindingSource.PadButtonPair, NegativeButton = negative, PositiveButton = positive };
    /// <summary>
    /// The 0.99 cap keeps full deflection readable: a dead zone of 1.5 is stored as 0.99, so a
    /// stick at 1 still passes.
    /// </summary>
    public static Binding OfAxis(PadAxis axis, float deadZone = 0.1f, bool invert = false) =>
        new() { Source = BindingSource.PadAxis, PadAxis = axis, DeadZone = Math.Clamp(deadZone, 0f, 0.99f), Invert = invert };

    /// <summary>The same binding, active only while the player has this layout on.</summary>
    public Binding InLayout(string category, string layout) => new()
    {
        Source = Source, PositiveKey = PositiveKey, NegativeKey = NegativeKey, Mouse = Mouse,
        PositiveButton = PositiveButton, NegativeButton = NegativeButton, PadAxis = PadAxis,
        DeadZone = DeadZone, Invert = Invert, Layout = category + "/" + layout,
    };

    public bool UsesKeyboard => Source is BindingSource.Key or BindingSource.KeyPair;
    public bool UsesMouse => Source == BindingSource.MouseButton;
    /// <summary>
    /// Lets Player skip these bindings while its pad is absent, since they would read 0.
    /// </summary>
    public bool UsesPad => Source is BindingSource.PadButton or BindingSource.PadButtonPair or BindingSource.PadAxis;

    internal float Read(PadState? pad)
    {
        switch (Source)
        {
            case BindingSource.Key: return Keys.Held(PositiveKey) ? 1f : 0f;
            case BindingSource.KeyPair: return (Keys.Held(PositiveKey) ? 1f : 0f) - (Keys.Held(NegativeKey) ? 1f : 0f);
            case BindingSource.MouseButton: return Pointer.MouseHeld(Mouse) ? 1f : 0f;
        }
        // Keyboard and mouse sources have returned by now, so a missing pad silences pad sources
        // only.
        if (pad == null || !pad.Connected) return 0f;
        switch (Source)
        {
            case BindingSource.PadButton: return pad.Held(PositiveButton) ? 1f : 0f;
            case BindingSource.PadButtonPair: return (pad.Held(PositiveButton) ? 1f : 0f) - (pad.Held(NegativeButton) ? 1f : 0f);
            default:
                float v = pad.Axis(PadAxis);
                // NaN would slip through both the dead zone comparison and Clamp, so it is stopped
                // here. With a dead zone of 0.1, 0.09 reads 0 and 0.1 stays 0.1.
                if (!float.IsFinite(v) || MathF.Abs(v) < DeadZone) return 0f;
                v = Math.Clamp(v, -1f, 1f);
                return Invert ? -v : v;
        }
    }
}

/// <summary>Named buttons and axes with their bindings: <c>new ActionMap().Axis("Move Horizontal", Binding.OfKeys(Key.A, Key.D))</c>.</summary>
public sealed class ActionMap
{
    /// <summary>
    /// Entry i of these three lists describes one action. Add only appends or updates in place, so
    /// an index handed out stays valid.
    /// </summary>
    internal readonly List<string> names = new();
    internal readonly List<bool> isAxis = new();
    internal readonly List<Binding[]> bindings = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    public int Count => names.Count;
    /// <summary>Counts changes to the bindings, so players know when to look at them again.</summary>
    internal int Version { get; private set; }
    public IReadOnlyList<string> Names => names;

    public ActionMap Button(string name, params Binding[] b) => Add(name, false, b);
    public ActionMap Axis(string name, params Binding[] b) => Add(name, true, b);

    public bool Has(string name) => index.ContainsKey(name);
    public bool IsAxis(string name) => index.TryGetValue(name, out int i) && isAxis[i];
    public IReadOnlyList<Binding> BindingsOf(string name) => index.TryGetValue(name, out int i) ? bindings[i] : Array.Empty<Binding>();

    /// <summary>
    /// Players.Resolve caches indexes from 0 up and warns once about a name that gives −1.
    /// </summary>
    internal int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;

    private ActionMap Add(string name, bool axis, Binding[] b)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var x in b) ArgumentNullException.ThrowIfNull(x, nameof(b));
        // Raised only after the checks pass, so a rejected call leaves the map and its version
        // untouched.
        Version++;
        if (index.TryGetValue(name, out int i))
        {
            // naming an action twice adds bindings rather than silently replacing them
            var merged = new Binding[bindings[i].Length + b.Length];
            bindings[i].CopyTo(merged, 0);
            // Older bindings stay first, which decides ties: Player replaces its best only with a
            // strictly larger magnitude, so an earlier −1 beats a later +1.
            b.CopyTo(merged, bindings[i].Length);
            bindings[i] = merged;
            // Once an axis, always an axis, even if Button names it later.
            isAxis[i] |= axis;
            return this;
        }
        // The count before appending is the new entry's index, so this must precede names.Add.
        index[name] = names.Count;
        names.Add(name);
        isAxis.Add(axis);
        // Copied because params may pass the caller's own array, whose later edits would bypass
        // the null check and Version.
        bindings.Add((Binding[])b.Clone());
        return this;
    }
}
