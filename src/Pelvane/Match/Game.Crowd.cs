using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// The atmosphere: cheerleaders dancing, calls from the stands during play, the chant, shoe squeaks.
public partial class Game
{
    /// <summary>One in this many frames may start a crowd call (about one every 27 s at 60 frames/s).</summary>
    public const int CrowdOverlayOdds = 1650;
    /// <summary>One call in this many is the cheerleaders' chant.</summary>
    public const int CheerleaderChantOdds = 50;
    public const float CrowdOverlayQuietStart = 5f, CheerleaderChantVolume = 0.3f;
    public const float ChantNear = 7f, ChantFar = 25f, ChantVolumeNear = 0.75f, ChantVolumeFar = 0.2f;
    public const float ShoeSoundSpacing = 0.2f;

    /// <summary>Every cheerleader on the court dances; one already dancing keeps its dance.</summary>
    public void updateChearleaders()
    {
        int kind = isGraveyard ? 4 : 1;
        int n = Math.Min(chearleaders, chearleader.Length);
        for (int i = 0; i < n; i++)
        {
            var c = chearleader[i];
            if (c == null || !c.Node.ActiveInHierarchy) continue;
            c.doDance(kind);
        }
    }

    /// <summary>
    /// Calls from the stands during play, and the chant's volume following the ball. Runs once a frame
    /// while a period is on (<c>end</c> = 0), never in the tutorial.
    /// </summary>
    public void CheckCrowdOverlays()
    {
        var source = audioSourceCrowdOverays;
        if (source == null || isTutor || end != 0) return;

        if (isCheerleaderChanting)
        {
            if (!source.IsPlaying) { isCheerleaderChanting = false; return; }
            var holder = hasBall >= 0 && hasBall < stick.Length ? stick[hasBall] : null;
            var lead = chearleader.Length > 0 ? chearleader[0] : null;
            if (holder == null || lead == null) return;
            // loud while the play is at the cheerleaders' end of the court, faint across it
            float dist = Vector3.Distance(holder.Node.Position, lead.Node.Position);
            float target = GameEngineMath.ScaleValueInvertedWithSourceClamped(dist, ChantNear, ChantFar, ChantVolumeNear, ChantVolumeFar);
            source.Volume = 0.95f * source.Volume + 0.05f * target;
            return;
        }

        if (timeSinceLastCrowdOverlay <= CrowdOverlayQuietStart || Rand.Range(0, CrowdOverlayOdds) != 1 || source.IsPlaying) return;
        if (isGraveyard)
        {
            PlayOverlay(source, audioClipsGraveyardOverlays);
        }
        else if (Rand.Range(0, CheerleaderChantOdds) == 1 && audioClipCheerleaders != null)
        {
            source.Volume = CheerleaderChantVolume;
            source.PlayOnce(audioClipCheerleaders);
            isCheerleaderChanting = true;
        }
        else
        {
            PlayOverlay(source, audioClipsCrowdOverlays);
        }
    }

    // the chant leaves the source at its own level; a call always plays at full volume
    private static void PlayOverlay(Speaker source, Sound[] clips)
    {
        if (clips.Length == 0) return;
        source.Volume = 1f;
        source.PlayOnce(clips[Rand.Range(0, clips.Length)]);
    }

    /// <summary>A squeak now and then when a figure starts to move; never more than one every 0.2 s.</summary>
    public void TryPlayShoeSound()
    {
        if (timeSinceLastShoeSound <= ShoeSoundSpacing || !GameEngineMath.GetRandomBool(20)) return;
        var clips = isGraveyard ? audioClipsShoesSkeleton : audioClipsShoes;
        if (clips.Length == 0 || audioSourceShoes == null) return;
        audioSourceShoes.Pitch = Rand.Range(0.9f, 1.1f);
        audioSourceShoes.PlayOnce(clips[Rand.Range(0, clips.Length)], Rand.Range(0.4f, 0.6f));
        timeSinceLastShoeSound = 0f;
    }
}
