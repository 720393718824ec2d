using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

// Stand-ins for the match's display and replay recorder, with only what the
// match controller touches; their own work replaces this file.

public sealed class Hud : Script
{
    public Node? swipeImage;
    public void ShowPauseMenu(bool withoutLocation) { }
    public void ShowTutorDialog(string title, string text, bool flag) { }
}

public sealed class RecordObject
{
    [Flags]
    public enum RecordFlags { None = 0, Position = 1, Rotation = 2, SpriteVisibility = 4, Physics = 8 }
}

public sealed class Recorder : Script
{
    public void Register(Node? node, RecordObject.RecordFlags flags) { }
    public void RecordFrame(float gameTime, float frameTime) { }
    public void NextFrame() { }
    public void RecordAudioClip(Sound? audioClip, float volume) { }
    public void SaveState() { }
    public void RestoreState() { }
}
