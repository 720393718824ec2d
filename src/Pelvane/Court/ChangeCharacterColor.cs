/*
 * Dresses a preview character in one of four kits and lets the user change it. OnDragEnd turns a
 * long enough swipe into NextColor or PrevColor, which move colorIndex and pass it to
 * SetColor(int). That looks up the team's colours, hands them to the other overload for painting
 * and updates the page indicator.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The kit preview of the menus: a body showing one of a team's four kit variants, swiped or stepped through.</summary>
public class ChangeCharacterColor : Script, IUiHandler
{
    public GameEngineAnimatedCharacter? character;
    public TeamDefinition? teamDefinition;
    public int fastSwipeThreshold = 10;
    public GameEngineScrollIndicators? scrollIndicators;
    public bool fastSwipeTimer;
    public int fastSwipeCounter;
    public int fastSwipeTarget = 10;
    public bool fastSwipe;
    public bool startDrag = true;
    public Vector3 positionOnDragStart;
    public int pageOnDragStart;
    public int colorIndex;
    public int teamColorIndex;
    public bool didDrag;

    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    public void SetColor(int index)
    {
        if (teamDefinition != null)
        {
            Stick.KitColors(teamDefinition, index, out var pants, out var shirt, out var socks);
            SetColor(pants, shirt, socks, false);
        }
        // The page comes from colorIndex, not from the argument, so callers set colorIndex first,
        // as NextColor does.
        scrollIndicators?.SetPage(colorIndex, 4);
    }

    public void SetColor(Color colPants, Color colShirt, Color colSocks, bool isGoalie)
    {
        // pure black reads as a hole in the preview
        if (colShirt == Black) colShirt = new Color(0.3f, 0.3f, 0.3f, 1f);
        // Pants get a darker grey than shirt and socks, so an all-black kit still shows where the
        // shirt ends.
        if (colPants == Black) colPants = new Color(0.2f, 0.2f, 0.2f, 1f);
        if (colSocks == Black) colSocks = new Color(0.3f, 0.3f, 0.3f, 1f);
        var col = character?.Get<GameEngineAnimatedCharacterMeshUVColorizer>();
        if (col == null) return;
        col.ModifyColor("Pants", teamColorIndex, colPants, false);
        col.ModifyColor("Socks", teamColorIndex, colSocks, false);
        col.ModifyColor("Shirt", teamColorIndex, colShirt, false);
        // The headband has no colour of its own and takes the shirt's, after black has been
        // replaced.
        col.ModifyColor("Headband", teamColorIndex, colShirt, false);
        col.ApplyTexture();
        col.Colorize("Pants", teamColorIndex);
        col.Colorize("Socks", teamColorIndex);
        col.Colorize("Shirt", teamColorIndex);
        col.Colorize("Headband", teamColorIndex);
    }

    public void NextColor()
    {
        GameEngineAudio.Instance.Click();
        colorIndex = (colorIndex + 1) % 4;
        SetColor(colorIndex);
    }

    public void PrevColor()
    {
        GameEngineAudio.Instance.Click();
        // Adding 3 steps back by one modulo 4 without a negative value: 0 becomes 3, whereas (0 -
        // 1) % 4 would be -1 in C#.
        colorIndex = (colorIndex + 3) % 4;
        SetColor(colorIndex);
    }

    public void OnDragBegin(PointerEvent e) => positionOnDragStart = new Vector3(e.Position, 0f);

    public void OnDrag(PointerEvent e)
    {
        // The first drag event replaces the start taken in OnDragBegin, so the swipe is measured
        // from there; OnDragEnd arms this again.
        if (!startDrag) return;
        startDrag = false;
        positionOnDragStart = new Vector3(e.Position, 0f);
    }

    public void OnDragEnd(PointerEvent e)
    {
        startDrag = true;
        fastSwipe = false;
        float dx = e.Position.X - positionOnDragStart.X;
        // With a threshold of 10, a dx of 10 is ignored and -11 goes to the next kit.
        if (MathF.Abs(dx) <= fastSwipeThreshold) return;
        fastSwipe = true;
        if (dx < 0f) NextColor();
        else PrevColor();
    }
}
