/*
 * Drives the camera in two passes: OnFrame sets position and rotation, OnLateFrame lays the
 * shake's roll over them. Follow and TransformTo each clear the other's target, so one mode runs
 * at a time, and after Reset neither does. Each frame covers a fraction of the remaining error,
 * which makes the motion ease out. Reset places the camera at basePos, which has to be filled in
 * from outside beforehand.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The match camera: follows an object with a lag and stops at the arena's edges, or flies to a fixed pose; can shake.</summary>
public sealed class CameraMove : Script
{
    public Node? follow;
    public Renderer? maxLeft, maxRight, maxBottom, maxTop;
    public Node? transformTo;
    public float transformTimer;
    public float transformSpeedFactor;
    public float shiftX;
    public float camY;
    public float camZ;
    public Vector3 basePos;
    public Quaternion orgRotation;

    private Camera? cam;
    private Game? game;

    protected override void OnWake()
    {
        // The rotation at wake is the rest pose: Reset restores it and the follow mode keeps
        // blending back to it.
        orgRotation = Node.Rotation;
        cam = Get<Camera>();
        game = World.Find("Game")?.Get<Game>();
    }

    public void Follow(Node? go, float shiftXpar, float camHeight, float camDistance)
    {
        follow = go;
        transformTo = null;
        shiftX = shiftXpar;
        camY = camHeight;
        camZ = camDistance;
    }

    public void TransformTo(Node? transformToCam, float initTimer, float speedFactor)
    {
        transformTo = transformToCam;
        follow = null;
        transformTimer = initTimer;
        transformSpeedFactor = speedFactor;
    }

    public void Reset()
    {
        follow = null;
        transformTo = null;
        Node.Position = basePos;
        Node.Rotation = orgRotation;
    }

    public void Shake(float duration)
    {
        // Stores the request; the next OnLateFrame starts it. Of several calls before that, the
        // last duration counts.
        shakeDuration = duration;
        shakePending = true;
    }

    /// <summary>
    /// Frame length in units of 1/60 s when there is no Game, so 1 at 60 frames per second.
    /// </summary>
    private float Factor => game != null ? game.deltaTimeFactor : Time.Delta * 60f;

    protected override void OnFrame()
    {
        float k = Factor;
        if (transformTo != null)
        {
            // The fraction itself grows with the timer: position reaches full effect at 20,
            // rotation at 25, so the camera arrives before it has finished turning.
            float a = Math.Clamp(transformTimer * 0.05f, 0f, 1f);
            Node.Position += (transformTo.Position - Node.Position) * a;
            Node.Rotation = Blend(Node.Rotation, transformTo.Rotation, transformTimer * 0.04f);
            transformTimer += k * transformSpeedFactor * 0.02f;
        }
        else if (follow != null)
        {
            var t = follow.Position;
            var c = Node.Position;
            // the camera has not moved yet: one view serves all four edges
            var view = new View(cam);
            // Error towards 90% of the target's x plus the shift: target 10, camera 8, shift 0
            // gives 1. Once the marker on that side is in view the error becomes 0, which stops
            // this axis alone. A missing marker sets no limit.
            float ex = t.X * 0.9f - c.X + shiftX;
            if (ex < 0f && view.Sees(maxLeft)) ex = 0f;
            else if (ex > 0f && view.Sees(maxRight)) ex = 0f;
            float ez = camZ + t.Z * 0.7f - c.Z;
            if (ez < 0f && view.Sees(maxBottom)) ez = 0f;
            else if (ez > 0f && view.Sees(maxTop)) ez = 0f;
            // A target below y 0 counts as 0, and half its height is added: y 4 lifts the camera 2
            // above camY. The squared limit below equals about 0.22 units, measured over the three
            // axes together.
            float ey = camY + MathF.Max(t.Y, 0f) * 0.5f - c.Y;
            // small errors are left alone so the picture rests
            if (ex * ex + ey * ey + ez * ez > 0.05f) Node.Position = c + new Vector3(ex, ey, ez) * (k * 0.02f);
            Node.Rotation = Blend(Node.Rotation, orgRotation, k * 0.02f);
        }
    }

    /// <summary>The camera's frustum, worked out the first time an edge asks.</summary>
    private struct View(Camera? cam)
    {
        private Frustum frustum;
        /// <summary>
        /// Sees writes this flag into the struct, so the view has to stay one mutable local; a copy
        /// would work out the frustum again.
        /// </summary>
        private bool made;

        public bool Sees(Renderer? marker)
        {
            if (marker == null || cam == null) return false;
            if (!made) { frustum = cam.Frustum; made = true; }
            return frustum.Intersects(marker.Bounds);
        }
    }

    /// <summary>Normalised linear blend, taking the short way round.</summary>
    internal static Quaternion Blend(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // b and -b are the same rotation, but blending towards the one with a negative dot product
        // would go the long way round.
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    // the shake is state, not a routine: a score must not allocate
    private bool shakePending, shaking;
    private float shakeDuration, shakeRemaining, shakePhase, shakeRoll;

    protected override void OnLateFrame()
    {
        if (shakePending)
        {
            shakePending = false;
            // A shake that starts during another keeps the first saved roll, because the current
            // one already contains the swing.
            if (!shaking) shakeRoll = Node.Euler.Z;
            shaking = true;
            shakeRemaining = shakeDuration;
            shakePhase = 0f;
        }
        if (!shaking) return;
        var e = Node.Euler;
        if (shakeRemaining > 0f)
        {
            shakeRemaining -= Time.Delta;
            shakePhase += Factor * 0.5f;
            // Fades linearly from 3 to 0: with a duration of 2 and 1 left, the swing is 1.5 times
            // ShakeFactor.
            float amp = shakeDuration > 0f ? MathF.Max(shakeRemaining, 0f) * 3f / shakeDuration * ControlSettings.ShakeFactor : 0f;
            Node.Euler = new Vector3(e.X, e.Y, MathF.Sin(shakePhase) * amp);
        }
        else
        {
            // The swing runs around roll 0, so the roll from before the shake must be put back
            // here.
            Node.Euler = new Vector3(e.X, e.Y, shakeRoll);
            shaking = false;
        }
    }
}
