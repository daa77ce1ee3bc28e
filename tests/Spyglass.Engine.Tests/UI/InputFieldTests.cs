/*
 * Runs a text input field in a headless host with simulated taps, typing and key presses, and
 * checks its text, focus and events. Listeners copy each reported value into a list, so the
 * asserts cover both the values and their order. A tap must focus the field before typed
 * characters reach it.
 */
using System.Numerics;
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;

namespace Spyglass.Engine.Tests.UI;

public class InputFieldTests
{
    [Fact]
    public void TappingFocuses_TypingEditsAtTheCaret_AndEnterEndsTheEdit()
    {
        InputField? field = null;
        using var host = UiFixture.Host(c => field = UiFactory.CreateInputField("Name", c.Transform, "Your name"));
        var changes = new List<string>();
        var ends = new List<string>();
        field!.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        field.CharacterLimit = 5;

        host.Type("ignored");
        Assert.Equal("", field.Text);
        host.TapObject("Canvas/Name");
        Assert.True(field.IsFocused);
        host.Type("ab\u0007c");               // control characters are dropped
        host.PressKey(Key.Left);
        host.PressKey(Key.Backspace);          // removes the 'b' before the caret
        host.Type("xyz12");                    // only two more fit the limit of 5
        // The text is "ac" with the caret between the letters, so a limit of 5 leaves room for x,
        // y and z, and "12" is dropped.
        Assert.Equal("axyzc", field.Text);
        Assert.Equal(["abc", "ac", "axyzc"], changes);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Equal("axyzc", field.TextComponent!.Value);

        host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["axyzc"], ends);
    }

    [Fact]
    public void TappingElsewhereEndsTheEdit_AndEscapeRestoresTheText()
    {
        InputField? field = null;
        using var host = UiFixture.Host(c => field = UiFactory.CreateInputField("Name", c.Transform));
        var ends = new List<string>();
        field!.OnEndEdit.AddListener(ends.Add);
        field.Text = "Sam";

        host.TapObject("Canvas/Name");
        host.Type("my");
        host.Tap(new Vector2(10, 10));
        Assert.False(field.IsFocused);
        Assert.Equal(["Sammy"], ends);

        host.TapObject("Canvas/Name");
        host.Type("!!");
        host.PressKey(Key.Escape);
        Assert.Equal("Sammy", field.Text);
        // Escape also ends the edit, reporting the restored text, so "Sammy" appears a second
        // time.
        Assert.Equal(["Sammy", "Sammy"], ends);

        // Held backspace repeats after half a second.
        host.TapObject("Canvas/Name");
        // The key stays down while time advances, and at least four deletions must happen in 0.65
        // seconds to cut "Sammy" to one letter.
        host.Input.KeyEvent(Key.Backspace, true);
        host.Advance(0.65f);
        host.Input.KeyEvent(Key.Backspace, false);
        host.Step();
        Assert.True(field.Text.Length <= 1, $"repeated deletes left '{field.Text}'");
    }
}
