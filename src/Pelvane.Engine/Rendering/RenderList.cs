namespace Pelvane.Engine;

/// <summary>Plain data describing one frame's drawing; a backend only executes it.</summary>
public sealed partial class RenderList
{
    internal void Clear() { }
}

internal static partial class RenderSystem
{
    internal static void Reset() { }
    internal static void Build(RenderList list) { }
}
