namespace Pelvane;

/// <summary>The news feed and cross-promotion screens. Shell until the services work.</summary>
public sealed class GameEngineNewsFeed : GameEngineSingleton<GameEngineNewsFeed>
{
}
