using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>An advertising board whose texture slides between its two halves; boards sharing the material move together.</summary>
public sealed class Bande : Script
{
    public float scrollTime = 1f;
    public bool scroll;
    public float timeUntilScroll = 1f;
    public Material? material;
    public float offsetY;
    public bool scrollDown;

    protected override void OnStart()
    {
        offsetY = 0f;
        material = Get<MeshView>()?.SharedMaterial;
        scrollDown = true;
    }

    protected override void OnFrame()
    {
        if (scroll)
        {
            float step = Time.Delta / MathF.Max(scrollTime, 1e-4f);
            offsetY = scrollDown ? MathF.Min(offsetY + step, 0.5f) : MathF.Max(offsetY - step, 0f);
            if (material != null) material.TextureOffset = new Vector2(0f, offsetY);
            if (offsetY == (scrollDown ? 0.5f : 0f))
            {
                scrollDown = !scrollDown;
                scroll = false;
            }
        }
        else
        {
            // real time: the wait runs on during a pause, the slide does not
            timeUntilScroll -= Time.UnscaledDelta;
            if (timeUntilScroll < 0f)
            {
                timeUntilScroll = 3f;
                scroll = true;
            }
        }
    }
}
