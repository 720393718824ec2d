namespace Pelvane.Engine;

/// <summary>The desktop's action map for keyboard and pads.</summary>
public static class DefaultActions
{
    /// <summary>
    /// Escape is kept for the back key ("UICancel") and is not on "Pause": a pause menu that closes
    /// on cancel would otherwise see one press twice.
    /// </summary>
    public static ActionMap Desktop()
    {
        var map = new ActionMap();
        map.Axis("Move Horizontal",
            Binding.OfKeys(Key.A, Key.D), Binding.OfKeys(Key.Left, Key.Right),
            Binding.OfAxis(PadAxis.LeftX), Binding.OfButtons(PadButton.DpadLeft, PadButton.DpadRight));
        map.Axis("Move Vertical",
            Binding.OfKeys(Key.S, Key.W), Binding.OfKeys(Key.Down, Key.Up),
            Binding.OfAxis(PadAxis.LeftY), Binding.OfButtons(PadButton.DpadDown, PadButton.DpadUp));
        map.Button("Pass",
            Binding.OfKey(Key.LeftCtrl), Binding.OfKey(Key.RightCtrl), Binding.OfKey(Key.Comma),
            Binding.OfButton(PadButton.South));
        map.Button("Shoot",
            Binding.OfKey(Key.LeftAlt), Binding.OfKey(Key.RightAlt), Binding.OfKey(Key.Period),
            Binding.OfButton(PadButton.West), Binding.OfButton(PadButton.East));
        map.Button("Pause", Binding.OfKey(Key.P), Binding.OfButton(PadButton.Start));
        map.Button("Replay", Binding.OfKey(Key.R), Binding.OfButton(PadButton.Select));
        map.Button("UISubmit",
            Binding.OfKey(Key.Enter), Binding.OfKey(Key.KeypadEnter), Binding.OfKey(Key.Space),
            Binding.OfButton(PadButton.South));
        map.Button("UICancel", Binding.OfKey(Key.Escape), Binding.OfKey(Key.Backspace), Binding.OfButton(PadButton.East));
        map.Axis("UIHorizontal",
            Binding.OfKeys(Key.Left, Key.Right), Binding.OfAxis(PadAxis.LeftX, 0.5f),
            Binding.OfButtons(PadButton.DpadLeft, PadButton.DpadRight));
        map.Axis("UIVertical",
            Binding.OfKeys(Key.Down, Key.Up), Binding.OfAxis(PadAxis.LeftY, 0.5f),
            Binding.OfButtons(PadButton.DpadDown, PadButton.DpadUp));
        // Q and E for a keyboard player, as the team pickers' hints say
        map.Button("UIScrollLeft", Binding.OfKey(Key.Q), Binding.OfButton(PadButton.LeftShoulder));
        map.Button("UIScrollRight", Binding.OfKey(Key.E), Binding.OfButton(PadButton.RightShoulder));
        map.Button("UIScrollUp", Binding.OfKey(Key.PageUp), Binding.OfButton(PadButton.LeftTrigger));
        map.Button("UIScrollDown", Binding.OfKey(Key.PageDown), Binding.OfButton(PadButton.RightTrigger));
        return map;
    }
}
