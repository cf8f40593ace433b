/*
 * Checks how text is broken into lines, sized to fit and aligned in its rectangle. The constructor
 * gives the UI system a MonoMeasurer, so widths and heights follow from character counts. MakeText
 * then makes a text in a rectangle of known size in UI units, and LinesOf turns its line ranges
 * back into strings. The tests read results straight after a change, without running a layout.
 */
using System.Numerics;
using Nightstep.Engine.UI;

namespace Nightstep.Engine.Tests.UI;

/// <summary>Every character is one unit per point of size wide; lines are one size high: easy numbers.</summary>
sealed class MonoMeasurer : ITextMeasurer
{
    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size) => text.Length * size;
    public float LineHeight(Font font, float size) => size;
}

public class TextLayoutTests : UiFixture
{
    public TextLayoutTests() => UiSystem.Current.TextMeasurer = new MonoMeasurer();

    Text MakeText(string value, Vector2 size, int fontSize = 10)
    {
        var r = RectTransform.Create("text", Canvas.Transform);
        r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return r.SceneObject.AddComponent<Text>(t => { t.Value = value; t.FontSize = fontSize; });
    }

    static string[] LinesOf(Text t)
    {
        var lines = new List<string>();
        foreach (var l in t.Lines) lines.Add(t.Value.Substring(l.Start, l.Length));
        return [.. lines];
    }

    /// <summary>
    /// At size 10, "one two" takes 70 of 80 and would take 130 with the next word; a word too wide
    /// for the rectangle is cut, at four characters for 40. Spaces at a break belong to neither
    /// line, even two of them.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("one two three", 200f, new[] { "one two three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("top\nbottom line", 200f, new[] { "top", "bottom line" })]
    [InlineData("a  b", 25f, new[] { "a", "b" })]
    public void Lines_break_at_spaces_inside_long_words_and_at_newlines(string value, float width, string[] expected)
    {
        var t = MakeText(value, new Vector2(width, 500));
        Assert.Equal(expected, LinesOf(t));
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_and_the_minimum_when_none_does()
    {
        var t = MakeText("hello world", new Vector2(120, 30), fontSize: 50);
        t.BestFit = true;
        t.MinSize = 4;
        t.MaxSize = 40;
        // 11 characters on one line need size 10 (110 wide); two lines of 5 need height 2 × size ≤ 30 and 5 × size ≤ 120: 15.
        Assert.Equal(15, t.BestFitSize);
        Assert.Equal(["hello", "world"], LinesOf(t));

        t.Value = "hi";
        Assert.Equal(30, t.BestFitSize); // height limits it; max is 40

        // Even at size 4 this needs 14 lines of up to 30 characters, 56 high in a box of 30: the
        // minimum is returned although the text overflows.
        t.Value = new string('x', 400);
        Assert.Equal(4, t.BestFitSize);

        t.BestFit = false;
        Assert.Equal(50, t.BestFitSize); // without best fit the drawn size is the font size
    }

    [Fact]
    public void Best_fit_follows_the_rectangle_when_the_layout_changes()
    {
        var t = MakeText("ten chars!", new Vector2(100, 100), fontSize: 10);
        t.BestFit = true;
        t.MinSize = 1;
        t.MaxSize = 100;
        // "chars!" must fit one line: 6 × 16 ≤ 100; at 200 wide, 6 × 33 ≤ 200 (two lines, 66 high).
        Assert.Equal(16, t.BestFitSize);
        t.RectTransform.SizeDelta = new Vector2(200, 100);
        Assert.Equal(33, t.BestFitSize);
        Assert.Equal(["ten", "chars!"], LinesOf(t));
    }

    /// <summary>
    /// The free space is 100 - 40 = 60 across and 100 - 10 = 90 down; the alignment puts none, half
    /// or all of it before the line.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 30f, 45f)]
    [InlineData(TextAlignment.LowerRight, 60f, 90f)]
    public void Alignment_places_the_lines_in_the_rectangle(TextAlignment alignment, float x, float y)
    {
        var t = MakeText("abcd", new Vector2(100, 100)); // 40 wide, one line 10 high
        t.Alignment = alignment;
        Assert.Equal(new Vector2(x, y), t.LineOffset(0));
    }
}
