using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// The state of one joypad: a stick and two buttons. A button counts 1 on the frame its push
/// starts, then 2, 3, … while held, −1 on the frame of release, −2 to −4 on the next three, then 0.
/// </summary>
public sealed class JoypadData
{
    public const string HorizontalAxis = "Move Horizontal";
    public const string VerticalAxis = "Move Vertical";
    public const string PassAction = "Pass";
    public const string ShootAction = "Shoot";

    /// <summary>Per component: controller stick values closer to rest read 0.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>A controller axis beyond this wakes the stick.</summary>
    public const float StickWake = 0.01f;
    /// <summary>Canvas units around the on-screen stick's centre that read as rest.</summary>
    public const float StickDeadCentre = 10f;
    /// <summary>The knob stops short of the base's rim.</summary>
    public const float KnobTravel = 0.9f;
    /// <summary>Width of the right-hand strip with the buttons, and the stick's share of the screen.</summary>
    public const float ButtonStrip = 0.4f;
    public const float StickArea = 0.6f;

    private const int NoTouch = int.MinValue;

    public int button1;
    public int button2;
    /// <summary>x along the court's x, y along its z (screen up is +z); each in [−1, 1].</summary>
    public Vector2 joy;
    /// <summary>Seconds the current push has lasted; both held buttons add to it.</summary>
    public float buttonPressTime;
    /// <summary>The facade's player (0..3); −1 for the computer's joypad.</summary>
    public int indexPlayer;
    public bool pushStartWithJoypad;
    public bool runWithJoypad;
    /// <summary>Only on joypad 0: the joypad whose on-screen controls this one drives.</summary>
    public Joypad? joypadVisuals;
    public int lastButtonPushed;
    public float lastButtonPressTime;
    public float timeSinceLastButtonPushed;

    // Which source started each push. A controller push ends when that controller button is let
    // go even if a touch started the other button meanwhile; a touch push ends when its finger
    // lifts, even after sliding off the button.
    private bool button1FromController, button2FromController;
    private int button1Touch = NoTouch, button2Touch = NoTouch, stickTouch = NoTouch;

    public JoypadData() : this(0) { }

    public JoypadData(int indexPlayer) { this.indexPlayer = indexPlayer; }

    // ---- queries (button 0: either, 1: button 1, 2: button 2) ----

    /// <summary>The push starts on this frame.</summary>
    public bool ButtonPushStart(int button) => Any(button, 1, 1);

    /// <summary>Held beyond its first frame.</summary>
    public bool ButtonPushAfterStart(int button) => Any(button, 2, int.MaxValue);

    /// <summary>Released on this frame or up to three frames ago.</summary>
    public bool ButtonPushEnd(int button) => Any(button, int.MinValue, -1);

    public bool ButtonPush(int button) => Any(button, 1, int.MaxValue);

    private bool Any(int button, int min, int max) => button switch
    {
        0 => In(button1, min, max) || In(button2, min, max),
        1 => In(button1, min, max),
        2 => In(button2, min, max),
        _ => false,
    };

    private static bool In(int s, int min, int max) => s >= min && s <= max;

    // ---- operations ----

    /// <summary>Clears button 1, button 2 or both (0), and the record of the last release.</summary>
    public void ButtonReset(int button)
    {
        ClearButtons(button);
        lastButtonPressTime = 0f;
    }

    /// <summary>The part of a reset that <see cref="Joypad.ButtonReset"/> shares: it keeps the last press time.</summary>
    internal void ClearButtons(int button)
    {
        if (button is 0 or 1) button1 = 0;
        if (button is 0 or 2) button2 = 0;
        timeSinceLastButtonPushed = 0f;
        lastButtonPushed = 0;
    }

    public void Reset()
    {
        button1 = button2 = 0;
        joy = Vector2.Zero;
        buttonPressTime = 0f;
        lastButtonPushed = 0;
        lastButtonPressTime = 0f;
        timeSinceLastButtonPushed = 0f;
    }

    // ---- per-frame update ----

    /// <summary>Ages the buttons and reads touches (joypad 0) and the player's controller.</summary>
    public void UpdateData()
    {
        float dt = Time.Delta;
        var visuals = joypadVisuals;
        if (visuals != null)
        {
            visuals.ShowOnScreenControls(visuals.showControls);
            if (visuals.ignoreInput) return;
        }

        button1 = Age(button1, dt);
        button2 = Age(button2, dt);

        // the computer's buttons are pressed by the match and only age here
        if (indexPlayer < 0) return;

        var input = GameEngineInput.Instance;
        if (visuals != null && input != null)
        {
            int n = input.touchCount;
            for (int i = 0; i < n; i++) HandleTouchInput(input.GetTouch(i));
        }

        if (input != null)
        {
            ReadControllerStick(input, visuals);
            ReadControllerButton(input, PassAction, ref button1, ref button1FromController);
            ReadControllerButton(input, ShootAction, ref button2, ref button2FromController);
        }

        if (button1 == Joypad.PUSH_START || button2 == Joypad.PUSH_START) buttonPressTime = 0f;

        timeSinceLastButtonPushed += dt;
        if (button1 == Joypad.PUSH_END) Released(1);
        else if (button2 == Joypad.PUSH_END) Released(2);
    }

