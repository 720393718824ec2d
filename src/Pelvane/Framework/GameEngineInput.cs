using Pelvane.Engine;

namespace Pelvane;

/// <summary>The input facade: touches, named actions per player, controller events. The match side comes with the joypad work.</summary>
public sealed partial class GameEngineInput : GameEngineSingleton<GameEngineInput>
{
    protected override void Awake()
    {
        // the menus and the match read the desktop's actions from the first frame on
        if (!Players.Ready) Players.Init(DefaultActions.Desktop());
    }
}
