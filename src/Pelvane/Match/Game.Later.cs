namespace Pelvane;

// The computer players and human control fill these in; until then the frame step calls them as
// they are here.
public partial class Game
{
    public void changeControl() { }
    public void updateSticks() { }
    public void getAutoRunTouch() { }
    public void RunToBase(Stick s, Team team, bool throwin) { }
}
