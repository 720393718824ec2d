/*
 * Animates a single confetti piece from its start height to deactivationY. Activate rolls new
 * random values for each flight and OnFrame applies them until the piece switches its own node
 * off. Activate does not switch the node on; the caller does that.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>One confetti piece: falls, drifts, spins and flutters until it drops below its line.</summary>
public class Glitter : Script
{
    public enum ScaleMode { Grow = 0, Shrink = 1 }

    private static readonly Color[] Colors =
    [
        new(1f, 0f, 0f, 0.87058824f), new(0.19607843f, 0.19607843f, 1f, 0.87058824f), new(1f, 1f, 1f, 0.87058824f),
    ];

    public UiImage? spriteRenderer;
    public float deactivationY;
    public float sideX;
    public float fallSpeed;
    public float sideSpeed;
    public float rotationChange;
    public float baseScale = 1f;
    public float scaleSpeed;
    public ScaleMode scaleMode = ScaleMode.Shrink;

    public void Activate(float minX, float maxX, float actY, float deacY)
    {
        Node.LocalPosition = new Vector3(Rand.Range(minX, maxX), actY, 0f);
        if (spriteRenderer != null) spriteRenderer.Color = Colors[Rand.Range(0, Colors.Length)];
        // Fall and side speed share this factor, so the start height changes the pace of a piece
        // but not the slope of its path.
        float k = GameEngineMath.ScaleValueWithSource(actY, 320f, 640f, 0.5f, 1f);
        rotationChange = Rand.Range(-60, 60);
        fallSpeed = k * Rand.Range(-220f, -170f);
        sideSpeed = k * Rand.Range(-100f, 100f);
        baseScale = Rand.Range(0.7f, 1f);
        Node.LocalScale = new Vector3(baseScale);
        scaleMode = ScaleMode.Shrink;
        deactivationY = deacY;
        sideX = maxX;
        // A step per frame, between 0.12 and 0.22 before the reduction below.
        scaleSpeed = Rand.Range(6f, 11f) * 0.02f;
        // reduced motion: the pieces turn over slowly instead of flickering
        if (ControlSettings.Current.ReducedMotion) scaleSpeed *= 0.2f;
    }

    protected override void OnFrame()
    {
        var p = Node.LocalPosition;
        // Tested before moving, so a piece goes inactive in the frame after it crossed the line.
        if (p.Y <= deactivationY) { Node.SetActive(false); return; }
        float dt = Time.Delta;
        Node.LocalPosition = p + new Vector3(sideSpeed * dt, fallSpeed * dt, 0f);
        Node.Rotate(new Vector3(0f, 0f, rotationChange * dt));
        var s = Node.LocalScale;
        if (scaleMode == ScaleMode.Grow)
        {
            // Only the height changes, which looks like the piece turning over. A step that would
            // pass a limit just reverses the direction: with base 1 and step 0.2 the height falls
            // to 0.2, holds for one frame, then grows.
            if (s.Y + scaleSpeed > baseScale) scaleMode = ScaleMode.Shrink;
            else s.Y += scaleSpeed;
        }
        else
        {
            if (s.Y - scaleSpeed < 0.05f) scaleMode = ScaleMode.Grow;
            else s.Y -= scaleSpeed;
        }
        Node.LocalScale = s;
    }
}
