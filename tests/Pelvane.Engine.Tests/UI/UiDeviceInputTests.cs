/*
 * Tests the path from device state to the UI: mouse buttons, keys and typed characters are set on
 * the host, and a step must turn them into clicks, submits and edits. Unlike tests that write
 * UiSystem.Input themselves, these also cover the translation in between.
 */
using System.Numerics;

namespace Pelvane.Engine.Tests.UI;

public class UiDeviceInputTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The last step lets the new button
    /// take part before any input arrives.
    /// </summary>
    private static (HeadlessHost host, UiButton button) Scene()
    {
        var host = HeadlessHost.Start();
        host.Step();
        var canvas = Ui.Canvas();
        var b = Ui.Button(canvas.Node, "Play", 100, 100, 200, 60);
        host.Step();
        return (host, b);
    }

    [Fact]
    public void TheMouseClicksAButton()
    {
        var (host, b) = Scene();
        using var _ = host;
        int clicks = 0;
        b.Clicked += () => clicks++;
        // Press and release need a step each; with both set before one step, the press would never
        // be seen.
        host.Mouse(new Vector2(150, 120), held: true);
        host.Step();
        host.Mouse(new Vector2(152, 121), held: false);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheActionMapSubmitsAndTheKeysTypeIntoAField()
    {
        var (host, b) = Scene();
        using var _ = host;
        // Installs the desktop bindings, through which the Enter key reaches the selected button
        // as a submit.
        Players.Init(DefaultActions.Desktop());
        int clicks = 0;
        b.Clicked += () => clicks++;
        UiEvents.Select(b.Node);
        host.Key(Key.Enter, true);
        host.Step();
        host.Key(Key.Enter, false);
        host.Step();
        Assert.Equal(1, clicks);

        var fieldNode = Ui.Image(World.Find("Canvas")!, "Name", 100, 300, 300, 50).Node;
        var text = World.Create<UiText>("Text", fieldNode);
        var field = fieldNode.Add<UiTextField>();
        field.TextView = text;
        UiEvents.Select(fieldNode);
        // Selecting the field from code is followed by an explicit start of editing, as there is
        // no click to begin it.
        field.BeginEditing();
        host.Type("AB C");
        host.Step();
        host.Key(Key.Backspace, true); // deletes, does not cancel the edit
        host.Step();
        host.Key(Key.Backspace, false);
        host.Step();
        Assert.True(field.IsEditing);
        Assert.Equal("AB ", field.Text);
    }
}
