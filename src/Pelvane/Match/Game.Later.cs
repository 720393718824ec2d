using Pelvane.Engine;
using System.Numerics;

namespace Pelvane;

// The match's rules, computer players, human control, display and crowd fill these in; until then
// the frame step calls them as they are here. The few that do something keep the court watchable.
public partial class Game
{
    // ---- clock, periods and restarts ----


    // ---- possession and scoring ----


    // ---- computer players and human control ----


    // ---- display and crowd ----

    public void tutorHints() { }
    public void autoRunHint() { }
    public void easyHint() { }
    public void updateChearleaders() { }

    /// <summary>A squeak now and then when a figure starts to move; never more than one every 0.2 s.</summary>
    public void TryPlayShoeSound()
    {
        if (timeSinceLastShoeSound <= 0.2f || !GameEngineMath.GetRandomBool(20)) return;
        var clips = isGraveyard ? audioClipsShoesSkeleton : audioClipsShoes;
        if (clips.Length == 0 || audioSourceShoes == null) return;
        audioSourceShoes.Pitch = Rand.Range(0.9f, 1.1f);
        audioSourceShoes.PlayOnce(clips[Rand.Range(0, clips.Length)], Rand.Range(0.4f, 0.6f));
        timeSinceLastShoeSound = 0f;
    }

}
