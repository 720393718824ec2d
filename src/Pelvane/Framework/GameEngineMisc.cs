using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Small shared helpers of the framework.</summary>
public static partial class GameEngineMisc
{
    /// <summary>
    /// Deactivates and destroys every child of <paramref name="parent"/> (after 0.1 s when delayed,
    /// else at the end of the frame) and returns how many there were.
    /// </summary>
    public static int DestroyChildObjects(Node? parent, bool unlink, bool delayedDestroy, bool removeFromInitialSelection)
    {
        if (parent == null || parent.IsDestroyed) return 0;
        int count = parent.ChildCount;
        // backwards, because unlinking takes the child out of the list
        for (int i = count - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            if (removeFromInitialSelection) RemoveFromMenuInitialSelection(child);
            child.SetActive(false);
            if (unlink) child.SetParent(null, false);
            World.Destroy(child, delayedDestroy ? 0.1f : 0f, realTime: true); // menus rebuild lists while the match is paused
        }
        return count;
    }

    /// <summary>The menu framework drops the child's selectable from its menu's initial selection here.</summary>
    static partial void RemoveFromMenuInitialSelection(Node child);

    /// <summary>Whether the comma-separated <paramref name="list"/> (spaces ignored) holds <paramref name="item"/>, ignoring case.</summary>
    public static bool CommaSeparatedStringMatches(string? list, string? item)
    {
        if (string.IsNullOrEmpty(list) || item == null) return false;
        var parts = list.Replace(" ", "", StringComparison.Ordinal).Split(',');
        foreach (var part in parts)
            if (string.Equals(part, item, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static string AddStringList(string? list, string item) =>
        string.IsNullOrEmpty(list) ? item : list + "," + item;

    /// <summary>Whole minutes, rounded up when there is a remainder, + " min".</summary>
    public static string GetMins(int seconds)
    {
        long s = seconds;
        long minutes = s >= 0 ? (s + 59) / 60 : -(-s / 60);
        return minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " min";
    }

    public static string GetMins(float seconds) =>
        GetMins(float.IsFinite(seconds) ? (int)Math.Clamp(MathF.Ceiling(seconds), int.MinValue, int.MaxValue) : 0);

    /// <summary>
    /// The world rectangle an orthographic camera sees: left, top, width, height.
    /// </summary>
    public static Rect GetCameraWorldRect(Vector2 cameraPosition, float orthographicSize, float aspect)
    {
        float halfHeight = orthographicSize, halfWidth = orthographicSize * aspect;
        return new Rect(cameraPosition.X - halfWidth, cameraPosition.Y + halfHeight, 2f * halfWidth, 2f * halfHeight);
    }

    /// <summary>The world rectangle seen by the main orthographic camera (left, top, width, height).</summary>
    public static Rect GetMainCameraWorldRect()
    {
        var cam = Camera.Main;
        if (cam == null) return default;
        var p = cam.Node.Position;
        return GetCameraWorldRect(new Vector2(p.X, p.Y), cam.OrthoSize, cam.Aspect);
    }

    /// <summary>The texture offset and scale that show exactly the sprite's part of its atlas.</summary>
    public static void SpriteAtlasOffsetScale(Sprite sprite, out Vector2 offset, out Vector2 scale)
    {
        var uv = sprite.Uv;
        offset = new Vector2(uv.X, uv.Y);
        scale = new Vector2(uv.Width, uv.Height);
    }

    /// <summary>Sets the material's texture, offset and scale so that it shows exactly the sprite's part of its atlas.</summary>
    public static void SpriteFromAtlasToMaterial(Sprite? sprite, Material? material)
    {
        if (sprite == null || material == null) return;
        SpriteAtlasOffsetScale(sprite, out var offset, out var scale);
        material.MainTexture = sprite.Texture;
        material.TextureOffset = offset;
        material.TextureScale = scale;
    }
}
