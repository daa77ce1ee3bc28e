using System.Numerics;
using Spyglass.Engine.UI;

namespace Spyglass.Engine.Tests.UI;

public class TextTests
{
    // The headless measurer: 0.55 em per character, so at size 20 each character is 11 units wide.
    [Theory]
    [InlineData("aaa bbb ccc", 60, false, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 90, false, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 500, false, new[] { "aaa bbb ccc" })]
    [InlineData("abcdefghij", 60, false, new[] { "abcde", "fghij" })]         // a word longer than the line
    [InlineData("ab\n\ncd", 500, false, new[] { "ab", "", "cd" })]           // line breaks and a blank line
    [InlineData("ccc bbb aaa", 90, true, new[] { "bbb aaa", "ccc" })]        // display-order RTL: first words at the end
    [InlineData("ccc bbb aaa", 60, true, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("", 60, false, new[] { "" })]
    public void LinesWrapAtSpacesToTheWidth(string value, float width, bool rightToLeft, string[] expected)
    {
        Text? label = null;
        using var host = UiFixture.Host(c =>
        {
            label = UiFactory.CreateText("L", c.Transform, value, fontSize: 20);
            label.Rt().SizeDelta = new Vector2(width, 300);
            label.RightToLeft = rightToLeft;
        });
        Assert.Equal(expected, label!.Lines.Select(l => l.Value).ToArray());
        Assert.Equal(expected.Length * 20, label.PreferredHeight, 3);
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits_AndRightToLeftSwapsTheAlignment()
    {
        Text? label = null;
        using var host = UiFixture.Host(c =>
        {
            label = UiFactory.CreateText("L", c.Transform, "abcdefghij", fontSize: 40, alignment: TextAnchor.UpperLeft);
            label.Rt().SizeDelta = new Vector2(110, 100);
            label.Wrap = false;
            label.BestFit = true;
        });
        // Ten characters in 110 units: at most 20 units a character.
        Assert.Equal(20, label!.EffectiveFontSize, 3);
        label.BestFit = false;
        Assert.Equal(40, label.EffectiveFontSize, 3);

        label.RightToLeft = true;
        label.Value = "ab";
        host.Step();
        var cmd = host.DrawList!.Commands.ToArray().Single(c => c.Kind == Rendering.DrawKind.Text);
        // Left alignment reads as right for RTL text: the line ends at the rect's right edge (x 297.5 px).
        Assert.Equal(297.5f - 2 * 22 / 2f, cmd.Position.X, 2);
    }
}
