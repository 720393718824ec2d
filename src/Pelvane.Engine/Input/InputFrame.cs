namespace Pelvane.Engine;

/// <summary>One poll's device state, filled by the backend.</summary>
public sealed partial class InputFrame { }

internal static partial class InputSystem
{
    internal static void Reset() { }
    internal static void BeginFrame(InputFrame frame) { }
    internal static void EndFrame() { }
}
