namespace Pelvane;

/// <summary>The advertising service (interstitials, banners). Shell: no advertising on the desktop yet.</summary>
public sealed class GameEngineAds : GameEngineSingleton<GameEngineAds>
{
}
