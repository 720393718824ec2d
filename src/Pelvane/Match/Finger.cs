using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// A pointing finger that swings sideways and breathes to draw the eye to a button (the mode menu's
/// new mode). It hides itself for good once the stored flag says it has done its job.
/// </summary>
public sealed class Finger : Script
{
    public const float Swing = 50f, Speed = 4f, Pulse = 0.15f, MinScale = 0.9f, MaxScale = 1.1f;

    /// <summary>The display element that moves; its own rect when not set.</summary>
    public UiRect? element;
    [NotCloned] public float startTime;

    protected override void OnStart()
    {
        startTime = Time.Now;
        element ??= Node.Get<UiRect>();
        HideIfDone();
    }

    protected override void OnFrame()
    {
        if (HideIfDone() || element == null) return;
        float t = Time.Now;
        element.AnchoredPosition = new Vector2(Swing * MathF.Sin(Speed * t), element.AnchoredPosition.Y);
        float k = Math.Clamp(1f + Pulse * MathF.Cos(Speed * t), MinScale, MaxScale);
        element.Node.LocalScale = new Vector3(k, k, element.Node.LocalScale.Z);
    }

    private bool HideIfDone()
    {
        if (!SeasonManager.IsAwake || SeasonManager.Instance.loadValue(SeasonManager.StorageKey.GameModeFingerShownNew) != 1) return false;
        Node.SetActive(false);
        return true;
    }

    /// <summary>A finger under <paramref name="parent"/> at an anchor point, pointing right.</summary>
    public static Finger Create(Node parent, Vector2 anchor, float y, float size = 64f)
    {
        var r = MenuStyle.Rect(parent, "Finger", anchor, new Vector2(0f, y), new Vector2(size, size));
        var img = r.Node.Add<UiImage>();
        img.Sprite = HudGraphics.FingerIcon;
        img.Color = MenuStyle.Accent;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var f = r.Node.Add<Finger>();
        f.element = r;
        return f;
    }
}
