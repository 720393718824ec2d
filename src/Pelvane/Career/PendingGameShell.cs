namespace Pelvane;

// The match controller is written later; the profile only needs its side enumeration now.
public partial class Game
{
    public enum Team { NotSet = 0, Team1 = 1, Team2 = 2 }
}
