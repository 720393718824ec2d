using Pelvane.Engine;

namespace Pelvane;

/// <summary>On the "Open" state: the open hook on entry, the opened hook once the clip has played through.</summary>
public sealed class GameEngineMenuAnimationBehaviourOpen : StateHook
{
    public bool didOpen;

    public override void OnEnter(Animator animator, StateInfo state, int layer)
    {
        animator.Get<GameEngineMenu>()?.OnMenuOpen();
        didOpen = false;
        animator.SetBool(GameEngineMenu.DidOpenParameter, false);
    }

    public override void OnUpdate(Animator animator, StateInfo state, int layer)
    {
        if (didOpen || state.NormalizedTime < 1f) return;
        // flag first: the hook may close the menu again
        didOpen = true;
        animator.SetBool(GameEngineMenu.DidOpenParameter, true);
        animator.Get<GameEngineMenu>()?.OnMenuOpened();
    }
}

/// <summary>On the closing state: the close hook on entry, the closed hook on leaving it.</summary>
public sealed class GameEngineMenuAnimationBehaviourClose : StateHook
{
    public override void OnEnter(Animator animator, StateInfo state, int layer) =>
        animator.Get<GameEngineMenu>()?.OnMenuClose();

    public override void OnExit(Animator animator, StateInfo state, int layer) =>
        animator.Get<GameEngineMenu>()?.OnMenuClosed();
}
