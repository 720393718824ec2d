/*
 * Each late frame compares the parent's size with the last one handled and, only when it differs,
 * resizes the centred rect from the sprite's proportions.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Sizes an image to cover its parent at the picture's own aspect, cropping the overflow, whatever the window's shape.</summary>
public class CoverParent : Script
{
    [NotCloned] private UiImage? image;
    [NotCloned] private UiRect? rect;
    [NotCloned] private Vector2 lastParent;

    protected override void OnStart()
    {
        image = Get<UiImage>();
        rect = UiRect.Of(Node);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        lastParent = Vector2.Zero;
        OnLateFrame();
    }

    protected override void OnLateFrame()
    {
        if (rect == null || image?.Sprite == null || Node.Parent?.Get<UiRect>() is not { } parent) return;
        var size = parent.Size;
        if (size == lastParent) return;
        lastParent = size;
        var s = image.Sprite.Rect;
        float aspect = s.Height > 0f ? s.Width / s.Height : 16f / 9f;
        float w = size.X, h = size.X / aspect;
        // Fitting the width left a gap, so the height leads: a 16:9 picture in a 1600 by 1200
        // parent first gets 1600 by 900, then about 2133 by 1200.
        if (h < size.Y) { h = size.Y; w = h * aspect; }
        rect.SizeDelta = new Vector2(w, h);
    }
}
