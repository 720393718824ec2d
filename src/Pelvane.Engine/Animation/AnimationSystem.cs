/*
 * Keeps a flat list of animators in which each entry knows its own slot, so adding and removing
 * need no search. Register and Unregister edit the list, and Update walks it by index. While that
 * walk runs, a removal just blanks its slot and counts it in holes; Compact squeezes the blanks
 * out afterwards.
 */
namespace Pelvane.Engine;

/// <summary>Advances every enabled animator on an active node once per frame, after the frame hooks.</summary>
internal static partial class AnimationSystem
{
    private static readonly List<Animator?> animators = new();
    private static bool updating;
    private static int holes;

    internal static int Count => animators.Count - holes;

    internal static void Reset()
    {
        animators.Clear();
        updating = false;
        holes = 0;
    }

    internal static void Register(Animator a)
    {
        // An index from an earlier generation does not count as registered, because Reset empties
        // the list without touching the animators.
        if (a.SystemIndex >= 0 && a.SystemGeneration == World.Generation) return;
        a.SystemIndex = animators.Count;
        a.SystemGeneration = World.Generation;
        animators.Add(a);
    }

    internal static void Unregister(Animator a)
    {
        int i = a.SystemIndex;
        a.SystemIndex = -1;
        // an animator of a world that was reset since is no longer in the list
        if (i < 0 || a.SystemGeneration != World.Generation || i >= animators.Count || animators[i] != a) return;
        // Moving the last entry into this slot now could put it behind the walk, and that animator
        // would miss its frame.
        if (updating) { animators[i] = null; holes++; return; }
        RemoveAt(i);
    }

    private static void RemoveAt(int i)
    {
        // The last entry fills the gap, so order is not kept: removing slot 1 of A, B, C, D leaves
        // A, D, C.
        int last = animators.Count - 1;
        if (i != last)
        {
            var moved = animators[last];
            animators[i] = moved;
            if (moved != null) moved.SystemIndex = i;
        }
        animators.RemoveAt(last);
    }

    internal static void Update(float scaledDelta, float unscaledDelta)
    {
        updating = true;
        try
        {
            int count = animators.Count; // animators enabled during this pass start next frame
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a == null || !a.AutoUpdate) continue;
                float dt = a.UnscaledTime ? unscaledDelta : scaledDelta;
                if (World.RethrowExceptions) a.Update(dt);
                else
                {
                    try { a.Update(dt); }
                    catch (Exception e) { Log.Error("Animator " + a.Name + ": " + e); }
                }
            }
        }
        finally { updating = false; }
        if (holes > 0) Compact();
    }

    private static void Compact()
    {
        // Going downwards, an entry swapped in from the end has already been checked and is not a
        // hole.
        for (int i = animators.Count - 1; i >= 0; i--)
            if (animators[i] == null) RemoveAt(i);
        holes = 0;
    }
}
