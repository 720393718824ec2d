using System.Numerics;

namespace Pelvane.Engine;

/// <summary>How a surface is drawn: shader, texture and its placement, colour, queue.</summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    private int? renderQueue;

    public string Name { get; set; } = "";
    /// <summary>Shader name; the backend picks its lit or unlit program from it and the level of detail.</summary>
    public string Shader { get; set; } = "Standard";
    public Texture? MainTexture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    /// <summary>Ignores the scene light (sprites, lines, glowing things).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blends with what is behind it and is drawn after all opaque items, back to front.</summary>
    public bool Transparent { get; set; }
    /// <summary>Draws back faces too (nets, flat cut-outs).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Drawing order group: explicit, or 2000 opaque / 3000 transparent.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (Transparent ? TransparentQueue : OpaqueQueue);
        set => renderQueue = value;
    }

    public Material() { }

    public Material(string name, Color color, Texture? texture = null)
    {
        Name = name; Color = color; MainTexture = texture;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        Color = source.Color;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        renderQueue = source.renderQueue;
    }

    /// <summary>Shows exactly the sprite's part of its atlas.</summary>
    public void ShowSprite(Sprite sprite)
    {
        MainTexture = sprite.Texture;
        var uv = sprite.Uv;
        TextureOffset = new Vector2(uv.X, uv.Y);
        TextureScale = new Vector2(uv.Width, uv.Height);
    }

    public override string ToString() => Name;
}

/// <summary>A shader's level-of-detail settings (plain data the backend may honour).</summary>
public sealed class ShaderInfo
{
    public string Name { get; }
    /// <summary>The shader is drawn in full only while its maximum and the global maximum reach this.</summary>
    public int Lod { get; set; } = 200;
    public int MaximumLod { get; set; } = int.MaxValue;
    internal ShaderInfo(string name) { Name = name; }

    /// <summary>Whether its full (lit) version should be used now.</summary>
    public bool FullDetail => Math.Min(MaximumLod, Shaders.GlobalMaxLod) >= Lod;
}

public static class Shaders
{
    private static readonly Dictionary<string, ShaderInfo> all = new(StringComparer.Ordinal);

    /// <summary>Cap on every shader's level of detail.</summary>
    public static int GlobalMaxLod { get; set; } = int.MaxValue;

    /// <summary>Known shaders only; null for a name nothing registered.</summary>
    public static ShaderInfo? Find(string name) => all.TryGetValue(name, out var s) ? s : null;

    public static ShaderInfo Register(string name, int lod = 200)
    {
        if (!all.TryGetValue(name, out var s)) all[name] = s = new ShaderInfo(name) { Lod = lod };
        return s;
    }

    /// <summary>Whether a material's shader is drawn lit at the current levels of detail.</summary>
    public static bool IsLit(Material m)
    {
        if (m.Unlit) return false;
        if (GlobalMaxLod < 100) return false;
        return !all.TryGetValue(m.Shader, out var s) || s.FullDetail;
    }

    internal static void Reset()
    {
        all.Clear();
        GlobalMaxLod = int.MaxValue;
    }
}

/// <summary>Named graphics quality levels; the backend reads the current one (anti-aliasing, shadows).</summary>
public static class Quality
{
    private static readonly string[] names = { "Low", "Medium", "High" };

    public static IReadOnlyList<string> Names => names;
    public static int Level { get; private set; } = 2;
    public static string LevelName => names[Level];
    /// <summary>True when the last change asked for expensive changes too (anti-aliasing and the like).</summary>
    public static bool ExpensiveApplied { get; private set; }

    public static event Action? Changed;

    /// <summary>Sets the level, clamped to the known levels.</summary>
    public static void SetLevel(int level, bool applyExpensive)
    {
        Level = Math.Clamp(level, 0, names.Length - 1);
        ExpensiveApplied = applyExpensive;
        Changed?.Invoke();
    }

    internal static void Reset()
    {
        Level = 2;
        ExpensiveApplied = false;
        Changed = null;
    }
}

/// <summary>The scene's light: one directional light plus ambient, and a screen vignette.</summary>
public static class Lighting
{
    /// <summary>The direction the light travels (world).</summary>
    public static Vector3 Direction { get; set; } = DefaultDirection;
    public static Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);
    public static float Intensity { get; set; } = 0.75f;
    public static Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);
    /// <summary>0 none .. 1 strong darkening towards the screen corners.</summary>
    public static float Vignette { get; set; } = 0.25f;
    /// <summary>The lights switch: off draws everything unlit (cheap settings).</summary>
    public static bool Enabled { get; set; } = true;

    private static Vector3 DefaultDirection => Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));

    internal static void Reset()
    {
        Direction = DefaultDirection;
        LightColor = new(1f, 0.97f, 0.92f);
        Intensity = 0.75f;
        Ambient = new(0.45f, 0.47f, 0.52f);
        Vignette = 0.25f;
        Enabled = true;
    }
}
