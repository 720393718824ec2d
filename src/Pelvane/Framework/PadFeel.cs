using Pelvane.Engine;

namespace Pelvane;

/// <summary>What the match's big moments feel like in the hands: the pads of the people playing vibrate, unless turned off.</summary>
public static class PadFeel
{
    public static void Dunk() => Rumble(0.9f, 0.6f, 0.35f);
    public static void Foul() => Rumble(0.4f, 0.8f, 0.2f);
    public static void FinalWhistle() => Rumble(0.7f, 0.7f, 0.8f);

    private static void Rumble(float low, float high, float seconds)
    {
        if (!ControlSettings.Current.Vibration) return;
        var seating = GameEngineInput.Seating;
        for (int slot = 0; slot < InputFrame.PadSlots; slot++)
        {
            if (!Players.IsConnected(slot)) continue;
            if (seating != null && !Seated(seating, slot)) continue;
            PadRumble.Request(slot, low, high, seconds);
        }
    }

    private static bool Seated(IReadOnlyList<InputDevice> seating, int slot)
    {
        for (int i = 0; i < seating.Count; i++) if (seating[i] == InputDevice.Pad0 + slot) return true;
        return false;
    }
}
