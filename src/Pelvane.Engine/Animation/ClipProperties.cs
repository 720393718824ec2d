using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// The properties a clip's float tracks may drive, by name. Node transforms and the UI's alpha and
/// position are built in; the game may add its own. Registrations outlive world resets.
/// </summary>
public static class ClipProperties
{
    private static readonly Dictionary<string, Action<Node, float>> setters = new(StringComparer.Ordinal);

    static ClipProperties() => RegisterBuiltIns();

    /// <summary>Adds or replaces a property; the setter must not allocate (it runs every frame).</summary>
    public static void Register(string property, Action<Node, float> setter)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(setter);
        setters[property] = setter;
    }

    public static bool TryGet(string property, out Action<Node, float> setter) => setters.TryGetValue(property, out setter!);

    public static bool IsRegistered(string property) => setters.ContainsKey(property);

    private static void RegisterBuiltIns()
    {
        Register("posX", static (n, v) => { var p = n.LocalPosition; p.X = v; n.LocalPosition = p; });
        Register("posY", static (n, v) => { var p = n.LocalPosition; p.Y = v; n.LocalPosition = p; });
        Register("posZ", static (n, v) => { var p = n.LocalPosition; p.Z = v; n.LocalPosition = p; });
        Register("scale", static (n, v) => n.LocalScale = new Vector3(v));
        Register("scaleX", static (n, v) => { var s = n.LocalScale; s.X = v; n.LocalScale = s; });
        Register("scaleY", static (n, v) => { var s = n.LocalScale; s.Y = v; n.LocalScale = s; });
        Register("scaleZ", static (n, v) => { var s = n.LocalScale; s.Z = v; n.LocalScale = s; });
        // one axis at a time would fight over the other two angles, so each keeps the node's others
        Register("rotX", static (n, v) => { var e = n.LocalEuler; e.X = v; n.LocalEuler = e; });
        Register("rotY", static (n, v) => { var e = n.LocalEuler; e.Y = v; n.LocalEuler = e; });
        Register("rotZ", static (n, v) => { var e = n.LocalEuler; e.Z = v; n.LocalEuler = e; });
        Register("active", static (n, v) => n.SetActive(v >= 0.5f));
        // UI: menu fades and slides
        Register("alpha", static (n, v) =>
        {
            if (n.Get<UiGroup>() is { } g) g.Alpha = v;
            else if (n.Get<UiGraphic>() is { } gr) gr.Color = gr.Color with { A = v };
        });
        Register("uiPosX", static (n, v) => { if (n.Get<UiRect>() is { } r) r.AnchoredPosition = r.AnchoredPosition with { X = v }; });
        Register("uiPosY", static (n, v) => { if (n.Get<UiRect>() is { } r) r.AnchoredPosition = r.AnchoredPosition with { Y = v }; });
    }
}
