/*
 * Keeps a pool of inactive confetti clones, built in OnStart, and turns elapsed time into start
 * attempts in OnFrame. A piece returns to the pool by deactivating its own node, so ActiveSelf is
 * the only record of which ones are free.
 */
using Pelvane.Engine;

namespace Pelvane;

/// <summary>A confetti emitter inside a UI rectangle: a pool of 50 pieces started by chance, round robin.</summary>
public class GlitterManager : Script
{
    public const int MAX_CNT_GLITTER = 50;
    public const int STD_GLITTER_CHANCE = 4;

    public Glitter? glitterTemplate;
    public bool isEmitting;
    [NotCloned] public List<Glitter> glitters = new();
    public int glitterChance = 10;
    public int lastActivatedIndex;
    public float collectedDeltaTime;
    public float activationDelta = 0.01f;

    protected override void OnStart()
    {
        isEmitting = true;
        glitters.Clear();
        if (glitterTemplate == null) return;
        for (int i = 0; i < MAX_CNT_GLITTER; i++)
        {
            var n = World.Clone(glitterTemplate.Node, Node);
            var g = n.Get<Glitter>();
            if (g == null) continue;
            glitters.Add(g);
            n.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        // The negated comparison also rejects NaN, and it keeps the division below from meeting a
        // zero.
        if (!isEmitting || glitters.Count == 0 || !(activationDelta > 0f)) return;
        collectedDeltaTime += Time.Delta;
        // Whole attempts are taken and the rest is carried over: 0.025 s at 0.01 gives 2 attempts
        // and keeps 0.005, so the rate does not depend on the frame rate.
        int n = (int)(collectedDeltaTime / activationDelta);
        collectedDeltaTime -= n * activationDelta;
        var rect = Node.Get<UiRect>();
        var size = rect?.Size ?? default;
        var scale = Node.LocalScale;
        for (int i = 0; i < n; i++)
        {
            if (Rand.Range(0, 100) >= glitterChance) continue;
            // The index moves on even if this piece is still falling; the attempt is then lost and
            // the flight goes on undisturbed.
            var g = glitters[lastActivatedIndex];
            lastActivatedIndex = (lastActivatedIndex + 1) % glitters.Count;
            if (g.Node.ActiveSelf) continue;
            g.Node.SetActive(true);
            g.Node.SetFirstSibling();
            g.Activate(0f, size.X * scale.X, size.Y * scale.Y, -50f);
        }
    }

    public void Reset()
    {
        foreach (var g in glitters) g.Node.SetActive(false);
        isEmitting = true;
    }
}
