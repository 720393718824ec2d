using Pelvane.Engine;

namespace Pelvane;

/// <summary>Scrolls a list up and down while controller buttons are held.</summary>
public class ScrollRectController : Script
{
    public string scrollUp = UiEvents.ScrollUpAction;
    public string scrollDown = UiEvents.ScrollDownAction;
    /// <summary>Normalized units per second.</summary>
    public float speed = 1f;
    /// <summary>The list to move; the one on this node when empty.</summary>
    public UiScroll? scrollRect;

    [NotCloned] private GameEngineScrollView? freeList;

    protected override void OnWake()
    {
        scrollRect ??= Get<UiScroll>();
        freeList = scrollRect?.Get<GameEngineScrollView>();
    }

    protected override void OnFrame()
    {
        if (scrollRect == null || scrollRect.IsDestroyed) return;
        var input = GameEngineInput.Instance;
        if (input == null) return;
        bool up = !string.IsNullOrEmpty(scrollUp) && input.GetButton(scrollUp);
        bool down = !string.IsNullOrEmpty(scrollDown) && input.GetButton(scrollDown);
        if (up == down) return;
        // real time: the lists scroll in the pause menu too
        float step = Time.UnscaledDelta * speed * (up ? 1f : -1f);
        float from = scrollRect.VerticalNormalized;
        float to = Math.Clamp(from + step, 0f, 1f);
        if (to == from) return;
        freeList?.StopGlide();
        scrollRect.VerticalNormalized = to;
    }
}
