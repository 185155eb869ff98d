/*
 * Checks line breaking with a fake measure of 10 pixels a character, so expected widths can be
 * counted by hand. Break works out the lines and returns their number, and Line then gives each
 * one's start, length and width within the same text.
 */
using Shamble.Desktop.Ui;

namespace Shamble.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is 10 pixels wide.</summary>
    private static readonly TextLayout Layout = new(static (text, _) => text.Length * 10f);

    /// <summary>
    /// A line may fill the width exactly: "one two" is 70 pixels and stays whole at 70 but splits
    /// at 60. A word wider than the limit, such as "extraordinary" at 130 against 50, keeps a line
    /// to itself uncut.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("one two three", 60f, new[] { "one", "two", "three" })]
    [InlineData("extraordinary word", 50f, new[] { "extraordinary", "word" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("a\r\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("Зомби идут по улице", 110f, new[] { "Зомби идут", "по улице" })]
    [InlineData("gap   wide", 40f, new[] { "gap", "wide" })]
    public void Lines_break_at_spaces_to_fit_and_at_line_breaks(string text, float width, string[] expected)
    {
        int count = Layout.Break(text, 20f, width);

        var lines = new string[count];
        for (int i = 0; i < count; i++)
        {
            var (start, length, lineWidth) = Layout.Line(i);
            lines[i] = text.Substring(start, length);
            // The width must cover just the characters in the slice, so a space dropped at a break
            // may not be counted.
            Assert.Equal(length * 10f, lineWidth);
        }
        Assert.Equal(expected, lines);
    }
}
