/*
 * Starts a headless host with only a joypad in it, for tests that need no match. The constructor
 * fills the shared profile and storage first, then adds the joypad and steps once, so it is ready
 * when the test begins. The input helpers each change the host and then step one frame, so a test
 * can check the result straight after the call.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Tests.Joypads;

/// <summary>A headless run with a "Hud" carrying the joypad, and the humans set up in the profile.</summary>
internal sealed class JoypadRig : IDisposable
{
    public HeadlessHost Host { get; }
    public Pelvane.Joypad Joypad { get; }
    public GameEngineInput Input => GameEngineInput.Instance;

    public JoypadRig(int humans = 1, Game.Team[]? teams = null, Vector2Int? screen = null, bool? showControls = null, bool demo = false)
    {
        Host = HeadlessHost.Start(screen: screen);
        var profile = PlayerProfile.Instance;
        profile.players = humans;
        profile.demo = demo;
        profile.playersTeam = teams ?? new[] { Game.Team.Team1, Game.Team.Team2, Game.Team.Team1, Game.Team.Team2 };
        // Null leaves the storage untouched, so the device's default decides. The value goes in
        // before the joypad exists, so its first frame already finds it.
        if (showControls is bool show) GameEngineStorage.Instance.plist.setBool(Pelvane.Joypad.ShowControlsKey, show);
        Joypad = World.Create("Hud").Add<Pelvane.Joypad>();
        Host.Step();
    }

    public JoypadData Pad(int index) => Joypad.data[index];

    public Vector2 StickCentre => Joypad.StickCentre();
    public float StickRadius => Joypad.StickRadius();

    /// <summary>The centre of a button's image on screen.</summary>
    public Vector2 ButtonCentre(int button)
    {
        // Any number other than 1 gives the second button.
        var node = button == 1 ? Joypad.button1go! : Joypad.button2go!;
        var r = UiRect.Of(node).ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    public void Touch(int id, Vector2 at)
    {
        Host.Touch(id, at);
        Host.Step();
    }

    public void Lift(int id)
    {
        Host.TouchEnd(id);
        Host.Step();
    }

    public void Key(Key key, bool held)
    {
        Host.Key(key, held);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
