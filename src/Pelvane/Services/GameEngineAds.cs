namespace Pelvane;

/// <summary>
/// The advertising service (interstitials, banners). The desktop shows no advertising: requests are
/// only noted, and the shown/hidden events fire only when a backend raises them.
/// </summary>
public sealed class GameEngineAds : GameEngineSingleton<GameEngineAds>
{
    private readonly List<string> requests = new(64);

    /// <summary>Placement tags asked for so far, oldest first (the last 64).</summary>
    public IReadOnlyList<string> Requests => requests;

    public event Action? onInterstitialShown;
    public event Action? onInterstitialHidden;

    public void RequestInterstitial(string placement)
    {
        if (requests.Count == 64) requests.RemoveAt(0);
        requests.Add(placement);
    }

    /// <summary>Whether the adapter may personalise; the desktop has no adapter, so this is only kept.</summary>
    public bool? personalisedAds { get; private set; }

    public void InitializeAdapter(bool personalised) => personalisedAds = personalised;

    /// <summary>For a backend that really shows one: the match pauses behind it.</summary>
    public void RaiseInterstitialShown() => onInterstitialShown?.Invoke();
    public void RaiseInterstitialHidden() => onInterstitialHidden?.Invoke();
}
