using Pelvane.Engine;

namespace Pelvane;

// When the hints come: the tutorial's lesson one after another, counted from the last hint's OK
// (which sets the timer back to 0), and the single hints of automatic running and the easy level.
public partial class Game
{
    /// <summary>The tutorial's hints; nothing while the match stands still.</summary>
    public void tutorHints()
    {
        if (hud == null || IsPause()) return;
        float t = timer;
        var shown = tutorShown;
        if (t > 0.5f && !shown[(int)Hud.TutorInfo.welcome])
        {
            shown[(int)Hud.TutorInfo.welcome] = true;
            hud.ShowTutor(Hud.TutorInfo.welcome);
        }
        else if (t > 3.1f && shown[(int)Hud.TutorInfo.welcome] && !shown[(int)Hud.TutorInfo.rewards])
        {
            shown[(int)Hud.TutorInfo.rewards] = true;
            if ((RewardManager.Instance?.RewardCount(RewardConditionType.TutorialStarted) ?? 0) < 2) hud.ShowTutor(Hud.TutorInfo.rewards);
            else timer = 3.2f;
        }
        else if (t > 3.2f && shown[(int)Hud.TutorInfo.welcome] && !shown[(int)Hud.TutorInfo.info1])
        {
            shown[(int)Hud.TutorInfo.info1] = true;
            hud.ShowTutor(Hud.TutorInfo.info1);
            timer = 0f;
        }
        else if (t > 0.7f && start != 0 && kickoff == 0 && hasBall >= 0 && !shown[(int)Hud.TutorInfo.info2])
        {
            shown[(int)Hud.TutorInfo.info2] = true;
            hud.ShowTutor(Hud.TutorInfo.info2);
        }
        else if (t > 0.5f && hasBall >= 0 && shown[(int)Hud.TutorInfo.info2])
        {
            var team = hasBallTeam;
            if (team == Team.Team1 && !shown[(int)Hud.TutorInfo.info3])
            {
                shown[(int)Hud.TutorInfo.info3] = true;
                hud.ShowTutor(Hud.TutorInfo.info3);
            }
            else if (team == Team.Team2 && !shown[(int)Hud.TutorInfo.info4])
            {
                shown[(int)Hud.TutorInfo.info4] = true;
                hud.ShowTutor(Hud.TutorInfo.info4);
            }
        }
    }

    /// <summary>Automatic running explains its taps once.</summary>
    public void autoRunHint()
    {
        if (hud == null || IsPause() || autorunShown != 0 || timer <= 0.5f) return;
        autorunShown = 1;
        hud.ShowTutor(Hud.TutorInfo.autorun);
    }

    /// <summary>The easy level says so once.</summary>
    public void easyHint()
    {
        if (hud == null || IsPause() || easyShown != 0 || timer <= 0.5f) return;
        easyShown = 1;
        hud.ShowTutor(Hud.TutorInfo.easyGame);
    }
}
