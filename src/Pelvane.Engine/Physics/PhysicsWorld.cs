namespace Pelvane.Engine;

internal static partial class PhysicsWorld
{
    internal static void Reset() { }
    internal static void Step(float dt) { }
}
