namespace Pelvane.Engine;

internal static partial class AnimationSystem
{
    internal static void Reset() { }
    internal static void Update(float scaledDelta, float unscaledDelta) { }
}
