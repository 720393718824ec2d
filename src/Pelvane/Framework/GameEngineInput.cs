namespace Pelvane;

/// <summary>The input facade: touches, named actions per player, controller events. Shell until the input work.</summary>
public sealed class GameEngineInput : GameEngineSingleton<GameEngineInput>
{
}
