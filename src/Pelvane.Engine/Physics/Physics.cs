using System.Numerics;

namespace Pelvane.Engine;

/// <summary>How an added force or torque is applied.</summary>
public enum ForceKind
{
    /// <summary>Newtons over the next step (scaled by 1 / mass).</summary>
    Force,
    /// <summary>Newton-seconds at once (scaled by 1 / mass).</summary>
    Impulse,
    /// <summary>Metres per second at once, mass ignored.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next step, mass ignored.</summary>
    Acceleration,
}

/// <summary>How the bounce or friction of two touching surfaces is mixed. The higher mode of the two wins.</summary>
public enum Combine { Average, Min, Multiply, Max }

public enum Axis { X, Y, Z }

/// <summary>Material of a shape: a name the game reads and the values the solver mixes.</summary>
public sealed class Surface
{
    public string Name = "";
    /// <summary>Restitution 0 (dead) .. 1 (keeps all normal speed).</summary>
    public float Bounce;
    /// <summary>Coulomb friction coefficient.</summary>
    public float Friction = 0.6f;
    public Combine BounceCombine = Combine.Average;
    public Combine FrictionCombine = Combine.Average;

    public Surface() { }

    public Surface(string name, float bounce = 0f, float friction = 0.6f,
        Combine bounceCombine = Combine.Average, Combine frictionCombine = Combine.Average)
    {
        Name = name ?? "";
        Bounce = bounce;
        Friction = friction;
        BounceCombine = bounceCombine;
        FrictionCombine = frictionCombine;
    }

    /// <summary>Used by shapes without a surface of their own.</summary>
    public static readonly Surface Default = new("Default");

    public static float Mix(float a, Combine modeA, float b, Combine modeB)
    {
        var mode = modeA > modeB ? modeA : modeB;
        return mode switch
        {
            Combine.Min => MathF.Min(a, b),
            Combine.Max => MathF.Max(a, b),
            Combine.Multiply => a * b,
            _ => (a + b) * 0.5f,
        };
    }

    public static float MixBounce(Surface? a, Surface? b)
    {
        a ??= Default; b ??= Default;
        return Mix(a.Bounce, a.BounceCombine, b.Bounce, b.BounceCombine);
    }

    public static float MixFriction(Surface? a, Surface? b)
    {
        a ??= Default; b ??= Default;
        return Mix(a.Friction, a.FrictionCombine, b.Friction, b.FrictionCombine);
    }

    public override string ToString() => Name;
}

/// <summary>One side's view of a touching pair. Normal points from Other towards Self.</summary>
public readonly record struct Contact(
    Shape Self, Shape Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, float Impulse, float Separation)
{
    public Body? Body => Self.Body;
    public Body? OtherBody => Other.Body;
    public Node OtherNode => Other.Node;
    public string OtherName => Other.Node.Name;
    public Surface OtherSurface => Other.Surface ?? Surface.Default;
}

/// <summary>
/// Implemented by components on a body's node (or a shape's node) to hear about its contacts.
/// Calls come after the step was resolved; begin and end once per touching episode of a shape pair.
/// End also reaches a handler whose node went inactive, so counters stay balanced.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(in Contact c);
    void OnContactEnd(in Contact c);
    /// <summary>Every step in between begin and end.</summary>
    void OnContactStay(in Contact c) { }
}

public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Shape Shape, Body? Body)
{
    public Node Node => Shape.Node;
}

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    public const int AllLayers = ~0;

    public static Vector3 Gravity { get; set; } = DefaultGravity;
    /// <summary>Normal approach speeds below this do not bounce (keeps resting contacts quiet).</summary>
    public static float BounceThreshold { get; set; } = 1f;
    /// <summary>A touching pair stays in contact while it is closer than this.</summary>
    public static float ContactMargin { get; set; } = 0.02f;
    /// <summary>A new pair counts as touching once it is closer than this (or an impulse was needed).</summary>
    public static float BeginDistance { get; set; } = 0.005f;
    public static int SolverIterations { get; set; } = 6;
    public static int JointIterations { get; set; } = 8;

    public static void Ignore(Shape a, Shape b, bool ignore = true) => PhysicsWorld.SetIgnored(a, b, ignore);
    public static bool IsIgnored(Shape a, Shape b) => PhysicsWorld.IsIgnored(a, b);

    /// <summary>Whether shapes on nodes of these two layers (0..31) collide; all pairs do by default.</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) => PhysicsWorld.SetLayerCollision(layerA, layerB, collide);
    public static bool GetLayerCollision(int layerA, int layerB) => PhysicsWorld.LayersCollide(layerA, layerB);

    /// <summary>
    /// Nearest hit along the ray against every enabled, active shape (static and on bodies).
    /// layerMask has one bit per node layer; the filter, when given, must return true for a shape to count.
    /// Rays that start inside a shape do not hit it.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance, out RayHit hit, int layerMask = AllLayers,
        bool includeTriggers = false, Func<Shape, bool>? filter = null) =>
        PhysicsWorld.Raycast(ray, maxDistance, out hit, layerMask, includeTriggers, filter);

    internal static void ResetSettings()
    {
        Gravity = DefaultGravity;
        BounceThreshold = 1f;
        ContactMargin = 0.02f;
        BeginDistance = 0.005f;
        SolverIterations = 6;
        JointIterations = 8;
    }
}
