using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// Passes the drags it receives on to other handlers once the pointer has travelled far enough:
/// a card can take its own drags and still let the list under it scroll.
/// </summary>
public class GameEngineOnDragPropagator : Script, IUiHandler
{
    /// <summary>Components that handle drags.</summary>
    public Component?[] targets = [];
    /// <summary>Pixels from the press; 0 switches a test off.</summary>
    public float threshold, thresholdHorizonal, thresholdVertical;
    [NotCloned] public bool beginCalled;

    public UiEventMask Handles => UiEventMask.Drags;

    private bool Reached(PointerEvent e)
    {
        var d = e.Position - e.PressPosition;
        if (thresholdHorizonal > 0f && MathF.Abs(d.X) < thresholdHorizonal) return false;
        if (thresholdVertical > 0f && MathF.Abs(d.Y) < thresholdVertical) return false;
        if (threshold > 0f && d.Length() < threshold) return false;
        return true;
    }

    public void OnDragBegin(PointerEvent e)
    {
        if (!Reached(e)) return;
        beginCalled = true;
        Pass(e, UiEventMask.DragBegin);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!Reached(e)) return;
        if (!beginCalled)
        {
            beginCalled = true;
            Pass(e, UiEventMask.DragBegin);
        }
        Pass(e, UiEventMask.Drag);
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (beginCalled) Pass(e, UiEventMask.DragEnd);
        beginCalled = false;
    }

    private void Pass(PointerEvent e, UiEventMask kind)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] is not IUiHandler h || targets[i]!.IsDestroyed)
                throw new InvalidOperationException("GameEngineOnDragPropagator on " + Name + ": target " + i + " does not handle drags");
            if (kind == UiEventMask.DragBegin) h.OnDragBegin(e);
            else if (kind == UiEventMask.Drag) h.OnDrag(e);
            else h.OnDragEnd(e);
        }
    }
}
