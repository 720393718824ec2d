using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The news feed and cross-promotion screens. The desktop shows none; it only keeps the timings the
/// app configuration's "Newsfeed" dictionary sends, so a feed has them when it comes.
/// </summary>
public sealed class GameEngineNewsFeed : GameEngineSingleton<GameEngineNewsFeed>
{
    public int pacing;
    /// <summary>Milliseconds before the close button shows, and of its fade.</summary>
    public int closeButtonDelay;
    public int closeButtonFade;
    public string closeButtonPosition = "";

    private Action? onConfig;

    protected override void Awake()
    {
        onConfig = ReadConfiguration;
        GameEngineAppConfig.appConfigDownloadedEvent += onConfig;
    }

    private void ReadConfiguration()
    {
        var config = GameEngineAppConfig.Instance?.appConfig;
        if (config == null) return;
        pacing = config.getInt("Newsfeed/Pacing", pacing);
        closeButtonDelay = config.getInt("Newsfeed/CloseButtonDelay", closeButtonDelay);
        closeButtonFade = config.getInt("Newsfeed/CloseButtonFade", closeButtonFade);
        closeButtonPosition = config.getString("Newsfeed/CloseButtonPosition", closeButtonPosition);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (onConfig != null) GameEngineAppConfig.appConfigDownloadedEvent -= onConfig;
    }
}
