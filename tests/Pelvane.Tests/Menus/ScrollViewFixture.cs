using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Menus;

/// <summary>
/// A list built as the menus build it, on a canvas at 1:1 scale (the headless screen is the
/// reference size), with numbered cards and every page report written down.
/// </summary>
public sealed class SnapListFixture
{
    public GameEngineSnapScrollView View = null!;
    public UiButton[] Cards = [];
    public readonly List<(int page, string? card)> Reports = new();
    public readonly List<string> Clicks = new();

    /// <summary>A 600 × 200 list (200 × 600 when vertical) in the middle of the screen.</summary>
    public static SnapListFixture Create(int cards, bool horizontal = true, int itemsVisibleAtOnce = 1, bool withDots = true, bool focusable = false)
    {
        Players.Init(GameEngineInput.CreateActionMap());
        GameEngineInput.Initialize();
        var f = new SnapListFixture();
        var canvas = MenuStyle.Canvas();
        var size = horizontal ? new Vector2(600f, 200f) : new Vector2(200f, 600f);
        f.View = MenuLists.SnapList(canvas.Node, "List", new Vector2(0.5f, 0.5f), Vector2.Zero, size, horizontal, itemsVisibleAtOnce, withDots, focusable);
        f.Cards = new UiButton[cards];
        for (int i = 0; i < cards; i++) f.Cards[i] = f.AddCard("Card" + i);
        f.View.onPageChange += (page, node) => f.Reports.Add((page, node?.Name));
        return f;
    }

    public UiButton AddCard(string name)
    {
        var b = MenuStyle.Button(View.content!.Node, name, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        b.Clicked += () => Clicks.Add(name);
        return b;
    }

    public float Position => View.content!.AnchoredPosition[View.horizontal ? 0 : 1];
    public Vector2 Centre => UiRect.Of(View.Node).ScreenRect.Center;

    /// <summary>The card's centre on screen.</summary>
    public Vector2 At(int card) => Cards[card].Box.ScreenRect.Center;

    /// <summary>
    /// Presses at <paramref name="from"/>, moves by <paramref name="by"/> in <paramref name="steps"/> frames,
    /// holds still for <paramref name="hold"/> frames and lets go.
    /// </summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 by, int steps, int hold = 0)
    {
        host.Mouse(from, true);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.Mouse(from + by * (i / (float)steps), true);
            host.Step();
        }
        host.Step(hold);
        host.Mouse(from + by, false);
        host.Step();
    }
}

/// <summary>A 400 × 400 free list in the middle of the screen holding 100-tall cards, 12 apart.</summary>
public sealed class FreeListFixture
{
    public GameEngineScrollView View = null!;
    public UiScroll Scroll = null!;
    public UiButton[] Cards = [];

    public static FreeListFixture Create(int cards)
    {
        Players.Init(GameEngineInput.CreateActionMap());
        GameEngineInput.Initialize();
        var f = new FreeListFixture();
        var canvas = MenuStyle.Canvas();
        f.View = MenuLists.FreeList(canvas.Node, "Rewards", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        f.Scroll = f.View.Get<UiScroll>()!;
        f.Cards = new UiButton[cards];
        for (int i = 0; i < cards; i++)
            f.Cards[i] = MenuStyle.Button(f.View.content!.Node, "Reward" + i, "Reward " + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f));
        return f;
    }

    public Rect Viewport => UiRect.Of(View.Node).ScreenRect;

    /// <summary>The card whose centre is nearest the viewport's centre, and how far off it is, pixels.</summary>
    public (int card, float off) Centred()
    {
        float centre = Viewport.Center.Y;
        int best = -1;
        float off = float.MaxValue;
        for (int i = 0; i < Cards.Length; i++)
        {
            float d = MathF.Abs(Cards[i].Box.ScreenRect.Center.Y - centre);
            if (d < off) { off = d; best = i; }
        }
        return (best, off);
    }

    public bool FullyShown(int card)
    {
        var r = Cards[card].Box.ScreenRect;
        var v = Viewport;
        return r.YMin >= v.YMin - 0.5f && r.YMax <= v.YMax + 0.5f;
    }
}
