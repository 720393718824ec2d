namespace Pelvane;

// Temporary stand-ins so start-up compiles; the real classes replace this file.

public sealed class GameEngineQuality : GameEngineSingleton<GameEngineQuality>
{
}