    private int Age(int s, float dt)
    {
        if (s < 0) return s < -3 ? 0 : s - 1;
        if (s > 0)
        {
            buttonPressTime += dt;
            return s + 1;
        }
        return 0;
    }

    private void Released(int button)
    {
        lastButtonPushed = button;
        lastButtonPressTime = buttonPressTime;
        timeSinceLastButtonPushed = 0f;
    }

    private void ReadControllerStick(GameEngineInput input, Joypad? visuals)
    {
        float h = input.GetAxis(HorizontalAxis, indexPlayer);
        float v = input.GetAxis(VerticalAxis, indexPlayer);
        if (MathF.Abs(h) <= StickWake && MathF.Abs(v) <= StickWake && !runWithJoypad) return;
        joy = new Vector2(DeadZone(h), DeadZone(v));
        runWithJoypad = joy != Vector2.Zero;
        visuals?.PlaceKnob(joy);
    }

    private static float DeadZone(float x) => MathF.Abs(x) < StickDeadZone ? 0f : x;

    private void ReadControllerButton(GameEngineInput input, string action, ref int state, ref bool fromController)
    {
        if (!input.GetButton(action, indexPlayer))
        {
            // a key the window took (Alt+Enter) ends its press without acting on it
            if (state > 0 && fromController) state = input.GetButtonCanceled(action, indexPlayer) ? 0 : Joypad.PUSH_END;
            fromController = false;
        }
        else if (state == 0 && input.GetButtonDown(action, indexPlayer))
        {
            state = Joypad.PUSH_START;
            fromController = true;
            pushStartWithJoypad = true;
        }
    }

    /// <summary>One touch against the on-screen stick and buttons (screen pixels from the bottom left).</summary>
    public void HandleTouchInput(Touch touch)
    {
        var visuals = joypadVisuals;
        if (visuals == null) return;
        var screen = App.Screen;
        float w = screen.X, h = screen.Y;
        var p = touch.Position;
        bool began = touch.Phase == TouchPhase.Began;
        bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        float top = visuals.Button1Top();

        bool inStrip = p.X >= w - ButtonStrip * w && p.X < w;
        bool steered = false;
        if (inStrip && p.Y >= 0f && p.Y < top)
            TouchButton(touch.Id, began, ended, ref button1, ref button1Touch, ref button1FromController);
        else if (inStrip && p.Y >= top && p.Y < 2f * top)
            TouchButton(touch.Id, began, ended, ref button2, ref button2Touch, ref button2FromController);
        else if (p.X >= 0f && p.X < StickArea * w && p.Y >= 0f && p.Y < StickArea * h)
        {
            if (began) stickTouch = touch.Id;
            Steer(visuals, p, ended);
            steered = true;
        }
        // the stick's finger keeps steering beyond its area, and lets go wherever it lifts
        if (!steered && touch.Id == stickTouch) Steer(visuals, p, ended);

        if (!ended) return;
        // a finger that started a push and slid off its button still ends it
        if (touch.Id == button1Touch && button1 > 0) button1 = Joypad.PUSH_END;
        if (touch.Id == button2Touch && button2 > 0) button2 = Joypad.PUSH_END;
        if (touch.Id == stickTouch) stickTouch = NoTouch;
        if (touch.Id == button1Touch) button1Touch = NoTouch;
        if (touch.Id == button2Touch) button2Touch = NoTouch;
    }

    private void TouchButton(int id, bool began, bool ended, ref int state, ref int owner, ref bool fromController)
    {
        if (began)
        {
            state = Joypad.PUSH_START;
            owner = id;
            fromController = false;
            pushStartWithJoypad = false;
        }
        else if (ended) state = Joypad.PUSH_END;
    }

    private void Steer(Joypad visuals, Vector2 p, bool ended)
    {
        float scale = visuals.CanvasScale();
        var v = p - visuals.StickCentre();
        float len = v.Length();
        if (ended || len < StickDeadCentre * scale || !float.IsFinite(len)) joy = Vector2.Zero;
        else joy = v / MathF.Max(visuals.StickRadius(), len);
        visuals.PlaceKnob(joy);
    }
}
