namespace Pelvane;

// The computer players, human control and display fill these in; until then the frame step calls
// them as they are here.
public partial class Game
{
    // ---- computer players and human control ----

    public void changeControl() { }
    public void updateSticks() { }
    public void getAutoRunTouch() { }
    public void RunToBase(Stick s, Team team, bool throwin) { }

    // ---- display ----

    public void tutorHints() { }
    public void autoRunHint() { }
    public void easyHint() { }
}
