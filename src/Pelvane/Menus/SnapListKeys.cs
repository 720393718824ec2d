using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// A focused team list answers the arrows itself: left and right page through the teams, up goes
/// to the league badges and down to the button below.
/// </summary>
public class SnapListKeys : Script
{
    public GameEngineSnapScrollView? list;
    public Func<UiSelectable?>? badges;
    public UiSelectable? below;

    [NotCloned] private bool focusedBefore;

    // the press that brought the focus here must not also move it on: only a list that had the
    // focus at the end of the last frame answers
    protected override void OnLateFrame() => focusedBefore = GameEngineInput.IsObjectSelected(Node, false);

    protected override void OnFrame()
    {
        if (list == null || !focusedBefore || !GameEngineInput.IsObjectSelected(Node, false)) return;
        var input = GameEngineInput.Instance;
        if (input.GetNegativeButtonDown("UIHorizontal")) Page(-1);
        else if (input.GetButtonDown("UIHorizontal")) Page(1);
        else if (input.GetButtonDown("UIVertical")) Focus(badges?.Invoke());
        else if (input.GetNegativeButtonDown("UIVertical")) Focus(below);
    }

    private void Page(int delta)
    {
        int before = list!.selectedPage;
        if (delta < 0) list.ScrollPrev(false); else list.ScrollNext(false);
        if (list.selectedPage != before) GameEngineAudio.Instance.Click();
    }

    private static void Focus(UiSelectable? target)
    {
        if (target != null && GameEngineFocusable.IsSelectable(target)) GameEngineInput.SelectObject(target.Node);
    }
}
