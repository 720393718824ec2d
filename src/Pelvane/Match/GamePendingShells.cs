using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// Stand-in for the match's display, with only what the match controller
// touches; its own work replaces this file.

public sealed class Hud : Script
{
    public Node? swipeImage;
    public void ShowPauseMenu(bool withoutLocation) { }
    public void ShowTutorDialog(string title, string text, bool flag) { }
}
