namespace Pelvane.Tests.Storage;

/// <summary>
/// The attack tests run modestly by default; PELVANE_ATTACK_SCALE=K multiplies their rounds by K for a long
/// run on a developer's machine.
/// </summary>
internal static class AttackScale
{
    public static int Factor =>
        int.TryParse(Environment.GetEnvironmentVariable("PELVANE_ATTACK_SCALE"), out var k) && k > 0 ? k : 1;

    public static int Rounds(int normal) => normal * Factor;
}
