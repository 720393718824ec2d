/*
 * Holds one authored value per build platform and picks the right one at the moment of reading.
 * Reads and writes both ask PlatformSlots.Current for the slot, which it works out afresh from the
 * engine's build configuration, so a value written with set lands in the slot that get reads for
 * the same target. In get, an editor override comes first, then the platform's slot, then the
 * Windows value where desktop is unset. The base classes own this order, and the sealed types only
 * supply the override and, for text, the fallback.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Which per-platform slot a platform-specific value reads for the current build.</summary>
internal enum PlatformSlot { iOS, Android, Amazon, WebGL, MacOS, Windows, XboxOne, Desktop }

internal static class PlatformSlots
{
    /// <summary>
    /// A missing build configuration counts as Desktop, and so does a target without an arm here,
    /// so reading a value never depends on the configuration being loaded.
    /// </summary>
    public static PlatformSlot Current => (GameEngine.buildConfiguration?.buildTarget ?? QuendrixBuildTarget.Desktop) switch
    {
        QuendrixBuildTarget.Android => PlatformSlot.Android,
        QuendrixBuildTarget.Amazon => PlatformSlot.Amazon,
        QuendrixBuildTarget.iOS => PlatformSlot.iOS,
        QuendrixBuildTarget.MacOS => PlatformSlot.MacOS,
        QuendrixBuildTarget.Windows10 => PlatformSlot.Windows,
        QuendrixBuildTarget.XboxOne => PlatformSlot.XboxOne,
        _ => PlatformSlot.Desktop,
    };

    /// <summary>
    /// The authored flag alone changes nothing in a player build; it takes effect only while
    /// App.IsEditor is also true.
    /// </summary>
    public static bool UseEditorOverride(bool overrideInsideEditor) => overrideInsideEditor && App.IsEditor;
}

/// <summary>
/// One authored value per platform. The desktop slot is optional: left unset it reads the Windows value.
/// </summary>
public abstract class PlatformSpecificValue<TValue> where TValue : struct
{
    public TValue iOS, android, amazon, webGL, macOS, windows, xboxOne;
    /// <summary>
    /// Nullable so that an authored false or 0 differs from unset: with windows = 5, a desktop of 0
    /// reads 0, while a null desktop reads 5.
    /// </summary>
    public TValue? desktop;

    /// <summary>
    /// Hooks for subtypes: OverrideValue is read only when UsesOverride is true, so a type that
    /// overrides neither goes straight to its slots.
    /// </summary>
    private protected virtual bool UsesOverride => false;
    private protected virtual TValue OverrideValue => default;

    public TValue get()
    {
        if (UsesOverride) return OverrideValue;
        return PlatformSlots.Current switch
        {
            PlatformSlot.iOS => iOS,
            PlatformSlot.Android => android,
            PlatformSlot.Amazon => amazon,
            PlatformSlot.WebGL => webGL,
            PlatformSlot.MacOS => macOS,
            PlatformSlot.Windows => windows,
            PlatformSlot.XboxOne => xboxOne,
            _ => desktop ?? windows,
        };
    }

    /// <summary>Writes the current build target's value.</summary>
    public void set(TValue value)
    {
        // Only the slot is written, so while an editor override is active get keeps returning the
        // override. The default arm fills desktop, which ends its fallback to the Windows value.
        switch (PlatformSlots.Current)
        {
            case PlatformSlot.iOS: iOS = value; break;
            case PlatformSlot.Android: android = value; break;
            case PlatformSlot.Amazon: amazon = value; break;
            case PlatformSlot.WebGL: webGL = value; break;
            case PlatformSlot.MacOS: macOS = value; break;
            case PlatformSlot.Windows: windows = value; break;
            case PlatformSlot.XboxOne: xboxOne = value; break;
            default: desktop = value; break;
        }
    }
}

public sealed class PlatformSpecificBool : PlatformSpecificValue<bool>
{
    public bool overrideInsideEditor;
    public bool overrideInsideEditorValue;
    private protected override bool UsesOverride => PlatformSlots.UseEditorOverride(overrideInsideEditor);
    private protected override bool OverrideValue => overrideInsideEditorValue;
}

public sealed class PlatformSpecificInt : PlatformSpecificValue<int>
{
    public bool overrideInsideEditor;
    public int overrideInsideEditorValue;
    private protected override bool UsesOverride => PlatformSlots.UseEditorOverride(overrideInsideEditor);
    private protected override int OverrideValue => overrideInsideEditorValue;
}

/// <summary>Editor-only variants: per-platform values without an override.</summary>
public sealed class PlatformSpecificEditorBool : PlatformSpecificValue<bool> { }
public sealed class PlatformSpecificEditorInt : PlatformSpecificValue<int> { }

/// <summary>
/// One authored text per platform; an empty desktop text reads the Windows one, and an empty
/// result reads <see cref="fallback"/>.
/// </summary>
public class PlatformSpecificEditorString
{
    /// <summary>
    /// Empty text plays the part that null plays for the value types: it means nothing was authored
    /// for that platform.
    /// </summary>
    public string iOS = "", android = "", amazon = "", webGL = "", macOS = "", windows = "", xboxOne = "", desktop = "";

    private protected virtual bool UsesOverride => false;
    private protected virtual string OverrideValue => "";
    private protected virtual string Fallback => "";

    public string get()
    {
        // An active override is final: even an empty one is returned as it is, without trying the
        // platform texts or the fallback.
        if (UsesOverride) return OverrideValue ?? "";
        string? v = PlatformSlots.Current switch
        {
            PlatformSlot.iOS => iOS,
            PlatformSlot.Android => android,
            PlatformSlot.Amazon => amazon,
            PlatformSlot.WebGL => webGL,
            PlatformSlot.MacOS => macOS,
            PlatformSlot.Windows => windows,
            PlatformSlot.XboxOne => xboxOne,
            _ => string.IsNullOrEmpty(desktop) ? windows : desktop,
        };
        // Fallback comes last, after desktop has already tried windows: with both empty and a
        // fallback of "x" the result is "x". A null fallback becomes empty text, so callers never
        // get null.
        return string.IsNullOrEmpty(v) ? Fallback ?? "" : v;
    }

    public void set(string value)
    {
        // Null is stored as empty text, which marks the slot as unset; on Desktop this brings the
        // Windows text back.
        value ??= "";
        switch (PlatformSlots.Current)
        {
            case PlatformSlot.iOS: iOS = value; break;
            case PlatformSlot.Android: android = value; break;
            case PlatformSlot.Amazon: amazon = value; break;
            case PlatformSlot.WebGL: webGL = value; break;
            case PlatformSlot.MacOS: macOS = value; break;
            case PlatformSlot.Windows: windows = value; break;
            case PlatformSlot.XboxOne: xboxOne = value; break;
            default: desktop = value; break;
        }
    }
}

public sealed class PlatformSpecificString : PlatformSpecificEditorString
{
    public bool overrideInsideEditor;
    public string overrideInsideEditorValue = "";
    public string fallback = "";
    private protected override bool UsesOverride => PlatformSlots.UseEditorOverride(overrideInsideEditor);
    private protected override string OverrideValue => overrideInsideEditorValue;
    private protected override string Fallback => fallback;
}
