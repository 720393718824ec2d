using Pelvane.Engine;

namespace Pelvane;

/// <summary>The hint dialog: the match stands still from the moment it has opened until its OK resumes it.</summary>
public class DialogTutor : Dialog
{
    public override void OnMenuOpened()
    {
        base.OnMenuOpened();
        SetMatchPause(true);
    }

    /// <summary>The match's pause is the engine's time scale: 0 paused, 1 running.</summary>
    public static void SetMatchPause(bool paused) => Time.Scale = paused ? 0f : 1f;
}
