using Pelvane.Engine;

namespace Pelvane;

/// <summary>Registers the match scene "Game", and its look-development views (courts and display).</summary>
public static class GameScenes
{
    public static void Register()
    {
        // the match's sounds and pictures get under way while the menus (or a simulation's set-up) run
        ContentWarmup.Start();
        Scenes.Register(MatchScene.Name, MatchScene.Build);
        MatchViews.Register();
        HudLookDev.Register();
        ThrowInLookDev.Register();
    }
}
