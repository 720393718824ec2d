namespace Pelvane;

/// <summary>
/// The privacy-consent service. The desktop build shows no advertising and sends nothing anywhere,
/// so it asks no question: the answer is "policy accepted, not personalised".
/// </summary>
public static class GameEngineConsent
{
    public static void CheckConsent(Action<bool, bool> callback) => callback(true, false);
}
