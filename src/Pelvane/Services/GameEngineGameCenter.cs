namespace Pelvane;

/// <summary>The achievements and leaderboards service. Shell until the services work.</summary>
public sealed class GameEngineGameCenter : GameEngineSingleton<GameEngineGameCenter>
{
}
