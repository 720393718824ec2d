namespace Pelvane;

/// <summary>Developer aids (frame-rate display, debug panel). Shell until the services work.</summary>
public sealed class GameEngineDebug : GameEngineSingleton<GameEngineDebug>
{
}
