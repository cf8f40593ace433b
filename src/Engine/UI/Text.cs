using System.Numerics;

namespace Nightstep.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One laid-out line: <see cref="Length"/> characters of the text from <see cref="Start"/>, <see cref="Width"/> wide.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text in its rectangle: font, size, colour and alignment; lines break at spaces when they would
/// overflow the width (or at a character inside a word longer than the width) and at '\n'. With
/// <see cref="BestFit"/> the size is the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/>
/// at which the text fits the rectangle without splitting a word (the minimum when none fits). Layout is kept until something it depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    readonly List<TextLine> lines = [];
    string value = "";
    string? laidValue;
    Font? laidFont;
    int laidSize, laidMin, laidMax;
    bool laidBestFit, laidWrap;
    float laidSpacing;
    Vector2 laidRect;
    ITextMeasurer? laidMeasurer;
    // The interface of the runtime the text was first laid out in (its own), kept: a label's layout is checked every frame.
    UiSystem? ui;
    int layoutSize;
    float lineHeight;
    bool brokeWord;

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public Font Font { get; set; } = Font.Default;

    /// <summary>The size in UI units: the height of a line box (from the top of the tallest letter to the bottom of the lowest).</summary>
    public int FontSize { get; set; } = 14;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;

    /// <summary>Break lines that would overflow the width; when false, lines only break at '\n'.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The size best fit chose in the last layout (the font size when best fit is off).</summary>
    public int BestFitSize
    {
        get
        {
            EnsureLayout();
            return layoutSize;
        }
    }

    /// <summary>The size the text is drawn at.</summary>
    public int DrawnSize => BestFitSize;

    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return lines;
        }
    }

    /// <summary>Distance between line tops at the drawn size, in UI units.</summary>
    public float LineHeight
    {
        get
        {
            EnsureLayout();
            return lineHeight;
        }
    }

    /// <summary>Width of the widest line and height of all lines, at the drawn size.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            EnsureLayout();
            var w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            return new Vector2(w, lines.Count * lineHeight);
        }
    }

    /// <summary>Top left of line <paramref name="index"/> relative to the top left of the rectangle, by the alignment.</summary>
    public Vector2 LineOffset(int index)
    {
        EnsureLayout();
        var size = RectTransform.Size;
        var line = lines[index];
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = column switch
        {
            0 => 0f,
            1 => (size.X - line.Width) / 2f,
            _ => size.X - line.Width,
        };
        var total = lines.Count * lineHeight;
        var top = row switch
        {
            0 => 0f,
            1 => (size.Y - total) / 2f,
            _ => size.Y - total,
        };
        return new Vector2(x, top + index * lineHeight);
    }

    /// <summary>Lays the text out again if its text, font, sizes, rectangle or the measurer changed.</summary>
    public void EnsureLayout()
    {
        var measurer = (ui ??= UiSystem.Current).TextMeasurer;
        var rect = RectTransform.Size;
        if (ReferenceEquals(laidValue, value) && ReferenceEquals(laidFont, Font) && laidSize == FontSize && laidBestFit == BestFit
            && laidMin == MinSize && laidMax == MaxSize && laidWrap == Wrap && laidSpacing == LineSpacing && laidRect == rect
            && ReferenceEquals(laidMeasurer, measurer))
        {
            return;
        }
        laidValue = value;
        laidFont = Font;
        laidSize = FontSize;
        laidBestFit = BestFit;
        laidMin = MinSize;
        laidMax = MaxSize;
        laidWrap = Wrap;
        laidSpacing = LineSpacing;
        laidRect = rect;
        laidMeasurer = measurer;

        var size = BestFit ? FindBestFit(measurer, rect) : FontSize;
        layoutSize = size;
        BreakLines(measurer, size, rect.X, lines);
        lineHeight = measurer.LineHeight(Font, size) * LineSpacing;
    }

    int FindBestFit(ITextMeasurer measurer, Vector2 rect)
    {
        var lo = Math.Max(1, Math.Min(MinSize, MaxSize));
        var hi = Math.Max(lo, MaxSize);
        if (Fits(measurer, hi, rect)) return hi;
        // The largest size that fits; the minimum when none does.
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(measurer, mid, rect)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    bool Fits(ITextMeasurer measurer, int size, Vector2 rect)
    {
        BreakLines(measurer, size, rect.X, lines);
        if (brokeWord) return false; // best fit never splits a word
        var height = lines.Count * measurer.LineHeight(Font, size) * LineSpacing;
        if (height > rect.Y + 0.01f) return false;
        foreach (var l in lines)
        {
            if (l.Width > rect.X + 0.01f) return false;
        }
        return true;
    }

    void BreakLines(ITextMeasurer measurer, int size, float width, List<TextLine> into)
    {
        into.Clear();
        brokeWord = false;
        var text = value.AsSpan();
        var start = 0;
        while (start <= text.Length)
        {
            var newline = text[start..].IndexOf('\n');
            var end = newline < 0 ? text.Length : start + newline;
            BreakParagraph(measurer, size, width, start, end, into);
            if (newline < 0) break;
            start = end + 1;
        }
    }

    void BreakParagraph(ITextMeasurer measurer, int size, float width, int start, int end, List<TextLine> into)
    {
        var text = value.AsSpan();
        if (!Wrap || start == end)
        {
            into.Add(new TextLine(start, end - start, measurer.MeasureWidth(Font, text[start..end], size)));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            // Grow the line word by word while it fits.
            var lineEnd = lineStart;
            var lineWidth = 0f;
            var i = lineStart;
            while (i < end)
            {
                var wordEnd = i;
                while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                var w = measurer.MeasureWidth(Font, text[lineStart..wordEnd], size);
                if (w > width && lineEnd > lineStart) break;
                if (w > width)
                {
                    // A single word wider than the line: break it between characters.
                    brokeWord = true;
                    var cut = lineStart + 1;
                    while (cut < wordEnd && measurer.MeasureWidth(Font, text[lineStart..(cut + 1)], size) <= width) cut++;
                    lineEnd = cut;
                    lineWidth = measurer.MeasureWidth(Font, text[lineStart..cut], size);
                    break;
                }
                lineEnd = wordEnd;
                lineWidth = w;
                i = wordEnd;
            }
            // Trailing spaces do not count toward the line's width.
            var trimmed = lineEnd;
            while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
            if (trimmed != lineEnd) lineWidth = measurer.MeasureWidth(Font, text[lineStart..trimmed], size);
            into.Add(new TextLine(lineStart, trimmed - lineStart, lineWidth));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
