using Pelvane.Engine;
using System.Numerics;

namespace Pelvane;

// The match's rules, computer players, human control, display and crowd fill these in; until then
// the frame step calls them as they are here. The few that do something keep the court watchable.
public partial class Game
{
    // ---- clock, periods and restarts ----

    public void preparePeriod() => setPeriodBases();

    /// <summary>Stand-in: everyone stands on a defence base, the ball lies at centre court.</summary>
    public void prepareKickoff()
    {
        timeSincePrepareKickoff = 0f;
        recorder?.Reset();
        for (int i = 0; i < sticks; i++)
        {
            var s = stick[i];
            if (s == null) continue;
            s.pos3d = s.basePosDef;
            s.runTo = s.pos3d;
        }
        var r = referee[0];
        // a figure walks to its run target, so a placed figure gets its place as target too
        if (r != null) { r.pos3d = r.runTo = new Vector3(0f, 0f, 8.6f); r.rot3d = 90f; }
    }

    public void introStep() { }

    /// <summary>Stand-in: follows the ball from the usual height and distance.</summary>
    public void moveCamera()
    {
        if (cameraMove == null || ball == null) return;
        cameraMove.Follow(ball.Node, cameraShiftX, cameraMove.basePos.Y, cameraMove.basePos.Z);
    }

    public void gameStarters() { }
    public void freeThrow() { }
    public void updateReferee() { }
    public void updateTime() { }
    public void endPeriodAndGame() { }
    public void PlayWhistle(Whistle whistle) { }

    /// <summary>Stand-in for the cheerleaders' places beside the court, behind the home bench end.</summary>
    public void chearleadersToMatchPlaces()
    {
        for (int n = 0; n < chearleaders; n++)
        {
            var c = chearleader[n];
            if (c == null) continue;
            float side = n % 2 == 0 ? -1f : 1f;
            c.pos3d = c.runTo = new Vector3(side * (14.8f + (n % 3) * 0.3f), 0f, 4.8f + (n / 2) * 0.65f);
            c.rot3d = side < 0 ? 0f : 180f;
            c.active = true;
            c.Node.SetActive(true);
        }
    }

    // ---- possession and scoring ----


    // ---- computer players and human control ----

    public void changeControl() { }
    public void updateSticks() { }
    public void getAutoRunTouch() { }

    // ---- display and crowd ----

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
