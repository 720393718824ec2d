namespace Pelvane.Engine;

internal static partial class UiSystem
{
    internal static void Reset() { }
    internal static void ProcessInput() { }
    internal static void Layout() { }
}
