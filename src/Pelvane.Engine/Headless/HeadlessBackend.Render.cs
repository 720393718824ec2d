/*
 * Turns each presented RenderList into counts that a test can check, replacing those of the
 * previous frame.
 */
namespace Pelvane.Engine;

public sealed partial class HeadlessBackend
{
    private readonly List<int> passItemCounts = new();

    /// <summary>Draw items of each camera pass in the last frame, in pass order.</summary>
    public IReadOnlyList<int> PassItemCounts => passItemCounts;
    public int DrawItemCount { get; private set; }
    public int UiItemCount { get; private set; }

    partial void OnPresent(RenderList frame)
    {
        passItemCounts.Clear();
        foreach (var p in frame.Passes)
        {
            passItemCounts.Add(p.ItemCount);
            // Nothing is rasterised, so a target's content becomes its pass's clear colour; passes
            // with another clear mode leave it alone.
            if (p.Target != null && p.Clear == CameraClear.Color) p.Target.SetHeadlessContent(p.ClearColor);
        }
        DrawItemCount = frame.Items.Count;
        UiItemCount = frame.Ui.Count;
    }
}
