namespace Pelvane.Engine;

internal static partial class RenderSystem
{
    internal static void Reset() { }
    internal static void Build(RenderList list) { }
}
