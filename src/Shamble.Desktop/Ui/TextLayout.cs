namespace Shamble.Desktop.Ui;

/// <summary>Width in pixels of a run of text at a font size.</summary>
public delegate float MeasureText(ReadOnlySpan<char> text, float size);

/// <summary>
/// Breaks a label into lines: at line breaks, and at spaces where a line would be wider than the
/// label. A single word wider than the label keeps its own line. The lines are kept for reading
/// back until the next break, so laying out costs no allocation once the line list has grown.
/// </summary>
public sealed class TextLayout(MeasureText measure)
{
    private readonly List<(int Start, int Length, float Width)> _lines = [];

    public int Count => _lines.Count;

    public (int Start, int Length, float Width) Line(int index) => _lines[index];

    /// <summary>Lays out <paramref name="text"/> and returns the number of lines.</summary>
    public int Break(string text, float size, float maxWidth)
    {
        _lines.Clear();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            int end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(text, paragraphStart, end, size, maxWidth);
            paragraphStart = i + 1;
        }
        return _lines.Count;
    }

    private void BreakParagraph(string text, int start, int end, float size, float maxWidth)
    {
        if (start == end)
        {
            _lines.Add((start, 0, 0f));
            return;
        }
        var span = text.AsSpan();
        int lineStart = start;
        int lastFit = -1; // end of the longest run of whole words on this line that fits
        int i = start;
        while (i <= end)
        {
            // A line may end only after a whole word: at a space that follows a letter, or at the end.
            if (i < end && (text[i] != ' ' || i == lineStart || text[i - 1] == ' '))
            {
                i++;
                continue;
            }
            // [lineStart, i) is a candidate line ending after a whole word.
            if (lastFit < 0 || measure(span[lineStart..i], size) <= maxWidth)
            {
                lastFit = i;
                if (i == end)
                {
                    Add(span, lineStart, i, size);
                    return;
                }
                i++;
                continue;
            }
            Add(span, lineStart, lastFit, size);
            lineStart = lastFit + 1;
            while (lineStart < end && text[lineStart] == ' ')
                lineStart++;
            if (lineStart >= end)
                return;
            lastFit = -1;
            i = lineStart;
        }
    }

    private void Add(ReadOnlySpan<char> text, int start, int end, float size)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        _lines.Add((start, end - start, measure(text[start..end], size)));
    }
}
