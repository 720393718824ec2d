using System.Globalization;

namespace Pelvane;

// The display's texts: clock, shot clock, periods, names, percentages and the hints. The numbers
// come from caches so the per-frame refresh allocates nothing.
public sealed partial class Hud
{
    public enum TutorInfo { welcome = 0, autorun = 1, rewards = 2, info1 = 3, info2 = 4, info3 = 5, info4 = 6, easyGame = 7, end = 8 }

    /// <summary>Which variant of a hint text applies.</summary>
    public enum HintInput { Controller, Touch, Keyboard }

    /// <summary>Which controller picture a hint shows.</summary>
    public enum ControllerPicture { XBOX, SHIELD, PS, XBOXONE, GEN }

    public static readonly string[] PeriodNames = { "1st", "2nd", "3rd", "4th", "OT" };
    private static readonly string[] rankNames = { "1st", "2nd", "3rd", "4th" };

    private static readonly string[] clockCache = new string[100 * 60];
    private static readonly string[] numberCache = new string[1000];
    private static readonly string[] percentCache = new string[101];

    // filled up front: a match shows every second of 12:00 once, and must not allocate doing so
    static Hud()
    {
        for (int k = 0; k < 13 * 60; k++) clockCache[k] = string.Create(CultureInfo.InvariantCulture, $"{k / 60}:{k % 60:00}");
        for (int n = 0; n < 256; n++) numberCache[n] = n.ToString(CultureInfo.InvariantCulture);
        for (int p = 0; p <= 100; p++) percentCache[p] = p.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The game clock (1/60 s of game time) as minutes and seconds: 43,200 is "12:00", 3,599 is "0:59".</summary>
    public static string ClockText(float time)
    {
        int s = Truncate(time);
        if (s < 0) s = 0;
        int minutes = s / 3600, seconds = s % 3600 / 60;
        if (minutes >= 100) return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}");
        int key = minutes * 60 + seconds;
        return clockCache[key] ??= string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}");
    }

    /// <summary>The shot clock rounded to the nearest second: 23.6 is "24", 0.4 is "0".</summary>
    public static string ShotClockText(float timeShot) => NumberText(ShotClockSeconds(timeShot));

    public static int ShotClockSeconds(float timeShot) => Math.Max(0, Truncate(timeShot + 0.5f));

    /// <summary>"1st" to "4th", then "OT" for every overtime; period 0 or less reads as the first.</summary>
    public static string PeriodText(int period) => PeriodNames[Math.Clamp(period - 1, 0, PeriodNames.Length - 1)];

    /// <summary>A party player's place in the round, "1st" to "4th"; empty otherwise.</summary>
    public static string RankText(int rank) => rank >= 1 && rank <= rankNames.Length ? rankNames[rank - 1] : "";

    public static string NumberText(int n)
    {
        if (n < 0 || n >= numberCache.Length) return n.ToString(CultureInfo.InvariantCulture);
        return numberCache[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A team's share of the possessions, rounded: "0%" when nobody had the ball yet.</summary>
    public static string PossessionText(int mine, int other)
    {
        long sum = (long)mine + other;
        if (sum <= 0 || mine < 0) return Percent(0);
        return Percent((int)(mine / (double)sum * 100.0 + 0.5));
    }

    private static string Percent(int p)
    {
        p = Math.Clamp(p, 0, 100);
        return percentCache[p] ??= p.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Who won and by how much, "HERONS WIN 34 : 28"; empty while nobody has won.</summary>
    public static string ResultText(Game.Team won, string? winnerShort, int score1, int score2)
    {
        if (won != Game.Team.Team1 && won != Game.Team.Team2) return "";
        string name = string.IsNullOrEmpty(winnerShort) ? (won == Game.Team.Team1 ? "HOME" : "GUESTS") : winnerShort.Replace("_", " ");
        return string.Create(CultureInfo.InvariantCulture, $"{name.ToUpperInvariant()} WIN {score1} : {score2}");
    }

    /// <summary>The intro's and the breaks' prompt in the words of the device at hand.</summary>
    public static string PromptText(Game.SkipPrompt prompt, HintInput input) => (prompt, input) switch
    {
        (Game.SkipPrompt.SkipIntro, HintInput.Controller) => "PRESS ANY BUTTON TO SKIP",
        (Game.SkipPrompt.SkipIntro, HintInput.Touch) => "TAP TO SKIP",
        (Game.SkipPrompt.SkipIntro, _) => "PRESS ANY KEY TO SKIP",
        (Game.SkipPrompt.Continue, HintInput.Controller) => "PRESS ANY BUTTON TO CONTINUE",
        (Game.SkipPrompt.Continue, HintInput.Touch) => "TAP TO CONTINUE",
        (Game.SkipPrompt.Continue, _) => "PRESS ANY KEY TO CONTINUE",
        _ => "",
    };

    /// <summary>A short name for the bar: a space breaks the line, an underscore stands for a space.</summary>
    public static string TeamShortName(string? nameShort) =>
        string.IsNullOrEmpty(nameShort) ? "" : nameShort.Replace(" ", "\n").Replace("_", " ");

    // NaN and huge values must not wrap around to a negative clock
    private static int Truncate(float v) => float.IsNaN(v) ? 0 : v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    /// <summary>The picture for a controller's name, tested in this order: "XInput" wins over "Xbox One".</summary>
    public static ControllerPicture PictureFor(string? controllerName)
    {
        var n = controllerName ?? "";
        if (Has(n, "XInput")) return ControllerPicture.XBOX;
        if (Has(n, "Shield")) return ControllerPicture.SHIELD;
        if (Has(n, "Dualshock") || Has(n, "Playstation")) return ControllerPicture.PS;
        if (Has(n, "Xbox One")) return ControllerPicture.XBOXONE;
        return ControllerPicture.GEN;
    }

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);

    /// <summary>The variant for the devices at hand: a connected controller first, then touch, else the keyboard.</summary>
    public static HintInput CurrentHintInput()
    {
        if (GameEngineInput.IsControllerConnected()) return HintInput.Controller;
        if (GameEngineInput.Instance?.hasTouch ?? false) return HintInput.Touch;
        return HintInput.Keyboard;
    }

    /// <summary>
    /// The line under a hint dialog, outside the hint's own text: how to pause on this device and, on a pad,
    /// which buttons the text's PASS and SHOOT are.
    /// </summary>
    public static string HintFootnote(TutorInfo info, HintInput input) => input switch
    {
        HintInput.Keyboard => "ESCAPE or " + ControlHints.Keys("Pause") + " pauses the game",
        HintInput.Controller when info is TutorInfo.info3 or TutorInfo.info4 =>
            "PASS and SWITCH: " + ControlHints.Buttons("Pass") + "     SHOOT, STEAL and BLOCK: " + ControlHints.Buttons("Shoot") + "     PAUSE: " + ControlHints.Buttons("Pause"),
        HintInput.Controller => ControlHints.Buttons("Pause") + " pauses the game",
        _ => "",
    };

    /// <summary>Title and text of a hint; false for values that have no dialog.</summary>
    public static bool HintText(TutorInfo info, HintInput input, out string title, out string text)
    {
        switch (info)
        {
            case TutorInfo.welcome:
                title = "WELCOME";
                text = "Hi there. I am your trainer and I will\nteach you the gameplay basics.";
                return true;
            case TutorInfo.autorun:
                title = "AUTOMATIC RUNNING";
                text = "Tap on the screen for the jump shot.\nTo pass to a teammate tap on the player you want to pass to.\nFor a shot on the basket tap behind the basket.";
                return true;
            case TutorInfo.rewards:
                title = "REWARDS";
                text = "If you fulfill some special goals you will earn a reward.\nThis will be displayed on the bottom of the screen.\nIn the menu the rewards button will show you an overview of all rewards.";
                return true;
            case TutorInfo.info1:
                title = "JUMP BALL";
                text = input == HintInput.Keyboard
                    ? "Press the " + ControlHints.Keys("Pass") + " key to jump off for the jump ball.\n\nFind out the best timing when to jump off."
                    : "Press any button to jump off for the jump ball.\n\nFind out the best timing when to jump off.";
                return true;
            case TutorInfo.info2:
                title = "RUNNING";
                text = input switch
                {
                    HintInput.Controller => "Use the left stick or DPAD to define the run and pass direction.",
                    HintInput.Touch => "Use the left stick to define the run and pass direction.\nIf you are using automatic running,\nthen simply touch the player you want to pass to.",
                    _ => "Use " + ControlHints.MoveKeys() + " to define the run and pass direction.",
                };
                return true;
            case TutorInfo.info3:
                title = "OFFENSE";
                text = input switch
                {
                    HintInput.Controller or HintInput.Touch => "Use the PASS button to pass to your focused teammate.\n\nPress and hold the SHOOT button to jump off for throwing.\nRelease the button at the highest jump position.",
                    _ => "Use the " + ControlHints.Keys("Pass") + " key to pass to your focused teammate.\n\nPress and hold the " + ControlHints.Keys("Shoot") + " key to jump off for throwing.\nRelease the key at the highest jump position.",
                };
                return true;
            case TutorInfo.info4:
                title = "DEFENSE";
                // the switch is the pass key, so the keyboard text names the pass keys
                text = input == HintInput.Keyboard
                    ? "Use the " + ControlHints.Keys("Pass") + " key to change your controlled player. \n\n The " + ControlHints.Keys("Shoot") + " key will try to stop the opponent\nand gain possession of the ball."
                    : "Use the SWITCH button to change your controlled player. \n\n The STEAL and BLOCK button will try to stop the opponent\nand gain possession of the ball.";
                return true;
            case TutorInfo.easyGame:
                title = "WELCOME";
                text = "You are playing the game with EASY difficulty.\nOnce you are familiar with the basics increase the difficulty\nto experience the ultimate basketball fun.";
                return true;
            default:
                title = text = "";
                return false;
        }
    }
}
