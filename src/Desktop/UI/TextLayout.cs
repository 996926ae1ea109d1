namespace Haulroad.Desktop.UI;

/// <summary>The width of a run of characters as drawn.</summary>
internal delegate float SpanMeasure(ReadOnlySpan<char> text);

/// <summary>Breaks text into lines that fit a width, at spaces, keeping explicit line breaks.</summary>
internal static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure, bool wrap = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var ranges = new List<Range>();
        Wrap(text, maxWidth, s => measure(s.ToString()), wrap, ranges);
        return [.. ranges.Select(r => text[r])];
    }

    /// <summary>
    /// The lines as ranges of <paramref name="text"/>, into a list the caller keeps: once the list has grown, laying out
    /// a changed text (an instruction being typed) allocates nothing. A line is the text between breaks as it stands,
    /// the space a line breaks at left out; "\r\n" breaks as "\n" does.
    /// </summary>
    public static void Wrap(string text, float maxWidth, SpanMeasure measure, bool wrap, List<Range> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            var paragraphEnd = newline >= 0 && end > start && text[end - 1] == '\r' ? end - 1 : end;
            Paragraph(text, start, paragraphEnd, maxWidth, measure, wrap, lines);
            if (newline < 0)
                return;
            start = newline + 1;
        }
    }

    private static void Paragraph(string text, int start, int end, float maxWidth, SpanMeasure measure, bool wrap, List<Range> lines)
    {
        var span = text.AsSpan();
        if (!wrap || maxWidth <= 0f || measure(span[start..end]) <= maxWidth)
        {
            lines.Add(start..end);
            return;
        }

        // Words are the runs between single spaces, so a line of several words is the text from its first word to its
        // last. An empty line so far takes a word as it is: spaces at a line's start (a run of them) are dropped.
        var lineStart = start;
        var lineEnd = start;
        var wordStart = start;
        while (wordStart <= end)
        {
            var space = span[wordStart..end].IndexOf(' ');
            var wordEnd = space < 0 ? end : wordStart + space;
            var empty = lineEnd == lineStart;
            var candidateStart = empty ? wordStart : lineStart;
            if (!empty && measure(span[candidateStart..wordEnd]) > maxWidth)
            {
                lines.Add(lineStart..lineEnd);
                lineStart = wordStart;
            }
            else
            {
                lineStart = candidateStart;
            }

            lineEnd = wordEnd;
            wordStart = wordEnd + 1;
        }

        lines.Add(lineStart..lineEnd);
    }
}
